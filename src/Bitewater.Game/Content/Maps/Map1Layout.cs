using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The first waterfront map: a 300 m shore along X (x from −150 to 150) and 200 m from the open sea to the
/// last houses (z from −90 to 110).
/// <list type="bullet">
/// <item>z −90..0: the sea; floor 4 m down, a shelf rising from z −35 to −15, then the wet beach rising gently
/// out of the water. The waterline (height <see cref="Config.WaterLevel"/>) is at z = 0.</item>
/// <item>z 0..30: the beach, rising from 2.1 m to 3 m, with umbrella clusters in two rows (z ≈ 10.5 and 23)
/// and two beach paths (z 5 and 16). The player starts near x = 0.</item>
/// <item>z 30..40: the promenade (3 m) with palms on the beach side, lamps on the street side, benches and
/// a footpath (z 35).</item>
/// <item>z 40..50 Shore Road, z 85..95 Back Road, joined by the cross streets of <see cref="Map1Tuning.CrossStreetsX"/>;
/// between them blocks of shops, hotels and houses and a park (x −55..−5); houses behind Back Road.</item>
/// </list>
/// </summary>
public static class Map1Layout
{
    public const float HalfLength = 150f;
    public const float SeaEdgeZ = -90f;
    public const float WaterlineZ = 0f;
    public const float BeachTopZ = 30f;
    public const float InlandEdgeZ = 110f;
    public const float LandHeight = 3f;
    public const float SeaFloorHeight = -2f;
    public const float ShoreRoadZ = 45f;
    public const float BackRoadZ = 90f;
    public const float RoadHalfWidth = 5f;

    /// <summary>The park block, x range.</summary>
    public const float ParkMinX = -55f, ParkMaxX = -5f;

    public static readonly MapLighting Day = new("Day", false,
        Sky: Color.FromHex("#87C6F0"), FogColor: Color.FromHex("#BFDDF2"), FogStart: 60f, FogEnd: 260f,
        Ambient: new Color(0.55f, 0.58f, 0.62f), SunDirection: Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.4f)),
        SunColor: Color.FromHex("#FFF3DC"), SunIntensity: 1f);

    public static readonly MapLighting Night = new("Night", true,
        Sky: Color.FromHex("#0A1026"), FogColor: Color.FromHex("#111A33"), FogStart: 20f, FogEnd: 140f,
        Ambient: new Color(0.18f, 0.2f, 0.3f), SunDirection: Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f)),
        SunColor: Color.FromHex("#8C9ED9"), SunIntensity: 0.35f);

    /// <summary>Height of the beach's top at z (between the shelf at z −15 and the promenade at z 30).</summary>
    public static float BeachHeight(float z) => Config.WaterLevel + (z - WaterlineZ) * (LandHeight - Config.WaterLevel) / (BeachTopZ - WaterlineZ);

    /// <summary>The map from its numbers; the same numbers always give the same map.</summary>
    public static MapLayout Generate(Map1Tuning t)
    {
        var b = new LayoutBuilder(t.Seed);
        BuildGround(b, t);
        var water = LayoutBuilder.WaterGrid(-140f, 20f, 15, -85f, 15f, 5);
        var walk = Walkways(b, t);
        var roads = Roads(t);
        var spawns = PlayerSpawns(b);
        Promenade(b, t);
        Beach(b, t);
        Town(b, t);
        BackStreet(b, t);
        var strolling = b.Strollers(walk, t.Strollers);

        return new MapLayout
        {
            Name = t.Name,
            Seed = t.Seed,
            BoundsMin = new Vector3(-HalfLength, SeaFloorHeight - 3f, SeaEdgeZ),
            BoundsMax = new Vector3(HalfLength, 60f, InlandEdgeZ),
            Ground = b.Ground.ToArray(),
            Sea = new WaterRegion(new Vector3(0, (Config.WaterLevel + SeaFloorHeight - 0.5f) / 2, (SeaEdgeZ + WaterlineZ) / 2),
                new Vector3(2 * HalfLength, Config.WaterLevel - SeaFloorHeight + 0.5f, WaterlineZ - SeaEdgeZ)),
            Props = b.Props.ToArray(),
            SeaProps = Buoys(),
            Buildings = b.Buildings.ToArray(),
            StandingPeople = b.Standing.ToArray(),
            StrollingPeople = strolling,
            PlayerSpawns = spawns,
            Roads = roads,
            Walkways = walk,
            Water = water,
            SpawnAreas =
            [
                new(SpawnAreaNames.Player, new Vector3(0, 2.6f, 2.5f), new Vector3(30f, 2f, 4f)),
                new(SpawnAreaNames.Pedestrians, new Vector3(0, 2.6f, (3f + InlandEdgeZ) / 2), new Vector3(296f, 2.5f, InlandEdgeZ - 3f)),
                new(SpawnAreaNames.Cars, new Vector3(0, LandHeight, (ShoreRoadZ + BackRoadZ) / 2), new Vector3(2 * HalfLength, 1f, BackRoadZ - ShoreRoadZ + 2 * RoadHalfWidth)),
                new(SpawnAreaNames.Boats, new Vector3(0, Config.WaterLevel, -57.5f), new Vector3(290f, 0.5f, 65f)),
                new(SpawnAreaNames.Sharks, new Vector3(0, 1f, -55f), new Vector3(280f, 1.5f, 60f)),
                new(SpawnAreaNames.Animals, new Vector3((ParkMinX + ParkMaxX) / 2, LandHeight, 67.5f), new Vector3(ParkMaxX - ParkMinX - 4f, 1f, 31f)),
            ],
            WhaleCircles =
            [
                new(new Vector3(-75f, 1.5f, -62f), 16f),
                new(new Vector3(80f, 1.5f, -60f), 18f),
                // out by the far corners of the bay
                new(new Vector3(-128f, 1.5f, -72f), 12f),
                new(new Vector3(126f, 1.5f, -74f), 12f),
            ],
            Day = Day,
            Night = Night,
        };
    }

    static void BuildGround(LayoutBuilder b, Map1Tuning t)
    {
        float x0 = -HalfLength, x1 = HalfLength;
        b.Flat(GroundKinds.SeaFloor, x0, x1, SeaEdgeZ, -35f, SeaFloorHeight, SeaFloorHeight - 2f, Palette.SeaFloor);
        b.Slope(GroundKinds.SeaFloor, x0, x1, -35f, SeaFloorHeight, -15f, BeachHeight(-15f), 1.5f, Palette.SeaFloor);
        b.Slope(GroundKinds.WetSand, x0, x1, -15f, BeachHeight(-15f), 4f, BeachHeight(4f), 1.5f, Palette.WetSand);
        b.Slope(GroundKinds.Sand, x0, x1, 4f, BeachHeight(4f), BeachTopZ, LandHeight, 2f, Palette.Sand);
        b.Flat(GroundKinds.Promenade, x0, x1, BeachTopZ, ShoreRoadZ - RoadHalfWidth, LandHeight, 0f, Palette.Promenade);
        b.StreetBlocks(HalfLength, ShoreRoadZ, BackRoadZ, RoadHalfWidth, t.CrossStreetsX, InlandEdgeZ, LandHeight, (x0, x1, z0, z1) =>
        {
            bool park = x0 >= ParkMinX - 0.01f && x1 <= ParkMaxX + 0.01f;
            b.Flat(park ? GroundKinds.Grass : GroundKinds.Pavement, x0, x1, z0, z1, LandHeight, 0f, park ? Palette.Grass : Palette.Pavement);
        });
    }

    static NavGraphData Roads(Map1Tuning t) => LayoutBuilder.StreetGrid(t.CrossStreetsX, ShoreRoadZ, BackRoadZ, LandHeight, legs: 3);

    /// <summary>Rows of walkway nodes every 10 m along the promenade and two beach paths, linked every 30 m.</summary>
    static NavGraphData Walkways(LayoutBuilder b, Map1Tuning t)
    {
        var g = new GraphBuilder("Walkways");
        var front = b.WalkwayRows(g, [35f, 16f, 5f], -145f, 10f, 30)[0];
        // the pavements either side of Back Road, reached up the cross streets from the promenade
        var south = b.PavementRow(g, BackStreetSouthZ, -145f, 10f, 30);
        var north = b.PavementRow(g, BackStreetNorthZ, -145f, 10f, 30);
        foreach (float cx in t.CrossStreetsX)
        {
            float x = cx + (cx > 0 ? -1f : 1f) * (RoadHalfWidth + 0.6f);
            if (MathF.Abs(x) > HalfLength - 2f) continue;
            int column = Math.Clamp((int)MathF.Round((x + 145f) / 10f), 0, 29);
            b.LinkRows(g, front[column], south, x, [52f, 68f, BackStreetSouthZ - 2f]);
        }
        // across Back Road, every 30 m
        for (int i = 0; i < south.Length; i += 3)
            g.Connect(south[i], north.MinBy(n => MathF.Abs(g[n].X - g[south[i]].X)));
        b.ReservePaths(g);
        return g.Build();
    }

    static Placement[] PlayerSpawns(LayoutBuilder b)
    {
        var list = new List<Placement>();
        foreach (float x in new[] { -12f, -6f, 0f, 6f, 12f })
        {
            var p = new Placement(ModelKinds.Crocodile, new Vector3(x, b.HeightAt(x, 2.5f), 2.5f), 180f, 0);
            b.Reserve(p.Footprint(0.5f));
            list.Add(p);
        }
        return list.ToArray();
    }

    static Placement[] Buoys()
    {
        var list = new List<Placement>();
        for (int k = 0; k < 7; k++)
            list.Add(new Placement(ModelKinds.Buoy, new Vector3(-120f + 40f * k, Config.WaterLevel, -32f), 0f, k % 2));
        return list.ToArray();
    }

    static void Promenade(LayoutBuilder b, Map1Tuning t)
    {
        var r = b.Random;
        for (int k = 0; k < t.Palms; k++)
            b.TryPlace(b.Props, ModelKinds.PalmTree, -142.5f + t.PalmSpacing * k, 31.6f, r.Range(0f, 360f), b.Variant(ModelKinds.PalmTree));
        for (int k = 0; k < t.Lamps; k++)
            b.TryPlace(b.Props, ModelKinds.StreetLamp, -140f + t.LampSpacing * k, 39f, 180f, 0);
        for (int k = 0; k < t.Benches; k++)
            b.TryPlace(b.Props, ModelKinds.Bench, -135f + t.BenchSpacing * k, 32.2f, 180f, 0);
    }

    static void Beach(LayoutBuilder b, Map1Tuning t)
    {
        var r = b.Random;
        var clusters = new List<Vector3>();
        foreach (float rowZ in new[] { 10.5f, 23f })
        {
            float x = -140f + r.Range(0f, 4f);
            while (x <= 140f)
            {
                if (r.Value > 0.15f)
                {
                    float cx = x + r.Range(-1f, 1f), cz = rowZ + r.Range(-0.8f, 0.8f);
                    if (b.Cluster(cx, cz, 180f + r.Range(-15f, 15f))) clusters.Add(new Vector3(cx, 0, cz));
                }
                x += MathUtil.Lerp(t.ClusterSpacingMiddle, t.ClusterSpacingEnds, MathF.Abs(x) / 140f) + r.Range(-0.5f, 1.5f);
            }
        }

        // loose balls on the sand
        for (int i = 0, placed = 0; i < 60 && placed < t.LooseBalls; i++)
            if (b.TryPlace(b.Props, ModelKinds.Ball, r.Range(-140f, 140f), r.Range(6.5f, 28f), 0f, b.Variant(ModelKinds.Ball))) placed++;

        b.Bystanders(clusters, t.Bystanders);
    }

    static void Town(LayoutBuilder b, Map1Tuning t)
    {
        var r = b.Random;
        var cross = t.CrossStreetsX;
        // blocks between the cross streets: a front row facing Shore Road, a back row facing Back Road
        for (int i = 0; i + 1 < cross.Length; i++)
        {
            float x0 = cross[i] + RoadHalfWidth, x1 = cross[i + 1] - RoadHalfWidth;
            if (x0 >= ParkMinX - 0.01f && x1 <= ParkMaxX + 0.01f) { Park(b, x0, x1, t); continue; }
            Row(b, x0, x1, ShoreRoadZ + RoadHalfWidth + 3f, facingInland: false, front: true);
            Row(b, x0, x1, BackRoadZ - RoadHalfWidth - 2f, facingInland: true, front: false);
        }
        // houses behind Back Road, thinning out to the edges
        Row(b, -120f, 120f, BackRoadZ + RoadHalfWidth + 2f, facingInland: false, front: false, gapMin: 6f, gapMax: 12f);

        // a few trees on the pavements between buildings
        for (int i = 0, placed = 0; i < 80 && placed < t.StreetTrees; i++)
        {
            float x = r.Range(-140f, 140f), z = r.Range(0, 2) == 0 ? r.Range(66f, 70f) : r.Range(98f, 108f);
            if (b.TryPlace(b.Props, ModelKinds.Tree, x, z, r.Range(0f, 360f), b.Variant(ModelKinds.Tree), 0.8f)) placed++;
        }
    }

    /// <summary>The pavements along Back Road, in front of the buildings either side of it.</summary>
    public const float BackStreetSouthZ = 84f, BackStreetNorthZ = 96f;

    /// <summary>Café tables on the pavement between the houses behind Back Road, people about them.</summary>
    static void BackStreet(LayoutBuilder b, Map1Tuning t)
    {
        var r = b.Random;
        var spots = new List<Vector3>();
        for (int i = 0; i < 200 && spots.Count < t.StreetCafes; i++)
        {
            float x = r.Range(-140f, 140f), z = r.Range(99f, 106f);
            if (!b.TryPlace(b.Props, ModelKinds.Table, x, z, 0f, b.Variant(ModelKinds.Table))) continue;
            b.TryPlace(b.Props, ModelKinds.Chair, x - 1.4f, z, 90f, b.Variant(ModelKinds.Chair));
            b.TryPlace(b.Props, ModelKinds.Chair, x + 1.4f, z, -90f, b.Variant(ModelKinds.Chair));
            if (r.Value < 0.6f) b.TryPlace(b.Props, ModelKinds.Chair, x, z + 1.4f, 180f, b.Variant(ModelKinds.Chair));
            spots.Add(new Vector3(x, 0f, z));
        }
        b.Bystanders(spots, t.StreetBystanders);
    }

    /// <summary>
    /// Buildings side by side along one street. <paramref name="frontZ"/> is where their fronts line up;
    /// <paramref name="facingInland"/> turns them to face +Z (the row in front of them lies at larger z).
    /// </summary>
    static void Row(LayoutBuilder b, float x0, float x1, float frontZ, bool facingInland, bool front, float gapMin = 2f, float gapMax = 4f)
    {
        var r = b.Random;
        float cursor = x0 + r.Range(1f, 2.5f);
        while (true)
        {
            float pick = r.Value;
            string kind = front
                ? pick < 0.35f ? ModelKinds.Hotel : pick < 0.75f ? ModelKinds.Shop : ModelKinds.House
                : pick < 0.3f ? ModelKinds.Shop : ModelKinds.House;
            int variant = b.Variant(kind);
            var design = ModelCatalog.Get(kind, variant);
            if (cursor + design.ColliderSize.X > x1 - 1f)
            {
                // a narrower house may still fit the end of the row
                kind = ModelKinds.House;
                variant = b.Variant(kind);
                design = ModelCatalog.Get(kind, variant);
                if (cursor + design.ColliderSize.X > x1 - 1f) return;
            }
            float yaw = facingInland ? 0f : 180f;
            float depth = design.ColliderSize.Z, cz = design.ColliderCenter.Z;
            float z = facingInland ? frontZ - cz - depth / 2 : frontZ + cz + depth / 2;
            float x = cursor + design.ColliderSize.X / 2 - (facingInland ? design.ColliderCenter.X : -design.ColliderCenter.X);
            var p = new Placement(kind, new Vector3(x, LandHeight, z), yaw, variant);
            b.Reserve(p.Footprint(0.5f));
            b.Buildings.Add(p);
            cursor += design.ColliderSize.X + r.Range(gapMin, gapMax);
        }
    }

    static void Park(LayoutBuilder b, float x0, float x1, Map1Tuning t)
    {
        var r = b.Random;
        for (int i = 0, placed = 0; i < 60 && placed < t.ParkTrees; i++)
            if (b.TryPlace(b.Props, ModelKinds.Tree, r.Range(x0 + 3f, x1 - 3f), r.Range(54f, 81f), r.Range(0f, 360f), b.Variant(ModelKinds.Tree), 1.5f)) placed++;
        for (int i = 0, placed = 0; i < 30 && placed < t.ParkBenches; i++)
            if (b.TryPlace(b.Props, ModelKinds.Bench, r.Range(x0 + 3f, x1 - 3f), r.Range(54f, 81f), r.Range(0, 4) * 90f, 0, 0.6f)) placed++;
    }
}

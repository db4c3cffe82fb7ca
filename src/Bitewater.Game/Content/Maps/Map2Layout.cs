using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The harbour promenade: a 240 m quay along X (x from −120 to 120) and 175 m from the harbour water to
/// the houses (z from −80 to 95).
/// <list type="bullet">
/// <item>z −80..0: harbour water 4 m deep against a straight quay wall; three piers reach out to z −26 at
/// <see cref="PiersX"/>, boats moored beside them; two slipways rise out of the water so the crocodile can
/// climb back onto the quay.</item>
/// <item>z 0..20: the quay (3 m): bollards along the edge, the working end (x &lt; −50) with cranes and
/// stacks of crates, the promenade (x &gt; −30) with cafés of sofas, tables, chairs and umbrellas, lamps on
/// the street side; footpaths at z 2.5 and 17. The player starts between the two.</item>
/// <item>z 20..30 Harbour Road, z 70..80 Back Road, joined by the cross streets of <see cref="Map2Tuning.CrossStreetsX"/>;
/// between them warehouses facing the harbour; houses and shops behind Back Road.</item>
/// </list>
/// </summary>
public static class Map2Layout
{
    public const float HalfLength = 120f;
    public const float SeaEdgeZ = -80f;
    public const float QuayEdgeZ = 0f;
    public const float QuayEndZ = 20f;
    public const float InlandEdgeZ = 95f;
    public const float LandHeight = 3f;
    public const float SeaFloorHeight = -2f;
    public const float HarbourRoadZ = 25f;
    public const float BackRoadZ = 75f;
    public const float RoadHalfWidth = 5f;
    public const float PierEndZ = -26f;
    public const float PierHalfWidth = 3f;
    /// <summary>The working end of the quay (cranes, crates) lies west of this x; the cafés east of <see cref="CafesFromX"/>.</summary>
    public const float WorkingQuayEndX = -50f, CafesFromX = -28f;

    public static readonly float[] PiersX = [-85f, -15f, 55f];
    /// <summary>Centre x of the slipways, 12 m wide, rising from the water bed to the quay.</summary>
    public static readonly float[] SlipwaysX = [-45f, 95f];

    public static readonly MapLighting Day = new("HarbourDay", false,
        Sky: Color.FromHex("#8CC3E6"), FogColor: Color.FromHex("#C6DAE6"), FogStart: 55f, FogEnd: 250f,
        Ambient: new Color(0.56f, 0.58f, 0.62f), SunDirection: Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)),
        SunColor: Color.FromHex("#FFF0D6"), SunIntensity: 1f);

    public static readonly MapLighting Night = new("HarbourNight", true,
        Sky: Color.FromHex("#0C0F24"), FogColor: Color.FromHex("#161A33"), FogStart: 20f, FogEnd: 135f,
        Ambient: new Color(0.19f, 0.19f, 0.29f), SunDirection: Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f)),
        SunColor: Color.FromHex("#8F9AD6"), SunIntensity: 0.35f);

    /// <summary>The map from its numbers; the same numbers always give the same map.</summary>
    public static MapLayout Generate(Map2Tuning t)
    {
        var b = new LayoutBuilder(t.Seed);
        BuildGround(b, t);
        var walk = Walkways(b, t);
        var spawns = PlayerSpawns(b);
        var clusters = new List<Vector3>();
        Quay(b, clusters, t);
        Town(b, t);
        b.Bystanders(clusters, t.Bystanders);
        Yards(b, t);
        var strolling = b.Strollers(walk, t.Strollers);

        return new MapLayout
        {
            Name = t.Name,
            Seed = t.Seed,
            BoundsMin = new Vector3(-HalfLength, SeaFloorHeight - 3f, SeaEdgeZ),
            BoundsMax = new Vector3(HalfLength, 60f, InlandEdgeZ),
            Ground = b.Ground.ToArray(),
            Sea = new WaterRegion(new Vector3(0, (Config.WaterLevel + SeaFloorHeight - 0.5f) / 2, (SeaEdgeZ + QuayEdgeZ) / 2),
                new Vector3(2 * HalfLength, Config.WaterLevel - SeaFloorHeight + 0.5f, QuayEdgeZ - SeaEdgeZ)),
            Props = b.Props.ToArray(),
            SeaProps = Moorings(),
            Buildings = b.Buildings.ToArray(),
            StandingPeople = b.Standing.ToArray(),
            StrollingPeople = strolling,
            PlayerSpawns = spawns,
            Roads = Roads(t),
            Walkways = walk,
            Water = LayoutBuilder.WaterGrid(-110f, 20f, 12, -75f, 12f, 4),
            SpawnAreas =
            [
                new(SpawnAreaNames.Player, new Vector3(-38f, LandHeight, 9f), new Vector3(12f, 2f, 8f)),
                new(SpawnAreaNames.Pedestrians, new Vector3(0, LandHeight, (BackYardPathZ + 2f) / 2), new Vector3(2 * HalfLength - 4f, 2.5f, BackYardPathZ + 2f)),
                new(SpawnAreaNames.Cars, new Vector3(0, LandHeight, (HarbourRoadZ + BackRoadZ) / 2), new Vector3(2 * HalfLength, 1f, BackRoadZ - HarbourRoadZ + 2 * RoadHalfWidth)),
                new(SpawnAreaNames.Boats, new Vector3(0, Config.WaterLevel, -56f), new Vector3(230f, 0.5f, 44f)),
            ],
            WhaleCircles = [],
            Day = Day,
            Night = Night,
        };
    }

    static void BuildGround(LayoutBuilder b, Map2Tuning t)
    {
        float x0 = -HalfLength, x1 = HalfLength;
        b.Flat(GroundKinds.SeaFloor, x0, x1, SeaEdgeZ, QuayEdgeZ, SeaFloorHeight, SeaFloorHeight - 2f, Palette.SeaFloor);
        // the quay wall goes down to the harbour bed
        b.Flat(GroundKinds.Quay, x0, x1, QuayEdgeZ, QuayEndZ, LandHeight, SeaFloorHeight - 2f, QuayStone);
        foreach (float px in PiersX)
            b.Flat(GroundKinds.Pier, px - PierHalfWidth, px + PierHalfWidth, PierEndZ, QuayEdgeZ, LandHeight - 0.1f, SeaFloorHeight - 2f, PierWood);
        foreach (float sx in SlipwaysX)
            b.Slope(GroundKinds.Slipway, sx - 6f, sx + 6f, -18f, SeaFloorHeight + 0.5f, QuayEdgeZ, LandHeight, 1.5f, SlipwayConcrete);
        // a sloping stone revetment along the foot of the quay: whatever falls in can climb out anywhere
        b.Slope(GroundKinds.Quay, x0, x1, RevetmentFootZ, Config.WaterLevel - 1.4f, QuayEdgeZ, LandHeight, 1.2f, RevetmentStone);

        b.StreetBlocks(HalfLength, HarbourRoadZ, BackRoadZ, RoadHalfWidth, t.CrossStreetsX, InlandEdgeZ, LandHeight,
            (x0, x1, z0, z1) => b.Flat(GroundKinds.Pavement, x0, x1, z0, z1, LandHeight, 0f, YardConcrete));
    }

    /// <summary>Where the revetment at the foot of the quay wall meets the harbour bed side of the water.</summary>
    public const float RevetmentFootZ = -9f;

    static readonly Color RevetmentStone = Color.FromHex("#8A857C");
    static readonly Color QuayStone = Color.FromHex("#B9B2A6");
    static readonly Color PierWood = Color.FromHex("#8E6A45");
    static readonly Color SlipwayConcrete = Color.FromHex("#8F9490");
    static readonly Color YardConcrete = Color.FromHex("#ADA9A0");

    static NavGraphData Roads(Map2Tuning t) => LayoutBuilder.StreetGrid(t.CrossStreetsX, HarbourRoadZ, BackRoadZ, LandHeight, legs: 4);

    /// <summary>
    /// Two footpaths along the quay and one along the warehouse fronts, linked every 30 m (across Harbour Road),
    /// a path out along each pier, and one through the back yards, reached up the cross streets' pavements.
    /// </summary>
    static NavGraphData Walkways(LayoutBuilder b, Map2Tuning t)
    {
        var g = new GraphBuilder("Walkways");
        float[] lines = [2.5f, 17f];
        var rows = b.WalkwayRows(g, lines, -115f, 10f, 24);
        // along the warehouse fronts, over Harbour Road from the quay every 30 m
        var front = b.PavementRow(g, FrontYardPathZ, -115f, 10f, 24);
        for (int i = 0; i < rows[1].Length; i += 3)
            g.Connect(rows[1][i], front.MinBy(n => MathF.Abs(g[n].X - g[rows[1][i]].X)));
        var back = b.PavementRow(g, BackYardPathZ, -115f, 10f, 24);
        foreach (float cx in t.CrossStreetsX)
        {
            // up the pavement on the block side of the cross street
            float x = cx + (cx > 0 ? -1f : 1f) * (RoadHalfWidth + 0.6f);
            if (MathF.Abs(x) > HalfLength - 2f) continue;
            int from = front.MinBy(n => MathF.Abs(g[n].X - x));
            b.LinkRows(g, from, back, x, [FrontYardPathZ + 6f, (FrontYardPathZ + BackYardPathZ) / 2, BackYardPathZ - 4f]);
        }
        foreach (float px in PiersX)
        {
            float top = LandHeight - 0.1f;
            int root = g.Node(new Vector3(px, LandHeight, lines[0]));
            var pier = g.Chain(new[] { -6f, -14f, -22f }.Select(z => new Vector3(px, top, z)));
            g.Connect(root, pier[0]);
        }
        b.ReservePaths(g);
        return g.Build();
    }

    static Placement[] PlayerSpawns(LayoutBuilder b)
    {
        var list = new List<Placement>();
        foreach (float x in new[] { -44f, -40f, -36f })
        {
            var p = new Placement(ModelKinds.Crocodile, new Vector3(x, LandHeight, 5.5f), 90f, 0);
            b.Reserve(p.Footprint(0.5f));
            list.Add(p);
        }
        return list.ToArray();
    }

    static bool NearPierOrSlipway(float x, float margin)
    {
        foreach (float px in PiersX) if (MathF.Abs(x - px) < PierHalfWidth + margin) return true;
        foreach (float sx in SlipwaysX) if (MathF.Abs(x - sx) < 6f + margin) return true;
        return false;
    }

    static void Quay(LayoutBuilder b, List<Vector3> clusters, Map2Tuning t)
    {
        var r = b.Random;
        for (float x = -116f; x <= 116f; x += t.BollardSpacing)
            if (!NearPierOrSlipway(x, 1f)) b.TryPlace(b.Props, ModelKinds.Bollard, x, 0.8f, 0f, 0);
        foreach (float px in PiersX)
            foreach (float z in new[] { -8f, -18f })
            {
                b.TryPlace(b.Props, ModelKinds.Bollard, px - PierHalfWidth + 0.5f, z, 0f, 0, checkPaths: false);
                b.TryPlace(b.Props, ModelKinds.Bollard, px + PierHalfWidth - 0.5f, z, 0f, 0, checkPaths: false);
            }
        for (float x = -110f; x <= 110f; x += t.LampSpacing)
            b.TryPlace(b.Props, ModelKinds.StreetLamp, x, 19f, 180f, 0);

        // the working end: cranes over the water and crates stacked round them
        foreach (float x in new[] { -100f, -68f })
            b.TryPlace(b.Props, ModelKinds.Crane, x, 9.5f, 180f, x < -90f ? 0 : 1);
        for (int i = 0, placed = 0; i < 400 && placed < t.CrateStacks; i++)
        {
            float cx = r.Range(-116f, WorkingQuayEndX), cz = r.Range(6f, 13.5f);
            if (CrateStack(b, cx, cz, r.Range(0f, 90f))) placed++;
        }

        // the promenade: cafés with their sofas, tables and chairs, under umbrellas
        for (float x = CafesFromX; x <= 112f; x += t.CafeSpacing)
        {
            float cx = x + r.Range(-1.5f, 1.5f);
            if (NearPierOrSlipway(cx, 4f)) continue;
            if (Cafe(b, cx, 10f + r.Range(-0.8f, 0.8f))) clusters.Add(new Vector3(cx, 0, 10f));
        }
    }

    /// <summary>A café corner facing the water: a sofa behind a table, chairs either side, an umbrella.</summary>
    static bool Cafe(LayoutBuilder b, float cx, float cz)
    {
        var r = b.Random;
        if (!b.TryPlace(b.Props, ModelKinds.Table, cx, cz, 180f, b.Variant(ModelKinds.Table))) return false;
        b.TryPlace(b.Props, ModelKinds.Sofa, cx, cz + 1.6f, 180f, b.Variant(ModelKinds.Sofa));
        b.TryPlace(b.Props, ModelKinds.Chair, cx - 1.5f, cz, 90f, b.Variant(ModelKinds.Chair));
        b.TryPlace(b.Props, ModelKinds.Chair, cx + 1.5f, cz, -90f, b.Variant(ModelKinds.Chair));
        if (r.Value < 0.5f) b.TryPlace(b.Props, ModelKinds.Chair, cx, cz - 1.5f, 0f, b.Variant(ModelKinds.Chair));
        b.TryPlace(b.Props, ModelKinds.Umbrella, cx + 2.9f, cz + 1.2f, 0f, b.Variant(ModelKinds.Umbrella));
        return true;
    }

    /// <summary>Crates side by side in a block of two by two, turned together.</summary>
    static bool CrateStack(LayoutBuilder b, float cx, float cz, float yaw)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        int placed = 0;
        foreach (var (dx, dz) in new[] { (-0.65f, -0.65f), (0.65f, -0.65f), (-0.65f, 0.65f), (0.65f, 0.65f) })
        {
            var w = Vector3.Transform(new Vector3(dx, 0, dz), rot);
            if (b.TryPlace(b.Props, ModelKinds.Crate, cx + w.X, cz + w.Z, yaw, b.Variant(ModelKinds.Crate), margin: 0.02f)) placed++;
        }
        return placed > 0;
    }

    /// <summary>The footpath along the warehouse fronts, and the one through the yards behind them.</summary>
    public const float FrontYardPathZ = 32.5f, BackYardPathZ = 60f;

    /// <summary>
    /// The yards behind the warehouses: tables and chairs under umbrellas where the dockers eat, people about
    /// them, crates stacked by the back fence; and crates at the warehouse doors.
    /// </summary>
    static void Yards(LayoutBuilder b, Map2Tuning t)
    {
        var r = b.Random;
        var spots = new List<Vector3>();
        var cross = t.CrossStreetsX;
        for (int i = 0; i + 1 < cross.Length; i++)
        {
            float x0 = cross[i] + RoadHalfWidth + 4f, x1 = cross[i + 1] - RoadHalfWidth - 4f;
            for (int k = 0; k < t.YardSpotsPerBlock; k++)
            {
                float cx = MathUtil.Lerp(x0, x1, (k + 0.5f) / t.YardSpotsPerBlock) + r.Range(-2f, 2f);
                if (LunchSpot(b, cx, 55.5f + r.Range(-0.5f, 0.5f))) spots.Add(new Vector3(cx, 0, 55.5f));
            }
            for (int k = 0, placed = 0; k < 40 && placed < t.YardCrateStacks; k++)
                if (CrateStack(b, r.Range(x0, x1), r.Range(64.5f, 67f), r.Range(0f, 90f))) placed++;
            for (int k = 0, placed = 0; k < 40 && placed < t.DoorCrates; k++)
                if (b.TryPlace(b.Props, ModelKinds.Crate, r.Range(x0, x1), r.Range(34.5f, 35.2f), r.Range(0f, 90f), b.Variant(ModelKinds.Crate))) placed++;
        }
        b.Bystanders(spots, t.YardBystanders);
    }

    /// <summary>A table with chairs round it under an umbrella.</summary>
    static bool LunchSpot(LayoutBuilder b, float cx, float cz)
    {
        if (!b.TryPlace(b.Props, ModelKinds.Table, cx, cz, 0f, b.Variant(ModelKinds.Table))) return false;
        b.TryPlace(b.Props, ModelKinds.Chair, cx - 1.5f, cz, 90f, b.Variant(ModelKinds.Chair));
        b.TryPlace(b.Props, ModelKinds.Chair, cx + 1.5f, cz, -90f, b.Variant(ModelKinds.Chair));
        b.TryPlace(b.Props, ModelKinds.Chair, cx, cz - 1.5f, 0f, b.Variant(ModelKinds.Chair));
        b.TryPlace(b.Props, ModelKinds.Umbrella, cx + 2.6f, cz + 1.2f, 0f, b.Variant(ModelKinds.Umbrella));
        return true;
    }

    static void Town(LayoutBuilder b, Map2Tuning t)
    {
        var r = b.Random;
        var cross = t.CrossStreetsX;
        // warehouses between the cross streets, doors to the harbour
        for (int i = 0; i + 1 < cross.Length; i++)
        {
            float x0 = cross[i] + RoadHalfWidth + 1.5f, x1 = cross[i + 1] - RoadHalfWidth - 1f;
            float cursor = x0;
            while (true)
            {
                int variant = b.Variant(ModelKinds.Warehouse);
                var design = ModelCatalog.Get(ModelKinds.Warehouse, variant);
                if (cursor + design.ColliderSize.X > x1) break;
                float frontZ = HarbourRoadZ + RoadHalfWidth + 6f;
                var p = new Placement(ModelKinds.Warehouse, new Vector3(cursor + design.ColliderSize.X / 2, LandHeight, frontZ + design.ColliderSize.Z / 2), 180f, variant);
                b.Reserve(p.Footprint(0.5f));
                b.Buildings.Add(p);
                cursor += design.ColliderSize.X + r.Range(5f, 9f);
            }
        }

        // houses and shops behind Back Road
        float c = -118f;
        while (true)
        {
            float pick = r.Value;
            string kind = pick < 0.25f ? ModelKinds.Shop : pick < 0.4f ? ModelKinds.Hotel : ModelKinds.House;
            int variant = b.Variant(kind);
            var design = ModelCatalog.Get(kind, variant);
            if (c + design.ColliderSize.X > 118f) break;
            float frontZ = BackRoadZ + RoadHalfWidth + 1.5f;
            var p = new Placement(kind, new Vector3(c + design.ColliderSize.X / 2 + design.ColliderCenter.X, LandHeight, frontZ + design.ColliderCenter.Z + design.ColliderSize.Z / 2), 180f, variant);
            b.Reserve(p.Footprint(0.5f));
            b.Buildings.Add(p);
            c += design.ColliderSize.X + r.Range(2f, 5f);
        }
    }

    /// <summary>Boats tied up beside the piers, and buoys marking the channel.</summary>
    static Placement[] Moorings()
    {
        var list = new List<Placement>();
        int k = 0;
        foreach (float px in PiersX)
        {
            list.Add(new Placement(ModelKinds.MotorBoat, new Vector3(px + PierHalfWidth + 2.2f, Config.WaterLevel, -14f), 180f, k));
            list.Add(new Placement(ModelKinds.Sailboat, new Vector3(px - PierHalfWidth - 2.6f, Config.WaterLevel, -21f), 0f, k + 1));
            list.Add(new Placement(ModelKinds.MotorBoat, new Vector3(px - PierHalfWidth - 2.2f, Config.WaterLevel, -13f), 0f, k + 2));
            k++;
        }
        for (int i = 0; i < 5; i++)
            list.Add(new Placement(ModelKinds.Buoy, new Vector3(-100f + 50f * i, Config.WaterLevel, -40f), 0f, i % 2));
        return list.ToArray();
    }
}

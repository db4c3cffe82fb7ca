using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The open ocean: 320 m of sea each way (x and z from −160 to 160), 8 m deep, with a few sandy islands
/// that slope gently out of the water on their four sides, so the crocodile can climb ashore and swim off again. The player
/// starts on the south beach of the middle island; the lighthouse stands on the island to the north-east.
/// Sharks patrol loops round the islands, whales circle out in the open, boats roam the water graph.
/// </summary>
public static class Map3Layout
{
    public const float HalfSize = 160f;
    public const float SeaFloorHeight = -6f;
    /// <summary>Islands' flat tops, and the underwater shelf round them.</summary>
    public const float IslandTop = 2.9f, ShelfTop = 0.6f;
    const float RampRun = 12f;

    /// <summary>An island: its centre (x, z) and the side of its flat top.</summary>
    public readonly record struct Island(Vector2 Center, float Size)
    {
        /// <summary>How far its slopes reach from the centre (the shelf goes a little further).</summary>
        public float Reach => Size / 2 + RampRun;
    }

    public static readonly Island Home = new(new Vector2(0f, 0f), 26f);
    public static readonly Island LighthouseIsland = new(new Vector2(75f, 65f), 14f);
    public static readonly Island[] Islands =
    [
        Home,
        LighthouseIsland,
        new(new Vector2(-85f, -55f), 16f),
        new(new Vector2(-70f, 90f), 11f),
        new(new Vector2(100f, -85f), 12f),
    ];

    public static readonly MapLighting Day = new("OceanDay", false,
        Sky: Color.FromHex("#78C2F0"), FogColor: Color.FromHex("#CBE6F4"), FogStart: 90f, FogEnd: 390f,
        Ambient: new Color(0.58f, 0.61f, 0.66f), SunDirection: Vector3.Normalize(new Vector3(0.3f, -0.75f, 0.55f)),
        SunColor: Color.FromHex("#FFF5E0"), SunIntensity: 1.05f);

    public static readonly MapLighting Night = new("OceanNight", true,
        Sky: Color.FromHex("#070C22"), FogColor: Color.FromHex("#0E1630"), FogStart: 30f, FogEnd: 170f,
        Ambient: new Color(0.17f, 0.19f, 0.3f), SunDirection: Vector3.Normalize(new Vector3(-0.25f, -0.8f, 0.55f)),
        SunColor: Color.FromHex("#8C9ED9"), SunIntensity: 0.38f);

    /// <summary>The map from its numbers; the same numbers always give the same map.</summary>
    public static MapLayout Generate(Map3Tuning t)
    {
        var b = new LayoutBuilder(t.Seed);
        b.Flat(GroundKinds.SeaFloor, -HalfSize, HalfSize, -HalfSize, HalfSize, SeaFloorHeight, SeaFloorHeight - 2f, Palette.SeaFloor);
        foreach (var island in Islands) BuildIsland(b, island);

        var spawns = new List<Placement>();
        foreach (float x in new[] { -5f, 0f, 5f })
        {
            var p = new Placement(ModelKinds.Crocodile, new Vector3(x, IslandTop, Home.Center.Y - Home.Size / 2 + 3f), 180f, 0);
            b.Reserve(p.Footprint(0.5f));
            spawns.Add(p);
        }

        var r = b.Random;
        var lighthouse = new Placement(ModelKinds.Lighthouse, new Vector3(LighthouseIsland.Center.X, IslandTop, LighthouseIsland.Center.Y), 200f, 0);
        b.Reserve(lighthouse.Footprint(0.5f));
        foreach (var island in Islands)
        {
            int palms = (int)(island.Size / t.PalmSpacing);
            for (int i = 0, placed = 0; i < 40 && placed < palms; i++)
            {
                float half = island.Size / 2 - 1.5f;
                if (b.TryPlace(b.Props, ModelKinds.PalmTree, island.Center.X + r.Range(-half, half), island.Center.Y + r.Range(-half, half), r.Range(0f, 360f), b.Variant(ModelKinds.PalmTree), 1f))
                    placed++;
            }
        }
        // torches near the corners of each island's top, where they light the way ashore at night
        foreach (var island in Islands)
        {
            float half = island.Size / 2 - 1.2f;
            for (int k = 0; k < t.TorchesPerIsland; k++)
            {
                float a = (k + 0.5f) * MathF.Tau / t.TorchesPerIsland;
                float x = island.Center.X + MathF.Sign(MathF.Cos(a)) * half * 0.8f, z = island.Center.Y + MathF.Sign(MathF.Sin(a)) * half * 0.8f;
                b.TryPlace(b.Props, ModelKinds.Torch, x, z, 0f, 0, 0.3f);
            }
        }
        // a lone beach camp on the home island
        var clusters = new List<Vector3>();
        if (b.Cluster(-7f, 4f, 180f)) clusters.Add(new Vector3(-7f, 0, 4f));
        if (b.Cluster(8f, 6f, 200f)) clusters.Add(new Vector3(8f, 0, 6f));
        b.Bystanders(clusters, t.Bystanders);

        float sharkY = Config.WaterLevel - 0.35f;
        var patrols = new[]
        {
            Ring(new Vector3(Home.Center.X, sharkY, Home.Center.Y), Home.Reach + 14f, 12),
            Ring(new Vector3(-85f, sharkY, -55f), 34f, 10),
            Ring(new Vector3(75f, sharkY, 65f), 32f, 10),
            Ring(new Vector3(40f, sharkY, -60f), 22f, 8),
            // out towards the corners and edges of the open sea, so no stretch of it is empty for long
            Ring(new Vector3(-125f, sharkY, -125f), 22f, 8),
            Ring(new Vector3(125f, sharkY, -130f), 22f, 8),
            Ring(new Vector3(-125f, sharkY, 125f), 22f, 8),
            Ring(new Vector3(125f, sharkY, 125f), 22f, 8),
            Ring(new Vector3(10f, sharkY, 135f), 16f, 8),
            Ring(new Vector3(138f, sharkY, -55f), 14f, 8),
            Ring(new Vector3(-25f, sharkY, -138f), 16f, 8),
            Ring(new Vector3(-138f, sharkY, 25f), 14f, 8),
            Ring(new Vector3(140f, sharkY, 70f), 12f, 8),
        };
        return new MapLayout
        {
            Name = t.Name,
            Seed = t.Seed,
            BoundsMin = new Vector3(-HalfSize, SeaFloorHeight - 3f, -HalfSize),
            BoundsMax = new Vector3(HalfSize, 60f, HalfSize),
            Ground = b.Ground.ToArray(),
            Sea = new WaterRegion(new Vector3(0, (Config.WaterLevel + SeaFloorHeight - 0.5f) / 2, 0),
                new Vector3(2 * HalfSize, Config.WaterLevel - SeaFloorHeight + 0.5f, 2 * HalfSize)),
            Props = b.Props.ToArray(),
            SeaProps = Buoys(t),
            Buildings = [lighthouse],
            StandingPeople = b.Standing.ToArray(),
            StrollingPeople = [],
            PlayerSpawns = spawns.ToArray(),
            Roads = NavGraphData.Empty,
            Walkways = NavGraphData.Empty,
            Water = WaterGraph(),
            SpawnAreas =
            [
                new(SpawnAreaNames.Player, new Vector3(0, IslandTop, -10f), new Vector3(14f, 2f, 4f)),
                new(SpawnAreaNames.Boats, new Vector3(0, Config.WaterLevel, 0), new Vector3(300f, 0.5f, 300f)),
                new(SpawnAreaNames.Sharks, new Vector3(0, 1f, 0), new Vector3(300f, 1.5f, 300f)),
            ],
            WhaleCircles =
            [
                new(new Vector3(-40f, Config.WaterLevel - 0.9f, 52f), 16f),
                new(new Vector3(55f, Config.WaterLevel - 0.9f, -35f), 24f),
                new(new Vector3(-95f, Config.WaterLevel - 0.9f, 20f), 18f),
                new(new Vector3(110f, Config.WaterLevel - 0.9f, 15f), 20f),
                new(new Vector3(0f, Config.WaterLevel - 0.9f, -95f), 26f),
            ],
            SharkPatrols = patrols,
            Day = Day,
            Night = Night,
        };
    }

    /// <summary>Whether (x, z) is over an island, its slopes or its shelf, with a margin.</summary>
    public static bool NearIsland(float x, float z, float margin)
    {
        foreach (var island in Islands)
        {
            float half = ShelfSide(island) / 2 + margin;
            if (MathF.Abs(x - island.Center.X) < half && MathF.Abs(z - island.Center.Y) < half) return true;
        }
        return false;
    }

    static float ShelfSide(Island island) => island.Size + 2 * RampRun + 6f;

    /// <summary>
    /// A flat sandy top over terraces that step down to a shelf just under the water, with smooth slopes
    /// over them on the four sides: those are the ways ashore, the corners are too steep a climb.
    /// </summary>
    static void BuildIsland(LayoutBuilder b, Island island)
    {
        const int terraces = 8;
        float shelf = ShelfSide(island);
        b.Block(GroundKinds.SeaFloor, island.Center, new Vector2(shelf, shelf), 0f, ShelfTop, SeaFloorHeight - 1f, Palette.WetSand * 0.92f);
        for (int k = 1; k <= terraces; k++)
        {
            float side = island.Size + 2 * RampRun * (1f - (float)k / terraces);
            // a little under the slopes, so no terrace edge pokes through them to snag on
            float top = ShelfTop + (IslandTop - ShelfTop) * k / terraces - (k < terraces ? 0.12f : 0f);
            b.Block(top > Config.WaterLevel + 0.3f ? GroundKinds.Sand : GroundKinds.WetSand, island.Center, new Vector2(side, side), 0f, top, SeaFloorHeight - 1f,
                top > Config.WaterLevel + 0.3f ? Palette.Sand : Palette.WetSand);
        }
        for (int k = 0; k < 4; k++)
        {
            float yaw = k * 90f;
            float a = yaw * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            b.Ramp(GroundKinds.Sand, island.Center + dir * (island.Size / 2), yaw, RampRun, island.Size, IslandTop, ShelfTop, 1.5f, Palette.Sand);
        }
    }

    /// <summary>A ring of points, running counter-clockwise seen from above.</summary>
    static Vector3[] Ring(Vector3 center, float radius, int points)
    {
        var list = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            list[i] = center + new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }
        return list;
    }

    /// <summary>A grid over open water, every 25 m, leaving out the nodes on and around the islands.</summary>
    static NavGraphData WaterGraph()
    {
        var g = new GraphBuilder("Water");
        const int n = 13;
        var id = new int[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = -150f + 25f * i, z = -150f + 25f * j;
                id[i, j] = NearIsland(x, z, 3f) ? -1 : g.Node(new Vector3(x, Config.WaterLevel, z));
            }
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                if (id[i, j] < 0) continue;
                if (i + 1 < n && id[i + 1, j] >= 0) g.Connect(id[i, j], id[i + 1, j]);
                if (j + 1 < n && id[i, j + 1] >= 0) g.Connect(id[i, j], id[i, j + 1]);
            }
        return g.Build();
    }

    static Placement[] Buoys(Map3Tuning t)
    {
        var list = new List<Placement>();
        for (int k = 0; k < t.Buoys; k++)
        {
            float a = k * MathF.Tau / t.Buoys + 0.3f;
            list.Add(new Placement(ModelKinds.Buoy, new Vector3(t.BuoyRingRadius * MathF.Cos(a), Config.WaterLevel, t.BuoyRingRadius * MathF.Sin(a)), 0f, k % 2));
        }
        return list.ToArray();
    }
}

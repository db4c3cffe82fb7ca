using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// One box of ground: a static collider and a coloured block. <see cref="Rotation"/> tilts sloping pieces
/// (the beach); flat pieces have none. The walkable surface is the box's top face.
/// </summary>
/// <param name="Kind">What the ground is: one of <see cref="GroundKinds"/> (chooses the layer: roads for cars, the rest for people).</param>
public sealed record GroundPiece(string Kind, Vector3 Center, Vector3 Size, Quaternion Rotation, Color Color)
{
    /// <summary>Height of the top face above (x, z), if (x, z) lies on this piece.</summary>
    public bool TryGetTopHeight(float x, float z, out float height)
    {
        const float edge = 1e-3f;
        height = 0f;
        // a point on the top face within the edges is no further from the centre than a top corner: most
        // pieces of a map are turned away by that before the rotations (the sea's shading asks ~60,000 times)
        float hx = Size.X * 0.5f + edge, hy = Size.Y * 0.5f, hz = Size.Z * 0.5f + edge;
        float dx = x - Center.X, dz = z - Center.Z;
        if (dx * dx + dz * dz > (hx * hx + hy * hy + hz * hz) * 1.01f + 0.01f) return false;
        var n = Vector3.Transform(Vector3.UnitY, Rotation);
        if (n.Y < 1e-4f) return false;
        var top = Center + n * (Size.Y * 0.5f);
        height = top.Y - (n.X * (x - top.X) + n.Z * (z - top.Z)) / n.Y;
        var local = Vector3.Transform(new Vector3(x, height, z) - Center, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= Size.X * 0.5f + edge && MathF.Abs(local.Z) <= Size.Z * 0.5f + edge;
    }
}

/// <summary>The ground kinds of the layouts.</summary>
public static class GroundKinds
{
    public const string Sand = "Sand";
    public const string WetSand = "WetSand";
    public const string SeaFloor = "SeaFloor";
    public const string Promenade = "Promenade";
    public const string Road = "Road";
    public const string Pavement = "Pavement";
    public const string Grass = "Grass";
    public const string Quay = "Quay";
    public const string Pier = "Pier";
    public const string Slipway = "Slipway";
}

/// <summary>The sea: a box of water whose top face is the surface (a trigger volume in the scene).</summary>
public sealed record WaterRegion(Vector3 Center, Vector3 Size)
{
    public float SurfaceY => Center.Y + Size.Y * 0.5f;
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;

    /// <summary>(x, z) lies over the water's footprint, whatever the height.</summary>
    public bool ContainsXZ(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Z && z <= Max.Z;
    public bool Contains(Vector3 p) => ContainsXZ(p.X, p.Z) && p.Y >= Min.Y && p.Y <= Max.Y;
}

/// <summary>
/// One model placed in the world: <see cref="Kind"/> is a <see cref="ModelKinds"/> name and
/// <see cref="Variant"/> its look (<see cref="ModelCatalog.Get"/>). The model's root goes at
/// <see cref="Position"/> (on the ground, or on the water surface for sea things) turned by
/// <see cref="YawDegrees"/> about +Y (positive turns its +Z forward towards +X).
/// </summary>
public readonly record struct Placement(string Kind, Vector3 Position, float YawDegrees, int Variant)
{
    public Quaternion Rotation => MathUtil.Euler(0, YawDegrees, 0);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The model's collider footprint on the ground.</summary>
    public Footprint Footprint(float margin = 0f)
    {
        var design = ModelCatalog.Get(Kind, Variant);
        var c = Vector3.Transform(new Vector3(design.ColliderCenter.X, 0, design.ColliderCenter.Z), Rotation) + Position;
        return new Footprint(new Vector2(c.X, c.Z), new Vector2(design.ColliderSize.X, design.ColliderSize.Z) * 0.5f + new Vector2(margin), YawDegrees);
    }
}

/// <summary>A rectangle on the ground (x, z), turned by a yaw, for overlap tests.</summary>
public readonly record struct Footprint(Vector2 Center, Vector2 HalfSize, float YawDegrees)
{
    (Vector2 Right, Vector2 Forward) Axes()
    {
        float a = YawDegrees * MathF.PI / 180f;
        // yaw turns +Z towards +X: right = (cos, −sin), forward = (sin, cos) in (x, z)
        return (new Vector2(MathF.Cos(a), -MathF.Sin(a)), new Vector2(MathF.Sin(a), MathF.Cos(a)));
    }

    public bool Contains(Vector2 p)
    {
        var (r, f) = Axes();
        var d = p - Center;
        return MathF.Abs(Vector2.Dot(d, r)) <= HalfSize.X && MathF.Abs(Vector2.Dot(d, f)) <= HalfSize.Y;
    }

    /// <summary>Whether two rectangles share any area (touching edges do not count).</summary>
    public bool Overlaps(Footprint other)
    {
        var (ar, af) = Axes();
        var (br, bf) = other.Axes();
        var d = other.Center - Center;
        foreach (var axis in new[] { ar, af, br, bf })
        {
            float ra = HalfSize.X * MathF.Abs(Vector2.Dot(ar, axis)) + HalfSize.Y * MathF.Abs(Vector2.Dot(af, axis));
            float rb = other.HalfSize.X * MathF.Abs(Vector2.Dot(br, axis)) + other.HalfSize.Y * MathF.Abs(Vector2.Dot(bf, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb - 1e-4f) return false;
        }
        return true;
    }
}

/// <summary>
/// A navigation graph as plain data: node positions and two-way edges (each listed once). A node's
/// connections, in the order a graph built from this data should keep, are <see cref="Neighbours"/>.
/// </summary>
public sealed class NavGraphData
{
    readonly List<int>[] neighbours;

    public string Name { get; }
    public Vector3[] Nodes { get; }
    public (int A, int B)[] Edges { get; }

    public NavGraphData(string name, Vector3[] nodes, (int A, int B)[] edges)
    {
        Name = name;
        Nodes = nodes;
        Edges = edges;
        neighbours = new List<int>[nodes.Length];
        for (int i = 0; i < nodes.Length; i++) neighbours[i] = new List<int>();
        foreach (var (a, b) in edges)
        {
            if ((uint)a >= (uint)nodes.Length || (uint)b >= (uint)nodes.Length)
                throw new ArgumentException($"{name}: edge ({a}, {b}) names a node that does not exist");
            neighbours[a].Add(b);
            neighbours[b].Add(a);
        }
    }

    public static readonly NavGraphData Empty = new("Empty", [], []);

    public IReadOnlyList<int> Neighbours(int node) => neighbours[node];

    /// <summary>Whether every node can be reached from every other (true for an empty graph).</summary>
    public bool IsConnected()
    {
        if (Nodes.Length == 0) return true;
        var seen = new bool[Nodes.Length];
        var stack = new Stack<int>();
        stack.Push(0);
        seen[0] = true;
        int count = 1;
        while (stack.Count > 0)
            foreach (int n in neighbours[stack.Pop()])
                if (!seen[n]) { seen[n] = true; count++; stack.Push(n); }
        return count == Nodes.Length;
    }

    /// <summary>The node nearest to <paramref name="position"/>, or −1 for an empty graph.</summary>
    public int Nearest(Vector3 position)
    {
        int best = -1;
        float bestSq = float.MaxValue;
        for (int i = 0; i < Nodes.Length; i++)
        {
            float d = Vector3.DistanceSquared(Nodes[i], position);
            if (d < bestSq) { bestSq = d; best = i; }
        }
        return best;
    }
}

/// <summary>A named box where actors of one kind may be placed or roam.</summary>
public sealed record SpawnArea(string Name, Vector3 Center, Vector3 Size)
{
    public bool Contains(Vector3 p) =>
        MathF.Abs(p.X - Center.X) <= Size.X * 0.5f && MathF.Abs(p.Y - Center.Y) <= Size.Y * 0.5f && MathF.Abs(p.Z - Center.Z) <= Size.Z * 0.5f;
}

/// <summary>Names of the spawn areas the layouts define.</summary>
public static class SpawnAreaNames
{
    public const string Player = "Player";
    public const string Pedestrians = "Pedestrians";
    public const string Cars = "Cars";
    public const string Boats = "Boats";
    public const string Sharks = "Sharks";
    public const string Animals = "Animals";
}

/// <summary>The circle a whale swims around: its centre (at swimming depth) and radius.</summary>
public sealed record SwimCircle(Vector3 Center, float Radius);

/// <summary>Sky, fog, ambient and sun of one map setup (day or night).</summary>
/// <param name="SunDirection">The direction the sunlight travels (pointing down into the scene).</param>
public sealed record MapLighting(string Name, bool Night, Color Sky, Color FogColor, float FogStart, float FogEnd,
    Color Ambient, Vector3 SunDirection, Color SunColor, float SunIntensity);

/// <summary>
/// Everything a map scene is built from, as data. World axes: +X along the shore, +Y up, +Z inland;
/// the sea lies towards −Z and its surface is at <see cref="Config.WaterLevel"/>.
/// </summary>
public sealed class MapLayout
{
    public required string Name { get; init; }
    public required int Seed { get; init; }
    /// <summary>The playable box: the map's edges and a ceiling.</summary>
    public required Vector3 BoundsMin { get; init; }
    public required Vector3 BoundsMax { get; init; }
    public required GroundPiece[] Ground { get; init; }
    public required WaterRegion Sea { get; init; }
    /// <summary>Props on land and beach: furniture, balls, crates, palms, trees, lamps, benches.</summary>
    public required Placement[] Props { get; init; }
    /// <summary>Things that float in the sea (buoys), their root on the water surface.</summary>
    public required Placement[] SeaProps { get; init; }
    public required Placement[] Buildings { get; init; }
    /// <summary>Bystanders who stay where they are and now and then wave.</summary>
    public required Placement[] StandingPeople { get; init; }
    /// <summary>Pedestrians' starting spots, on walkway nodes.</summary>
    public required Placement[] StrollingPeople { get; init; }
    /// <summary>Where the player may appear: on the beach, facing the water (Kind "Crocodile").</summary>
    public required Placement[] PlayerSpawns { get; init; }
    /// <summary>Streets, for cars: no dead ends, every node has an onward connection.</summary>
    public required NavGraphData Roads { get; init; }
    /// <summary>Promenade and beach paths, for pedestrians.</summary>
    public required NavGraphData Walkways { get; init; }
    /// <summary>A grid over open water, for boats; all nodes on the surface.</summary>
    public required NavGraphData Water { get; init; }
    public required SpawnArea[] SpawnAreas { get; init; }
    public required SwimCircle[] WhaleCircles { get; init; }
    /// <summary>Closed loops that sharks swim round, under the surface.</summary>
    public Vector3[][] SharkPatrols { get; init; } = [];
    public required MapLighting Day { get; init; }
    public required MapLighting Night { get; init; }

    public SpawnArea Area(string name) =>
        Array.Find(SpawnAreas, a => a.Name == name) ?? throw new KeyNotFoundException($"{Name} has no spawn area '{name}'");

    /// <summary>The highest ground top under (x, z), or null off the map.</summary>
    public float? GroundHeightAt(float x, float z)
    {
        float? best = null;
        foreach (var g in Ground)
            if (g.TryGetTopHeight(x, z, out float h) && (best is null || h > best)) best = h;
        return best;
    }

    /// <summary>The ground piece whose top is highest under (x, z), or null.</summary>
    public GroundPiece? GroundAt(float x, float z)
    {
        GroundPiece? best = null;
        float bestH = float.MinValue;
        foreach (var g in Ground)
            if (g.TryGetTopHeight(x, z, out float h) && h > bestH) { bestH = h; best = g; }
        return best;
    }

    /// <summary>Whether a point on the ground lies inside a building's footprint (grown by <paramref name="margin"/>).</summary>
    public bool IsInsideBuilding(Vector3 p, float margin = 0f)
    {
        var q = new Vector2(p.X, p.Z);
        foreach (var b in Buildings)
            if (b.Footprint(margin).Contains(q)) return true;
        return false;
    }

    /// <summary>Dry ground: on the map and above the water surface.</summary>
    public bool IsDryLand(float x, float z) => GroundHeightAt(x, z) is { } h && h > Sea.SurfaceY;
}

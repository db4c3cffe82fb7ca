using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Shared steps of the layout generators: ground, placements that keep clear of each other, graphs.</summary>
internal sealed class LayoutBuilder
{
    public readonly List<GroundPiece> Ground = new();
    public readonly List<Placement> Props = new();
    public readonly List<Placement> Buildings = new();
    public readonly List<Placement> Standing = new();
    readonly List<Footprint> taken = new();
    readonly List<(Vector2 A, Vector2 B)> paths = new();

    public RandomSource Random { get; }

    public LayoutBuilder(int seed) => Random = new RandomSource(seed);

    /// <summary>A flat block spanning [x0, x1] × [z0, z1] with its top at <paramref name="top"/>.</summary>
    public void Flat(string kind, float x0, float x1, float z0, float z1, float top, float bottom, Color color) =>
        Ground.Add(new GroundPiece(kind, new Vector3((x0 + x1) / 2, (top + bottom) / 2, (z0 + z1) / 2),
            new Vector3(x1 - x0, top - bottom, z1 - z0), Quaternion.Identity, color));

    /// <summary>A block whose top rises in a straight line from height h0 at z0 to h1 at z1.</summary>
    public void Slope(string kind, float x0, float x1, float z0, float h0, float z1, float h1, float thickness, Color color)
    {
        float run = z1 - z0, rise = h1 - h0;
        float length = MathF.Sqrt(run * run + rise * rise);
        // a negative turn about X lifts the +Z end
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(rise, run));
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var topCenter = new Vector3((x0 + x1) / 2, (h0 + h1) / 2, (z0 + z1) / 2);
        Ground.Add(new GroundPiece(kind, topCenter - up * (thickness / 2), new Vector3(x1 - x0, thickness, length), rotation, color));
    }

    public float HeightAt(float x, float z)
    {
        float best = float.NaN;
        foreach (var g in Ground)
            if (g.TryGetTopHeight(x, z, out float h) && !(h <= best)) best = h;
        return best;
    }

    /// <summary>Keeps props this far off the walkway segments, so pedestrians are not walked into furniture.</summary>
    public float PathClearance { get; set; } = 1.0f;

    public void ReservePath(Vector3 a, Vector3 b) => paths.Add((new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)));

    /// <summary>Marks ground as taken without placing anything (spawn points, building lots).</summary>
    public void Reserve(Footprint f) => taken.Add(f);

    public bool IsFree(Footprint f, bool checkPaths = true)
    {
        foreach (var t in taken)
            if (t.Overlaps(f)) return false;
        if (checkPaths)
        {
            float reach = f.HalfSize.Length() + PathClearance;
            foreach (var (a, b) in paths)
                if (DistanceToSegment(f.Center, a, b) < reach) return false;
        }
        return true;
    }

    /// <summary>Places a model standing on the ground at (x, z) when its footprint is free; false otherwise.</summary>
    public bool TryPlace(List<Placement> into, string kind, float x, float z, float yaw, int variant, float margin = 0.1f, bool checkPaths = true)
    {
        float y = HeightAt(x, z);
        if (float.IsNaN(y)) return false;
        var p = new Placement(kind, new Vector3(x, y, z), Normalize(yaw), variant);
        var f = p.Footprint(margin);
        if (!IsFree(f, checkPaths)) return false;
        taken.Add(f);
        into.Add(p);
        return true;
    }

    public int Variant(string kind) => Random.Range(0, ModelCatalog.VariantCount(kind));

    static float Normalize(float yaw) => MathUtil.Repeat(yaw, 360f) % 360f;

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>Collects nodes and two-way edges; nodes at the same place are merged.</summary>
internal sealed class GraphBuilder(string name)
{
    readonly List<Vector3> nodes = new();
    readonly List<(int, int)> edges = new();
    readonly HashSet<(int, int)> edgeSet = new();

    public int Node(Vector3 p)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (Vector3.DistanceSquared(nodes[i], p) < 0.01f) return i;
        nodes.Add(p);
        return nodes.Count - 1;
    }

    public void Connect(int a, int b)
    {
        if (a == b) return;
        var key = a < b ? (a, b) : (b, a);
        if (edgeSet.Add(key)) edges.Add(key);
    }

    /// <summary>A chain of nodes through the points, each joined to the next.</summary>
    public int[] Chain(IEnumerable<Vector3> points)
    {
        var ids = points.Select(Node).ToArray();
        for (int i = 1; i < ids.Length; i++) Connect(ids[i - 1], ids[i]);
        return ids;
    }

    public Vector3 this[int i] => nodes[i];
    public int Count => nodes.Count;
    public IEnumerable<(int A, int B)> EdgeList => edges;

    public NavGraphData Build() => new(name, nodes.ToArray(), edges.ToArray());
}

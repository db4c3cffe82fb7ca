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

    /// <summary>
    /// A block of <paramref name="width"/> whose top runs in a straight line from height h0 at
    /// <paramref name="start"/> (x, z) for <paramref name="run"/> metres towards <paramref name="yawDegrees"/>
    /// (0 is +Z, 90 is +X), ending at height h1.
    /// </summary>
    public void Ramp(string kind, Vector2 start, float yawDegrees, float run, float width, float h0, float h1, float thickness, Color color)
    {
        float rise = h1 - h0;
        float length = MathF.Sqrt(run * run + rise * rise);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(rise, run));
        var rotation = Quaternion.Concatenate(tilt, MathUtil.Euler(0, yawDegrees, 0));
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float a = yawDegrees * MathF.PI / 180f;
        var mid = start + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (run / 2);
        var topCenter = new Vector3(mid.X, (h0 + h1) / 2, mid.Y);
        Ground.Add(new GroundPiece(kind, topCenter - up * (thickness / 2), new Vector3(width, thickness, length), rotation, color));
    }

    /// <summary>A flat block turned by a yaw, its top at <paramref name="top"/>.</summary>
    public void Block(string kind, Vector2 center, Vector2 size, float yawDegrees, float top, float bottom, Color color) =>
        Ground.Add(new GroundPiece(kind, new Vector3(center.X, (top + bottom) / 2, center.Y), new Vector3(size.X, top - bottom, size.Y),
            MathUtil.Euler(0, yawDegrees, 0), color));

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
        if (!IsFree(f, checkPaths) || TouchesRoad(f)) return false;
        taken.Add(f);
        into.Add(p);
        return true;
    }

    /// <summary>Props keep off the streets: no corner of the footprint may be on a road.</summary>
    bool TouchesRoad(Footprint f)
    {
        float a = f.YawDegrees * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(a), -MathF.Sin(a)) * f.HalfSize.X;
        var fwd = new Vector2(MathF.Sin(a), MathF.Cos(a)) * f.HalfSize.Y;
        foreach (var p in new[] { f.Center, f.Center + right + fwd, f.Center + right - fwd, f.Center - right + fwd, f.Center - right - fwd })
            if (KindAt(p.X, p.Y) == GroundKinds.Road) return true;
        return false;
    }

    /// <summary>The kind of the highest ground at (x, z), or null off the ground.</summary>
    public string? KindAt(float x, float z)
    {
        string? kind = null;
        float best = float.MinValue;
        foreach (var g in Ground)
            if (g.TryGetTopHeight(x, z, out float h) && h > best) { best = h; kind = g.Kind; }
        return kind;
    }

    public int Variant(string kind) => Random.Range(0, ModelCatalog.VariantCount(kind));

    /// <summary>An umbrella with furniture around it; local +Z of the cluster faces the sea.</summary>
    public bool Cluster(float cx, float cz, float yaw)
    {
        var r = Random;
        var rot = MathUtil.Euler(0, yaw, 0);
        bool Put(string kind, float dx, float dz, float localYaw = 0f)
        {
            var w = Vector3.Transform(new Vector3(dx, 0, dz), rot);
            return TryPlace(Props, kind, cx + w.X, cz + w.Z, yaw + localYaw, Variant(kind));
        }

        float type = r.Value;
        if (type < 0.15f)
        {
            // a lounge corner: sofa, table and a chair, shaded from the side
            if (!Put(ModelKinds.Umbrella, -1.7f, 0.2f)) return false;
            Put(ModelKinds.Sofa, 0, -0.7f);
            Put(ModelKinds.Table, 0, 0.7f);
            Put(ModelKinds.Chair, 1.6f, 0.7f, -90f);
            if (r.Value < 0.3f) Put(ModelKinds.Crate, 2.4f, -0.9f, r.Range(-20f, 20f));
            return true;
        }
        if (!Put(ModelKinds.Umbrella, 0, 0)) return false;
        if (type < 0.55f)
        {
            Put(ModelKinds.Sunbed, -0.8f, 0.1f);
            Put(ModelKinds.Sunbed, 0.8f, 0.1f);
            if (r.Value < 0.3f) Put(ModelKinds.Ball, 2.2f, 1.5f);
        }
        else if (type < 0.8f)
        {
            Put(ModelKinds.Table, 1.4f, 0.2f);
            Put(ModelKinds.Chair, 0.9f, -0.95f);
            Put(ModelKinds.Chair, 1.95f, -0.95f);
        }
        else
        {
            Put(ModelKinds.Sunbed, -0.8f, 0.1f);
            Put(ModelKinds.Chair, 0.9f, -0.3f);
            if (r.Value < 0.5f) Put(ModelKinds.Crate, 2.0f, -1.3f, r.Range(-30f, 30f));
            if (r.Value < 0.4f) Put(ModelKinds.Ball, 1.6f, 1.6f);
        }
        return true;
    }

    /// <summary>Bystanders standing beside the clusters, facing the sea more or less.</summary>
    public void Bystanders(List<Vector3> clusters, int count)
    {
        var r = Random;
        for (int i = 0, placed = 0; i < count * 5 && placed < count && clusters.Count > 0; i++)
        {
            var c = clusters[r.Range(0, clusters.Count)];
            float a = r.Range(0f, MathF.Tau), d = r.Range(2.2f, 3.4f);
            if (TryPlace(Standing, ModelKinds.Person, c.X + d * MathF.Cos(a), c.Z + d * MathF.Sin(a), 180f + r.Range(-70f, 70f), Variant(ModelKinds.Person), 0.2f))
                placed++;
        }
    }

    /// <summary>
    /// A town's street blocks over x −<paramref name="halfLength"/>..<paramref name="halfLength"/>: a front and a back
    /// road along X, the cross streets between them, the ground of each block between two cross streets from
    /// <paramref name="blockGround"/> (x0, x1, z0, z1), and pavement behind the back road out to <paramref name="inlandEdgeZ"/>.
    /// </summary>
    public void StreetBlocks(float halfLength, float frontRoadZ, float backRoadZ, float roadHalfWidth, float[] crossStreetsX,
        float inlandEdgeZ, float height, Action<float, float, float, float> blockGround)
    {
        float x0 = -halfLength, x1 = halfLength;
        Flat(GroundKinds.Road, x0, x1, frontRoadZ - roadHalfWidth, frontRoadZ + roadHalfWidth, height, 0f, Palette.Asphalt);
        Flat(GroundKinds.Road, x0, x1, backRoadZ - roadHalfWidth, backRoadZ + roadHalfWidth, height, 0f, Palette.Asphalt);
        Flat(GroundKinds.Pavement, x0, x1, backRoadZ + roadHalfWidth, inlandEdgeZ, height, 0f, Palette.Pavement);
        float zA = frontRoadZ + roadHalfWidth, zB = backRoadZ - roadHalfWidth;
        float left = x0;
        foreach (float cx in crossStreetsX)
        {
            float s0 = Math.Max(x0, cx - roadHalfWidth), s1 = Math.Min(x1, cx + roadHalfWidth);
            if (s0 > left) blockGround(left, s0, zA, zB);
            Flat(GroundKinds.Road, s0, s1, zA, zB, height, 0f, Palette.Asphalt);
            left = s1;
        }
        if (left < x1) blockGround(left, x1, zA, zB);
    }

    /// <summary>
    /// Rows of walkway nodes along X, one per z of <paramref name="rowsZ"/>, <paramref name="count"/> nodes
    /// <paramref name="spacing"/> apart from <paramref name="firstX"/>, standing on the ground; each row joined to
    /// the next at every <paramref name="linkEvery"/>th node and at the last. Returns the rows' node ids.
    /// </summary>
    public int[][] WalkwayRows(GraphBuilder g, float[] rowsZ, float firstX, float spacing, int count, int linkEvery = 3)
    {
        var rows = new int[rowsZ.Length][];
        for (int l = 0; l < rowsZ.Length; l++)
        {
            float z = rowsZ[l];
            rows[l] = g.Chain(Enumerable.Range(0, count).Select(i => { float x = firstX + spacing * i; return new Vector3(x, HeightAt(x, z), z); }));
        }
        for (int i = 0; i < count; i += linkEvery)
            for (int l = 1; l < rowsZ.Length; l++) g.Connect(rows[l - 1][i], rows[l][i]);
        for (int l = 1; l < rowsZ.Length; l++) g.Connect(rows[l - 1][count - 1], rows[l][count - 1]);
        return rows;
    }

    /// <summary>
    /// A walkway along a street's pavement at <paramref name="z"/>: nodes <paramref name="spacing"/> apart from
    /// <paramref name="firstX"/>, leaving out those that fall on a road (the path crosses it), each joined to the next.
    /// </summary>
    public int[] PavementRow(GraphBuilder g, float z, float firstX, float spacing, int count)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            float x = firstX + spacing * i;
            if (KindAt(x, z) is { } kind && kind != GroundKinds.Road) points.Add(new Vector3(x, HeightAt(x, z), z));
        }
        return g.Chain(points);
    }

    /// <summary>
    /// A path up a cross street's pavement at <paramref name="x"/> from a node of one walkway row to the nearest
    /// node of another, through nodes at each of <paramref name="between"/> (z).
    /// </summary>
    public void LinkRows(GraphBuilder g, int from, int[] toRow, float x, float[] between)
    {
        var up = g.Chain(between.Select(z => new Vector3(x, HeightAt(x, z), z)));
        g.Connect(from, up[0]);
        var end = g[up[^1]];
        int nearest = toRow.MinBy(n => Vector3.DistanceSquared(g[n], end));
        g.Connect(up[^1], nearest);
    }

    /// <summary>Keeps props off every walkway segment built so far.</summary>
    public void ReservePaths(GraphBuilder g)
    {
        foreach (var (a, c) in g.EdgeList) ReservePath(g[a], g[c]);
    }

    /// <summary>
    /// Two parallel streets along X (at <paramref name="frontZ"/> and <paramref name="backZ"/>), nodes at every
    /// cross street and every 20 m between x −100 and 100, joined by the cross streets in <paramref name="legs"/> legs.
    /// </summary>
    public static NavGraphData StreetGrid(float[] crossStreetsX, float frontZ, float backZ, float height, int legs)
    {
        var g = new GraphBuilder("Roads");
        var xs = new SortedSet<float>(crossStreetsX);
        for (float x = -100f; x <= 100f; x += 20f) xs.Add(x);
        g.Chain(xs.Select(x => new Vector3(x, height, frontZ)));
        g.Chain(xs.Select(x => new Vector3(x, height, backZ)));
        float step = (backZ - frontZ) / legs;
        foreach (float x in crossStreetsX)
            g.Chain(Enumerable.Range(0, legs + 1).Select(i => new Vector3(x, height, frontZ + i * step)));
        return g.Build();
    }

    /// <summary>A grid of nodes on the water surface joined to their four neighbours.</summary>
    public static NavGraphData WaterGrid(float x0, float dx, int cols, float z0, float dz, int rows)
    {
        var g = new GraphBuilder("Water");
        var id = new int[cols, rows];
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
                id[c, r] = g.Node(new Vector3(x0 + dx * c, Config.WaterLevel, z0 + dz * r));
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
            {
                if (c + 1 < cols) g.Connect(id[c, r], id[c + 1, r]);
                if (r + 1 < rows) g.Connect(id[c, r], id[c, r + 1]);
            }
        return g.Build();
    }

    /// <summary>Pedestrians' starting spots: a spread of walkway nodes, facing along their path.</summary>
    public Placement[] Strollers(NavGraphData walk, int count)
    {
        var r = Random;
        var list = new List<Placement>();
        var used = new HashSet<int>();
        for (int i = 0; i < 200 && list.Count < count; i++)
        {
            int n = r.Range(0, walk.Nodes.Length);
            if (!used.Add(n)) continue;
            var next = walk.Nodes[walk.Neighbours(n)[r.Range(0, walk.Neighbours(n).Count)]];
            var dir = next - walk.Nodes[n];
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            list.Add(new Placement(ModelKinds.Person, walk.Nodes[n], MathUtil.Repeat(yaw, 360f) % 360f, Variant(ModelKinds.Person)));
        }
        return list.ToArray();
    }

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

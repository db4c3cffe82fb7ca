using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// A navigation graph of points and connections (roads, walkways, water lanes). Nearest-node queries go
/// through a grid over the ground plane that is rebuilt after nodes are added; they allocate nothing.
/// </summary>
public sealed partial class PointGraph
{
    readonly List<NavNode> nodes = new();

    // grid over X/Z: cellStart[c]..cellStart[c+1] index into cellItems (node indices)
    bool gridDirty = true;
    float gridMinX, gridMinZ, cellSize = 1f;
    int cols, rows;
    int[] cellStart = [];
    int[] cellItems = [];

    public string Name { get; set; }
    public int NodeCount => nodes.Count;
    public IReadOnlyList<NavNode> Nodes => nodes;
    public NavNode this[int index] => nodes[index];

    public PointGraph(string name = "graph") => Name = name;

    /// <summary>Builds a graph from authored data. Bad edges are logged and left out.</summary>
    public static PointGraph FromData(PointGraphData data)
    {
        var g = new PointGraph(data.Name);
        foreach (var n in data.Nodes) g.AddNode(n.Position, n.Walkable);
        foreach (var e in data.Edges) g.Connect(e.From, e.To, !e.OneWay);
        return g;
    }

    /// <summary>A graph of walkable nodes with two-way edges, each connection kept in edge order.</summary>
    public static PointGraph FromEdges(string name, IReadOnlyList<Vector3> nodes, IReadOnlyList<(int A, int B)> edges)
    {
        var g = new PointGraph(name);
        for (int i = 0; i < nodes.Count; i++) g.AddNode(nodes[i]);
        for (int i = 0; i < edges.Count; i++) g.Connect(edges[i].A, edges[i].B);
        return g;
    }

    public NavNode AddNode(Vector3 position, bool walkable = true)
    {
        if (!MathUtil.IsFinite(position))
        {
            Log.Error($"PointGraph > '{Name}': node at a non-finite position, placed at the origin");
            position = Vector3.Zero;
        }
        var node = new NavNode(this, nodes.Count, position, walkable);
        nodes.Add(node);
        gridDirty = true;
        return node;
    }

    /// <summary>Connects two nodes by index (both ways unless <paramref name="twoWay"/> is false). Returns false for a bad edge.</summary>
    public bool Connect(int from, int to, bool twoWay = true)
    {
        if ((uint)from >= (uint)nodes.Count || (uint)to >= (uint)nodes.Count)
        {
            Log.Error($"PointGraph > '{Name}': edge {from} -> {to} names a node that does not exist ({nodes.Count} nodes)");
            return false;
        }
        return Connect(nodes[from], nodes[to], twoWay);
    }

    public bool Connect(NavNode from, NavNode to, bool twoWay = true)
    {
        if (from.Graph != this || to.Graph != this)
        {
            Log.Error($"PointGraph > '{Name}': can't connect nodes of another graph");
            return false;
        }
        if (from == to)
        {
            Log.Error($"PointGraph > '{Name}': edge from node #{from.Index} to itself left out");
            return false;
        }
        from.AddConnection(to);
        if (twoWay) to.AddConnection(from);
        return true;
    }

    /// <summary>The nearest walkable node and the clamped position.</summary>
    public NavNearest GetNearest(Vector3 position) => GetNearest(position, NavConstraint.Default);

    /// <summary>The nearest node that passes <paramref name="constraint"/>, and the clamped position.</summary>
    public NavNearest GetNearest(Vector3 position, in NavConstraint constraint)
    {
        if (!MathUtil.IsFinite(position))
        {
            Log.Error($"PointGraph > '{Name}': nearest-node query at a non-finite position");
            return new NavNearest(null, position, null);
        }
        if (nodes.Count == 0) return new NavNearest(null, position, null);
        if (gridDirty) BuildGrid();

        float limit = constraint.MaxDistance > 0f && float.IsFinite(constraint.MaxDistance)
            ? constraint.MaxDistance * constraint.MaxDistance
            : float.PositiveInfinity;
        float bestSq = limit;
        int best = -1;

        int cx = Math.Clamp((int)MathF.Floor((position.X - gridMinX) / cellSize), 0, cols - 1);
        int cz = Math.Clamp((int)MathF.Floor((position.Z - gridMinZ) / cellSize), 0, rows - 1);
        for (int r = 0; ; r++)
        {
            int i0 = cx - r, i1 = cx + r, j0 = cz - r, j1 = cz + r;
            if (r == 0) ScanCell(cx, cz, position, constraint, ref best, ref bestSq);
            else
            {
                for (int i = Math.Max(i0, 0); i <= Math.Min(i1, cols - 1); i++)
                {
                    if (j0 >= 0) ScanCell(i, j0, position, constraint, ref best, ref bestSq);
                    if (j1 < rows) ScanCell(i, j1, position, constraint, ref best, ref bestSq);
                }
                for (int j = Math.Max(j0 + 1, 0); j <= Math.Min(j1 - 1, rows - 1); j++)
                {
                    if (i0 >= 0) ScanCell(i0, j, position, constraint, ref best, ref bestSq);
                    if (i1 < cols) ScanCell(i1, j, position, constraint, ref best, ref bestSq);
                }
            }
            // anything not yet seen lies outside the searched block; stop once that is farther than the best
            float bound = float.PositiveInfinity;
            if (i0 > 0) bound = MathF.Min(bound, position.X - (gridMinX + i0 * cellSize));
            if (i1 < cols - 1) bound = MathF.Min(bound, gridMinX + (i1 + 1) * cellSize - position.X);
            if (j0 > 0) bound = MathF.Min(bound, position.Z - (gridMinZ + j0 * cellSize));
            if (j1 < rows - 1) bound = MathF.Min(bound, gridMinZ + (j1 + 1) * cellSize - position.Z);
            if (float.IsPositiveInfinity(bound)) break; // the whole grid is searched
            if (bound * bound >= bestSq) break;
        }

        if (best < 0) return new NavNearest(null, position, null);
        var node = nodes[best];
        var clamped = ClampToConnections(node, position, constraint, out var neighbor);
        return new NavNearest(node, clamped, neighbor);
    }

    void ScanCell(int i, int j, Vector3 p, in NavConstraint constraint, ref int best, ref float bestSq)
    {
        int c = j * cols + i;
        for (int k = cellStart[c], end = cellStart[c + 1]; k < end; k++)
        {
            int n = cellItems[k];
            var node = nodes[n];
            float d = Vector3.DistanceSquared(node.Position, p);
            if (d > bestSq) continue;
            // ties go to the lower index, so the answer does not depend on the scan order
            if (d == bestSq && best >= 0 && n > best) continue;
            if (!constraint.Suitable(node)) continue;
            best = n;
            bestSq = d;
        }
    }

    /// <summary>The nearest point to <paramref name="p"/> on the segments from the node to its suitable connections, or the node's position.</summary>
    static Vector3 ClampToConnections(NavNode node, Vector3 p, in NavConstraint constraint, out NavNode? neighbor)
    {
        var best = node.Position;
        float bestSq = Vector3.DistanceSquared(best, p);
        neighbor = null;
        var conns = node.Connections;
        for (int i = 0; i < conns.Length; i++)
        {
            var other = conns[i];
            if (!constraint.Suitable(other)) continue;
            var q = ClosestOnSegment(node.Position, other.Position, p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestSq) { bestSq = d; best = q; neighbor = other; }
        }
        return best;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len <= 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    void BuildGrid()
    {
        gridDirty = false;
        int n = nodes.Count;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var node in nodes)
        {
            var p = node.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        float w = maxX - minX, h = maxZ - minZ;
        // about one node per cell, and never more cells than about three per node
        cellSize = MathF.Max(MathF.Max(MathF.Sqrt(w * h / n), MathF.Max(w, h) / n), 1e-3f);
        cols = Math.Max(1, (int)(w / cellSize) + 1);
        rows = Math.Max(1, (int)(h / cellSize) + 1);
        gridMinX = minX;
        gridMinZ = minZ;

        int cells = cols * rows;
        cellStart = new int[cells + 1];
        cellItems = new int[n];
        var cellOf = new int[n];
        for (int k = 0; k < n; k++)
        {
            var p = nodes[k].Position;
            int i = Math.Clamp((int)((p.X - minX) / cellSize), 0, cols - 1);
            int j = Math.Clamp((int)((p.Z - minZ) / cellSize), 0, rows - 1);
            cellOf[k] = j * cols + i;
            cellStart[cellOf[k] + 1]++;
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        var fill = new int[cells];
        for (int k = 0; k < n; k++)
        {
            int c = cellOf[k];
            cellItems[cellStart[c] + fill[c]++] = k;
        }
    }

    public override string ToString() => $"{Name} ({nodes.Count} nodes)";
}

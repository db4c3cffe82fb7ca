using System.Numerics;

namespace Bitewater.Engine;

public sealed partial class PointGraph
{
    // A* scratch, sized to the node count and reused; a stamp per search stands for "cleared"
    float[] gScore = [];
    int[] parent = [];
    int[] seenStamp = [];
    int[] closedStamp = [];
    int stamp;
    (float f, int node)[] heap = new (float, int)[64];
    int heapCount;

    /// <summary>Nodes the last search took off its open list (for measurements).</summary>
    public int LastSearchVisited { get; private set; }

    /// <summary>
    /// A* over walkable nodes from <paramref name="start"/> to <paramref name="end"/>, costs and heuristic
    /// being straight distances. Fills <paramref name="into"/> with the nodes from start to end; false when unreachable.
    /// </summary>
    public bool FindNodePath(NavNode start, NavNode end, List<NavNode> into)
    {
        into.Clear();
        if (start.Graph != this || end.Graph != this) return false;
        EnsureScratch();
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        int s = start.Index, e = end.Index;
        var goal = end.Position;
        gScore[s] = 0f;
        parent[s] = -1;
        seenStamp[s] = stamp;
        heapCount = 0;
        Push(Vector3.Distance(start.Position, goal), s);
        int visited = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int n = Pop();
            if (closedStamp[n] == stamp) continue; // a stale entry: the node was reached more cheaply
            closedStamp[n] = stamp;
            visited++;
            if (n == e) { found = true; break; }
            var node = nodes[n];
            float g = gScore[n];
            var conns = node.Connections;
            for (int i = 0; i < conns.Length; i++)
            {
                var c = conns[i];
                int ci = c.Index;
                if (!c.Walkable || closedStamp[ci] == stamp) continue;
                float ng = g + Vector3.Distance(node.Position, c.Position);
                if (seenStamp[ci] == stamp && ng >= gScore[ci]) continue;
                seenStamp[ci] = stamp;
                gScore[ci] = ng;
                parent[ci] = n;
                Push(ng + Vector3.Distance(c.Position, goal), ci);
            }
        }
        LastSearchVisited = visited;
        if (!found) return false;
        for (int n = e; n >= 0; n = parent[n]) into.Add(nodes[n]);
        into.Reverse();
        return true;
    }

    /// <summary>A path search done at once, outside the seeker's queue (tools, tests, measurements).</summary>
    public NavPath FindPath(Vector3 start, Vector3 end)
    {
        var path = new NavPath();
        FindPath(start, end, path);
        return path;
    }

    /// <summary>Fills <paramref name="path"/> with the search from start to end on this graph.</summary>
    public void FindPath(Vector3 start, Vector3 end, NavPath path)
    {
        path.Reset();
        path.StartPoint = start;
        path.EndPoint = end;
        path.Graph = this;
        NavPathBuilder.Search(this, start, end, path);
        path.IsDone = true;
    }

    void EnsureScratch()
    {
        int n = nodes.Count;
        if (gScore.Length >= n) return;
        int size = Math.Max(n, gScore.Length * 2);
        Array.Resize(ref gScore, size);
        Array.Resize(ref parent, size);
        Array.Resize(ref seenStamp, size);
        Array.Resize(ref closedStamp, size);
    }

    void Push(float f, int node)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].f <= f) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = (f, node);
    }

    int Pop()
    {
        int top = heap[0].node;
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heap[r].f < heap[l].f ? r : l;
            if (heap[m].f >= last.f) break;
            heap[i] = heap[m];
            i = m;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }
}

/// <summary>Turns a search request into a node path and world waypoints, or into an error.</summary>
internal static class NavPathBuilder
{
    public static void Search(PointGraph graph, Vector3 start, Vector3 end, NavPath path)
    {
        if (!MathUtil.IsFinite(start) || !MathUtil.IsFinite(end))
        {
            path.Fail("start or target position is not a finite point");
            return;
        }
        if (graph.NodeCount == 0)
        {
            path.Fail($"graph '{graph.Name}' has no nodes");
            return;
        }
        var from = graph.GetNearest(start);
        if (!from.Found)
        {
            path.Fail($"no walkable node near the start in graph '{graph.Name}'");
            return;
        }
        var to = graph.GetNearest(end);
        if (!to.Found)
        {
            path.Fail($"no walkable node near the target in graph '{graph.Name}'");
            return;
        }
        var nodes = path.nodePath;
        if (!graph.FindNodePath(from.Node!, to.Node!, nodes))
        {
            path.Fail($"target not reachable: no way from {from.Node} to {to.Node} in graph '{graph.Name}'");
            return;
        }

        // waypoints: onto the graph, along the nodes, off at the clamped target; a node is left out
        // where the clamped point already lies on the path's first or last segment
        var pts = path.vectorPath;
        int k = nodes.Count - 1;
        int first = 0, last = k;
        if (k >= 1 && from.Neighbor == nodes[1]) first = 1;
        if (k >= 1 && to.Neighbor == nodes[k - 1]) last = k - 1;
        if (k == 0 && from.Neighbor is not null && from.Neighbor == to.Neighbor) first = 1; // both on one segment
        AddPoint(pts, from.Position);
        for (int i = first; i <= last; i++) AddPoint(pts, nodes[i].Position);
        AddPoint(pts, to.Position);
    }

    static void AddPoint(List<Vector3> pts, Vector3 p)
    {
        if (pts.Count > 0 && Vector3.DistanceSquared(pts[^1], p) < 1e-8f) return;
        pts.Add(p);
    }
}

/*
 * Checks path search on point graphs, both through FindPath, which takes world positions and
 * returns waypoints, and through FindNodePath, which takes nodes and fills a list. Small hand-made
 * graphs give routes that can be worked out on paper, and random graphs are compared with a simple
 * Dijkstra search written here. Failures come back as a path with its Error flag set, or as false
 * from FindNodePath.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Navigation;

public class PathSearchTests
{
    [Fact]
    public void Shortest_way_around_a_wall_of_unwalkable_nodes()
    {
        // 5×5 grid, wall at x = 2 for z = 0..3: from (0,0) to (4,0) the way leads over z = 4
        var g = NavGraphs.Grid(5, 5, walkable: (x, z) => !(x == 2 && z < 4));
        var path = g.FindPath(new Vector3(0, 0, 0), new Vector3(4, 0, 0));

        Assert.False(path.Error, path.ErrorLog);
        // Four steps up, four across and four back down make 12 edges of length 1, and so 13
        // nodes.
        Assert.Equal(12f, path.Length, 3);
        Assert.Equal(13, path.NodePath.Count);
        Assert.Same(g[0], path.NodePath[0]);
        Assert.Same(g[4], path.NodePath[^1]);
        // Checks that the route uses real edges and walkable nodes, which the length alone would
        // not prove.
        for (int i = 1; i < path.NodePath.Count; i++)
        {
            Assert.True(path.NodePath[i - 1].IsConnectedTo(path.NodePath[i]));
            Assert.True(path.NodePath[i].Walkable);
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Path_costs_match_a_plain_shortest_path_search(int seed)
    {
        var g = NavGraphs.Random(400, 200f, seed, unwalkableShare: 0.1f, neighbours: 5);
        var rng = new System.Random(seed);
        var nodes = new List<NavNode>();
        int found = 0;
        for (int q = 0; q < 100; q++)
        {
            var a = g[rng.Next(g.NodeCount)];
            var b = g[rng.Next(g.NodeCount)];
            // Dijkstra below tests whether neighbours are walkable but not the start node, so
            // pairs with a blocked end are left out.
            if (!a.Walkable || !b.Walkable) continue;
            float expected = Dijkstra(g, a, b);
            bool ok = g.FindNodePath(a, b, nodes);
            Assert.Equal(float.IsFinite(expected), ok);
            if (!ok) continue;
            found++;
            float cost = 0f;
            for (int i = 1; i < nodes.Count; i++) cost += Vector3.Distance(nodes[i - 1].Position, nodes[i].Position);
            // Compares costs and not node lists, since two different routes can be equally short.
            Assert.Equal(expected, cost, 2);
        }
        // Pairs without a route skip the cost check, so this makes sure that enough routes were
        // really compared.
        Assert.True(found > 30, $"only {found} of the sampled pairs were connected");
    }

    /// <summary>
    /// Reference search that favours simplicity over speed: it scans all nodes for the nearest open
    /// one in each round. Infinity stands for unreached, and is also the result when there is no
    /// route.
    /// </summary>
    static float Dijkstra(PointGraph g, NavNode from, NavNode to)
    {
        var dist = Enumerable.Repeat(float.PositiveInfinity, g.NodeCount).ToArray();
        var done = new bool[g.NodeCount];
        dist[from.Index] = 0f;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < dist.Length; i++)
                if (!done[i] && float.IsFinite(dist[i]) && (u < 0 || dist[i] < dist[u])) u = i;
            // No reached node is left open, so the target cannot be reached.
            if (u < 0) return float.PositiveInfinity;
            // Edge lengths are never negative, so a node's distance is final once it is picked as
            // the nearest.
            if (u == to.Index) return dist[u];
            done[u] = true;
            foreach (var c in g[u].Connections)
                if (c.Walkable) dist[c.Index] = MathF.Min(dist[c.Index], dist[u] + Vector3.Distance(g[u].Position, c.Position));
        }
    }

    [Fact]
    public void Waypoints_run_from_the_clamped_start_to_the_clamped_target_without_doubling_back()
    {
        // a straight road of 4 nodes 10 m apart; start and end beside the middle of the first and last segments
        var g = NavGraphs.Grid(4, 1, spacing: 10f);
        // Both points are dropped onto the road, at x = 4 and x = 26. The nodes nearest to them,
        // at x = 0 and x = 30, are left out of the waypoints, because passing through them would
        // mean walking back.
        var path = g.FindPath(new Vector3(4, 0, 2), new Vector3(26, 0, -3));
        Assert.Equal([new Vector3(4, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0), new Vector3(26, 0, 0)], path.VectorPath);

        // both on one segment: straight across
        var shortHop = g.FindPath(new Vector3(12, 0, 1), new Vector3(17, 0, 1));
        Assert.Equal([new Vector3(12, 0, 0), new Vector3(17, 0, 0)], shortHop.VectorPath);
    }

    [Fact]
    public void One_way_edges_are_followed_only_forwards()
    {
        var g = new PointGraph("one way");
        g.AddNode(Vector3.Zero);
        g.AddNode(new Vector3(10, 0, 0));
        g.Connect(0, 1, twoWay: false);
        Assert.False(g.FindPath(new Vector3(0, 0, 0), new Vector3(10, 0, 0)).Error);
        var back = g.FindPath(new Vector3(10, 0, 0), new Vector3(0, 0, 0));
        // Node 1 has no outgoing edge, so the search fails and does not use the edge backwards.
        Assert.True(back.Error);
        Assert.Contains("not reachable", back.ErrorLog);
        Assert.Empty(back.VectorPath);
    }
}

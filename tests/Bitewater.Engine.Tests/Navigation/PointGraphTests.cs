/*
 * Checks nearest-node queries on a point graph and the building of graphs from authored nodes and
 * edges. The small cases share one hand-made graph, rebuilt on each call of Sample, so a test can
 * add nodes without disturbing another. The larger ones take seeded random graphs from NavGraphs,
 * which makes a failure repeatable. A query result carries a node and a position, and the two are
 * checked apart because the position may lie on a connection between nodes. Where bad input should
 * be logged, the test declares the expected error before the call that causes it.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Navigation;

public class PointGraphTests
{
    // A(0,0,0) - B(10,0,0) - C(10,0,10); B - D(30,0,0) with D unwalkable; E(0,0,-20) alone
    static PointGraph Sample()
    {
        var data = new PointGraphData { Name = "sample" };
        // Nodes are indexed in the order they are added, A = 0 to E = 4; the edges below and the
        // indices expected by the tests rely on that order.
        data.Nodes.Add(new(new Vector3(0, 0, 0)));
        data.Nodes.Add(new(new Vector3(10, 0, 0)));
        data.Nodes.Add(new(new Vector3(10, 0, 10)));
        data.Nodes.Add(new(new Vector3(30, 0, 0), Walkable: false));
        data.Nodes.Add(new(new Vector3(0, 0, -20)));
        data.Edges.Add(new(0, 1));
        data.Edges.Add(new(1, 2));
        data.Edges.Add(new(1, 3));
        return PointGraph.FromData(data);
    }

    /// <summary>
    /// The node is chosen first, by distance to the nodes themselves, and only then is the query
    /// clamped onto that node's connections. For (4,0,3), A is 5 away and B about 6.7, so node 0
    /// wins and the projection onto A-B gives (4,0,0).
    /// </summary>
    public static TheoryData<Vector3, int, Vector3> NearestCases => new()
    {
        // query, expected node, expected clamped position
        { new(4, 0, 3), 0, new(4, 0, 0) },          // onto the segment A-B
        { new(9, 0, 6), 2, new(10, 0, 6) },         // onto the segment C-B
        { new(-1, 0, -19), 4, new(0, 0, -20) },     // a node without connections gives its own position
        { new(29, 0, 1), 1, new(10, 0, 1) },        // D is unwalkable: B wins, and the segment towards D is not used
        { new(1000, 5, 1000), 2, new(10, 0, 10) },  // far outside the grid
        { new(-500, 0, 3), 0, new(0, 0, 0) },
    };

    [Theory, MemberData(nameof(NearestCases))]
    public void Nearest_walkable_node_and_its_clamped_position(Vector3 query, int node, Vector3 clamped)
    {
        var n = Sample().GetNearest(query);
        Assert.True(n.Found);
        Assert.Equal(node, n.Node!.Index);
        // The clamped point is computed in floats, so it is compared by distance with a small
        // tolerance.
        Assert.True(Vector3.Distance(clamped, n.Position) < 1e-4f, $"clamped {n.Position}, expected {clamped}");
    }

    [Fact]
    public void Custom_constraints_see_unwalkable_nodes_filter_and_limit_the_distance()
    {
        var g = Sample();
        // D is only about 1.4 away, but the default constraint skips it as unwalkable; None lets
        // it through.
        Assert.Equal(3, g.GetNearest(new Vector3(29, 0, 1), NavConstraint.None).Node!.Index);
        var noA = new NavConstraint(n => n.Index != 0);
        Assert.Equal(1, g.GetNearest(new Vector3(1, 0, 0), noA).Node!.Index);
        var near = NavConstraint.Default with { MaxDistance = 2f };
        // A, B and C are all about 7.07 from this point, well over the limit of 2, so nothing is
        // found. The next query is about 1.41 from A and passes.
        Assert.False(g.GetNearest(new Vector3(5, 0, 5), near).Found);
        Assert.Equal(0, g.GetNearest(new Vector3(1, 0, 1), near).Node!.Index);
    }

    [Fact]
    public void Grid_query_agrees_with_a_full_scan()
    {
        // With no neighbours asked for, the graph has no edges, so this compares the choice of
        // node alone.
        var g = NavGraphs.Random(3000, 500f, seed: 7);
        var rng = new System.Random(3);
        for (int q = 0; q < 2000; q++)
        {
            // Coordinates run from -100 to 600 over a 0 to 500 square, so queries beyond each side
            // are covered too.
            var p = new Vector3((float)rng.NextDouble() * 700f - 100f, (float)rng.NextDouble() * 10f, (float)rng.NextDouble() * 700f - 100f);
            int expected = -1;
            float bestSq = float.PositiveInfinity;
            foreach (var n in g.Nodes)
            {
                float d = Vector3.DistanceSquared(n.Position, p);
                if (n.Walkable && d < bestSq) { bestSq = d; expected = n.Index; }
            }
            var found = g.GetNearest(p);
            // Distances are compared instead of indices: two nodes may be equally near within
            // rounding, and either is then a right answer.
            Assert.True(Vector3.DistanceSquared(found.Node!.Position, p) <= bestSq + 1e-3f, $"query {p}: got {found.Node}, scan found #{expected}");
        }
    }

    [Fact]
    public void Nothing_to_find_gives_no_node_and_keeps_the_query_point()
    {
        using var log = Log.Capture();
        TestLog.Expect(LogLevel.Error, "nearest-node query at a non-finite position");
        var empty = new PointGraph("empty");
        Assert.False(empty.GetNearest(Vector3.One).Found);
        Assert.Equal(Vector3.One, empty.GetNearest(Vector3.One).Position);

        var blocked = new PointGraph("blocked");
        blocked.AddNode(Vector3.Zero, walkable: false);
        Assert.False(blocked.GetNearest(Vector3.One).Found);

        // NaN compares false with everything, so the query has to be refused explicitly; it finds
        // nothing and logs the error expected above.
        Assert.False(Sample().GetNearest(new Vector3(float.NaN, 0, 0)).Found);
        Assert.True(log.Contains(LogLevel.Error, "non-finite position"));
    }

    [Fact]
    public void Authored_data_keeps_edge_order_and_direction_and_drops_bad_edges()
    {
        using var log = Log.Capture();
        TestLog.Expect(LogLevel.Error, "edge 0 -> 9 names a node that does not exist");
        TestLog.Expect(LogLevel.Error, "edge from node #2 to itself left out");
        var data = new PointGraphData { Name = "roads" };
        for (int i = 0; i < 4; i++) data.Nodes.Add(new(new Vector3(i, 0, 0)));
        data.Edges.Add(new(0, 3));
        data.Edges.Add(new(0, 1));
        data.Edges.Add(new(0, 2, OneWay: true));
        data.Edges.Add(new(0, 9));
        data.Edges.Add(new(2, 2));
        var g = PointGraph.FromData(data);

        // Connections follow the order of the edge list, not of the indices: 3, 1, 2. The edges 0
        // -> 9 and 2 -> 2 add nothing.
        Assert.Equal([3, 1, 2], g[0].Connections.ToArray().Select(n => n.Index));
        Assert.True(g[3].IsConnectedTo(g[0]));
        // The one-way edge 0 -> 2 shows up on node 0 only, while the plain edge 0 -> 3 connects
        // both ends.
        Assert.False(g[2].IsConnectedTo(g[0]));
        Assert.True(log.Contains(LogLevel.Error, "edge 0 -> 9"));
        Assert.True(log.Contains(LogLevel.Error, "to itself"));

        var edges = PointGraph.FromEdges("walkways", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [(0, 2), (1, 0)]);
        // Pairs connect both ways, so (1, 0) also gives node 0 its second connection, after the 2
        // from the first pair.
        Assert.Equal([2, 1], edges[0].Connections.ToArray().Select(n => n.Index));
        Assert.Equal([0], edges[1].Connections.ToArray().Select(n => n.Index));
    }

    [Fact]
    public void Nodes_added_after_a_query_are_found()
    {
        var g = Sample();
        // The unwalkable D is nearer, about 53.9 against 56.6 for C, so C is the answer. This
        // first query also makes the graph build its lookup before the next node is added.
        Assert.Equal(2, g.GetNearest(new Vector3(50, 0, 50)).Node!.Index);
        var far = g.AddNode(new Vector3(50, 0, 49));
        Assert.Same(far, g.GetNearest(new Vector3(50, 0, 50)).Node);
    }


    /// <summary>Counts a thread's allocations exactly: alone, so the runtime's work for other threads under load stays out.</summary>
    [Collection(ProcessWide.Name)]
    public class Alone
    {
        [Fact]
        public void A_nearest_query_allocates_nothing()
        {
            var g = NavGraphs.Random(10_000, 1000f, seed: 5);
            var rng = new System.Random(1);
            var queries = new Vector3[256];
            for (int i = 0; i < queries.Length; i++)
                queries[i] = new Vector3((float)rng.NextDouble() * 1200f - 100f, 0, (float)rng.NextDouble() * 1200f - 100f);
            foreach (var q in queries) g.GetNearest(q); // builds the grid
            // Read after the warm-up pass, so building the lookup is not counted; the measured
            // pass repeats the same queries.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Summing the positions and checking the sum keeps the results in use, so the measured
            // calls can't be dropped as dead code.
            float sink = 0f;
            foreach (var q in queries) sink += g.GetNearest(q).Position.X;
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.NotEqual(0f, sink);
        }
    }
}

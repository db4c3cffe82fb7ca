/*
 * Measures how fast a PointGraph answers nearest-node queries and path searches, on graphs and
 * points generated from fixed seeds so that repeated runs do the same work. Run is the quick
 * route: it builds the data, times batches through MedianPerCall and prints medians beside two
 * targets; a missed target changes only the printed word, not the exit code. With --bdn it hands
 * over to NavigationBenchmarks, which builds the same data in its setup through Roads and Points.
 * Both routes pick queries with bit masks, so the point and pair arrays must keep power-of-two
 * lengths.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Bitewater.Engine;

namespace Bitewater.Bench;

/// <summary>
/// Nearest-node queries on a 10,000-node graph and A* searches on a 2,000-node road grid.
/// The quick run times batches with a stopwatch and compares with a full scan measured in the same run;
/// --bdn runs the same cases under BenchmarkDotNet.
/// </summary>
public static class NavigationBench
{
    const float NearestTargetMicros = 2f;
    const float SearchTargetMillis = 1f;

    /// <summary>A jittered w×h grid, 4-connected, with about one node in ten unwalkable.</summary>
    public static PointGraph Roads(int w, int h, float spacing, int seed)
    {
        var rng = new Random(seed);
        var g = new PointGraph($"roads {w}x{h}");
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                // Each axis moves by at most a fifth of the spacing: at spacing 10 that is 2
                // units, so grid neighbours stay at least 6 apart.
                var jitter = new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * spacing * 0.4f;
                g.AddNode(new Vector3(x * spacing, 0, z * spacing) + jitter, rng.NextDouble() >= 0.1);
            }
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                // The index z * w + x relies on the row-by-row order of the AddNode calls above.
                // Linking only to the right and to the next row makes each edge once: at width 50,
                // node (x 3, z 2) is 103 and links to 104 and 153.
                if (x + 1 < w) g.Connect(z * w + x, z * w + x + 1);
                if (z + 1 < h) g.Connect(z * w + x, (z + 1) * w + x);
            }
        return g;
    }

    /// <summary>
    /// Coordinates run from -0.1 to 1.1 times the extent, so an extent of 1000 gives -100 to 1100.
    /// Y stays 0, the plane the nodes lie in.
    /// </summary>
    public static Vector3[] Points(int count, float extent, int seed)
    {
        var rng = new Random(seed);
        var pts = new Vector3[count];
        // a margin around the graph, so some queries come from outside it
        for (int i = 0; i < count; i++)
            pts[i] = new Vector3((float)rng.NextDouble() * extent * 1.2f - extent * 0.1f, 0, (float)rng.NextDouble() * extent * 1.2f - extent * 0.1f);
        return pts;
    }

    /// <summary>
    /// The linear reference for GetNearest. It compares squared distances, which order the same as
    /// real ones without a square root; the strict comparison keeps the earlier node on a tie, and
    /// the result is null when no node is walkable.
    /// </summary>
    public static NavNode? Scan(PointGraph g, Vector3 p)
    {
        NavNode? best = null;
        float bestSq = float.PositiveInfinity;
        var nodes = g.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            float d = Vector3.DistanceSquared(n.Position, p);
            if (d < bestSq && n.Walkable) { bestSq = d; best = n; }
        }
        return best;
    }

    public static int Run(string[] args)
    {
        if (args.Contains("--bdn"))
        {
            BenchmarkRunner.Run<NavigationBenchmarks>();
            return 0;
        }

        Console.WriteLine("navigation (quick run: stopwatch medians over batches, Release build expected)");
        var big = Roads(100, 100, 10f, seed: 1);
        var queries = Points(4096, 1000f, seed: 2);
        // Results are added up here and kept alive at the end, so the JIT can't discard the
        // queries as unused work.
        float sink = 0f;

        double grid = MedianPerCall(queries.Length, 300, i => sink += big.GetNearest(queries[i & 4095]).Position.X);
        double scan = MedianPerCall(queries.Length, 30, i => sink += Scan(big, queries[i & 4095])?.Position.X ?? 0f);
        // Read after the timed batches, so whatever the first queries set up is not counted here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++) sink += big.GetNearest(queries[i & 4095]).Position.Z;
        double nearestBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 100_000.0;

        Console.WriteLine($"  nearest node, {big.NodeCount} nodes: median {grid * 1e6:F3} µs per query (target ≤ {NearestTargetMicros} µs) "
            + $"{Verdict(grid * 1e6 <= NearestTargetMicros)}; full scan {scan * 1e6:F2} µs, {scan / grid:F0}x slower; {nearestBytes:F1} bytes allocated per query");

        var roads = Roads(50, 40, 20f, seed: 3);
        var ends = Points(1024, 1000f, seed: 4);
        var pairs = new (NavNode a, NavNode b)[512];
        // Takes the points two at a time: pair 0 uses ends 0 and 1, pair 511 uses 1022 and 1023,
        // which is why there are twice as many points as pairs.
        for (int i = 0; i < pairs.Length; i++)
            pairs[i] = (roads.GetNearest(ends[2 * i]).Node!, roads.GetNearest(ends[2 * i + 1]).Node!);
        var nodes = new List<NavNode>(256);
        var path = new NavPath();
        int found = 0, visited = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (roads.FindNodePath(pairs[i].a, pairs[i].b, nodes)) found++;
            // Must be read straight after its search, since the next one replaces it. This untimed
            // pass supplies the printed averages.
            visited += roads.LastSearchVisited;
        }
        double search = MedianPerCall(pairs.Length, 40, i => roads.FindNodePath(pairs[i & 511].a, pairs[i & 511].b, nodes));
        // Starts from raw points, so unlike the line above it also pays for two nearest-node
        // lookups and the waypoints. The mask wraps the pairs: i = 512 gives 1024 & 1023 = 0, the
        // first pair again.
        double full = MedianPerCall(pairs.Length, 40, i => roads.FindPath(ends[(2 * i) & 1023], ends[(2 * i + 1) & 1023], path));
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2048; i++) roads.FindPath(ends[(2 * i) & 1023], ends[(2 * i + 1) & 1023], path);
        double searchBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 2048.0;

        Console.WriteLine($"  A* search, {roads.NodeCount}-node road grid: median {search * 1e3:F3} ms per search (target ≤ {SearchTargetMillis} ms) "
            + $"{Verdict(search * 1e3 <= SearchTargetMillis)}; with nearest nodes and waypoints {full * 1e3:F3} ms; "
            + $"{found} of {pairs.Length} pairs connected, {visited / pairs.Length} nodes searched on average; {searchBytes:F1} bytes allocated per search");
        GC.KeepAlive(sink);
        return 0;
    }

    static string Verdict(bool ok) => ok ? "ok" : "MISSED";

    /// <summary>Median seconds per call over <paramref name="batches"/> batches of <paramref name="perBatch"/> calls, after a warm-up.</summary>
    static double MedianPerCall(int perBatch, int batches, Action<int> call)
    {
        for (int i = 0; i < perBatch; i++) call(i);
        var times = new double[batches];
        var sw = new Stopwatch();
        int k = 0;
        for (int b = 0; b < batches; b++)
        {
            sw.Restart();
            // k keeps counting across batches, up to perBatch * batches - 1, so callers have to
            // wrap it into their arrays.
            for (int i = 0; i < perBatch; i++) call(k++);
            times[b] = sw.Elapsed.TotalSeconds / perBatch;
        }
        Array.Sort(times);
        return times[batches / 2];
    }
}

[MemoryDiagnoser]
public class NavigationBenchmarks
{
    PointGraph big = null!, roads = null!;
    Vector3[] queries = null!, ends = null!;
    readonly NavPath path = new();
    /// <summary>
    /// Shared by the benchmark methods and never reset. The masks keep the index in range even
    /// after the counter overflows to a negative value.
    /// </summary>
    int next;

    [GlobalSetup]
    public void Setup()
    {
        big = NavigationBench.Roads(100, 100, 10f, seed: 1);
        queries = NavigationBench.Points(4096, 1000f, seed: 2);
        roads = NavigationBench.Roads(50, 40, 20f, seed: 3);
        ends = NavigationBench.Points(1024, 1000f, seed: 4);
        // Runs one query in setup, so first-use work in this graph stays out of the measured
        // calls.
        big.GetNearest(Vector3.Zero);
    }

    [Benchmark(Baseline = true)]
    public NavNode? FullScanNearest() => NavigationBench.Scan(big, queries[next++ & 4095]);

    [Benchmark]
    public NavNearest GridNearest() => big.GetNearest(queries[next++ & 4095]);

    [Benchmark]
    public int AStarRoadGrid()
    {
        int i = next++;
        roads.FindPath(ends[(2 * i) & 1023], ends[(2 * i + 1) & 1023], path);
        return path.VectorPath.Count;
    }
}

/*
 * Drives path searches through a headless host, from the request on a Seeker to the callback with
 * the finished path. Setup creates the host, hands the graphs to the active NavigationSystem and
 * spawns one walker. StartPath only queues a search and the answer arrives while the host steps,
 * so tests look at the state before and after Step. Paths are pooled: a test that reads one after
 * its callback claims it, or copies the values inside the callback. The allocation test at the end
 * runs in its own collection, because it compares exact byte counts.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Navigation;

public class SeekerTests
{
    /// <summary>
    /// The host comes first because the active NavigationSystem is taken from it. Graphs are added
    /// in argument order, which gives them their indices. The caller owns the returned host and has
    /// to dispose it.
    /// </summary>
    static (TestHost t, NavigationSystem nav, Seeker seeker) Setup(params PointGraph[] graphs)
    {
        var t = new TestHost();
        var nav = NavigationSystem.Active!;
        foreach (var g in graphs) nav.AddGraph(g);
        var seeker = t.Spawn("walker", go => go.AddComponent<Seeker>()).GetComponent<Seeker>()!;
        return (t, nav, seeker);
    }

    [Fact]
    public void The_answer_comes_at_the_start_of_the_next_frame_not_at_once()
    {
        var (t, _, seeker) = Setup(NavGraphs.Grid(5, 5, spacing: 2f));
        // This _ is a real local, unlike the discard in the deconstruction above; it disposes the
        // host when the test ends, even after a failed assertion.
        using var _ = t;
        var answers = new List<(NavPath path, int frame)>();
        var asked = seeker.StartPath(new Vector3(0, 0, 0), new Vector3(8, 0, 8), p => answers.Add((p, Time.FrameCount)));

        Assert.Empty(answers);
        Assert.False(asked.IsDone);
        Assert.False(seeker.IsDone);
        // Taken before the step, so the frame recorded in the callback can be compared with
        // exactly one frame later.
        int frame = Time.FrameCount;
        t.Step();
        var (path, at) = Assert.Single(answers);
        Assert.Same(asked, path);
        Assert.Equal(frame + 1, at);
        Assert.True(seeker.IsDone);
        // More frames must not run the callback again.
        t.Step(3);
        Assert.Single(answers);
    }

    [Fact]
    public void A_new_search_or_destroying_the_object_cancels_the_waiting_one()
    {
        var (t, _, seeker) = Setup(NavGraphs.Grid(5, 5));
        using var _ = t;
        var answered = new List<Vector3>();
        seeker.StartPath(Vector3.Zero, new Vector3(1, 0, 0), p => answered.Add(p.EndPoint));
        // Asked in the same frame, before the first search was answered, so it replaces that one;
        // only the end point (4,0,4) reaches the list.
        seeker.StartPath(Vector3.Zero, new Vector3(4, 0, 4), p => answered.Add(p.EndPoint));
        t.Step();
        Assert.Equal([new Vector3(4, 0, 4)], answered);

        seeker.StartPath(Vector3.Zero, new Vector3(2, 0, 2), p => answered.Add(p.EndPoint));
        // Destroyed while its search still waits. The list keeps its single entry from before, so
        // the callback of a destroyed seeker did not run.
        GameObject.Destroy(seeker.GameObject);
        t.Step(2);
        Assert.Single(answered);
    }

    /// <summary>
    /// The error texts are fragments, matched against both the path and the log. An index of -1 on
    /// an empty scene gets the general message, while 5 and -7 are reported as graph numbers that
    /// do not exist.
    /// </summary>
    public static TheoryData<string, int, string> FailureCases => new()
    {
        // graphs in the scene, seeker's graph index, expected error text
        { "none", -1, "no navigation graphs" },
        { "grid", 5, "no navigation graph #5 (1 graphs)" },
        { "grid", -7, "no navigation graph #-7" },
        { "empty", 0, "has no nodes" },
        { "split", 0, "not reachable" },
    };

    [Theory, MemberData(nameof(FailureCases))]
    public void Bad_requests_give_a_path_with_its_error_flag_and_a_logged_error(string graphs, int graphIndex, string error)
    {
        // The split graph is a row of five nodes with the middle one unwalkable: start x = 0 and
        // goal x = 4 each have a walkable node, but no route joins them.
        PointGraph[] list = graphs switch
        {
            "grid" => [NavGraphs.Grid(3, 3)],
            "empty" => [new PointGraph("empty")],
            "split" => [NavGraphs.Grid(5, 1, walkable: (x, _) => x != 2)],
            _ => [],
        };
        var (t, _, seeker) = Setup(list);
        using var _ = t;
        t.ExpectLog(LogLevel.Error, error);
        seeker.GraphIndex = graphIndex;
        (bool error, string text, int waypoints)? got = null;
        // The values are copied inside the callback because an unclaimed path goes back to the
        // pool afterwards. If got stays null, the callback never ran.
        seeker.StartPath(Vector3.Zero, new Vector3(4, 0, 0), p => got = (p.Error, p.ErrorLog, p.VectorPath.Count));
        t.Step();

        Assert.NotNull(got);
        Assert.True(got.Value.error);
        Assert.Contains(error, got.Value.text);
        Assert.Equal(0, got.Value.waypoints);
        Assert.True(t.Log.Contains(LogLevel.Error, "Seeker > path failed for 'walker': " + got.Value.text));
    }

    [Fact]
    public void A_seeker_on_any_graph_searches_the_one_nearest_its_start()
    {
        var road = NavGraphs.Grid(3, 3, spacing: 10f);
        var water = new PointGraph("water");
        water.AddNode(new Vector3(500, 0, 0));
        water.AddNode(new Vector3(600, 0, 0));
        water.Connect(0, 1);
        var (t, _, seeker) = Setup(road, water);
        using var _ = t;
        var holder = new object();
        NavPath? got = null;
        // The claim keeps the path out of the pool, so its graph and waypoints can still be read
        // after the step.
        seeker.StartPath(new Vector3(510, 0, 3), new Vector3(590, 0, 0), p => { p.Claim(holder); got = p; });
        t.Step();
        Assert.Same(water, got!.Graph);
        Assert.False(got.Error);
        // Both ends are clamped onto the one edge from x = 500 to 600: the start loses its z of 3,
        // and neither node becomes a waypoint.
        Assert.Equal([new Vector3(510, 0, 0), new Vector3(590, 0, 0)], got.VectorPath);
    }

    [Fact]
    public void Unclaimed_paths_are_recycled_after_their_callback_claimed_ones_after_the_last_release()
    {
        var (t, nav, seeker) = Setup(NavGraphs.Grid(4, 4));
        using var _ = t;
        t.ExpectLog(LogLevel.Error, "NavPath > release by System.Object, which does not hold the path");
        var holder = new object();

        var first = seeker.StartPath(Vector3.Zero, new Vector3(3, 0, 3), null);
        t.Step();
        Assert.Equal(1, nav.PooledPaths);
        // The single pooled path is handed out again, which empties the pool; the claim in the
        // callback then stops it from returning.
        Assert.Same(first, seeker.StartPath(Vector3.Zero, new Vector3(3, 0, 0), p => p.Claim(holder)));
        t.Step();
        Assert.Equal(0, nav.PooledPaths);
        Assert.Equal(new Vector3(3, 0, 0), first.EndPoint); // kept intact while held

        var other = seeker.StartPath(Vector3.Zero, new Vector3(0, 0, 3), null);
        // The first path is still held and the pool is empty, so this search needs another object.
        // It is not stepped, so it adds nothing to the counts below.
        Assert.NotSame(first, other);
        first.Claim(seeker);
        first.Release(holder);
        // Two holders claimed the path and one has let go; it is pooled only when the seeker
        // releases it too.
        Assert.Equal(0, nav.PooledPaths);
        first.Release(seeker);
        Assert.Equal(1, nav.PooledPaths);

        // The holder gave up its claim above, so this release only logs the error expected at the
        // start.
        first.Release(holder);
        Assert.True(t.Log.Contains(LogLevel.Error, "does not hold the path"));
    }

    [Fact]
    public void Path_logging_can_be_silent_or_report_every_path()
    {
        var (t, nav, seeker) = Setup(NavGraphs.Grid(2, 1, walkable: (x, _) => x == 0));
        using var _ = t;
        nav.PathLogging = PathLogMode.None;
        seeker.StartPath(Vector3.Zero, new Vector3(1, 0, 0), null);
        t.Step();
        Assert.False(t.Log.Contains("Seeker >"));

        nav.PathLogging = PathLogMode.Normal;
        // Start and goal are the same point, so the path has one waypoint, the number the log line
        // reports.
        seeker.StartPath(Vector3.Zero, Vector3.Zero, null);
        t.Step();
        Assert.True(t.Log.Contains(LogLevel.Info, "Seeker > path for 'walker': 1 waypoints"));
    }

    [Fact]
    public void A_scene_load_drops_the_graphs_of_the_old_scene()
    {
        var roads = NavGraphs.Grid(2, 2);
        var water = NavGraphs.Grid(3, 3);
        using var t = new TestHost(1,
            new LambdaScene("town", _ => NavigationSystem.Active!.AddGraph(roads)),
            new LambdaScene("sea", _ => NavigationSystem.Active!.AddGraph(water)));
        var nav = NavigationSystem.Active!;
        // Each scene adds its graph as it loads, and the old graph has to leave the list with its
        // scene. Otherwise water would sit at index 1, and graph indices set for the new scene
        // would point at the wrong graph.
        Assert.Equal([roads], nav.Graphs);
        SceneManager.LoadScene("sea");
        t.Step();
        Assert.Equal([water], nav.Graphs);
    }

    sealed class Driver : Behaviour
    {
        public int graphIndex;
        public PointGraph? linkedGraph;
        /// <summary>
        /// Binding waits for Start, so graphIndex can be set by the AddComponent callback first.
        /// </summary>
        protected internal override void Start() => linkedGraph = NavigationSystem.Active!.BindGraph(this, graphIndex);
    }

    [Fact]
    public void Binding_an_index_out_of_range_switches_the_object_off_with_an_error()
    {
        var (t, nav, _) = Setup(NavGraphs.Grid(2, 2));
        using var _ = t;
        t.ExpectLog(LogLevel.Error, "Driver > can't find nav graph #3");
        var good = t.Spawn("good", go => go.AddComponent<Driver>(d => d.graphIndex = 0));
        var bad = t.Spawn("bad", go => go.AddComponent<Driver>(d => d.graphIndex = 3));
        t.Step();
        Assert.Same(nav.Graphs[0], good.GetComponent<Driver>()!.linkedGraph);
        // The whole object is switched off, not only the Driver that failed to bind.
        Assert.False(bad.ActiveSelf);
        Assert.True(t.Log.Contains(LogLevel.Error, "Driver > can't find nav graph #3"));
    }
}

// a thread's allocations are counted exactly: alone, so the runtime's work for other threads under load stays out
[Collection(ProcessWide.Name)]
public class SeekerAllocationTests
{
    /// <summary>
    /// Asks for a new path every frame with a goal that moves. The callback is made once in Awake,
    /// since a capturing lambda written in Update would allocate a delegate per frame and spoil the
    /// count. Awake looks up the Seeker, which is therefore added before this component.
    /// </summary>
    sealed class Repather : Behaviour
    {
        public Seeker seeker = null!;
        public int answers;
        Action<NavPath> callback = null!;
        protected internal override void Awake()
        {
            seeker = GetComponent<Seeker>()!;
            callback = _ => answers++;
        }
        protected internal override void Update() =>
            seeker.StartPath(Transform.Position, new Vector3(Time.FrameCount % 9, 0, 8), callback);
    }

    [Fact]
    public void Searching_every_frame_allocates_nothing_once_warm()
    {
        using var t = new TestHost();
        NavigationSystem.Active!.AddGraph(NavGraphs.Grid(10, 10));
        var walkers = new List<Repather>();
        for (int i = 0; i < 20; i++)
            walkers.Add(t.Spawn("w" + i, go => { go.AddComponent<Seeker>(); go.AddComponent<Repather>(); }).GetComponent<Repather>()!);
        // The goal's x is the frame count modulo 9, so 30 frames meet every goal at least three
        // times and let pools and buffers reach their size.
        t.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 30 + 60 = 90 frames ask 90 times, but each answer comes one frame later, so the last may
        // still be waiting: at least 89.
        Assert.All(walkers, w => Assert.True(w.answers >= 89));
    }
}

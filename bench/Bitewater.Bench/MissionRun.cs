using System.Diagnostics;
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// A mission as the executable plays it with <c>--mission KEY --autoplay</c>: the real scenes and systems,
/// headless or in a window, the bot at the controls (or idle). Kept going for as long as it is measured:
/// the energy stays full, and a run that ends anyway is started again.
/// </summary>
sealed class MissionRun : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>Every mission of the game, in the order of the level select.</summary>
    public static readonly GameManager.MapType[] AllMissions =
    [
        GameManager.MapType.Map1_Day, GameManager.MapType.Map1_Night, GameManager.MapType.Map2_Day, GameManager.MapType.Map2_Night,
        GameManager.MapType.Map3_Ocean_Day, GameManager.MapType.Map3_Ocean_Night,
    ];

    readonly string data;
    readonly GameManager.MapType map;
    public GameHost Host { get; }
    public RaylibWindow? Window { get; }
    public string Mission { get; }
    public int Restarts { get; private set; }
    int sinceLoad = int.MaxValue / 2;
    readonly long launched;
    /// <summary>Frames stepped since launch, loads and restarts included.</summary>
    public int FramesStepped { get; private set; }
    FrameProbe? probe;
    FrameStats? recording;

    MissionRun(string mission, GameManager.MapType map, bool bot, RaylibWindow? window, int seed, long launched, GameLaunch? launch = null)
    {
        this.launched = launched;
        Mission = mission;
        this.map = map;
        Window = window;
        data = Path.Combine(Path.GetTempPath(), "bitewater-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = data, Presenter = window, Services = [(launch ?? GameLaunch.Default) with { Autoplay = bot, Mission = map }] });
        if (window is null) StandardSystems.AddHeadless(Host);
        else StandardSystems.AddWindow(Host, window);
        // as the executable runs headless: nobody reads the sounds
        if (Host.GetSystem<RecordingAudio>() is { } audio) audio.MaxKept = 0;
        GameScenes.AddTo(Host);
        LaunchSettings.Install(Host);
        // each run begins as the executable's recorder begins it: its own seed and clock, the pool emptied
        Host.Scenes.SceneBuilding += index =>
        {
            if (Host.Scenes.BuildList[index] is MapScene) RunRecorder.StartRun(Host, RunRecorder.NewRunSeed(Host));
        };
        Host.Start(0);
    }

    /// <summary>Null (with the reason on stderr) for an unknown mission key or a window that cannot open.</summary>
    /// <param name="launch">Further launch options (a bot variant); the mission and the bot come from the other arguments.</param>
    public static MissionRun? Start(string mission, bool bot = true, bool window = false, int seed = 1, GameLaunch? launch = null)
    {
        if (!LaunchSettings.TryParseMission(mission, out var map, out var error))
        {
            Console.Error.WriteLine(error);
            return null;
        }
        long launched = Stopwatch.GetTimestamp();
        RaylibWindow? w = null;
        if (window)
        {
            if (!RaylibWindow.DisplayAvailable(out var reason))
            {
                Console.Error.WriteLine("no display: " + reason);
                return null;
            }
            w = RaylibWindow.Open(new WindowOptions { VSync = false, Title = "Bitewater benchmark" }, out var openError);
            if (w is null)
            {
                Console.Error.WriteLine(openError);
                return null;
            }
        }
        return new MissionRun(mission, map, bot, w, seed, launched, launch);
    }

    /// <summary>The layout the running map was built from; null for a map without one.</summary>
    public MapLayout? Layout
    {
        get
        {
            var scene = Host.Scenes.ActiveScene.Name;
            foreach (var d in MapDefinitions.All)
                if (d.Name == scene) return d.Layout;
            return null;
        }
    }

    public bool Playing => GameRoot.Game.gameStarted;

    /// <summary>Full energy; a run that has ended is started again (its frames are marked as a load).</summary>
    public void KeepPlaying()
    {
        var game = GameRoot.Game;
        game.energy = Config.TotalEnergy;
        if (game.gameStarted) return;
        Restart();
    }

    /// <summary>Back to the menu and into the mission again, as a player restarting it does (its frames marked as a load).</summary>
    public void Restart()
    {
        var game = GameRoot.Game;
        NoteBuiltInPlay();
        Restarts++;
        game.ResetGame();
        for (int i = 0; i < 5; i++) Frame(load: true);
        game.SelectMap(map);
        game.LoadGameLevel();
        for (int i = 0; i < 60; i++) Frame(load: true);
        sinceLoad = 0;
        builtAtPlayStart = Host.Services.Find<PrefabStock>() is { } stock ? new(stock.BuiltWithout) : null;
    }

    /// <summary>Most copies of each template built in one run's play because the stock had none (runs ended so far).</summary>
    public readonly Dictionary<string, int> BuiltInPlay = new();

    Dictionary<Prefab, int>? builtAtPlayStart;

    void NoteBuiltInPlay()
    {
        if (Host.Services.Find<PrefabStock>() is not { } stock || builtAtPlayStart is null) return;
        foreach (var (prefab, n) in stock.BuiltWithout)
        {
            int inPlay = n - builtAtPlayStart.GetValueOrDefault(prefab);
            if (inPlay > 0) BuiltInPlay[prefab.Name] = Math.Max(inPlay, BuiltInPlay.GetValueOrDefault(prefab.Name));
        }
    }

    /// <summary>One frame of 1/60 s; while <see cref="Measure"/> runs it is timed and kept.</summary>
    void Frame(bool load = false)
    {
        if (recording is null)
        {
            Host.StepFrames(1, Dt);
            FramesStepped++;
            return;
        }
        probe!.Begin();
        Host.StepFrames(1, Dt);
        FramesStepped++;
        probe.End(recording, load, sinceLoad);
    }

    public void Warm(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            KeepPlaying();
            Frame();
            sinceLoad++;
        }
    }

    /// <summary>
    /// Plays at least <paramref name="minFrames"/>, then on until the JIT has settled: the runtime compiles hot
    /// code again, optimised, on a background thread for several seconds of play, and frames timed before that
    /// measure the compiler, not the game. Settled means fewer than 1 % more compiled methods over the last
    /// 1,800 frames. Returns the frames played.
    /// </summary>
    public int WarmUntilJitSettles(int minFrames, int maxFrames = 60 * 60 * 20)
    {
        const int Window = 1800;
        int played = 0;
        long atWindowStart = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (played < maxFrames)
        {
            Warm(Window);
            played += Window;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (played >= minFrames && now - atWindowStart < atWindowStart / 100) break;
            atWindowStart = now;
        }
        return played;
    }

    /// <summary>
    /// Times <paramref name="frames"/> frames of play one by one (<see cref="FrameProbe"/>), and the frames of every
    /// restart among them, marked as loads.
    /// </summary>
    public FrameStats Measure(int frames, AllocationSampler? sampler = null)
    {
        var stats = new FrameStats(frames + 256);
        probe ??= new FrameProbe(Host);
        recording = stats;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        try
        {
            for (int i = 0; i < frames; i++)
            {
                sampler?.End();
                KeepPlaying();
                sampler?.Begin(clear: false);
                Frame();
                sinceLoad++;
            }
        }
        finally { recording = null; }
        stats.Gen0 = GC.CollectionCount(0) - gen0;
        stats.Gen1 = GC.CollectionCount(1) - gen1;
        stats.Gen2 = GC.CollectionCount(2) - gen2;
        return stats;
    }

    /// <summary>
    /// Game time over all the wall time since launch: the host's start, loads, warm-up and restarts included; only
    /// the time spent reading the probe's counters is left out.
    /// </summary>
    public double WholeRunTimesRealTime
    {
        get
        {
            long wall = Stopwatch.GetTimestamp() - launched - (probe?.OverheadTicks ?? 0);
            return FramesStepped * Dt / (wall / (double)Stopwatch.Frequency);
        }
    }

    /// <summary>Wall seconds since launch, the probe's own reading time left out.</summary>
    public double WholeRunSeconds => (Stopwatch.GetTimestamp() - launched - (probe?.OverheadTicks ?? 0)) / (double)Stopwatch.Frequency;

    /// <summary>Live objects, bodies and animated objects of the scene now.</summary>
    public (int objects, int bodies, int animated) Actors()
    {
        int animated = GameObject.FindObjectsOfType<Engine.Animation>().Count + GameObject.FindObjectsOfType<Animator>().Count;
        return (Host.Lifecycle.LiveObjects.Count, Host.GetSystem<PhysicsWorld>()?.RigidbodyCount ?? 0, animated);
    }

    /// <summary>
    /// Adds walking, posed people on the map's walkways, spread over its nodes, each on its own loop as the
    /// map's strollers walk. Returns how many were placed.
    /// </summary>
    /// <summary>
    /// Strollers on the map's walkways, each on the loop of a walkway node, the nodes visited in a scattered order.
    /// A map has a fixed number of nodes (map 1: 164), so a larger crowd is a denser one: the walkers that share
    /// a node share its loop. Stacked, they all start at the loop's first corner and walk as one (the old
    /// placement); spread, they start evenly round the loop, one walk cycle apart at most.
    /// </summary>
    public int AddWalkers(int count, bool stacked = false)
    {
        var layout = Layout;
        if (layout is null || count <= 0) return 0;
        var nodes = layout.Walkways.Nodes;
        // the open ocean has no walkways
        if (nodes.Length == 0) return 0;
        var group = new GameObject("BenchWalkers");
        GameObject.Instantiate(group);
        int placed = 0, perNode = (count + nodes.Length - 1) / nodes.Length;
        for (int i = 0; placed < count && i < count * 4; i++)
        {
            // a stride that visits the nodes in a scattered order
            var node = nodes[(int)((i * 2654435761L) % nodes.Length)];
            int variant = i % 4;
            var person = PropTemplates.BuildHuman(variant);
            person.Transform.SetPositionAndRotation(node + new Vector3(0.1f * (i / nodes.Length), 0f, 0f), Quaternion.Identity);
            if (!StrollRoute.Attach(person, layout, variant)) continue;
            if (!stacked) StartPartWayRound(person, (i / nodes.Length % perNode) / (float)perNode);
            person.Transform.SetParent(group.Transform, true);
            placed++;
        }
        return placed;
    }

    /// <summary>Turns a stroller's closed loop so that it starts a fraction of the way round (the same loop, walked the same way).</summary>
    static void StartPartWayRound(GameObject person, float fraction)
    {
        var points = person.GetComponent<TweenPath>()?.Points;
        if (points is null || points.Count < 3 || fraction <= 0f) return;
        float length = 0f;
        for (int k = 0; k + 1 < points.Count; k++) length += Vector3.Distance(points[k], points[k + 1]);
        float at = fraction * length;
        for (int k = 0; k + 1 < points.Count; k++)
        {
            float leg = Vector3.Distance(points[k], points[k + 1]);
            if (at > leg) { at -= leg; continue; }
            var start = Vector3.Lerp(points[k], points[k + 1], leg > 0f ? at / leg : 0f);
            // the loop's last point is its first: drop it, begin after the cut and close on the start
            var turned = new List<Vector3> { start };
            for (int j = k + 1; j < points.Count - 1; j++) turned.Add(points[j]);
            for (int j = 0; j <= k; j++) turned.Add(points[j]);
            turned.Add(start);
            points.Clear();
            points.AddRange(turned);
            person.Transform.Position = start;
            return;
        }
    }

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

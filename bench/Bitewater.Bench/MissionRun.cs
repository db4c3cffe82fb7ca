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

    readonly string data;
    readonly GameManager.MapType map;
    public GameHost Host { get; }
    public RaylibWindow? Window { get; }
    public string Mission { get; }
    public int Restarts { get; private set; }
    int sinceLoad = int.MaxValue / 2;

    MissionRun(string mission, GameManager.MapType map, bool bot, RaylibWindow? window, int seed)
    {
        Mission = mission;
        this.map = map;
        Window = window;
        data = Path.Combine(Path.GetTempPath(), "bitewater-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = data, Presenter = window });
        if (window is null) StandardSystems.AddHeadless(Host);
        else StandardSystems.AddWindow(Host, window);
        // as the executable runs headless: nobody reads the sounds
        if (Host.GetSystem<RecordingAudio>() is { } audio) audio.MaxKept = 0;
        AutoplayBot.requested = bot;
        GameScenes.AddTo(Host);
        LaunchSettings.Mission = map;
        LaunchSettings.Install(Host);
        Host.Start(0);
    }

    /// <summary>Null (with the reason on stderr) for an unknown mission key or a window that cannot open.</summary>
    public static MissionRun? Start(string mission, bool bot = true, bool window = false, int seed = 1)
    {
        if (!LaunchSettings.TryParseMission(mission, out var map, out var error))
        {
            Console.Error.WriteLine(error);
            return null;
        }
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
        return new MissionRun(mission, map, bot, w, seed);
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

    /// <summary>Full energy; a run that has ended is started again (outside any measured frame).</summary>
    public void KeepPlaying()
    {
        var game = GameRoot.Game;
        game.energy = Config.TotalEnergy;
        if (game.gameStarted) return;
        Restarts++;
        game.ResetGame();
        Host.StepFrames(5, Dt);
        game.SelectMap(map);
        game.LoadGameLevel();
        Host.StepFrames(60, Dt);
    }

    public void Warm(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            KeepPlaying();
            Host.StepFrames(1, Dt);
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

    /// <summary>Times frames one by one: wall time, Jitter2's own step time within it, bytes allocated.</summary>
    public FrameStats Measure(int frames, AllocationSampler? sampler = null)
    {
        var stats = new FrameStats(frames);
        var physics = Host.GetSystem<PhysicsWorld>();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long wallStart = Stopwatch.GetTimestamp();
        long outside = 0;
        for (int i = 0; i < frames; i++)
        {
            long k = Stopwatch.GetTimestamp();
            sampler?.End();
            int restarts = Restarts;
            KeepPlaying();
            sinceLoad = Restarts != restarts ? 0 : sinceLoad + 1;
            stats.SinceLoad[i] = sinceLoad;
            sampler?.Begin(clear: false);
            outside += Stopwatch.GetTimestamp() - k;
            long solver = physics?.SolverTicks ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Host.StepFrames(1, Dt);
            long t1 = Stopwatch.GetTimestamp();
            stats.Bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            stats.Ms[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            stats.SolverMs[i] = ((physics?.SolverTicks ?? 0) - solver) * 1000.0 / Stopwatch.Frequency;
        }
        stats.WallSeconds = (Stopwatch.GetTimestamp() - wallStart - outside) / (double)Stopwatch.Frequency;
        stats.Gen0 = GC.CollectionCount(0) - gen0;
        stats.Gen1 = GC.CollectionCount(1) - gen1;
        stats.Gen2 = GC.CollectionCount(2) - gen2;
        return stats;
    }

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
    public int AddWalkers(int count)
    {
        var layout = Layout;
        if (layout is null || count <= 0) return 0;
        var nodes = layout.Walkways.Nodes;
        // the open ocean has no walkways
        if (nodes.Length == 0) return 0;
        var group = new GameObject("BenchWalkers");
        GameObject.Instantiate(group);
        int placed = 0;
        for (int i = 0; placed < count && i < count * 4; i++)
        {
            // a stride that visits the nodes in a scattered order
            var node = nodes[(int)((i * 2654435761L) % nodes.Length)];
            int variant = i % 4;
            var person = PropTemplates.BuildHuman(variant);
            person.Transform.SetPositionAndRotation(node + new Vector3(0.1f * (i / nodes.Length), 0f, 0f), Quaternion.Identity);
            if (!StrollRoute.Attach(person, layout, variant)) continue;
            person.Transform.SetParent(group.Transform, true);
            placed++;
        }
        return placed;
    }

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally
        {
            AutoplayBot.requested = false;
            LaunchSettings.Mission = GameManager.MapType.None;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

sealed class FrameStats(int frames)
{
    public readonly double[] Ms = new double[frames];
    public readonly double[] SolverMs = new double[frames];
    public readonly long[] Bytes = new long[frames];
    /// <summary>Frames since the run was last started again (a scene load) before each measured frame.</summary>
    public readonly int[] SinceLoad = new int[frames];
    public double WallSeconds;
    public int Gen0, Gen1, Gen2;

    public int Frames => Ms.Length;

    static double Quantile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    public double Median => Quantile(Ms, 0.5);
    public double SolverP99 => Quantile(SolverMs, 0.99);
    /// <summary>The frame's median and p99 over the frames at least <paramref name="after"/> frames past a load.</summary>
    public (double median, double p99, int frames, double meanBytes) AwayFromLoads(int after)
    {
        var ms = Ms.Where((_, i) => SinceLoad[i] >= after).ToArray();
        var bytes = Bytes.Where((_, i) => SinceLoad[i] >= after).ToArray();
        return ms.Length == 0 ? (0, 0, 0, 0) : (Quantile(ms, 0.5), Quantile(ms, 0.99), ms.Length, bytes.Average());
    }
    public double P99 => Quantile(Ms, 0.99);
    public double Max => Quantile(Ms, 1.0);
    public double MeanMs => Ms.Average();
    public double SolverMeanMs => SolverMs.Average();
    public double SolverMedian => Quantile(SolverMs, 0.5);
    public double MeanBytes => Bytes.Average();
    public long MedianBytes
    {
        get
        {
            var sorted = (long[])Bytes.Clone();
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }
    }
    public int ZeroFrames => Bytes.Count(b => b == 0);
    /// <summary>Game time over the wall time the frames took.</summary>
    public double TimesRealTime => Frames * MissionRun.Dt / WallSeconds;
}

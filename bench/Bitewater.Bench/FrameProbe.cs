using System.Diagnostics;
using Bitewater.Engine;

namespace Bitewater.Bench;

/// <summary>
/// Measures frames one at a time: the wall time of the frame, Jitter2's own step inside it (our pair filter and
/// contact callbacks taken out), and the bytes that every thread of the process allocated meanwhile. Reading the
/// counters costs time of its own (a precise allocation count stops the threads); that time is kept apart in
/// <see cref="OverheadTicks"/>, so that a speed figure can leave it out.
/// </summary>
sealed class FrameProbe
{
    readonly PhysicsWorld? physics;
    long bytes, solver, library, callbacks, t0;

    public FrameProbe(GameHost host)
    {
        physics = host.GetSystem<PhysicsWorld>();
        if (physics is not null) physics.TimeCallbacks = true;
    }

    /// <summary>Ticks spent reading the counters, outside the frames measured.</summary>
    public long OverheadTicks { get; private set; }

    public void Begin()
    {
        long k = Stopwatch.GetTimestamp();
        bytes = GC.GetTotalAllocatedBytes(precise: true);
        solver = physics?.SolverTicks ?? 0;
        library = physics?.LibraryTicks ?? 0;
        callbacks = physics?.CallbackCalls ?? 0;
        t0 = Stopwatch.GetTimestamp();
        OverheadTicks += t0 - k;
    }

    public void End(FrameStats stats, bool load = false, int sinceLoad = int.MaxValue / 2)
    {
        long t1 = Stopwatch.GetTimestamp();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        double toMs = 1000.0 / Stopwatch.Frequency;
        stats.Add((t1 - t0) * toMs, ((physics?.SolverTicks ?? 0) - solver) * toMs, ((physics?.LibraryTicks ?? 0) - library) * toMs,
            (physics?.CallbackCalls ?? 0) - callbacks, allocated, load, sinceLoad);
        OverheadTicks += Stopwatch.GetTimestamp() - t1;
    }
}

/// <summary>Frames measured one by one (see <see cref="FrameProbe"/>); a frame may be marked as part of a load.</summary>
sealed class FrameStats(int capacity)
{
    double[] ms = new double[Math.Max(16, capacity)];
    double[] solverMs = new double[Math.Max(16, capacity)];
    double[] libraryMs = new double[Math.Max(16, capacity)];
    long[] callbacks = new long[Math.Max(16, capacity)];
    long[] bytes = new long[Math.Max(16, capacity)];
    bool[] load = new bool[Math.Max(16, capacity)];
    int[] sinceLoad = new int[Math.Max(16, capacity)];
    public int Frames { get; private set; }
    /// <summary>Wall seconds of the frames, for <see cref="TimesRealTime"/>; the sum of the frames unless set.</summary>
    public double WallSeconds;
    public int Gen0, Gen1, Gen2;

    public void Add(double frameMs, double solver, double library, long calls, long allocated, bool isLoad, int framesSinceLoad)
    {
        if (Frames == ms.Length)
        {
            int n = ms.Length * 2;
            Array.Resize(ref ms, n); Array.Resize(ref solverMs, n); Array.Resize(ref libraryMs, n); Array.Resize(ref callbacks, n);
            Array.Resize(ref bytes, n); Array.Resize(ref load, n); Array.Resize(ref sinceLoad, n);
        }
        int i = Frames++;
        ms[i] = frameMs; solverMs[i] = solver; libraryMs[i] = library; callbacks[i] = calls;
        bytes[i] = allocated; load[i] = isLoad; sinceLoad[i] = framesSinceLoad;
        WallSeconds += frameMs / 1000.0;
    }

    /// <summary>The frames that <paramref name="keep"/> selects (by index), as a new set.</summary>
    public FrameStats Where(Func<int, bool> keep)
    {
        var s = new FrameStats(Frames);
        for (int i = 0; i < Frames; i++)
            if (keep(i)) s.Add(ms[i], solverMs[i], libraryMs[i], callbacks[i], bytes[i], load[i], sinceLoad[i]);
        return s;
    }

    /// <summary>The frames of play: those not stepped while a run was started again.</summary>
    public FrameStats Play => Where(i => !load[i]);
    public FrameStats AwayFromLoads(int after) => Where(i => !load[i] && sinceLoad[i] >= after);
    public int LoadFrames => Frames - Play.Frames;

    static double Quantile(ReadOnlySpan<double> values, double q)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    ReadOnlySpan<double> Ms => ms.AsSpan(0, Frames);
    ReadOnlySpan<double> Library => libraryMs.AsSpan(0, Frames);

    public double Median => Quantile(Ms, 0.5);
    public double P99 => Quantile(Ms, 0.99);
    public double Max => Quantile(Ms, 1.0);
    public double MeanMs => Mean(Ms);
    /// <summary>Jitter2's step with our callbacks inside it (what the step call took).</summary>
    public double StepMeanMs => Mean(solverMs.AsSpan(0, Frames));
    /// <summary>Jitter2's own work: the step without our callbacks.</summary>
    public double SolverMeanMs => Mean(Library);
    public double SolverMedian => Quantile(Library, 0.5);
    public double SolverP99 => Quantile(Library, 0.99);
    public double CallbackMeanMs => StepMeanMs - SolverMeanMs;
    public double CallbackCallsPerFrame => Frames == 0 ? 0 : callbacks.AsSpan(0, Frames).ToArray().Average();
    public double MeanBytes => Frames == 0 ? 0 : bytes.AsSpan(0, Frames).ToArray().Average();
    public long MedianBytes
    {
        get
        {
            if (Frames == 0) return 0;
            var sorted = bytes.AsSpan(0, Frames).ToArray();
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }
    }
    public int ZeroFrames => bytes.AsSpan(0, Frames).ToArray().Count(b => b == 0);
    /// <summary>Game time over the wall time the frames took.</summary>
    public double TimesRealTime => Frames * MissionRun.Dt / WallSeconds;

    static double Mean(ReadOnlySpan<double> v)
    {
        if (v.Length == 0) return double.NaN;
        double sum = 0;
        foreach (var x in v) sum += x;
        return sum / v.Length;
    }
}

using System.Diagnostics;
using Bitewater.Engine;

namespace Bitewater.Bench;

/// <summary>
/// Measures frames one at a time: the wall time of the frame, Jitter2's own step inside it (our pair filter and
/// contact callbacks taken out), and the bytes that every thread of the process allocated meanwhile. Timing our
/// callbacks costs two clock reads a call, thousands in a crowd, so it is done in one frame of four: those frames
/// give the library's step, the other three the frame's own figures. Reading the counters between frames costs time
/// too (a precise allocation count stops the threads); that is kept apart in <see cref="OverheadTicks"/>, so that a
/// speed figure can leave it out.
/// </summary>
sealed class FrameProbe
{
    const int TimedEvery = 4;
    readonly PhysicsWorld? physics;
    long bytes, solver, library, callbacks, churn, t0;
    int frame;
    bool timed;

    public FrameProbe(GameHost host, bool timeCallbacks = true)
    {
        physics = host.GetSystem<PhysicsWorld>();
        TimesCallbacks = timeCallbacks && physics is not null;
    }

    /// <summary>Whether some frames time our callbacks (and so give Jitter2's own step).</summary>
    public bool TimesCallbacks { get; }

    /// <summary>Ticks spent reading the counters, outside the frames measured.</summary>
    public long OverheadTicks { get; private set; }

    public void Begin()
    {
        long k = Stopwatch.GetTimestamp();
        timed = TimesCallbacks && frame++ % TimedEvery == TimedEvery - 1;
        if (physics is not null) physics.TimeCallbacks = timed;
        bytes = GC.GetTotalAllocatedBytes(precise: true);
        solver = physics?.SolverTicks ?? 0;
        library = physics?.LibraryTicks ?? 0;
        callbacks = physics?.CallbackCalls ?? 0;
        churn = Churn();
        t0 = Stopwatch.GetTimestamp();
        OverheadTicks += t0 - k;
    }

    long Churn() => (physics?.BodiesBuilt ?? 0) + (physics?.BodiesRemoved ?? 0);

    public void End(FrameStats stats, bool load = false, int sinceLoad = int.MaxValue / 2)
    {
        long t1 = Stopwatch.GetTimestamp();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        double toMs = 1000.0 / Stopwatch.Frequency;
        stats.Add((t1 - t0) * toMs, ((physics?.SolverTicks ?? 0) - solver) * toMs, ((physics?.LibraryTicks ?? 0) - library) * toMs,
            (physics?.CallbackCalls ?? 0) - callbacks, allocated, load, sinceLoad, timed, (int)(Churn() - churn));
        if (physics is not null) physics.TimeCallbacks = false;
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
    bool[] timed = new bool[Math.Max(16, capacity)];
    int[] churn = new int[Math.Max(16, capacity)];
    public int Frames { get; private set; }
    public int Gen0, Gen1, Gen2;

    public void Add(double frameMs, double solver, double library, long calls, long allocated, bool isLoad, int framesSinceLoad, bool callbacksTimed = false, int bodiesChurned = 0)
    {
        if (Frames == ms.Length)
        {
            int n = ms.Length * 2;
            Array.Resize(ref ms, n); Array.Resize(ref solverMs, n); Array.Resize(ref libraryMs, n); Array.Resize(ref callbacks, n);
            Array.Resize(ref bytes, n); Array.Resize(ref load, n); Array.Resize(ref sinceLoad, n); Array.Resize(ref timed, n); Array.Resize(ref churn, n);
        }
        int i = Frames++;
        ms[i] = frameMs; solverMs[i] = solver; libraryMs[i] = library; callbacks[i] = calls;
        bytes[i] = allocated; load[i] = isLoad; sinceLoad[i] = framesSinceLoad; timed[i] = callbacksTimed; churn[i] = bodiesChurned;
    }

    /// <summary>The frames that <paramref name="keep"/> selects (by index), as a new set.</summary>
    public FrameStats Where(Func<int, bool> keep)
    {
        var s = new FrameStats(Frames);
        for (int i = 0; i < Frames; i++)
            if (keep(i)) s.Add(ms[i], solverMs[i], libraryMs[i], callbacks[i], bytes[i], load[i], sinceLoad[i], timed[i], churn[i]);
        return s;
    }

    /// <summary>The frames of play: those not stepped while a run was started again.</summary>
    public FrameStats Play => Where(i => !load[i]);
    public FrameStats AwayFromLoads(int after) => Where(i => !load[i] && sinceLoad[i] >= after);
    public int LoadFrames => Frames - Play.Frames;

    static double Quantile(double[] values, double q)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    /// <summary>The frame's figures: from the frames that did not time our callbacks (all of them when none did).</summary>
    double[] Ms => Pick(ms, false);
    /// <summary>Jitter2's figures: from the frames that timed our callbacks, so that they can be taken out.</summary>
    double[] Library => Pick(libraryMs, true);
    bool AnyTimed => timed.AsSpan(0, Frames).Contains(true);

    double[] Pick(double[] values, bool whenTimed)
    {
        bool any = AnyTimed;
        var list = new List<double>(Frames);
        for (int i = 0; i < Frames; i++)
            if (!any || timed[i] == whenTimed) list.Add(values[i]);
        return list.ToArray();
    }

    public double Median => Quantile(Ms, 0.5);
    public double P99 => Quantile(Ms, 0.99);
    public double Max => Quantile(Ms, 1.0);
    public double MeanMs => Mean(Ms);
    /// <summary>Jitter2's step with our callbacks inside it (what the step call took), in the frames that time them.</summary>
    public double StepMeanMs => Mean(Pick(solverMs, true));
    /// <summary>Jitter2's own work: the step without our callbacks.</summary>
    public double SolverMeanMs => Mean(Library);
    public double SolverMedian => Quantile(Library, 0.5);
    public double SolverP99 => Quantile(Library, 0.99);
    public double CallbackMeanMs => StepMeanMs - SolverMeanMs;
    public double CallbackCallsPerFrame
    {
        get
        {
            double sum = 0;
            int n = 0;
            for (int i = 0; i < Frames; i++)
                if (timed[i]) { sum += callbacks[i]; n++; }
            return n == 0 ? 0 : sum / n;
        }
    }
    /// <summary>
    /// Of the frames slower than twice the median (the spikes), the share in which bodies were built or taken out of the
    /// simulation, beside that share over all frames: what a spike coincides with.
    /// </summary>
    public (int spikes, double withChurn, double allWithChurn) SpikesWithChurn()
    {
        double median = Median;
        int spikes = 0, spikesChurned = 0, frames = 0, churned = 0;
        for (int i = 0; i < Frames; i++)
        {
            if (timed[i] && AnyTimed) continue;
            frames++;
            if (churn[i] > 0) churned++;
            if (ms[i] <= 2 * median) continue;
            spikes++;
            if (churn[i] > 0) spikesChurned++;
        }
        return (spikes, spikes == 0 ? 0 : (double)spikesChurned / spikes, frames == 0 ? 0 : (double)churned / frames);
    }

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
    /// <summary>Game time over the wall time the frames took (those that timed our callbacks left out).</summary>
    public double TimesRealTime => MissionRun.Dt * 1000.0 / MeanMs;

    static double Mean(double[] v)
    {
        if (v.Length == 0) return double.NaN;
        double sum = 0;
        foreach (var x in v) sum += x;
        return sum / v.Length;
    }
}

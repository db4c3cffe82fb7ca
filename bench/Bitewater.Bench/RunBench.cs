namespace Bitewater.Bench;

/// <summary>
/// A whole run of a mission with the autoplay bot (<see cref="MissionRun"/>), timed frame by frame after a
/// warm-up, headless by default or in a window. Reports the frame against Jitter2's own step measured in the
/// same frames, the spread (p99 against the median), allocations, and how much faster than real time it runs.
/// Arguments: [MISSION] [--frames N] [--warmup N] [--minutes M] [--window] [--types] [--cold]; the older positional
/// form [warm-up frames] [frames] [mission] still works. The warm-up lasts at least N frames (600) and goes on
/// until the JIT has settled; --cold times right after the N frames, while hot code still runs unoptimised.
/// </summary>
static class RunBench
{
    public static int Run(string[] args)
    {
        int warmup = 600, frames = 1800;
        string mission = "Map1_Day";
        bool window = false, types = false, settle = true;
        var numbers = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--frames" when int.TryParse(Next(), out int f): frames = f; break;
                case "--warmup" when int.TryParse(Next(), out int w): warmup = w; break;
                case "--minutes" when double.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out double m):
                    frames = (int)(m * 60 * 60); break;
                case "--window": window = true; break;
                case "--types": types = true; break;
                case "--cold": settle = false; break;
                default:
                    if (int.TryParse(a, out int n)) numbers.Add(n);
                    else if (!a.StartsWith('-')) mission = a;
                    else { Console.Error.WriteLine($"run: unknown argument '{a}'"); return 1; }
                    break;
            }
        }
        if (numbers.Count > 0) warmup = numbers[0];
        if (numbers.Count > 1) frames = numbers[1];
        if (frames <= 0) { Console.Error.WriteLine("run: no frames to measure"); return 1; }

        using var sampler = types ? new AllocationSampler() : null;
        using var run = MissionRun.Start(mission, bot: true, window: window);
        if (run is null) return 1;
        long warmStart = System.Diagnostics.Stopwatch.GetTimestamp();
        int warmed = settle ? run.WarmUntilJitSettles(warmup) : warmup;
        if (!settle) run.Warm(warmup);
        double warmSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(warmStart).TotalSeconds;
        if (!run.Playing) Console.WriteLine("  warning: the run has not started after the warm-up");
        var (objects, bodies, animated) = run.Actors();
        sampler?.Begin();
        var s = run.Measure(frames, sampler);
        sampler?.End();

        Console.WriteLine($"run: {mission} with the bot, {frames} frames at 1/60 s ({frames / 3600.0:F1} game minutes) after {warmed} warm-up frames " +
            $"({warmSeconds:F1} s, {(settle ? "until the JIT settled" : "fixed")}; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled), {(window ? "in a window" : "headless")}");
        Console.WriteLine($"  live actors: {objects} objects, {bodies} bodies, {animated} animated");
        Console.WriteLine($"  ms per frame: median {s.Median:F3}, p99 {s.P99:F3}, max {s.Max:F3}; p99/median {s.P99 / s.Median:F2} (target <= 2)");
        var away = s.AwayFromLoads(120);
        if (away.frames > 0 && away.frames < frames)
            Console.WriteLine($"  away from the first 2 s after a load ({away.frames} frames): median {away.median:F3}, p99 {away.p99:F3}; p99/median {away.p99 / away.median:F2}; " +
                $"bytes per frame {away.meanBytes:F1}");
        Console.WriteLine($"  Jitter2's own step, per frame in the same frames: mean {s.SolverMeanMs:F3} ms, median {s.SolverMedian:F3} ms, p99 {s.SolverP99:F3} ms " +
            $"(p99/median {s.SolverP99 / s.SolverMedian:F2}); frame/step (means) {s.MeanMs / s.SolverMeanMs:F2} (target <= 2)");
        Console.WriteLine($"  speed: {s.TimesRealTime:F0}x real time (target >= 100x headless)");
        Console.WriteLine($"  bytes per frame: mean {s.MeanBytes:F1}, median {s.MedianBytes} (target 0 and 0); {s.ZeroFrames} of {frames} frames allocated nothing");
        Console.WriteLine($"  GC collections: gen0 {s.Gen0}, gen1 {s.Gen1}, gen2 {s.Gen2}; runs restarted while measuring: {run.Restarts}");
        sampler?.Print();
        return 0;
    }
}

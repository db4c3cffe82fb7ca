/*
 * Plays missions with the bot and prints how long their frames take and what they allocate. Run
 * turns the arguments into settings and calls RunOne once, or once per mission for "all", one
 * after another in the same process. RunOne starts a MissionRun, warms it up, measures and prints
 * the report, and the order matters: actors are counted and the allocation sampler begins only
 * after the warm-up. It hands back a summary row for the table at the end, or null when the
 * mission could not start, which Run turns into exit code 1.
 */
namespace Bitewater.Bench;

/// <summary>
/// A whole run of a mission with the autoplay bot (<see cref="MissionRun"/>), timed frame by frame after a
/// warm-up, headless by default or in a window. Reports the frame against Jitter2's own step measured in the
/// same frames, the spread (p99 against the median), allocations, and how much faster than real time it runs.
/// Arguments: [MISSION|all] [--frames N] [--warmup N] [--minutes M] [--window] [--types] [--cold]; the older positional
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
            // Kept apart from args[i] because Next moves i: for "--frames x" the conversion fails,
            // the default case is reached and the error still names --frames.
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--frames" when int.TryParse(Next(), out int f): frames = f; break;
                case "--warmup" when int.TryParse(Next(), out int w): warmup = w; break;
                case "--minutes" when double.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out double m):
                    // Minutes become frames at 60 a second, so 0.5 gives 1800. This and --frames
                    // set the same variable, and the later one wins.
                    frames = (int)(m * 60 * 60); break;
                case "--window": window = true; break;
                case "--types": types = true; break;
                case "--cold": settle = false; break;
                default:
                    // Numbers are tried before the dash test, so -5 counts as a positional number
                    // and not as an unknown option. Of several mission names the last one holds.
                    if (int.TryParse(a, out int n)) numbers.Add(n);
                    else if (!a.StartsWith('-')) mission = a;
                    else { Console.Error.WriteLine($"run: unknown argument '{a}'"); return 1; }
                    break;
            }
        }
        // Positional numbers are applied after the loop and so override the options wherever they
        // stood: "300 900 --frames 600" warms up for 300 frames and measures 900.
        if (numbers.Count > 0) warmup = numbers[0];
        if (numbers.Count > 1) frames = numbers[1];
        // Also catches a --minutes value too small for one frame: 0.0001 comes to 0.36 and is cut
        // to 0.
        if (frames <= 0) { Console.Error.WriteLine("run: no frames to measure"); return 1; }

        if (mission.Equals("all", StringComparison.OrdinalIgnoreCase))
        {
            var rows = new List<string>();
            foreach (var m in MissionRun.AllMissions)
            {
                var row = RunOne(m.ToString(), warmup, frames, window, types, settle);
                // One mission that can't start ends the whole series, and the summary table is not
                // printed.
                if (row is null) return 1;
                rows.Add(row);
                Console.WriteLine();
            }
            // The column widths match the row format at the end of RunOne; change both together.
            Console.WriteLine("  mission            | frame/step | p99/median all frames | speed whole run | speed settled | bytes/frame");
            foreach (var row in rows) Console.WriteLine(row);
            return 0;
        }
        return RunOne(mission, warmup, frames, window, types, settle) is null ? 1 : 0;
    }

    /// <summary>Plays and reports one mission; returns its summary row, or null when it could not start.</summary>
    static string? RunOne(string mission, int warmup, int frames, bool window, bool types, bool settle)
    {
        // Null without --types; the using statement and the ?. calls below then do nothing.
        using var sampler = types ? new AllocationSampler() : null;
        using var run = MissionRun.Start(mission, bot: true, window: window);
        if (run is null) return null;
        long warmStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // When settling, this call does the stepping itself and returns how many frames it took;
        // otherwise the frames are stepped on the next line. The timer spans both.
        int warmed = settle ? run.WarmUntilJitSettles(warmup) : warmup;
        if (!settle) run.Warm(warmup);
        double warmSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(warmStart).TotalSeconds;
        // Only a warning: the measurement goes ahead, and its figures may then not describe play.
        if (!run.Playing) Console.WriteLine("  warning: the run has not started after the warm-up");
        var (objects, bodies, animated) = run.Actors();
        sampler?.Begin();
        var all = run.Measure(frames, sampler);
        sampler?.End();
        double whole = run.WholeRunTimesRealTime, wholeSeconds = run.WholeRunSeconds;
        // From here on, all covers every measured frame, restarts and loads included, while s
        // covers the frames of play alone.
        var s = all.Play;

        Console.WriteLine($"run: {mission} with the bot, {frames} frames at 1/60 s ({frames / 3600.0:F1} game minutes) after {warmed} warm-up frames " +
            $"({warmSeconds:F1} s, {(settle ? "until the JIT settled" : "fixed")}; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled), {(window ? "in a window" : "headless")}");
        Console.WriteLine($"  p99/median over all frames {all.P99 / all.Median:F2} ({all.Frames} frames, the {all.LoadFrames} of restarts and loads among them: " +
            $"median {all.Median:F3} ms, p99 {all.P99:F3} ms; target <= 2)");
        Console.WriteLine($"  speed: {whole:F0}x real time over the whole run (launch, loads, warm-up and restarts: {run.FramesStepped * MissionRun.Dt / 60:F1} game minutes in {wholeSeconds:F1} s)");
        Console.WriteLine($"  live actors: {objects} objects, {bodies} bodies, {animated} animated");
        Console.WriteLine($"  ms per frame: median {s.Median:F3}, p99 {s.P99:F3}, max {s.Max:F3}; p99/median {s.P99 / s.Median:F2} (target <= 2)");
        // 120 frames are the two seconds named in the text. The line is printed only if some
        // frames remain and some were left out, as it would otherwise have no data or repeat the
        // one above.
        var away = all.AwayFromLoads(120);
        if (away.Frames > 0 && away.Frames < s.Frames)
            Console.WriteLine($"  away from the first 2 s after a load ({away.Frames} frames): median {away.Median:F3}, p99 {away.P99:F3}; p99/median {away.P99 / away.Median:F2}; " +
                $"bytes per frame {away.MeanBytes:F1}");
        // The ratio divides mean by mean: 0.45 ms a frame over 0.30 ms of solver prints 1.50, just
        // within the target.
        Console.WriteLine($"  Jitter2's own step, per frame in the same frames: mean {s.SolverMeanMs:F3} ms, median {s.SolverMedian:F3} ms, p99 {s.SolverP99:F3} ms " +
            $"(p99/median {s.SolverP99 / s.SolverMedian:F2}); frame/step (means) {s.MeanMs / s.SolverMeanMs:F2} (target <= 1.5)");
        Console.WriteLine($"  our callbacks inside the step (pair filter, new contacts; timed in one frame of four, the frame figures come from the others): mean {s.CallbackMeanMs:F3} ms per frame, {s.CallbackCallsPerFrame:F0} calls; " +
            $"the whole step call {s.StepMeanMs:F3} ms");
        // The two shares are meant to be read together: 80 % of spikes against 5 % of all frames
        // links spikes to bodies coming and going, while equal shares do not.
        var (spikes, withChurn, allChurn) = s.SpikesWithChurn();
        Console.WriteLine($"  spikes (frames over twice the median): {spikes}; bodies built or taken out of the simulation in {withChurn:P0} of them, in {allChurn:P0} of all frames");
        Console.WriteLine($"  speed: {s.TimesRealTime:F0}x real time (settled, the frames of play alone; target >= 100x headless)");
        Console.WriteLine($"  bytes per frame, every thread: mean {s.MeanBytes:F1}, median {s.MedianBytes} (target 0 and 0); {s.ZeroFrames} of {s.Frames} frames allocated nothing; " +
            $"with the loads {all.MeanBytes:F1}");
        if (run.BuiltInPlay.Count > 0)
            Console.WriteLine("  built in play without stock, most in one run: " + string.Join(", ", run.BuiltInPlay.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        Console.WriteLine($"  GC collections: gen0 {all.Gen0}, gen1 {all.Gen1}, gen2 {all.Gen2}; runs restarted while measuring: {run.Restarts}");
        if (sampler is not null)
        {
            Console.WriteLine("  (--types: the sampler's own event objects are allocated on another thread and count in the bytes above)");
            sampler.Print(25);
        }
        // The row mixes scopes: the p99 ratio covers all measured frames, the first speed the
        // whole run from launch, and the rest play alone. Both speeds are one character narrower
        // than their headings to leave room for the x.
        return $"  {mission,-18} | {s.MeanMs / s.SolverMeanMs,10:F2} | {all.P99 / all.Median,21:F2} | {whole,14:F0}x | {s.TimesRealTime,12:F0}x | {s.MeanBytes,11:F1}";
    }
}

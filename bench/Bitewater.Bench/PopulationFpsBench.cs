/*
 * Compares the frame time of map 1 with and without its population by starting this program again
 * as child processes. Run is the parent: each round it starts one child per mode, picks the RESULT
 * line out of the child's standard output and keeps its milliseconds. Child opens the window,
 * plays unmeasured frames, times the rest one by one and prints that line. The line's layout, with
 * the word, the milliseconds and the object count parted by spaces, ties the two methods together,
 * so they must change together.
 */
using System.Diagnostics;
using System.Globalization;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// The frame rate of map 1 in a window with its living population and without it (no spawners: no pedestrians,
/// cars, boats, crabs or whales), the bot playing, at 1280x720; child processes alternate the two, so both are
/// measured in one run on the same machine. Arguments: [--rounds N] [--frames N]. Needs a display.
/// </summary>
static class PopulationFpsBench
{
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int rounds = 3, frames = 600;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                // Parsing ends here, so --frames only reaches the child when it stands before
                // --child, as it does in the list built below.
                case "--child": return Child(Next() ?? "on", frames);
                case "--rounds" when int.TryParse(Next(), out int r): rounds = Math.Max(1, r); break;
                case "--frames" when int.TryParse(Next(), out int f): frames = f; break;
                default: Console.Error.WriteLine($"population-fps: unknown argument '{args[i]}'"); return 1;
            }
        }
        var self = Environment.ProcessPath!;
        var selfDll = typeof(PopulationFpsBench).Assembly.Location;
        var results = new Dictionary<string, List<double>> { ["off"] = new(), ["on"] = new() };
        for (int round = 0; round < rounds; round++)
            foreach (var mode in new[] { "off", "on" })
            {
                var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // Under the dotnet host the process path is the host itself, which needs the
                // assembly as its first argument.
                if (self.EndsWith("dotnet", StringComparison.Ordinal)) psi.ArgumentList.Add(selfDll);
                foreach (var a in new[] { "population-fps", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--child", mode }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                // Standard error is drained in the background; a child that filled that pipe while
                // the loop below waits on standard output would block both processes.
                var err = p.StandardError.ReadToEndAsync();
                string? line = null;
                while (p.StandardOutput.ReadLine() is { } l)
                    if (l.StartsWith("RESULT ", StringComparison.Ordinal)) line = l;
                p.WaitForExit();
                if (line is null) { Console.WriteLine($"  {mode}: no result (exit {p.ExitCode}) {err.Result.Split('\n').LastOrDefault(x => x.Length > 0)}"); continue; }
                var f = line.Split(' ');
                double ms = double.Parse(f[1], CultureInfo.InvariantCulture);
                results[mode].Add(ms);
                Console.WriteLine($"  round {round + 1} {mode,-3} {ms:F2} ms  {1000 / ms:F1} FPS  live objects {f[2]}");
            }
        // Takes the upper middle value: of four, the third. With no results it gives NaN, which
        // the report prints instead of throwing.
        double Median(List<double> l) { var a = l.OrderBy(x => x).ToList(); return a.Count == 0 ? double.NaN : a[a.Count / 2]; }
        double off = Median(results["off"]), on = Median(results["on"]);
        Console.WriteLine($"map 1 by day at 1280x720, the bot playing; {rounds} rounds alternating; medians of the rounds' medians");
        // Times are divided off by on to give a ratio of frame rates: 10 ms without and 12.5 ms
        // with prints x0.80. The target is only printed and doesn't affect the exit code.
        Console.WriteLine($"  without population {off:F2} ms ({1000 / off:F1} FPS), with it {on:F2} ms ({1000 / on:F1} FPS): frame rate x{off / on:F2} (target: at least 0.85)");
        return 0;
    }

    static int Child(string mode, int frames)
    {
        if (!RaylibWindow.DisplayAvailable(out var reason)) { Console.WriteLine("skipped: " + reason); return 1; }
        if (mode == "off")
        {
            // the same map with its spawners left out: each entry builds nothing
            var entries = MapDefinitions.Map1.Population;
            // Writes into the definitions this process will build from, so it has to come before
            // the host starts, and each mode needs a process of its own.
            for (int i = 0; i < entries.Length; i++) entries[i] = new MapEntry(entries[i].Name, _ => null);
        }
        var data = Path.Combine(Path.GetTempPath(), "bitewater-popfps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var window = RaylibWindow.Open(new WindowOptions { VSync = false, Title = "Bitewater population" }, out var error);
        if (window is null) { Console.WriteLine("skipped: " + error); return 1; }
        var launch = new GameLaunch { Autoplay = true, Mission = GameManager.MapType.Map1_Day };
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = data, Presenter = window, Services = [launch] });
        StandardSystems.AddWindow(host, window);
        GameScenes.AddTo(host);
        LaunchSettings.Install(host);
        host.Start(0);
        // Seven seconds of game time pass untimed, which keeps the launch out of the samples.
        host.StepFrames(420, Dt);
        var ms = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // Energy and time are topped up before each sample, outside the stopwatch, so neither
            // runs down over a long measurement.
            GameRoot.Game.energy = Config.TotalEnergy;
            GameRoot.Game.timeLeft = Config.GameplayTimer;
            sw.Restart();
            host.StepFrames(1, Dt);
            ms[i] = sw.Elapsed.TotalMilliseconds;
        }
        int live = host.Lifecycle.LiveObjects.Count;
        Array.Sort(ms);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {ms[frames / 2]:F3} {live}"));
        // The result is already printed, so a folder that can't be deleted doesn't fail the run.
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}

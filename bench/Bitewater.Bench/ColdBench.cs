using System.Diagnostics;
using System.Globalization;

namespace Bitewater.Bench;

/// <summary>
/// Each mission as a player meets it: a fresh process of the published build, headless with the bot, from the
/// launch to the end of its first 10 s of play. The process writes its frames (<c>--frame-stats</c>); the wall
/// time runs from just before the process is started to the end of the 600th frame of play (the clock stamp of
/// that frame), p50 and p99 are over every frame up to it, loads included, and the bytes are what the process
/// had allocated by then, every thread. Rounds alternate the missions (and the builds, with --baseline), and the
/// median round is shown. Arguments: [MISSION...] [--build DIR] [--baseline DIR] [--rounds N] [--seconds S] (of play,
/// 10 by default); without --build
/// the game is published (as the project sets it: native code on Linux) into a temporary folder first.
/// </summary>
static class ColdBench
{
    static int PlayFrames = 600;

    sealed record Sample(double Wall, double P50, double P99, long Bytes);

    public static int Run(string[] args)
    {
        string? build = null, baseline = null;
        int rounds = 3;
        var missions = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--build": build = Next(); break;
                case "--baseline": baseline = Next(); break;
                case "--rounds" when int.TryParse(Next(), out int r) && r > 0: rounds = r; break;
                case "--seconds" when int.TryParse(Next(), out int sec) && sec > 0: PlayFrames = sec * 60; break;
                default:
                    if (args[i].StartsWith('-') || !Game.LaunchSettings.TryParseMission(args[i], out _, out _))
                    {
                        Console.Error.WriteLine($"cold: unknown argument '{args[i]}'");
                        return 1;
                    }
                    missions.Add(args[i]);
                    break;
            }
        }
        if (missions.Count == 0) missions.AddRange(MissionRun.AllMissions.Select(m => m.ToString()));
        string scratch = Path.Combine(Path.GetTempPath(), "bitewater-cold-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            if (build is null)
            {
                build = Path.Combine(scratch, "linux-x64");
                if (!Publish(build)) return 1;
            }
            var builds = new List<(string Name, string Dir)> { ("this", build) };
            if (baseline is not null) builds.Insert(0, ("baseline", baseline));
            foreach (var (name, dir) in builds)
                if (!File.Exists(Path.Combine(dir, "bitewater"))) { Console.Error.WriteLine($"cold: no bitewater executable in {dir} ({name})"); return 1; }

            var samples = new Dictionary<(string, string), List<Sample>>();
            for (int round = 0; round < rounds; round++)
                foreach (var mission in missions)
                    foreach (var (name, dir) in builds)
                    {
                        var s = RunOnce(dir, mission, scratch);
                        if (s is null) return 1;
                        if (!samples.TryGetValue((name, mission), out var list)) samples[(name, mission)] = list = new();
                        list.Add(s);
                    }

            Console.WriteLine($"cold: each mission in a fresh process of the published build, headless with the bot, launch to the end of its first {PlayFrames / 60} s of play; " +
                $"{rounds} rounds alternating, the median round; {Environment.ProcessorCount} cores, load average {LoadAverage()}");
            foreach (var (name, dir) in builds)
            {
                if (builds.Count > 1) Console.WriteLine($"build {name}: {dir}");
                foreach (var mission in missions)
                {
                    var list = samples[(name, mission)];
                    var mid = list.OrderBy(x => x.Wall).ElementAt(list.Count / 2);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{mission} wall={mid.Wall:F2} p50={mid.P50:F3} p99={mid.P99:F3} p99/median={mid.P99 / mid.P50:F2} bytes={mid.Bytes}"));
                }
                Console.WriteLine("  whole process against real time: " + string.Join(", ", missions.Select(m =>
                    $"{m} {PlayFrames / 60.0 / samples[(name, m)].OrderBy(x => x.Wall).ElementAt(samples[(name, m)].Count / 2).Wall:F0}x")));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static bool Publish(string output)
    {
        var root = RepositoryRoot();
        if (root is null) { Console.Error.WriteLine("cold: can't find the repository to publish from; give --build DIR"); return false; }
        Console.WriteLine($"cold: publishing the game into {output} ...");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in new[] { "publish", "src/Bitewater", "-c", "Release", "-r", "linux-x64", "-o", output, "-v", "quiet", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"cold: publishing failed ({p.ExitCode}): {outText}{err.Result}");
        return false;
    }

    static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bitewater.slnx"))) return d.FullName;
        return null;
    }

    static Sample? RunOnce(string build, string mission, string scratch)
    {
        string data = Path.Combine(scratch, "data-" + Guid.NewGuid().ToString("N"));
        string stats = Path.Combine(scratch, "frames-" + Guid.NewGuid().ToString("N") + ".txt");
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo(Path.Combine(build, "bitewater")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // a few frames of start-up come before play
        foreach (var a in new[] { "--headless", "--mission", mission, "--autoplay", "--seed", "1", "--frames", (PlayFrames + 30).ToString(CultureInfo.InvariantCulture),
            "--data-dir", data, "--frame-stats", stats })
            psi.ArgumentList.Add(a);
        // the player's own settings and logs stay out of it
        psi.Environment["XDG_STATE_HOME"] = data;
        long started = DateTime.UtcNow.Ticks;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(stats))
        {
            Console.Error.WriteLine($"cold: {mission} in {build} ended with {p.ExitCode}: {err.Result.Split('\n').FirstOrDefault(l => l.Length > 0)}");
            return null;
        }
        var ms = new List<double>();
        int played = 0;
        foreach (var line in File.ReadLines(stats))
        {
            if (line.StartsWith('#')) continue;
            var f = line.Split(' ');
            ms.Add(double.Parse(f[1], CultureInfo.InvariantCulture));
            // from the first frame of play on; a mission the bot wins early ends in its result screen
            if (f[2] == "1" || played > 0) played++;
            if (played < PlayFrames) continue;
            var sorted = ms.ToArray();
            Array.Sort(sorted);
            double wall = (long.Parse(f[3], CultureInfo.InvariantCulture) - started) / (double)TimeSpan.TicksPerSecond;
            return new Sample(wall, sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], long.Parse(f[4], CultureInfo.InvariantCulture));
        }
        Console.Error.WriteLine($"cold: {mission} played only {played} frames of its first {PlayFrames}");
        return null;
    }

    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }
}

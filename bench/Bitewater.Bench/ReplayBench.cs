using System.Diagnostics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// What replays cost and whether they hold: the frame time of a run recorded against the same run not
/// recorded (side by side, alternating blocks on one thread), the size of a minute of recording, the time of
/// a seek to 25, 50 and 100 % of a three-minute run, and every mission's bot run played again at 4× and after
/// seeking back and forth, held against its recording hit for hit.
/// </summary>
static class ReplayBench
{
    const float Dt = 1f / 60f;
    const string Build = "bench";

    public static int Run(string[] args)
    {
        int minutes = Arg(args, "--minutes", 3);
        int rounds = Arg(args, "--rounds", 3);
        var dir = Path.Combine(Path.GetTempPath(), "bitewater-replay-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Console.WriteLine($"replay: {Environment.ProcessorCount} cores, load {LoadAverage()}");
            var longRun = RecordingCost(dir, minutes * 3600);
            Size(longRun, new FileInfo(Path.Combine(dir, "long.bwrec")).Length);
            Seeks(longRun, rounds);
            bool all = EveryMission(dir);
            return all ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    /// <summary>A headless game that goes straight into <paramref name="mission"/> with the bot.</summary>
    static GameHost Game(GameManager.MapType mission, int seed, string? dataDir = null)
    {
        var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataDir, Services = [GameLaunch.Default with { Autoplay = true, Mission = mission }] });
        StandardSystems.AddHeadless(host);
        if (host.GetSystem<RecordingAudio>() is { } audio) audio.MaxKept = 0;
        GameScenes.AddTo(host);
        LaunchSettings.Install(host);
        return host;
    }

    /// <summary>
    /// The harbour's free play by night with the bot, recorded and not, in blocks of frames taken in turn:
    /// the same run both times (the unrecorded one begins its run the way a recorded one does).
    /// </summary>
    static RunRecording RecordingCost(string dir, int frames)
    {
        const GameManager.MapType mission = GameManager.MapType.Map2_Night;
        var path = Path.Combine(dir, "long.bwrec");
        using var plain = Game(mission, 1);
        plain.Scenes.SceneBuilding += index =>
        {
            if (plain.Scenes.BuildList[index] is MapScene) RunRecorder.StartRun(plain, RunRecorder.NewRunSeed(plain));
        };
        using var recorded = Game(mission, 1);
        var recorder = RunRecorder.Record(recorded, path, Build);
        plain.Start(0);
        recorded.Start(0);
        // to the start of the run on both, unmeasured
        while (recorder.Frame < 0) { plain.Step(Dt); recorded.Step(Dt); }
        var with = new List<double>(frames);
        var without = new List<double>(frames);
        const int block = 250;
        var clock = new Stopwatch();
        for (int done = 0; done < frames; done += block)
        {
            int n = Math.Min(block, frames - done);
            // which goes first changes every block, so neither always runs on a warmer cache
            bool recordedFirst = done / block % 2 == 0;
            for (int pass = 0; pass < 2; pass++)
            {
                var host = (pass == 0) == recordedFirst ? recorded : plain;
                var into = host == recorded ? with : without;
                for (int i = 0; i < n; i++)
                {
                    clock.Restart();
                    host.Step(Dt);
                    into.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
        }
        recorded.MakeCurrent();
        int recordedHits = GameRoot.Game.runHits;
        recorder.Finish();
        plain.MakeCurrent();
        int plainHits = GameRoot.Game.runHits;
        double a = with.Average(), b = without.Average();
        // a shared machine's stalls land on either side at random: the mean without the slowest 1 % shows the steady cost
        double ta = Trimmed(with), tb = Trimmed(without);
        Console.WriteLine($"record-cost frames={frames} mean-recorded={a:0.000}ms mean-plain={b:0.000}ms ratio={a / b:0.000} "
            + $"trimmed-ratio={ta / tb:0.000} p50-recorded={Median(with):0.000}ms p50-plain={Median(without):0.000}ms p50-ratio={Median(with) / Median(without):0.000} "
            + $"same-run={(recordedHits == plainHits ? "yes" : "no")} hits={recordedHits}");
        return RunRecording.Read(path);
    }

    static void Size(RunRecording run, long bytes)
    {
        double minutes = run.Seconds / 60.0;
        Console.WriteLine($"record-size minutes={minutes:0.00} bytes={bytes} per-minute={bytes / minutes / 1024:0.0}KB frames={run.Frames.Count} steps={run.Steps.Count} hits={run.Hits.Count}");
    }

    static void Seeks(RunRecording run, int rounds)
    {
        foreach (var fraction in new[] { 0.25, 0.5, 1.0 })
        {
            var times = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                using var p = new ReplayPlayer(run, ReplayPlayer.HeadlessHost);
                p.Seek((int)((p.FrameCount - 1) * fraction));
                times.Add(p.LastSeekSeconds);
            }
            Console.WriteLine($"seek to={fraction * 100:0}% of={run.Seconds:0}s median={Median(times):0.000}s worst={times.Max():0.000}s rounds={rounds}");
        }
        var back = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            using var p = new ReplayPlayer(run, ReplayPlayer.HeadlessHost);
            p.Seek(p.FrameCount - 1);
            p.Seek(p.FrameCount / 4);
            back.Add(p.LastSeekSeconds);
        }
        Console.WriteLine($"seek back from=100% to=25% median={Median(back):0.000}s worst={back.Max():0.000}s rounds={rounds}");
    }

    /// <summary>Each mission's bot run (to its result, or two minutes), watched at 4× and again after seeks back and forth.</summary>
    static bool EveryMission(string dir)
    {
        bool all = true;
        foreach (var mission in MissionRun.AllMissions)
        {
            var path = Path.Combine(dir, mission + ".bwrec");
            using (var game = Game(mission, 7))
            {
                var recorder = RunRecorder.Record(game, path, Build);
                game.Start(0);
                for (int i = 0; i < 7200 + 600 && recorder.Seen.Outcome is null; i++) game.Step(Dt);
                recorder.Finish();
            }
            var run = RunRecording.Read(path);
            string atFour, seeking;
            using (var p = new ReplayPlayer(run, ReplayPlayer.HeadlessHost))
            {
                p.SetSpeed(4f);
                while (!p.AtEnd) p.Advance(Dt);
                atFour = p.Recorder.Drift ?? run.FirstDifference(p.Recorder.Seen) ?? "match";
            }
            using (var p = new ReplayPlayer(run, ReplayPlayer.HeadlessHost))
            {
                p.SetSpeed(4f);
                p.Seek(p.FrameCount * 7 / 10);
                p.Seek(p.FrameCount / 5);
                p.Seek(p.FrameCount / 2);
                p.Seek(p.FrameCount / 10);
                while (!p.AtEnd) p.Advance(Dt);
                seeking = p.Recorder.Drift ?? run.FirstDifference(p.Recorder.Seen) ?? "match";
            }
            bool ok = atFour == "match" && seeking == "match";
            all &= ok;
            Console.WriteLine($"{mission} hits={run.Hits.Count} seconds={run.Seconds:0} result={run.Outcome?.Type.ToString() ?? "none"} at-4x={atFour} after-seeks={seeking}");
        }
        return all;
    }

    static double Trimmed(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Take(Math.Max(1, s.Count * 99 / 100)).Average();
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}

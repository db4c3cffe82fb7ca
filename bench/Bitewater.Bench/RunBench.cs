/*
 * Plays a headless game with the autoplay bot and reports time, allocated bytes and garbage
 * collections for the frames after a warm-up. Run sets static launch state before starting the
 * host, steps one frame at a time into two arrays, sorts them for the percentiles and resets the
 * static state in a finally block. With --types an AllocationSampler listens around the measured
 * frames, and KeepPlaying starts a new run whenever one has ended; without it an ended run isn't
 * restarted here, which the last printed line shows.
 */
using System.Diagnostics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// A whole run as the executable plays it with <c>--headless --mission Map1_Day --autoplay</c>: the real
/// scenes and headless systems, the bot at the controls. Frames are timed one by one after a warm-up.
/// Arguments: [warm-up frames] [frames] [mission] [--types: what the measured frames allocate, by type].
/// </summary>
static class RunBench
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Called before each sampled frame. It refills the energy even during play, and only when no
    /// run is going does it reset, load the map and step 65 frames, none of them timed.
    /// </summary>
    static void KeepPlaying(GameHost host, GameManager.MapType map)
    {
        var game = GameRoot.Game;
        game.energy = Config.TotalEnergy;
        if (game.gameStarted) return;
        game.ResetGame();
        host.StepFrames(5, Dt);
        game.SelectMap(map);
        game.LoadGameLevel();
        host.StepFrames(60, Dt);
    }

    public static int Run(string[] args)
    {
        int warmup = args.Length > 0 && int.TryParse(args[0], out int w) ? w : 600;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 1800;
        // An option in third place isn't taken for a mission: "600 1800 --types" still plays
        // Map1_Day.
        var mission = args.Length > 2 && !args[2].StartsWith('-') ? args[2] : "Map1_Day";
        using var sampler = args.Contains("--types") ? new AllocationSampler() : null;
        // Checked before the directory is made, so a bad mission name leaves nothing behind.
        if (!LaunchSettings.TryParseMission(mission, out var map, out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }

        // A fresh directory per run keeps the game's data apart from other runs and from real
        // saves.
        var data = Path.Combine(Path.GetTempPath(), "bitewater-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = data });
            StandardSystems.AddHeadless(host);
            AutoplayBot.requested = true;
            GameScenes.AddTo(host);
            LaunchSettings.Mission = map;
            LaunchSettings.Install(host);
            host.Start(0);
            host.StepFrames(warmup, Dt);
            if (!GameRoot.Game.gameStarted) Console.WriteLine("  warning: the run has not started after the warm-up");

            string ended = "";
            GameRoot.Game.onGameEnd += (score, type) => ended += $" ended {type} at frame {host.Time.FrameCount} with {score};";
            // The arrays are created before the byte counter is first read, so their size isn't
            // part of the total.
            var ms = new double[frames];
            var bytes = new long[frames];
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long total = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            sampler?.Begin();
            for (int i = 0; i < frames; i++)
            {
                // a sampled run is kept going, so the samples come from play and not from the menu
                if (sampler is not null)
                {
                    sampler.End();
                    KeepPlaying(host, map);
                    // Resumes without clearing, so samples add up over the frames; the Begin
                    // before the loop did the clearing.
                    sampler.Begin(clear: false);
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.StepFrames(1, Dt);
                ms[i] = sw.Elapsed.TotalMilliseconds;
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            total = GC.GetAllocatedBytesForCurrentThread() - total;
            sampler?.End();
            gen0 = GC.CollectionCount(0) - gen0;
            gen1 = GC.CollectionCount(1) - gen1;
            gen2 = GC.CollectionCount(2) - gen2;
            bool stillPlaying = GameRoot.Game.gameStarted;

            int zero = bytes.Count(b => b == 0);
            Array.Sort(ms);
            Array.Sort(bytes);
            Console.WriteLine($"run: {mission} with the bot, {frames} frames at 1/60 s after {warmup} warm-up frames, headless");
            // Indexes into the sorted times: for 1800 frames the median is entry 900 and p99 is
            // entry 1782, with 17 slower frames above it.
            Console.WriteLine($"  ms per frame: median {ms[frames / 2]:F3}, p99 {ms[(int)(frames * 0.99)]:F3}, max {ms[^1]:F3}");
            Console.WriteLine($"  bytes per frame: mean {total / (double)frames:F1}, median {bytes[frames / 2]}, p99 {bytes[(int)(frames * 0.99)]}, max {bytes[^1]}; {zero} of {frames} frames allocated nothing");
            Console.WriteLine($"  GC collections: gen0 {gen0}, gen1 {gen1}, gen2 {gen2}");
            sampler?.Print();
            Console.WriteLine($"  run still going at the end: {stillPlaying};{ended} level {GameRoot.Game.level}, xp {GameRoot.Game.xp}");
            return 0;
        }
        finally
        {
            // The host is declared inside the try, so it is already disposed when this runs and
            // the directory is deleted after it. A failed delete with an IOException is ignored,
            // so it can't hide the result.
            AutoplayBot.requested = false;
            LaunchSettings.Mission = GameManager.MapType.None;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

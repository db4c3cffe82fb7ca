using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// The free play on the harbour by night with the bot, measured inside a wave of ten ghouls: played on
/// until a wave of 10 enemies is out whole, then timed frame by frame while it fights it, with the killed
/// ghouls' ragdolls flopping about. The crocodile's health is kept full so the run goes on. A seed whose run
/// brings no whole wave of ten (placements over the water are dropped) gives way to the next.
/// Arguments: [--frames N] (default 1800).
/// </summary>
static class WaveBench
{
    const int Seeds = 8;

    public static int Run(string[] args)
    {
        int frames = 1800;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out int f)) frames = f;
            else { Console.Error.WriteLine($"waves: unknown argument '{args[i]}'"); return 1; }

        // on to the first wave of ten that all found ground (a placement over the water is dropped); a run is
        // the same every time for its seed, so the next seeds are tried when one never brings a whole wave
        MissionRun? run = null;
        WaveSpawner? waves = null;
        int seed = 0;
        while (waves is null && seed < Seeds)
        {
            run?.Dispose();
            run = MissionRun.Start("Map2_Night", seed: ++seed);
            if (run is null) return 1;
            waves = WholeWaveOfTen(run);
        }
        using var measured = run!;
        if (waves is null)
        {
            Console.Error.WriteLine($"waves: no wave of ten came out whole with seeds 1 to {Seeds}");
            return 1;
        }
        int size = waves.waveSize, placed = waves.spawnTotal;

        var stats = new FrameStats(frames);
        var probe = new FrameProbe(measured.Host);
        int maxGhouls = 0, maxRagdolls = 0;
        for (int i = 0; i < frames; i++)
        {
            Heal();
            probe.Begin();
            measured.Host.StepFrames(1, MissionRun.Dt);
            probe.End(stats);
            if (i % 30 == 0)
            {
                int ghouls = GameObject.FindObjectsOfType<Zombie>().Count, ragdolls = GameObject.FindObjectsOfType<Ragdoll>().Count;
                maxGhouls = Math.Max(maxGhouls, ghouls);
                maxRagdolls = Math.Max(maxRagdolls, ragdolls);
            }
        }
        var (objects, bodies, animated) = measured.Actors();

        Console.WriteLine($"waves: Map2_Night with the bot (seed {seed}), wave #{waves.waveIndex} of {size} ghouls ({placed} found ground), {frames} frames at 1/60 s, headless");
        Console.WriteLine($"  ghouls alive at most {maxGhouls}, ragdolls out at most {maxRagdolls}; live actors at the end: {objects} objects, {bodies} bodies, {animated} animated");
        Console.WriteLine($"  ms per frame (logic + physics): median {stats.Median:F3}, p99 {stats.P99:F3}, max {stats.Max:F3} (budget: median <= 1.0)");
        Console.WriteLine($"  Jitter2's own step, per frame: mean {stats.SolverMeanMs:F3} ms, median {stats.SolverMedian:F3} ms");
        Console.WriteLine($"  bytes per frame, every thread: mean {stats.MeanBytes:F1}, median {stats.MedianBytes}; {stats.ZeroFrames} of {frames} frames allocated nothing");
        Console.WriteLine($"  speed: {stats.TimesRealTime:F0}x real time");
        return 0;

        static WaveSpawner? WholeWaveOfTen(MissionRun run)
        {
            WaveSpawner? waves = null;
            int seen = 0;
            for (int i = 0; i < 60 * 900; i++)
            {
                Heal();
                run.KeepPlaying();
                run.Host.StepFrames(1, MissionRun.Dt);
                if (!waves.IsAlive()) waves = GameObject.FindObjectOfType<WaveSpawner>();
                if (waves is null || waves.waveIndex == seen) continue;
                seen = waves.waveIndex;
                if (waves.waveSize == 10 && waves.spawnTotal == 10) return waves;
            }
            return null;
        }

        static void Heal()
        {
            var player = GameRoot.instance.IsAlive() ? GameRoot.Game.player : null;
            if (player.IsAlive()) player!.health = player.maxHealth;
        }
    }
}

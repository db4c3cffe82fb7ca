using System.Diagnostics;

namespace Bitewater.Bench;

/// <summary>
/// Memory across mission restarts, as a player restarting one mission after another: the bot plays each run for a
/// few seconds, then the mission is started again from the menu. After each restart the process's working set and
/// the managed heap after a full collection are printed; flat figures mean nothing of an old run is kept.
/// Arguments: [MISSION] [--restarts N] [--seconds S] [--window].
/// </summary>
static class MemoryBench
{
    public static int Run(string[] args)
    {
        string mission = "Map1_Day";
        int restarts = 30, seconds = 5;
        bool window = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--restarts" when int.TryParse(Next(), out int r) && r > 0: restarts = r; break;
                case "--seconds" when int.TryParse(Next(), out int s) && s > 0: seconds = s; break;
                case "--window": window = true; break;
                default:
                    if (args[i].StartsWith('-')) { Console.Error.WriteLine($"memory: unknown argument '{args[i]}'"); return 1; }
                    mission = args[i];
                    break;
            }
        }
        using var run = MissionRun.Start(mission, bot: true, window: window);
        if (run is null) return 1;
        Console.WriteLine($"memory: {mission} restarted {restarts} times after {seconds} s of play each, {(window ? "in a window" : "headless")}");
        Console.WriteLine("  restart | working set MiB | managed heap MiB (after a full collection) | live objects");
        double first = 0, last = 0, firstHeap = 0, lastHeap = 0;
        for (int i = 0; i <= restarts; i++)
        {
            if (i > 0) run.Restart();
            run.Warm(seconds * 60);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            double ws = Process.GetCurrentProcess().WorkingSet64 / 1048576.0, heap = GC.GetTotalMemory(false) / 1048576.0;
            if (i == 1) { first = ws; firstHeap = heap; }
            last = ws;
            lastHeap = heap;
            Console.WriteLine($"  {i,7} | {ws,15:F1} | {heap,42:F1} | {run.Actors().objects}");
        }
        Console.WriteLine($"  from the 1st restart to the {restarts}th: working set {first:F1} -> {last:F1} MiB, managed heap {firstHeap:F1} -> {lastHeap:F1} MiB");
        return 0;
    }
}

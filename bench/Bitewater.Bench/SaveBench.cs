using System.Diagnostics;
using Bitewater.Engine;

namespace Bitewater.Bench;

/// <summary>
/// What a save costs the frame that asks for it: the store on disk, one change and one save per frame as a
/// burst of XP pickups does. The baseline in the same run waits for each write to reach the disk before the
/// frame goes on (how saves used to be written); the measured case hands the snapshot to the background
/// writer. Arguments: [saves] [folder, default the system's temporary folder].
/// </summary>
static class SaveBench
{
    public static int Run(string[] args)
    {
        int saves = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 300;
        var root = args.Length > 1 ? args[1] : Path.GetTempPath();
        var waiting = Run(root, saves, waitForDisk: true).frame;
        var background = Run(root, saves, waitForDisk: false);
        Console.WriteLine($"save: {saves} saves, one a frame, file in {root}");
        Report("waiting for the disk", waiting);
        Report("background writer", background.frame);
        Console.WriteLine($"  background writer: last save on disk {background.drain:F2} ms after the last frame; p99 ratio {waiting.p99 / background.frame.p99:F0}x");
        return 0;
    }

    static void Report(string what, (double p50, double p99, double max) t) =>
        Console.WriteLine($"  {what,-22} ms on the frame: median {t.p50:F3}, p99 {t.p99:F3}, max {t.max:F3}");

    static ((double p50, double p99, double max) frame, double drain) Run(string root, int saves, bool waitForDisk)
    {
        var dir = Path.Combine(root, "bitewater-bench-save-" + Guid.NewGuid().ToString("N"));
        var ms = new double[saves];
        var sw = new Stopwatch();
        double drain;
        using (var store = PreferenceStore.Open(dir))
        {
            for (int i = 0; i < 40; i++) store.SetString("Achievement" + i, "False");
            for (int i = 0; i < saves; i++)
            {
                sw.Restart();
                store.SetString("XP", i.ToString());
                store.Save();
                if (waitForDisk) store.Flush();
                ms[i] = sw.Elapsed.TotalMilliseconds;
                Thread.Sleep(1); // the rest of a frame
            }
            sw.Restart();
            store.Flush();
            drain = sw.Elapsed.TotalMilliseconds;
        }
        Directory.Delete(dir, true);
        Array.Sort(ms);
        return ((ms[saves / 2], ms[(int)(saves * 0.99)], ms[^1]), drain);
    }
}

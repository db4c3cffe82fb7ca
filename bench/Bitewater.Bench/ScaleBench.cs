namespace Bitewater.Bench;

/// <summary>
/// What each extra walking, posed person costs a frame: the same mission (crocodile idle, so the crowd is
/// all that differs) with 0, 100, 300 and 1,000 extra people on the walkways, each in a fresh host; the
/// cost per person is the median frame over the crowd's size, against the run with none. Rounds alternate
/// the sizes, and the median round counts, so a busy machine moves every size alike.
/// The map's walkways are fixed, so a larger crowd is a denser one (see <see cref="MissionRun.AddWalkers"/>);
/// --stacked starts the walkers that share a loop in one spot, as this bench first did.
/// Arguments: [MISSION] [--frames N] [--rounds N] [--counts 100,300,1000] [--stacked].
/// </summary>
static class ScaleBench
{
    public static int Run(string[] args)
    {
        string mission = "Map1_Day";
        int frames = 600, rounds = 3;
        int[] counts = [100, 300, 1000];
        bool stacked = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--frames" when int.TryParse(Next(), out int f): frames = f; break;
                case "--rounds" when int.TryParse(Next(), out int r): rounds = Math.Max(1, r); break;
                case "--counts": counts = (Next() ?? "").Split(',').Select(int.Parse).ToArray(); break;
                case "--stacked": stacked = true; break;
                default:
                    if (args[i].StartsWith('-')) { Console.Error.WriteLine($"scale: unknown argument '{args[i]}'"); return 1; }
                    mission = args[i];
                    break;
            }
        }
        int[] sizes = [0, .. counts];
        var medians = sizes.ToDictionary(n => n, _ => new List<double>());
        var placedBy = new Dictionary<int, int>();
        var actorsBy = new Dictionary<int, (int, int, int)>();
        Console.WriteLine($"scale: {mission}, crocodile idle, {frames} measured frames a size after 300 warm-up frames, {rounds} rounds, headless");
        int walkwayNodes = 0;
        // one throwaway run first, so the first measured size does not pay for compiling the walkers' code
        using (var jit = MissionRun.Start(mission, bot: false))
        {
            if (jit is null) return 1;
            jit.Warm(120);
            jit.AddWalkers(counts.Length > 0 ? counts[0] : 100, stacked);
            jit.Warm(600);
        }
        for (int r = 0; r < rounds; r++)
        {
            foreach (int n in sizes)
            {
                using var run = MissionRun.Start(mission, bot: false);
                if (run is null) return 1;
                run.Warm(120);
                placedBy[n] = run.AddWalkers(n, stacked);
                walkwayNodes = run.Layout?.Walkways.Nodes.Length ?? 0;
                run.Warm(300);
                actorsBy[n] = run.Actors();
                medians[n].Add(run.Measure(frames).Play.Median);
            }
            Console.WriteLine($"  round {r + 1}: " + string.Join(", ", sizes.Select(n => $"+{n} {medians[n][^1]:F3} ms")));
        }
        double Mid(int n) { var l = medians[n].OrderBy(x => x).ToList(); return l[l.Count / 2]; }
        double baseline = Mid(0);
        Console.WriteLine();
        Console.WriteLine("  extra walkers | placed | live objects | bodies | animated | median ms/frame | extra ms | us per walker (target <= 2)");
        foreach (int n in sizes)
        {
            var (objects, bodies, animated) = actorsBy[n];
            double extra = Mid(n) - baseline;
            string per = n == 0 ? "-" : $"{extra * 1000.0 / Math.Max(1, placedBy[n]):F2}";
            Console.WriteLine($"  {n,13} | {placedBy[n],6} | {objects,12} | {bodies,6} | {animated,8} | {Mid(n),15:F3} | {extra,8:F3} | {per}");
        }
        if (walkwayNodes > 0 && counts.Length > 0)
            Console.WriteLine($"  placement: on {walkwayNodes} walkway loops, so the crowd grows denser: up to {(counts.Max() + walkwayNodes - 1) / walkwayNodes} walkers a loop at +{counts.Max()}, "
                + (stacked ? "those of a loop in one spot (--stacked)" : "spread evenly round it"));
        if (counts.Length >= 2 && placedBy[counts[0]] > 0 && placedBy[counts[^1]] > 0)
        {
            int lo = counts[0], hi = counts[^1];
            Console.WriteLine($"  cost per walker at +{hi} against +{lo}: {(Mid(hi) - baseline) / placedBy[hi] / ((Mid(lo) - baseline) / placedBy[lo]):F2}x (1.0 is linear growth)");
        }
        if (placedBy.TryGetValue(1000, out int thousand) && thousand > 0)
            Console.WriteLine($"  1,000 walkers add {Mid(1000) - baseline:F2} ms a frame (target: within 3 ms)");
        return 0;
    }
}

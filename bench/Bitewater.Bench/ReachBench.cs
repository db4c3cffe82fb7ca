using System.Globalization;
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// How far a player ever is from something to bite: every reachable 2 m cell of a map (<see cref="ReachMap"/>),
/// the travel time at the crocodile's speed round walls and buildings to the nearest thing that can be
/// bitten, when the run starts and after a minute of the bot playing. Prints one line per mission,
/// <c>MISSION worst=S p90=S</c>, each the larger of the two moments; the two moments apart on stderr.
/// Arguments: [--mission M] (all six by default) [--seconds S] (60).
/// </summary>
static class ReachBench
{
    public static int Run(string[] args)
    {
        var missions = new List<string>();
        float seconds = 60f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--mission" && i + 1 < args.Length) missions.Add(args[++i]);
            else if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[++i], CultureInfo.InvariantCulture, out float s)) seconds = s;
            else { Console.Error.WriteLine($"reach: unknown argument '{args[i]}'"); return 1; }
        }
        if (missions.Count == 0) missions.AddRange(["Map1_Day", "Map1_Night", "Map2_Day", "Map2_Night", "Map3_Ocean_Day", "Map3_Ocean_Night"]);

        foreach (var mission in missions)
        {
            using var run = MissionRun.Start(mission, bot: true);
            if (run is null) return 1;
            for (int i = 0; i < 600 && !run.Playing; i++) run.Host.StepFrames(1, MissionRun.Dt);
            var layout = run.Layout;
            var player = GameRoot.Player;
            if (layout is null || player is null) { Console.Error.WriteLine($"reach: {mission} has no map or no player"); return 1; }
            var reach = new ReachMap(layout, player.Position);
            float speed = player.GetComponent<CrocodileController>()?.moveSpeed ?? 7f;

            var (startWorst, startP90, startCount) = Measure(reach, speed);
            run.Warm((int)(seconds / MissionRun.Dt));
            var (laterWorst, laterP90, laterCount) = Measure(reach, speed);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{mission} worst={MathF.Max(startWorst, laterWorst):F1} p90={MathF.Max(startP90, laterP90):F1}"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {mission}: {reach.ReachableCells} reachable cells of {ReachMap.Cell} m, {speed:F1} m/s; start {startCount} things, worst {startWorst:F1} s, p90 {startP90:F1} s; " +
                $"after {seconds:F0} s {laterCount} things, worst {laterWorst:F1} s, p90 {laterP90:F1} s"));
        }
        return 0;
    }

    static (float Worst, float P90, int Count) Measure(ReachMap reach, float speed)
    {
        var targets = Biteable();
        var times = reach.SecondsToNearest(targets, speed);
        var (worst, p90) = ReachMap.Summary(times);
        if (Environment.GetEnvironmentVariable("BITEWATER_REACH_FAR") is not null)
        {
            // where the far stretches are: the reachable cells over the 90th percentile, 20 m squares
            var far = new SortedDictionary<(int, int), int>();
            int k = 0;
            foreach (var p in reach.ReachablePoints())
                if (times[k++] > p90) { var key = ((int)MathF.Floor(p.X / 20f) * 20, (int)MathF.Floor(p.Z / 20f) * 20); far[key] = far.GetValueOrDefault(key) + 1; }
            Console.Error.WriteLine("    far: " + string.Join(" ", far.Select(f => $"({f.Key.Item1},{f.Key.Item2})x{f.Value}")));
        }
        return (worst, p90, targets.Count);
    }

    /// <summary>Everything the jaws can damage now, the player's own body left out.</summary>
    static List<Vector3> Biteable()
    {
        var list = new List<Vector3>();
        var player = GameRoot.Player;
        foreach (var d in GameObject.FindObjectsOfType<DestroyableObject>())
        {
            if (d.destroyed || !d.GameObject.ActiveInHierarchy) continue;
            if (player is not null && d.Transform.IsChildOf(player)) continue;
            list.Add(d.Transform.Position);
        }
        return list;
    }
}

using System.Globalization;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// The follow-the-pointer bot on every mission: a player who steers only by the HUD's pointer, and how long
/// into play its first hit lands. One line per mission: <c>MISSION first-hit=S</c>, or <c>first-hit=none</c>
/// when nothing was hit within the limit. Arguments: [MISSION...] [--seed N] (default 1) [--limit S] (default 30); --blind runs
/// the control instead: the same bot swimming straight on and biting, the pointer ignored.
/// </summary>
static class PointerBench
{
    static readonly string[] Missions = ["Map1_Day", "Map1_Night", "Map2_Day", "Map2_Night", "Map3_Ocean_Day", "Map3_Ocean_Night"];

    public static int Run(string[] args)
    {
        int seed = 1;
        bool blind = false;
        float limit = 30f;
        var missions = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out int s)) seed = s;
            else if (args[i] == "--limit" && i + 1 < args.Length && float.TryParse(args[++i], CultureInfo.InvariantCulture, out float l) && l > 0) limit = l;
            else if (args[i] == "--blind") blind = true;
            else if (!args[i].StartsWith('-')) missions.Add(args[i]);
            else { Console.Error.WriteLine($"pointer: unknown argument '{args[i]}'"); return 1; }
        }
        if (missions.Count == 0) missions.AddRange(Missions);

        int failed = 0;
        foreach (var mission in missions)
        {
            using var run = MissionRun.Start(mission, seed: seed, launch: new GameLaunch { FollowPointer = true, BlindPointerBot = blind });
            if (run is null) return 1;
            float first = PointerBot.StepUntilFirstHit(run.Host, MissionRun.Dt, limit, out var kind);
            Console.WriteLine(float.IsNaN(first)
                ? $"{mission} first-hit=none"
                : $"{mission} first-hit={first.ToString("0.00", CultureInfo.InvariantCulture)}");
            if (kind is { } k) Console.Error.WriteLine($"  {mission}: the first hit was a {k}");
            if (float.IsNaN(first) || first > 15f) failed++;
        }
        return failed == 0 ? 0 : 2;
    }
}

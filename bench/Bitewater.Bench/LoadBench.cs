using System.Diagnostics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// How long each map takes to load from the menu, as a player meets it: from the press that loads the
/// mission's map to the first frame of play (the play state entered, the player made), then back to the
/// menu. The first round of a map is cold (its layout generated, its code compiled on first use); later
/// rounds are what a second visit costs. Headless by default; in a window the first draws (mesh and
/// texture uploads) are counted too. Arguments: [MISSION...] [--rounds N] [--window].
/// </summary>
static class LoadBench
{
    const double TargetSeconds = 2.0;

    public static int Run(string[] args)
    {
        int rounds = 3;
        bool window = false;
        var chosen = new List<GameManager.MapType>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out int r) && r > 0) rounds = r;
            else if (args[i] == "--window") window = true;
            else if (!args[i].StartsWith('-') && LaunchSettings.TryParseMission(args[i], out var m, out _)) chosen.Add(m);
            else { Console.Error.WriteLine($"load: unknown argument '{args[i]}'"); return 1; }
        }
        // one mission alone measures its map truly cold: nothing of another map loaded before it
        var missions = chosen.Count > 0 ? chosen.ToArray() : MissionRun.AllMissions;

        RaylibWindow? w = null;
        if (window)
        {
            if (!RaylibWindow.DisplayAvailable(out var reason)) { Console.Error.WriteLine("no display: " + reason); return 1; }
            w = RaylibWindow.Open(new WindowOptions { VSync = false, Title = "Bitewater benchmark" }, out var openError);
            if (w is null) { Console.Error.WriteLine(openError); return 1; }
        }
        string data = Path.Combine(Path.GetTempPath(), "bitewater-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = data, Presenter = w });
            if (w is null) StandardSystems.AddHeadless(host);
            else StandardSystems.AddWindow(host, w);
            GameScenes.AddTo(host);
            host.Start(0);
            if (!Until(host, () => GameRoot.instance?.currentState is MenuState, out _))
            {
                Console.Error.WriteLine("load: the menu did not come up");
                return 1;
            }

            var seconds = new double[missions.Length, rounds];
            for (int round = 0; round < rounds; round++)
                for (int m = 0; m < missions.Length; m++)
                {
                    var game = GameRoot.Game;
                    long t0 = Stopwatch.GetTimestamp();
                    game.SelectMap(missions[m]);
                    game.LoadGameLevel();
                    if (!Until(host, () => GameObject.FindObjectOfType<GameState>() is { isActive: true } s && s.player is not null, out _))
                    {
                        Console.Error.WriteLine($"load: {missions[m]} never reached play");
                        return 1;
                    }
                    seconds[m, round] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                    game.ResetGame();
                    Until(host, () => GameRoot.instance?.currentState is MenuState && host.Scenes.ActiveScene.BuildIndex == Config.MenuLevelIndex, out _);
                }

            Console.WriteLine($"load: menu to the first frame of play, {rounds} rounds, {(window ? "in a window" : "headless")} (target < {TargetSeconds:F1} s)");
            Console.WriteLine("  mission            | cold s | warm s (each later round)");
            bool ok = true;
            for (int m = 0; m < missions.Length; m++)
            {
                var warm = new List<string>();
                for (int round = 1; round < rounds; round++) warm.Add(seconds[m, round].ToString("F3"));
                double worst = 0;
                for (int round = 0; round < rounds; round++) worst = Math.Max(worst, seconds[m, round]);
                ok &= worst < TargetSeconds;
                Console.WriteLine($"  {missions[m],-18} | {seconds[m, 0],6:F3} | {string.Join(", ", warm)}");
            }
            Console.WriteLine(ok ? "  every load under the target" : "  some load over the target");
            return 0;
        }
        finally
        {
            w?.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Steps frames of 1/60 s until <paramref name="done"/> holds, for at most ten seconds of frames.</summary>
    static bool Until(GameHost host, Func<bool> done, out int frames)
    {
        for (frames = 0; frames < 600; frames++)
        {
            if (done()) return true;
            host.StepFrames(1, MissionRun.Dt);
        }
        return done();
    }
}

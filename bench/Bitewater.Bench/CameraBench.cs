using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// The follow camera measured on every mission (<see cref="CameraProbe"/>): a run with the bot and a scripted
/// "hold W, then turn" run (4 s forward, 3 s forward and left, 3 s forward, measured after the first second),
/// pooled into one line a mission on stdout; each run's own figures go to stderr.
/// Arguments: [MISSION...] [--seconds S] (bot run length, default 90: the clock) [--seed N] [--character NAME].
/// </summary>
static class CameraBench
{
    public static readonly string[] AllMissions = ["Map1_Day", "Map1_Night", "Map2_Day", "Map2_Night", "Map3_Ocean_Day", "Map3_Ocean_Night"];

    public static int Run(string[] args)
    {
        float seconds = 90f;
        int seed = 11;
        var character = GameManager.PlayerType.Crocodile;
        var missions = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--seconds" when float.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out float s) && s > 0f: seconds = s; break;
                case "--seed" when int.TryParse(Next(), out int n): seed = n; break;
                case "--character":
                    if (!LaunchSettings.TryParseCharacter(Next(), out character, out var error)) { Console.Error.WriteLine(error); return 2; }
                    break;
                default:
                    if (a.StartsWith('-')) { Console.Error.WriteLine($"camera: unknown argument '{a}'"); return 1; }
                    missions.Add(a);
                    break;
            }
        }
        if (missions.Count == 0) missions.AddRange(AllMissions);

        foreach (var mission in missions)
        {
            var bot = BotRun(mission, seconds, seed, character);
            var scripted = ScriptedRun(mission, seed, character);
            if (bot is null || scripted is null) return 1;
            Console.Error.WriteLine($"  {mission} bot {seconds:F0} s: {bot.Figures()} (longest cover: {bot.CoveredMaxBy ?? "none"})");
            Console.Error.WriteLine($"  {mission} hold W, then turn: {scripted.Figures()} (longest cover: {scripted.CoveredMaxBy ?? "none"})");
            var all = new CameraProbe();
            all.Add(bot);
            all.Add(scripted);
            Console.WriteLine($"{mission} {all.Figures()}");
        }
        return 0;
    }

    static CameraProbe? BotRun(string mission, float seconds, int seed, GameManager.PlayerType character)
    {
        using var run = MissionRun.Start(mission, bot: true, seed: seed, launch: GameLaunch.Default with { Character = character });
        if (run is null) return null;
        var probe = new CameraProbe();
        UntilPlaying(run);
        // the first second: the camera settles behind the spawn
        Play(run, 1f, null);
        Play(run, seconds, probe);
        return probe;
    }

    /// <summary>4 s of W, 3 s of W and A, 3 s of W; the first second is not measured.</summary>
    public static CameraProbe? ScriptedRun(string mission, int seed, GameManager.PlayerType character)
    {
        using var run = MissionRun.Start(mission, bot: false, seed: seed, launch: GameLaunch.Default with { Character = character });
        if (run is null) return null;
        var input = run.Host.GetSystem<InputSystem>()!.Scripted!;
        var probe = new CameraProbe();
        UntilPlaying(run);
        input.Hold(Key.W);
        Play(run, 1f, null);
        Play(run, 3f, probe);
        input.Hold(Key.A);
        Play(run, 3f, probe);
        input.Release(Key.A);
        Play(run, 3f, probe);
        input.ReleaseAll();
        return probe;
    }

    static void UntilPlaying(MissionRun run)
    {
        for (int i = 0; i < 600 && !(run.Playing && Camera() is { locked: false } && Time.TimeScale > 0f); i++)
        {
            // free play holds at its briefing until START
            if (run.Playing && Time.TimeScale == 0f && GameState.instance.IsAlive()) GameState.instance.OnMissionStart();
            run.Host.StepFrames(1, MissionRun.Dt);
        }
    }

    static VornCamera? Camera() => GameObject.FindObjectOfType<VornCamera>();

    static void Play(MissionRun run, float seconds, CameraProbe? probe)
    {
        int frames = (int)MathF.Round(seconds / MissionRun.Dt);
        for (int i = 0; i < frames; i++)
        {
            int restarts = run.Restarts;
            run.KeepPlaying();
            if (run.Restarts != restarts) probe?.Break();
            run.Host.StepFrames(1, MissionRun.Dt);
            var camera = Camera();
            var character = GameRoot.Player;
            if (probe is null || camera is null || character is null || camera.locked) continue;
            probe.Sample(camera, character, MissionRun.Dt);
            if (Environment.GetEnvironmentVariable("CAMDBG") is not null && i % 30 == 0)
                Console.Error.WriteLine($"    {character.Position} fwd {character.Forward} cam {camera.Transform.Position} ts {Time.TimeScale} pulled {camera.pulledIn} v {character.GetComponent<Rigidbody>()?.AngularVelocity}");
        }
    }
}

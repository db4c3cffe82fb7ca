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
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--seconds" when float.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out float s) && s > 0f: seconds = s; break;
                case "--seed" when int.TryParse(Next(), out int n): seed = n; break;
                case "--shots": shots = Next(); break;
                case "--character":
                    if (!LaunchSettings.TryParseCharacter(Next(), out character, out var error)) { Console.Error.WriteLine(error); return 2; }
                    break;
                default:
                    if (a.StartsWith('-')) { Console.Error.WriteLine($"camera: unknown argument '{a}'"); return 1; }
                    missions.Add(a);
                    break;
            }
        }
        if (shots is not null) return Shots(shots, missions.Count > 0 ? missions[0] : "Map2_Day", seed);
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

    /// <summary>
    /// In a window: the crocodile held forward and then turning left (shots before and during the turn), and
    /// Zibb's standing jump (before, at the top, after landing), saved as PNGs in <paramref name="dir"/>.
    /// </summary>
    static int Shots(string dir, string mission, int seed)
    {
        Directory.CreateDirectory(dir);
        using (var run = MissionRun.Start(mission, bot: false, window: true, seed: seed))
        {
            if (run is null) return 1;
            UntilPlaying(run);
            var stick = Stick.Take();
            stick.v = 1f;
            Play(run, 3f, null);
            Shot(run, Path.Combine(dir, $"croc-{mission}-forward.png"));
            stick.h = -1f;
            Play(run, 0.6f, null);
            Shot(run, Path.Combine(dir, $"croc-{mission}-turning-0.6s.png"));
            Play(run, 0.9f, null);
            Shot(run, Path.Combine(dir, $"croc-{mission}-turning-1.5s.png"));
        }
        using (var run = MissionRun.Start(mission, bot: false, window: true, seed: seed, launch: GameLaunch.Default with { Character = GameManager.PlayerType.Alien }))
        {
            if (run is null) return 1;
            UntilPlaying(run);
            var stick = Stick.Take();
            Play(run, 1f, null);
            Shot(run, Path.Combine(dir, $"zibb-{mission}-before-jump.png"));
            stick.jump = true;
            Play(run, 0.1f, null);
            stick.jump = false;
            float ground = GameRoot.Player!.Position.Y, top = ground;
            // to the top of the jump
            for (int i = 0; i < 120; i++)
            {
                Play(run, MissionRun.Dt, null);
                float y = GameRoot.Player!.Position.Y;
                if (y < top - 0.02f) break;
                top = MathF.Max(top, y);
            }
            Console.WriteLine($"zibb: {top - ground:F2} m up");
            Shot(run, Path.Combine(dir, $"zibb-{mission}-top-of-jump.png"));
            Play(run, 1.5f, null);
            Shot(run, Path.Combine(dir, $"zibb-{mission}-landed.png"));
        }
        return 0;
    }

    /// <summary>Holds the shared input in a window run, as a bot does (the keyboard leaves it alone meanwhile).</summary>
    sealed class Stick : Behaviour
    {
        public float h, v;
        public bool jump;

        public static Stick Take()
        {
            var go = new GameObject("Scripted stick");
            var stick = go.AddComponent<Stick>();
            GameObject.Instantiate(go);
            return stick;
        }

        protected internal override void OnEnable() => AutoplayBot.Drive(this);
        protected internal override void OnDisable() => AutoplayBot.Release(this);

        protected internal override void FixedUpdate()
        {
            VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, h);
            VirtualInput.SetAxis(VirtualInput.Axis.Vertical, v);
            VirtualInput.SetButton(VirtualInput.Button.Jump, jump);
            VirtualInput.SetButton(VirtualInput.Button.Fire, false);
        }
    }

    static void Shot(MissionRun run, string path)
    {
        run.Window!.RequestScreenshot(path);
        run.Host.StepFrames(1, MissionRun.Dt);
        Console.WriteLine("saved " + path);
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
        }
    }
}

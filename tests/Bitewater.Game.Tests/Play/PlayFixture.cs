using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Play;

/// <summary>A voice that writes down what it was asked to say.</summary>
public sealed class RecordingVoice : Behaviour, IPlayerVoice
{
    public readonly List<string> said = new();
    public void OnMissionStart() => said.Add("start");
    public void OnOrdersReceived() => said.Add("orders");
}

/// <summary>
/// A small map scene around a <see cref="GameState"/>: two spawn points, a player template, day and night
/// setups (their own elements, skies, a template each and music tracks 0 and 1), the HUD objects and the
/// banner. <see cref="Configure"/> changes the state before its creation, to author a faulty scene.
/// </summary>
public sealed class TestMap
{
    public Action<GameState>? Configure;
    /// <summary>Adds more to the scene before the state goes in (ground, spawners).</summary>
    public Action<Scene>? Extra;
    public GameState State = null!;
    public GameObject DayThings = null!, NightThings = null!, Hud = null!, Pause = null!, Controls = null!, Popup = null!;
    public TaskProgressUI Banner = null!;
    public Transform[] Spawns = null!;
    public int Builds;

    public static readonly Skybox DaySky = new() { Name = "DaySky" };
    public static readonly Skybox NightSky = new() { Name = "NightSky" };

    public void Build(Scene scene)
    {
        Builds++;
        DayThings = Add(scene, "DayThings");
        NightThings = Add(scene, "NightThings");
        Spawns = [Add(scene, "Spawn A", new Vector3(-5, 3, 2)).Transform, Add(scene, "Spawn B", new Vector3(5, 3, 2)).Transform];
        Hud = Add(scene, "Hud");
        Pause = Add(scene, "Pause");
        Controls = Add(scene, "Controls");
        Popup = Add(scene, "Popup");
        Popup.SetActive(false);
        var bannerObject = Add(scene, "Banner");
        Banner = bannerObject.AddComponent<TaskProgressUI>(b => b.hideTimeout = 2f);
        var list = Add(scene, "MissionList").AddComponent<MissionInfoUI>();
        var camera = Add(scene, "Camera").AddComponent<VornCamera>();

        var croc = new Prefab("TestCroc", () =>
        {
            var go = new GameObject("TestCroc") { Tag = Config.PlayerTag };
            go.AddComponent<Player>(p => { p.maxHealth = 10; p.health = 10; });
            go.AddComponent<RecordingVoice>();
            return go;
        });

        var go = new GameObject("GameState");
        State = go.AddComponent<GameState>(s =>
        {
            s.stateType = StateEnum.GameState;
            s.spawnPoints = Spawns;
            s.playerTemplates = [new GameState.PlayerBinding { playerType = GameManager.PlayerType.Crocodile, template = croc }];
            s.vornCamera = camera;
            s.skies =
            [
                new GameState.SkySetup { skyBoxMaterial = DaySky, fogColor = Color.White, ambientLight = new Color(0.6f, 0.6f, 0.6f), linearFogStart = 60, linearFogEnd = 260 },
                new GameState.SkySetup { skyBoxMaterial = NightSky, fogColor = Color.Black, ambientLight = new Color(0.2f, 0.2f, 0.3f), linearFogStart = 20, linearFogEnd = 140 },
            ];
            s.mapSetup =
            [
                new GameState.MapSpecficElements { mapType = GameManager.MapType.Map1_Day, elements = [DayThings], skySetup = 0, templates = [Marker("DayTemplate")], musicTrackIndex = 0 },
                new GameState.MapSpecficElements { mapType = GameManager.MapType.Map1_Night, elements = [NightThings], skySetup = 1, templates = [Marker("NightTemplate")], musicTrackIndex = 1 },
            ];
            s.hudScreen = Hud;
            s.pauseScreen = Pause;
            s.controlsGroup = Controls;
            s.endGamePopup = Popup;
            s.missionListUI = list;
            s.taskProgressUI = Banner;
            Configure?.Invoke(s);
        });
        Extra?.Invoke(scene);
        // the state comes last, so everything it refers to is in the scene
        scene.Add(go);
    }

    static Prefab Marker(string name) => new(name, () => new GameObject(name));

    static GameObject Add(Scene scene, string name, Vector3 at = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        scene.Add(go);
        return go;
    }
}

/// <summary>
/// The game booted headless with the real start-up and menu scenes and <see cref="TestMap"/> at the map
/// indices; the real missions and achievements; music tracks are small known clips.
/// </summary>
public sealed class PlayFixture : IDisposable, ITestHost
{
    public const float Dt = 0.25f;

    public GameHost Host { get; }
    public CaptureLogSink Log { get; }
    public TestMap Map { get; } = new();
    public RecordingAudio Audio => Host.GetSystem<RecordingAudio>()!;
    public GameManager Game => GameRoot.Game;
    public GameState State => Map.State;

    public PlayFixture(Action<GameState>? configure = null)
    {
        Map.Configure = configure;
        Log = Engine.Log.Capture();
        this.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "runs here may complete achievements; the desktop has no platform leaderboard");
        Host = new GameHost(new GameHostOptions { Seed = 7 });
        StandardSystems.AddHeadless(Host);
        Host.Scenes.AddToBuild(new StartupScene());
        Host.Scenes.AddToBuild(new MenuScene());
        for (int i = 1; i <= 3; i++) Host.Scenes.AddToBuild(new LambdaScene("TestMap" + i, Map.Build));
        Host.Start(0);
        GameRoot.Sound.musicClips = [AudioClip.Tone("day tune", 220f, 1f), AudioClip.Tone("night tune", 110f, 1f)];
        Step(2);
    }

    public void Step(int frames = 1, float dt = Dt) => Host.StepFrames(frames, dt);

    /// <summary>Seconds of frames (a whole number of <see cref="Dt"/>).</summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>The HUD clock as it read when the mission started (before the first frame of play ticked it).</summary>
    public string? ClockAtStart;

    /// <summary>What the menu does: select the map, load its scene; then the state's first frame.</summary>
    public void StartMission(GameManager.MapType map)
    {
        Game.SelectMap(map);
        Game.LoadGameLevel();
        Step();
        WatchStart();
        Step();
    }

    /// <summary>After a scene load that builds a new state: reads the clock when its mission starts.</summary>
    public void WatchStart()
    {
        ClockAtStart = null;
        var state = State;
        state.onMissionStartPressed += () => ClockAtStart = state.timeLeft;
    }

    /// <summary>Restart or next mission from the popup, then the new state's first frame.</summary>
    public void Reload(Action press)
    {
        press();
        Step();
        WatchStart();
        Step();
    }

    public void Hit(ScoringObjectType kind, int times = 1)
    {
        var thing = new GameObject(kind.ToString()).AddComponent<ScoringObject>(s => s.objectType = kind);
        for (int i = 0; i < times; i++) Game.HitScoringObject(thing);
    }

    public bool Logged(string text) => Log.Contains(text);
    public int CountLogged(string text) => Log.Count(text);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}

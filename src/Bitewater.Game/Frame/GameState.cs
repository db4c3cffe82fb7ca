using System.Collections;
using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>A player's voice: the lines the play state asks for (the character's own component provides them).</summary>
public interface IPlayerVoice
{
    void OnMissionStart();
    void OnOrdersReceived();
}

/// <summary>
/// The screen state of a map scene: prepares the map for the chosen mission (map objects, sky, fog, music),
/// creates the player at a spawn point, runs the mission through the game rules, shows the HUD, pause screen
/// and end popup, relays task and achievement progress to the banner and answers the screens' buttons.
/// </summary>
public class GameState : StateBase, IRunScreenHandlers
{
    public delegate void SimpletEventDelegate();

    /// <summary>The player's template for one character type.</summary>
    public sealed class PlayerBinding
    {
        public GameManager.PlayerType playerType;
        public Prefab? template;
    }

    /// <summary>What one map type switches on, which sky it uses, what it creates and which music it plays.</summary>
    public sealed class MapSpecficElements
    {
        public GameManager.MapType mapType;
        public GameObject?[] elements = Array.Empty<GameObject?>();
        public int skySetup;
        public Prefab?[] templates = Array.Empty<Prefab?>();
        public int musicTrackIndex;
        /// <summary>Copies built during the load for what this mission makes in play (ragdolls, effects, enemies), so play builds none.</summary>
        public (Prefab Prefab, int Count)[] stock = [];
        /// <summary>Copies parked in the game's pool during the load, switched on once, for what this mission takes from it (ragdolls).</summary>
        public (Prefab Prefab, int Count)[] reserve = [];
    }

    /// <summary>Sky and fog of a map setup.</summary>
    public sealed class SkySetup
    {
        public Skybox? skyBoxMaterial;
        public Color fogColor;
        public Color ambientLight;
        public AudioClip? music;
        public float linearFogStart;
        public float linearFogEnd;

        /// <summary>Makes this the sky, light and fog of the active scene.</summary>
        public void Apply()
        {
            RenderSettings.Skybox = skyBoxMaterial;
            RenderSettings.AmbientLight = ambientLight;
            RenderSettings.Fog = true;
            RenderSettings.FogColor = fogColor;
            RenderSettings.FogStartDistance = linearFogStart;
            RenderSettings.FogEndDistance = linearFogEnd;
        }
    }

    public event SimpletEventDelegate? onMissionStartPressed;
    public Player? player { get; private set; }
    /// <summary>
    /// Stays null when the created object has no voice component, so calls to it are
    /// null-conditional.
    /// </summary>
    public IPlayerVoice? playerSounds;
    public Transform?[] spawnPoints = Array.Empty<Transform?>();
    public PlayerBinding?[] playerTemplates = Array.Empty<PlayerBinding?>();
    /// <summary>
    /// Used by Awake when there is no game to ask for the selected type; defaultMapType plays the
    /// same part for the map.
    /// </summary>
    public GameManager.PlayerType defaultPlayerType;
    public VornCamera? vornCamera;
    public SkySetup?[] skies = Array.Empty<SkySetup?>();
    public MapSpecficElements?[] mapSetup = Array.Empty<MapSpecficElements?>();
    public GameManager.MapType defaultMapType = GameManager.MapType.Map1_Day;
    public GameObject? hudScreen, pauseScreen, controlsGroup, endGamePopup;
    public MissionInfoUI? missionListUI;
    public TaskProgressUI? taskProgressUI;

    /// <summary>The running host's map state (a service of the host).</summary>
    public static GameState? instance => GameHost.Current?.Services.Find<GameState>();

    // ---- values the HUD shows ----

    // PERF: the clock text is rebuilt only when the shown second changes
    int shownClock = -1;
    string clockShown = "00:00";

    /// <summary>The mission clock as "mm:ss".</summary>
    public string timeLeft
    {
        get
        {
            float t = Root is { } r ? r.game.timeLeft : 0f;
            int key = ClockText.Shown(t);
            if (key != shownClock)
            {
                shownClock = key;
                clockShown = ClockText.Format(t);
            }
            return clockShown;
        }
        set { }
    }

    /// <summary>What the HUD's clock reads: the mission clock, or "Overtime" once it has run out and the run goes on.</summary>
    public string clockText
    {
        get => Game is { gameStarted: true, timeLeft: <= 0f } ? Loc.T(OvertimeText) : timeLeft;
        set { }
    }

    /// <summary>The key of the clock's words once it has run out: reaching 00:00 ends nothing, the energy does.</summary>
    public const string OvertimeText = "hud.overtime";

    /// <summary>Points scored in this run so far.</summary>
    public int points
    {
        get => Game is { } g ? g.runPoints : 0;
        set { }
    }

    public float healthPercent
    {
        get => player.IsAlive() && player.maxHealth > 0 ? (float)player.health / player.maxHealth : 0f;
        set { }
    }

    public float energyPercent
    {
        get => Root is { } r ? r.game.energy / Config.TotalEnergy : 0f;
        set { }
    }

    public float xpPercent
    {
        get => Root is { } r ? r.game.xpPercent : 0f;
        set { }
    }

    public int level
    {
        // The game counts levels from 0 and the HUD from 1, so a stored 0 shows as 1, the same as
        // with no game.
        get => Root is { } r ? r.game.level + 1 : 1;
        set { }
    }

    static GameRoot? Root => GameRoot.instance.IsAlive() && GameRoot.instance.game.IsAlive() ? GameRoot.instance : null;
    static GameManager? Game => Root?.game;

    // what was subscribed, so exactly that is taken off again
    Mission? taskMission;
    GameManager? subscribedGame;
    bool achievementsSubscribed;

    // ---- creation ----

    protected override void Awake()
    {
        if (Root is null && !disableGameRootCheck) return;
        Host!.Services.Set(this);
        Time.TimeScale = 1f;

        foreach (var setup in mapSetup ?? Array.Empty<MapSpecficElements?>())
            foreach (var e in setup?.elements ?? Array.Empty<GameObject?>())
                if (e.IsAlive()) e.SetActive(false);

        var game = Game;
        ApplyMapSetup(game is not null ? game.selectedMapType : defaultMapType);
        InstantiatePlayer(game is not null ? game.selectedPlayerType : defaultPlayerType);

        if (game is null || !GameRoot.Sound.IsAlive() || !GameRoot.Sound.isMusicEnabled)
            GetComponent<AudioSource>()?.Stop();

        SetShown(pauseScreen, false);
        SetShown(controlsGroup, false);
    }

    protected override void OnDestroy()
    {
        Host?.Services.Clear(this);
    }

    public void ApplyMapSetup(GameManager.MapType mapType)
    {
        MapSpecficElements? setup = null;
        foreach (var s in mapSetup ?? Array.Empty<MapSpecficElements?>())
            if (s is not null && s.mapType == mapType) { setup = s; break; }
        if (setup is null)
        {
            Log.Warning("GameState > no map setup for " + mapType);
            return;
        }

        foreach (var e in setup.elements ?? Array.Empty<GameObject?>())
            if (e.IsAlive()) e.SetActive(true);
        // every run of the mission starts with the same stock, whatever earlier runs used of it
        PrefabStock.Current?.Keep(setup.stock ?? []);
        if (GamePool.Current is { } pool)
            foreach (var (prefab, count) in setup.reserve ?? [])
                pool.Reserve(prefab, count);

        var list = skies ?? Array.Empty<SkySetup?>();
        if (setup.skySetup < 0 || setup.skySetup >= list.Length || list[setup.skySetup] is not { } sky)
        {
            Log.Error("GameState > invalid sky setup index: " + setup.skySetup);
            return;
        }
        sky.Apply();

        foreach (var template in setup.templates ?? Array.Empty<Prefab?>())
            if (template is not null) GameObject.Instantiate(template);

        if (GameRoot.instance.IsAlive() && GameRoot.Sound.IsAlive()) GameRoot.Sound.PlayMusic(setup.musicTrackIndex);
    }

    public void InstantiatePlayer(GameManager.PlayerType playerType)
    {
        PlayerBinding? binding = null;
        foreach (var b in playerTemplates ?? Array.Empty<PlayerBinding?>())
            if (b is not null && b.playerType == playerType) { binding = b; break; }
        if (binding?.template is null)
        {
            Log.Error("GameState > no player template for player type " + playerType);
            return;
        }

        var points = spawnPoints ?? Array.Empty<Transform?>();
        if (points.Length == 0)
        {
            Log.Error("GameState > spawn points not set");
            return;
        }
        var point = points[Rand.Range(0, points.Length)];
        if (!point.IsAlive())
        {
            Log.Error("GameState > spawn point is missing");
            return;
        }

        var go = GameObject.Instantiate(binding.template, point.Position, point.Rotation);
        var created = go.GetComponent<Player>() ?? go.GetComponentInChildren<Player>(true);
        if (created is null)
        {
            Log.Error("GameState > player template " + binding.template.Name + " has no Player");
            GameObject.Destroy(go);
            return;
        }
        player = created;
        go.SetActive(true);
        playerSounds = go.GetComponent<IPlayerVoice>();

        if (vornCamera.IsAlive())
        {
            vornCamera.target = player.Transform;
            vornCamera.Lock();
        }
    }

    // ---- the run ----

    public override void EnterState()
    {
        base.EnterState();
        var game = Game;
        if (game is null) return;
        game.controlsLocked = true;
        if (player.IsAlive()) game.SetPlayer(player);
        game.StartGame();
        if (GameRoot.Ads.IsAlive()) GameRoot.Ads.ShowMissionStartAds();

        GameRoot.Sound?.PlayMusic();

        SetShown(missionListUI?.GameObject, false);
        taskProgressUI?.Hide();
        missionListUI?.FillData(game.currentMission);

        var nav = GameHost.Current?.GetSystem<NavigationSystem>();
        if (nav is not null) nav.PathLogging = PathLogMode.OnlyErrors;

        var mission = game.currentMission;
        if (mission.IsAlive() && mission.missionType == MissionType.Regular)
        {
            taskMission = mission;
            foreach (var task in mission.TaskList)
            {
                if (!task.IsAlive()) continue;
                task.onTaskComplete += HandleonTaskComplete;
                task.onTaskProgress += HandleonTaskProgress;
            }
        }

        game.onAchievementChange += HandleonAchievementChange;
        game.onAchievementComplete += HandleonAchievementComplete;
        achievementsSubscribed = true;
        game.onGameEnd += HandleonGameEnd;
        game.onGamePaused += HandleonGamePaused;
        game.onGameUnpaused += HandleonGameUnpaused;
        subscribedGame = game;

        OnMissionStart();
        StartPlaying();
        if (LaunchSettings.Current.ShowScreen == "pause") StartCoroutine(PauseForLaunch());
    }

    /// <summary>The pause screen the command line asked for, a second into the run (for screenshots).</summary>
    IEnumerator PauseForLaunch()
    {
        yield return new WaitForSeconds(1f);
        if (LaunchSettings.TakeShowScreen() is null || !(Game?.gameStarted ?? false)) yield break;
        OnPauseGame();
        if (UiSystem.For(GameHost.Current) is { } ui) ui.FocusVisible = true;
    }

    public override void LeaveState()
    {
        base.LeaveState();
        // Takes off the task handlers but not those on the game, which wait for OnDisable.
        ClearMission();
        if (GameRoot.instance.IsAlive()) GameRoot.Sound?.StopMusic();
    }

    protected override void OnDisable()
    {
        RemoveTaskHandlers();
        var game = subscribedGame;
        // Null if EnterState never got as far as subscribing, or if an earlier OnDisable has
        // already detached everything.
        if (game is null) return;
        game.onGameEnd -= HandleonGameEnd;
        game.onGamePaused -= HandleonGamePaused;
        game.onGameUnpaused -= HandleonGameUnpaused;
        if (achievementsSubscribed)
        {
            game.onAchievementChange -= HandleonAchievementChange;
            game.onAchievementComplete -= HandleonAchievementComplete;
            achievementsSubscribed = false;
        }
        subscribedGame = null;
    }

    public void OnMissionStart()
    {
        Log.Info("GameState > GO!");
        SetShown(missionListUI?.GameObject, false);
        playerSounds?.OnMissionStart();
        if (vornCamera.IsAlive()) vornCamera.Unlock();
        onMissionStartPressed?.Invoke();
    }

    public void StartPlaying()
    {
        if (Game is { } game) game.controlsLocked = false;
        SetShown(controlsGroup, true);
        SetShown(hudScreen, true);
    }

    public void ShowMissionList() => SetShown(missionListUI?.GameObject, true);

    public void ShowNextTaskNow()
    {
        var task = Game?.currentMission?.GetNextTask();
        if (task is null || !taskProgressUI.IsAlive()) return;
        taskProgressUI.ShowNext(task, Ratio(task.progress, task.amount));
    }

    public void ClearMission()
    {
        Log.Info("GameState > clear mission");
        RemoveTaskHandlers();
        SetShown(hudScreen, false);
        SetShown(controlsGroup, false);
        if (Game is { } game) game.controlsLocked = true;
        if (vornCamera.IsAlive()) vornCamera.Lock();
        if (taskProgressUI.IsAlive()) { taskProgressUI.Hide(); taskProgressUI.ClearWaiting(); }
        SetShown(missionListUI?.GameObject, false);
        StopAllCoroutines();
    }

    void RemoveTaskHandlers()
    {
        var mission = taskMission;
        // Cleared before the loop, so a second call returns at once.
        taskMission = null;
        if (mission is null) return;
        foreach (var task in mission.TaskList)
        {
            // Tests for null and not IsAlive, so tasks destroyed since EnterState are detached as
            // well.
            if (task is null) continue;
            task.onTaskComplete -= HandleonTaskComplete;
            task.onTaskProgress -= HandleonTaskProgress;
        }
    }

    // ---- relays to the banner ----

    void HandleonTaskProgress(Task task, int progress, int total)
    {
        if (taskProgressUI.IsAlive()) taskProgressUI.ShowProgress(task, Ratio(progress, total));
    }

    void HandleonTaskComplete(Task task, int progress, int total)
    {
        if (taskProgressUI.IsAlive()) taskProgressUI.ShowComplete(task);
        float wait = (taskProgressUI.IsAlive() ? taskProgressUI.hideTimeout : 0f) + 0.5f;
        StartCoroutine(NextTaskAfter(wait));
    }

    IEnumerator NextTaskAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        ShowNextTaskNow();
        playerSounds?.OnOrdersReceived();
    }

    void HandleonAchievementChange(Achievement achievement)
    {
        // a banner at every step would come with nearly every hit: only at each tenth of the way, and the completion
        if (!taskProgressUI.IsAlive() || !IsMilestone(achievement.progress, achievement.count)) return;
        if (!taskProgressUI.GameObject.ActiveSelf) taskProgressUI.GameObject.SetActive(true);
        taskProgressUI.ShowProgress(achievement, Ratio(achievement.progress, achievement.count));
    }

    void HandleonAchievementComplete(Achievement achievement)
    {
        if (!taskProgressUI.IsAlive()) return;
        if (!taskProgressUI.GameObject.ActiveSelf) taskProgressUI.GameObject.SetActive(true);
        taskProgressUI.ShowComplete(achievement);
    }

    /// <summary>
    /// Whether a step to <paramref name="progress"/> of <paramref name="count"/> crosses a tenth of the way. The
    /// step that completes it is left to the completion banner.
    /// </summary>
    public static bool IsMilestone(int progress, int count)
    {
        if (count <= 0 || progress <= 0 || progress >= count) return false;
        return progress * 10 / count > (progress - 1) * 10 / count;
    }

    // an empty total would show as NaN on the bar; it reads as nothing done
    static float Ratio(int progress, int total) => total != 0 ? (float)progress / total : 0f;

    // ---- pause and end ----

    void HandleonGamePaused()
    {
        // The pause button just asks the game; the screens change here, when the game raises its
        // event, so a pause started elsewhere looks the same.
        SetShown(hudScreen, false);
        SetShown(pauseScreen, true);
        SetShown(controlsGroup, false);
    }

    void HandleonGameUnpaused()
    {
        SetShown(hudScreen, true);
        SetShown(pauseScreen, false);
        SetShown(controlsGroup, true);
        if (Game?.currentMission is { missionType: MissionType.Regular } && taskProgressUI.IsAlive()) taskProgressUI.Hide();
    }

    void HandleonGameEnd(int finalScore, GameManager.EndGameType endGameType)
    {
        Log.Info("GameState > game ended");
        // Stays at 0 while the popup is open; Awake of the next map scene sets it back to 1.
        Time.TimeScale = 0f;
        // Runs before the popup is shown, so the HUD and controls are gone and the controls locked
        // when it appears.
        ClearMission();
        SetShown(endGamePopup, true);
    }

    /// <summary>A run pauses when the window loses the focus; the pause screen is there when the player comes back.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || Game is not { } game || !game.gameStarted || game.gameEnded || game.gamePaused) return;
        Log.Info("GameState > paused: the window lost the focus");
        game.PauseGame();
    }

    // ---- buttons ----

    public void OnPauseGame() => Game?.PauseGame();

    public void OnContinueGame() => Game?.UnpauseGame();

    public void OnRestartLevel()
    {
        Tovu.AdsManager.ShowInterstitial();
        ClearMission();
        Game?.RestartGame();
    }

    public void OnReturnToMenu()
    {
        Tovu.AdsManager.ShowInterstitial();
        ClearMission();
        Game?.ResetGame();
    }

    public void OnLoadNextMission()
    {
        ClearMission();
        var game = Game;
        if (game is null) return;
        var next = game.GetNextMission();
        // None means there is no mission to go on to; nothing is loaded and the mission stays
        // cleared.
        if (next == GameManager.MapType.None) return;
        // The map must be chosen before the level loads, because Awake in the loaded scene reads
        // the game's selected map type.
        game.SelectMap(next);
        game.LoadGameLevel();
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go.IsAlive() && go.ActiveSelf != shown) go.SetActive(shown);
    }
}

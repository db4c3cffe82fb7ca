using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The object that lives for the whole run and leads to every manager.</summary>
public sealed class GameRoot : Behaviour
{
    public bool resetPrefs;

    /// <summary>The running host's root (a service of the host); setting it replaces the host's.</summary>
    public static GameRoot? instance
    {
        get => GameHost.Current?.Services.Find<GameRoot>();
        set => GameHost.Current?.Services.Set(value);
    }

    public SoundManager sound = null!;
    public AdsManager adsManager = null!;
    public GameManager game = null!;
    public UIManager ui = null!;
    public LeaderboardManager scores = null!;

    public StateBase? currentState { get; set; }

    public static GameManager Game => instance!.game;
    public static SoundManager Sound => instance!.sound;
    public static AdsManager Ads => instance!.adsManager;
    public static LeaderboardManager Scores => instance!.scores;
    public static UIManager UI => instance!.ui;
    /// <summary>Where the current player is; null between runs.</summary>
    public static Transform? Player => instance.IsAlive() && instance.game.player.IsAlive() ? instance.game.player.Transform : null;

    protected override void Awake()
    {
        Log.Info("GameRoot > awake");
        Host!.Services.Set(this);
        if (PlatformServices.For(GameHost.Current) is { } platform) platform.ApplicationIdentifier = Config.ApplicationIdentifier;
        if (resetPrefs)
        {
            Log.Info("GameRoot > reseting prefs");
            Prefs.DeleteAll();
            Prefs.Save();
        }
        PlayerPrefsExt.LoadPrefs();
        GameSettings.Load(applyWindow: !LaunchSettings.KeepWindow);
        if (GameSettings.qualityChosenForPlayer && GetComponent<QualityProbe>() is null) GameObject.AddComponent<QualityProbe>();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (adsManager.IsAlive()) adsManager.ShowStartupAds();
        SceneManager.LoadScene(Config.MenuLevelIndex);
    }

    protected override void OnDestroy()
    {
        Host?.Services.Clear(this);
    }

    public static void SetState(StateBase state)
    {
        Log.Info("GameRoot > set new state: " + state.GameObject.Name + " (" + state.GetType().Name + ")");
        var root = instance;
        if (root is null) return;
        var previous = root.currentState;
        if (previous.IsAlive()) previous.LeaveState();
        root.currentState = state;
        state.EnterState();
    }
}

/// <summary>Marks the UI root; carries what the menu's screens must get back after they are built again.</summary>
public sealed class UIManager : Behaviour
{
    /// <summary>The settings page to open when the menu is next entered (−1: none); a change of language rebuilds the menu.</summary>
    public int reopenSettingsPage = -1;
    public bool reopenWithFocus;

    /// <summary>Builds the menu again in the language just chosen, with the settings open where they were.</summary>
    public static void RebuildMenuForLanguage(int page)
    {
        var root = GameRoot.instance;
        if (!root.IsAlive() || root.currentState is not MenuState || !root.ui.IsAlive()) return;
        root.ui.reopenSettingsPage = page;
        root.ui.reopenWithFocus = UiSystem.For(GameHost.Current)?.FocusVisible ?? false;
        SceneManager.LoadScene(Config.MenuLevelIndex);
    }
}

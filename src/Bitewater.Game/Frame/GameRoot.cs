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

/// <summary>Marks the UI root.</summary>
public sealed class UIManager : Behaviour
{
}

using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// What the command line asked of the game for one run. The launcher gives it to the host in its options
/// (<see cref="GameHostOptions.Services"/>); a host without one runs with the defaults.
/// </summary>
public sealed record GameLaunch
{
    public static readonly GameLaunch Default = new();

    /// <summary>Show the developer overlay from the start (F3 toggles it either way).</summary>
    public bool DebugOverlay { get; init; }
    /// <summary>A menu screen to open once the menu is first entered, with the keyboard focus shown (null: none).</summary>
    public string? ShowScreen { get; init; }
    /// <summary>The command line chose the window (size, full screen, a screenshot run): stored window settings wait for the next launch.</summary>
    public bool KeepWindow { get; init; }
    /// <summary>The graphics quality the command line chose for this launch (the stored one is not applied); null: the stored one.</summary>
    public QualityProfile? Quality { get; init; }
    /// <summary>Address of the remote configuration document (http or https); null: no remote configuration.</summary>
    public string? ConfigUrl { get; init; }
    /// <summary>Go straight from the menu into this mission once (None: the menu waits for the player).</summary>
    public GameManager.MapType Mission { get; init; }
    /// <summary>The character a mission started from the command line is played with.</summary>
    public GameManager.PlayerType Character { get; init; } = GameManager.PlayerType.Crocodile;
    /// <summary>The bot steers the player's character.</summary>
    public bool Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the bot that only follows the HUD's pointer drives instead.</summary>
    public bool FollowPointer { get; init; }
    /// <summary>The pointer bot's control trial: it ignores the pointer, swims straight on and bites all the time.</summary>
    public bool BlindPointerBot { get; init; }
    /// <summary>The language for this launch ("en", "de", "es"); null: the stored one.</summary>
    public string? Language { get; init; }
    /// <summary>The system's language when it is one of the game's, else "en".</summary>
    public string SystemLanguage { get; init; } = "en";
    /// <summary>This host plays a recorded run: it never writes the player's save, keeps no best scores and shows no ads.</summary>
    public bool Replay { get; init; }
    /// <summary>Still scenery is merged into batches (benchmarks measure without).</summary>
    public bool Batching { get; init; } = true;
}

/// <summary>The launch options of the host running on this thread, and the parsing of their names.</summary>
public static class LaunchSettings
{
    /// <summary>The running host's launch options (the defaults without a host or without options).</summary>
    public static GameLaunch Current => GameHost.Current?.Services.Find<GameLaunch>() ?? GameLaunch.Default;

    /// <summary>Show the developer overlay from the start (F3 toggles it either way).</summary>
    public static bool DebugOverlay => Current.DebugOverlay;

    /// <summary>What <c>--show</c> accepts.</summary>
    public static readonly string[] MenuScreens =
        ["settings", "settings-controls", "settings-keys", "settings-accessibility", "achievements", "leaderboard", "replays", "level-select", "quit", "pro", "privacy", "more-games", "credits", "pause"];

    static readonly HostLocal<object> screenShown = new();

    /// <summary>The menu screen to open, the first time it is asked in this host; null after that or when none was asked for.</summary>
    public static string? TakeShowScreen()
    {
        if (Current.ShowScreen is not { } screen || screenShown.Value is not null) return null;
        screenShown.Value = screen;
        return screen;
    }

    /// <summary>The command line chose the window for this launch: stored window settings wait for the next launch.</summary>
    public static bool KeepWindow => Current.KeepWindow;

    /// <summary>The command line chose the graphics quality for this launch: the stored one is not applied.</summary>
    public static bool KeepQuality => Current.Quality is not null;
    /// <summary>The language the command line chose for this launch (null: the stored one).</summary>
    public static string? Language => Current.Language;

    /// <summary>The system's language when it is one of the game's, else "en": the choice until the player makes one.</summary>
    public static string SystemLanguage => Current.SystemLanguage;
    /// <summary>Address of the remote configuration document (http or https); null: no remote configuration.</summary>
    public static string? ConfigUrl => Current.ConfigUrl;

    /// <summary>Go straight from the menu into this mission once (None: the menu waits for the player).</summary>
    public static GameManager.MapType Mission => Current.Mission;

    /// <summary>The character a mission started from the command line is played with.</summary>
    public static GameManager.PlayerType Character => Current.Character;

    /// <summary>A character name as typed on the command line (any case, "zibb" for the alien); numbers are not names.</summary>
    public static bool TryParseCharacter(string? text, out GameManager.PlayerType character, out string error)
    {
        character = GameManager.PlayerType.Crocodile;
        error = "";
        var name = text?.Trim() ?? "";
        if (string.Equals(name, "zibb", StringComparison.OrdinalIgnoreCase)) name = nameof(GameManager.PlayerType.Alien);
        foreach (var c in Enum.GetValues<GameManager.PlayerType>())
        {
            if (!string.Equals(c.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            character = c;
            return true;
        }
        error = $"no character named '{name}' (characters: {string.Join(", ", Enum.GetNames<GameManager.PlayerType>())})";
        return false;
    }

    /// <summary>A mission name as typed on the command line (any case); None and numbers are not missions.</summary>
    public static bool TryParseMission(string? text, out GameManager.MapType mission, out string error)
    {
        mission = GameManager.MapType.None;
        error = "";
        var name = text?.Trim() ?? "";
        foreach (var m in Enum.GetValues<GameManager.MapType>())
        {
            if (m == GameManager.MapType.None || !string.Equals(m.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            mission = m;
            return true;
        }
        var names = Enum.GetValues<GameManager.MapType>().Where(m => m != GameManager.MapType.None);
        error = $"no mission named '{name}' (missions: {string.Join(", ", names)})";
        return false;
    }

    /// <summary>
    /// Makes the first menu of the run start <see cref="Mission"/> the way the menu does: select the map,
    /// load its level. Later visits to the menu stay in the menu.
    /// </summary>
    public static void Install(GameHost host)
    {
        bool done = false;
        host.Scenes.SceneLoaded += scene =>
        {
            var launch = host.Services.Find<GameLaunch>() ?? GameLaunch.Default;
            if (done || launch.Mission == GameManager.MapType.None || scene.BuildIndex != Config.MenuLevelIndex) return;
            done = true;
            var go = new GameObject("LaunchMission");
            go.AddComponent<LaunchMission>(l => { l.mission = launch.Mission; l.character = launch.Character; });
            scene.Add(go);
        };
    }
}

/// <summary>Starts one mission at the menu's first frame, after the menu's own state has entered.</summary>
public sealed class LaunchMission : Behaviour
{
    public GameManager.MapType mission;
    public GameManager.PlayerType character;

    protected override void Start()
    {
        var root = GameRoot.instance;
        if (!root.IsAlive() || !root.game.IsAlive())
        {
            Log.Error("LaunchMission > no game root; staying in the menu");
            return;
        }
        Log.Info("LaunchMission > straight into mission " + mission);
        root.game.SelectCharacter(character);
        root.game.SelectMap(mission);
        root.game.LoadGameLevel();
    }
}

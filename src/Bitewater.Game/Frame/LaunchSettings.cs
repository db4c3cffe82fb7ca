using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>What the command line asked of the game for this process (set once at launch).</summary>
public static class LaunchSettings
{
    /// <summary>Show the developer overlay from the start (F3 toggles it either way).</summary>
    public static bool DebugOverlay { get; set; }

    /// <summary>What <c>--show</c> accepts.</summary>
    public static readonly string[] MenuScreens = ["settings", "achievements", "level-select", "quit"];

    /// <summary>A menu screen to open once the menu is first entered, with the keyboard focus shown (null: none).</summary>
    public static string? ShowScreen { get; set; }

    /// <summary>The command line chose the window (size, full screen, a screenshot run): stored window settings wait for the next launch.</summary>
    public static bool KeepWindow { get; set; }

    /// <summary>The command line chose the graphics quality for this launch: the stored one is not applied.</summary>
    public static bool KeepQuality { get; set; }
    /// <summary>Address of the remote configuration document (http or https); null: no remote configuration.</summary>
    public static string? ConfigUrl { get; set; }

    /// <summary>Go straight from the menu into this mission once (None: the menu waits for the player).</summary>
    public static GameManager.MapType Mission { get; set; }

    /// <summary>The character a mission started from the command line is played with.</summary>
    public static GameManager.PlayerType Character { get; set; } = GameManager.PlayerType.Crocodile;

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
            if (done || Mission == GameManager.MapType.None || scene.BuildIndex != Config.MenuLevelIndex) return;
            done = true;
            var go = new GameObject("LaunchMission");
            go.AddComponent<LaunchMission>(l => { l.mission = Mission; l.character = Character; });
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

using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>One line of the settings screen: a caption and a control. Rows are data; the screen builds their widgets.</summary>
public abstract class SettingsRow
{
    public string label = "";
    /// <summary>Whether the control can be used now (a reset of progress only between runs).</summary>
    public Func<bool>? available;
}

/// <summary>A value from 0 to 1 on a slider, shown with <see cref="format"/>.</summary>
public sealed class SliderRow : SettingsRow
{
    public Func<float> get = () => 0f;
    public Action<float> set = _ => { };
    public float min, max = 1f, step = 0.05f;
    public Func<float, string> format = v => Math.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
}

public sealed class ToggleRow : SettingsRow
{
    public Func<bool> get = () => false;
    public Action<bool> set = _ => { };
}

/// <summary>One of several values; a click (or right) steps forward, left steps back.</summary>
public sealed class ChoiceRow : SettingsRow
{
    public string[] values = [];
    /// <summary>What each value shows as (defaults to the value itself).</summary>
    public string[]? names;
    public Func<string> get = () => "";
    public Action<string> set = _ => { };
}

/// <summary>The key of one action; a click waits for the next key press.</summary>
public sealed class KeyRow : SettingsRow
{
    public KeyAction action = null!;
}

/// <summary>A button that does something, optionally after a confirmation.</summary>
public sealed class ActionRow : SettingsRow
{
    public string buttonText = "";
    public Action run = () => { };
    /// <summary>When set, a dialog with this question must be confirmed first.</summary>
    public string? confirmQuestion;
    public string confirmButton = "Yes";
}

/// <summary>A page of the settings screen.</summary>
public sealed class SettingsPage
{
    public string title = "";
    public readonly List<SettingsRow> rows = new();
}

/// <summary>
/// The settings screen's pages and rows. Other screens' settings join by adding a row to a page of
/// <see cref="Create"/> (for example a graphics quality <see cref="ChoiceRow"/> on the display page).
/// </summary>
public static class SettingsCatalog
{
    public const string DisplayPage = "Sound & Display", ControlsPage = "Controls", KeysPage = "Keys";

    public static List<SettingsPage> Create()
    {
        var display = new SettingsPage { title = DisplayPage };
        display.rows.Add(new SliderRow { label = "Master volume", get = () => GameSettings.masterVolume, set = GameSettings.SetMasterVolume });
        display.rows.Add(new SliderRow { label = "Music volume", get = () => GameSettings.musicVolume, set = GameSettings.SetMusicVolume });
        display.rows.Add(new SliderRow { label = "Effects volume", get = () => GameSettings.effectsVolume, set = GameSettings.SetEffectsVolume });
        display.rows.Add(new ToggleRow { label = "Full screen", get = () => GameSettings.fullscreen, set = GameSettings.SetFullscreen });
        display.rows.Add(new ChoiceRow
        {
            label = "Window size", values = GameSettings.WindowSizes,
            names = Array.ConvertAll(GameSettings.WindowSizes, s => s.Replace("x", " × ", StringComparison.Ordinal)),
            get = () => GameSettings.windowSize.Length > 0 ? GameSettings.windowSize : CurrentWindowSize(),
            set = GameSettings.SetWindowSize,
        });
        display.rows.Add(new ChoiceRow
        {
            label = "Frame rate", values = GameSettings.FrameRates,
            names = ["V-sync", "30 fps", "60 fps", "120 fps", "144 fps", "Unlimited"],
            get = () => GameSettings.frameRate, set = GameSettings.SetFrameRate,
        });
        display.rows.Add(new ChoiceRow
        {
            label = "Graphics quality", values = GameSettings.Qualities, names = ["Low", "Medium", "High"],
            get = () => GameSettings.quality, set = GameSettings.SetQuality,
        });

        var controls = new SettingsPage { title = ControlsPage };
        controls.rows.Add(new ChoiceRow
        {
            label = "Controls", values = ["keyboard", "gamepad", "touch"], names = ["Keyboard", "Gamepad", "On-screen touch"],
            get = () => ControlsSetting.current switch { ControlsSetting.Scheme.Touch => "touch", ControlsSetting.Scheme.Gamepad => "gamepad", _ => "keyboard" },
            set = v => ControlsSetting.current = v switch { "touch" => ControlsSetting.Scheme.Touch, "gamepad" => ControlsSetting.Scheme.Gamepad, _ => ControlsSetting.Scheme.Keyboard },
        });
        controls.rows.Add(new SliderRow
        {
            label = "Camera drag speed", min = GameSettings.MinCameraSensitivity, max = GameSettings.MaxCameraSensitivity, step = 0.25f,
            get = () => GameSettings.cameraSensitivity, set = GameSettings.SetCameraSensitivity,
            format = v => v.ToString("0.00", CultureInfo.InvariantCulture) + "×",
        });
        controls.rows.Add(new ToggleRow { label = "Invert camera drag", get = () => GameSettings.invertCamera, set = GameSettings.SetInvertCamera });
        controls.rows.Add(new ActionRow
        {
            label = "Progress", buttonText = "Reset progress",
            confirmQuestion = "Reset all progress? Experience, mission results, achievements and best scores are lost.",
            confirmButton = "Reset",
            run = ProgressReset.Run,
            available = () => !(GameRoot.instance.IsAlive() && GameRoot.Game.gameStarted),
        });

        var keys = new SettingsPage { title = KeysPage };
        foreach (var a in KeyAction.All) keys.rows.Add(new KeyRow { label = a.label, action = a });
        keys.rows.Add(new ActionRow { label = "", buttonText = "Default keys", run = GameSettings.ResetKeyBindings });

        return [display, controls, keys];
    }

    static string CurrentWindowSize()
    {
        var s = Input.ScreenSize;
        return ((int)s.X).ToString(CultureInfo.InvariantCulture) + "x" + ((int)s.Y).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A rebindable action: the first key of one side of a named axis, or of a named button. Rebinding
/// replaces that first key; further keys of the action (the arrows beside W A S D) stay.
/// </summary>
public sealed class KeyAction
{
    public readonly string label, binding;
    /// <summary>+1 / −1: the positive or negative keys of an axis; 0: a button.</summary>
    public readonly int side;

    KeyAction(string label, string binding, int side) { this.label = label; this.binding = binding; this.side = side; }

    public static readonly KeyAction[] All =
    [
        new("Swim forward", "Vertical", 1),
        new("Swim back", "Vertical", -1),
        new("Turn left", "Horizontal", -1),
        new("Turn right", "Horizontal", 1),
        new("Bite", "Fire1", 0),
        new("Jump", "Jump", 0),
    ];

    /// <summary>Keys the menus and the window keep for themselves.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.Enter, Key.KeypadEnter, Key.Tab, Key.F3, Key.F11, Key.F12, Key.LeftAlt, Key.RightAlt];

    public List<Key>? Keys(InputBindings table)
    {
        if (side == 0) return table.GetButton(binding)?.Keys;
        var axis = table.GetAxis(binding);
        return axis is null ? null : side > 0 ? axis.PositiveKeys : axis.NegativeKeys;
    }

    public Key Primary(InputBindings table) => Keys(table) is { Count: > 0 } k ? k[0] : Key.None;

    /// <summary>Binds the key as this action's first key; an error text when it is kept or taken, else null.</summary>
    public string? TryRebind(InputBindings table, Key key)
    {
        if (Array.IndexOf(Reserved, key) >= 0) return KeyName(key) + " is kept for the menus";
        foreach (var other in All)
        {
            if (other == this) continue;
            if (other.Keys(table) is { } used && used.Contains(key)) return KeyName(key) + " is already used for " + other.label;
        }
        var keys = Keys(table);
        if (keys is null) return "no binding named " + binding;
        keys.Remove(key);
        if (keys.Count == 0) keys.Add(key);
        else keys[0] = key;
        // the table announces changes when an entry is set again
        if (side == 0) table.Set(table.GetButton(binding)!);
        else table.Set(table.GetAxis(binding)!);
        return null;
    }

    public static string KeyName(Key key)
    {
        var name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return name[5..];
        return name switch
        {
            "LeftControl" => "Left Ctrl",
            "RightControl" => "Right Ctrl",
            "LeftShift" => "Left Shift",
            "RightShift" => "Right Shift",
            "None" => "—",
            _ => name,
        };
    }
}

/// <summary>Forgets the player's progress (experience, mission results, achievements, best scores); settings stay.</summary>
public static class ProgressReset
{
    public static void Run()
    {
        Log.Info("ProgressReset > progress reset by the player");
        foreach (var key in Enum.GetValues<PrefKeys>())
            if (key != PrefKeys.Music) PlayerPrefsExt.DeleteKey(key);
        if (!GameRoot.instance.IsAlive()) return;
        GameRoot.Game.ReloadProgress();
        // the menu's cards and labels read the fresh values when it is built again
        if (GameRoot.instance.currentState is MenuState) SceneManager.LoadScene(Config.MenuLevelIndex);
    }
}

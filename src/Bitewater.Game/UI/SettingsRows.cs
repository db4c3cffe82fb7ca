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
    public Func<float, string> format = v => Loc.F("set.percent", Math.Round(v * 100f));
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
    public string confirmButton = "";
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
    public const int DisplayPage = 0, ControlsPage = 1, KeysPage = 2, AccessPage = 3;

    static ChoiceRow Levels(string label, Func<string> get, Action<string> set) => new()
    {
        label = Loc.T(label), values = GameSettings.EffectLevels, names = [Loc.T("set.full"), Loc.T("set.reduced"), Loc.T("set.none")],
        get = get, set = set,
    };

    public static List<SettingsPage> Create()
    {
        var display = new SettingsPage { title = Loc.T("set.page.display") };
        display.rows.Add(new SliderRow { label = Loc.T("set.master"), get = () => GameSettings.masterVolume, set = GameSettings.SetMasterVolume });
        display.rows.Add(new SliderRow { label = Loc.T("set.music"), get = () => GameSettings.musicVolume, set = GameSettings.SetMusicVolume });
        display.rows.Add(new SliderRow { label = Loc.T("set.effects"), get = () => GameSettings.effectsVolume, set = GameSettings.SetEffectsVolume });
        display.rows.Add(new ToggleRow { label = Loc.T("set.fullscreen"), get = () => GameSettings.fullscreen, set = GameSettings.SetFullscreen });
        display.rows.Add(new ChoiceRow
        {
            label = Loc.T("set.windowSize"), values = GameSettings.WindowSizes,
            names = Array.ConvertAll(GameSettings.WindowSizes, s => s.Replace("x", " × ", StringComparison.Ordinal)),
            get = () => GameSettings.windowSize.Length > 0 ? GameSettings.windowSize : CurrentWindowSize(),
            set = GameSettings.SetWindowSize,
        });
        display.rows.Add(new ChoiceRow
        {
            label = Loc.T("set.frameRate"), values = GameSettings.FrameRates,
            names = Array.ConvertAll(GameSettings.FrameRates, r => r switch
            {
                "vsync" => Loc.T("set.vsync"),
                "unlimited" => Loc.T("set.unlimited"),
                _ => Loc.F("set.fps", r),
            }),
            get = () => GameSettings.frameRate, set = GameSettings.SetFrameRate,
        });
        display.rows.Add(new ChoiceRow
        {
            label = Loc.T("set.quality"), values = GameSettings.Qualities, names = [Loc.T("set.low"), Loc.T("set.medium"), Loc.T("set.high")],
            get = () => GameSettings.quality, set = GameSettings.SetQuality,
        });
        display.rows.Add(new ChoiceRow
        {
            label = Loc.T("set.language"), values = Loc.Languages, names = Loc.LanguageNames,
            get = () => GameSettings.language,
            set = v => { GameSettings.SetLanguage(v); UIManager.RebuildMenuForLanguage(DisplayPage); },
            // the screens are built again in the new language; a run's screens stay as they are
            available = () => !(GameRoot.instance.IsAlive() && GameRoot.instance.currentState is GameState),
        });

        var controls = new SettingsPage { title = Loc.T("set.page.controls") };
        controls.rows.Add(new ChoiceRow
        {
            label = Loc.T("set.controls"), values = ["keyboard", "gamepad", "touch"], names = [Loc.T("set.keyboard"), Loc.T("set.gamepad"), Loc.T("set.touch")],
            get = () => ControlsSetting.current switch { ControlsSetting.Scheme.Touch => "touch", ControlsSetting.Scheme.Gamepad => "gamepad", _ => "keyboard" },
            set = v => ControlsSetting.current = v switch { "touch" => ControlsSetting.Scheme.Touch, "gamepad" => ControlsSetting.Scheme.Gamepad, _ => ControlsSetting.Scheme.Keyboard },
        });
        controls.rows.Add(new SliderRow
        {
            label = Loc.T("set.cameraSpeed"), min = GameSettings.MinCameraSensitivity, max = GameSettings.MaxCameraSensitivity, step = 0.25f,
            get = () => GameSettings.cameraSensitivity, set = GameSettings.SetCameraSensitivity,
            format = v => v.ToString("0.00", Loc.Culture) + "×",
        });
        controls.rows.Add(new ToggleRow { label = Loc.T("set.invert"), get = () => GameSettings.invertCamera, set = GameSettings.SetInvertCamera });
        controls.rows.Add(new ChoiceRow
        {
            label = Loc.T("set.biteMode"), values = GameSettings.BiteModes,
            names = [Loc.T("set.bitePress"), Loc.T("set.biteHold"), Loc.T("set.biteToggle")],
            get = () => GameSettings.biteMode, set = GameSettings.SetBiteMode,
        });
        controls.rows.Add(new ActionRow
        {
            label = Loc.T("set.progress"), buttonText = Loc.T("set.resetProgress"),
            confirmQuestion = Loc.T("set.resetQuestion"),
            confirmButton = Loc.T("set.reset"),
            run = ProgressReset.Run,
            available = () => !(GameRoot.instance.IsAlive() && GameRoot.Game.gameStarted),
        });

        var keys = new SettingsPage { title = Loc.T("set.page.keys") };
        foreach (var a in KeyAction.All) keys.rows.Add(new KeyRow { label = a.label, action = a });
        keys.rows.Add(new ActionRow { label = "", buttonText = Loc.T("set.defaultKeys"), run = GameSettings.ResetKeyBindings });

        var access = new SettingsPage { title = Loc.T("set.page.access") };
        access.rows.Add(new ToggleRow { label = Loc.T("set.captions"), get = () => GameSettings.captions, set = GameSettings.SetCaptions });
        access.rows.Add(new ChoiceRow
        {
            label = Loc.T("set.textSize"), values = GameSettings.TextSizes, names = Array.ConvertAll(GameSettings.TextSizes, p => Loc.F("set.percent", p)),
            get = () => GameSettings.textSize, set = GameSettings.SetTextSize,
        });
        access.rows.Add(new ChoiceRow
        {
            label = Loc.T("set.palette"), values = GameSettings.Palettes, names = [Loc.T("set.paletteStandard"), Loc.T("set.paletteCb")],
            get = () => GameSettings.palette, set = GameSettings.SetPalette,
        });
        access.rows.Add(Levels("set.shake", () => GameSettings.cameraShake, GameSettings.SetCameraShake));
        access.rows.Add(Levels("set.hitStop", () => GameSettings.hitStop, GameSettings.SetHitStop));
        access.rows.Add(Levels("set.flashes", () => GameSettings.flashes, GameSettings.SetFlashes));
        access.rows.Add(new ToggleRow
        {
            label = Loc.T("set.relaxed"), get = () => GameSettings.relaxed, set = GameSettings.SetRelaxed,
            // a run keeps the rules it started with
            available = () => !(GameRoot.instance.IsAlive() && GameRoot.Game.gameStarted),
        });

        return [display, controls, keys, access];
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
    public readonly string labelKey, binding;
    public string label => Loc.T(labelKey);
    /// <summary>+1 / −1: the positive or negative keys of an axis; 0: a button.</summary>
    public readonly int side;

    KeyAction(string labelKey, string binding, int side) { this.labelKey = labelKey; this.binding = binding; this.side = side; }

    public static readonly KeyAction[] All =
    [
        new("key.swimForward", InputAxes.Vertical, 1),
        new("key.swimBack", InputAxes.Vertical, -1),
        new("key.turnLeft", InputAxes.Horizontal, -1),
        new("key.turnRight", InputAxes.Horizontal, 1),
        new("key.bite", InputButtons.Fire1, 0),
        new("key.jump", InputButtons.Jump, 0),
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

    /// <summary>The action's keys after the first ("also Up"), or "" when it has none.</summary>
    public static string Others(InputBindings table, KeyAction action)
    {
        if (action.Keys(table) is not { Count: > 1 } keys) return "";
        var b = new System.Text.StringBuilder();
        for (int i = 1; i < keys.Count; i++)
        {
            if (i > 1) b.Append(", ");
            b.Append(KeyName(keys[i]));
        }
        return Loc.F("set.alsoKeys", b.ToString());
    }

    /// <summary>Binds the key as this action's first key; an error text when it is kept or taken, else null.</summary>
    public string? TryRebind(InputBindings table, Key key)
    {
        if (Array.IndexOf(Reserved, key) >= 0) return Loc.F("set.keyKept", KeyName(key));
        foreach (var other in All)
        {
            if (other == this) continue;
            if (other.Keys(table) is { } used && used.Contains(key)) return Loc.F("set.keyUsed", KeyName(key), other.label);
        }
        var keys = Keys(table);
        if (keys is null) return Loc.T("set.noBinding");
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
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return Loc.F("key.named", name[5..]);
        return name switch
        {
            "LeftControl" => Loc.T("key.leftCtrl"),
            "RightControl" => Loc.T("key.rightCtrl"),
            "LeftShift" => Loc.T("key.leftShift"),
            "RightShift" => Loc.T("key.rightShift"),
            "Space" => Loc.T("key.space"),
            "Up" => Loc.T("key.up"),
            "Down" => Loc.T("key.down"),
            "Left" => Loc.T("key.left"),
            "Right" => Loc.T("key.right"),
            "None" => Loc.T("key.none"),
            // letters, digits and F keys read the same in every language
            _ => Loc.F("key.named", name),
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

using System.Globalization;
using System.Text;

namespace Bitewater.Engine;

/// <summary>The names of the default table's axes: read them with <see cref="Input.GetAxis"/>.</summary>
public static class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
}

/// <summary>The names of the default table's buttons: read them with <see cref="Input.GetButtonDown"/>.</summary>
public static class InputButtons
{
    public const string Fire1 = "Fire1";
    public const string Jump = "Jump";
}

/// <summary>
/// A named axis: keys push it towards −1 or +1 at <see cref="Sensitivity"/> per second and it falls back
/// to 0 at <see cref="Gravity"/> per second; with <see cref="Snap"/> a reversal starts from 0. A gamepad
/// axis, past its dead zone, overrides the keys while it is pushed further than they are.
/// </summary>
public sealed class AxisBinding
{
    public string Name { get; set; } = "";
    public List<Key> NegativeKeys { get; set; } = new();
    public List<Key> PositiveKeys { get; set; } = new();
    public GamepadAxis? GamepadAxis { get; set; }
    public float DeadZone { get; set; } = 0.19f;
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public bool Snap { get; set; } = true;
    public bool Invert { get; set; }

    public AxisBinding Clone() => new()
    {
        Name = Name, NegativeKeys = new(NegativeKeys), PositiveKeys = new(PositiveKeys), GamepadAxis = GamepadAxis,
        DeadZone = DeadZone, Sensitivity = Sensitivity, Gravity = Gravity, Snap = Snap, Invert = Invert,
    };
}

/// <summary>A named button: held while any of its keys or gamepad buttons is held (or its trigger is past half way).</summary>
public sealed class ButtonBinding
{
    public string Name { get; set; } = "";
    public List<Key> Keys { get; set; } = new();
    public List<GamepadButton> GamepadButtons { get; set; } = new();
    public GamepadAxis? Trigger { get; set; }
    public float TriggerThreshold { get; set; } = 0.5f;

    public ButtonBinding Clone() => new()
    {
        Name = Name, Keys = new(Keys), GamepadButtons = new(GamepadButtons), Trigger = Trigger, TriggerThreshold = TriggerThreshold,
    };
}

/// <summary>
/// The table of named axes and buttons. It is data: it can be written to and read from a settings text,
/// one entry a line, so that keys can be rebound:
/// <code>
/// axis Horizontal negative=A,Left positive=D,Right stick=LeftX dead=0.19 sensitivity=3 gravity=3 snap=true
/// button Fire1 keys=Space,LeftControl pad=A trigger=RightTrigger
/// </code>
/// </summary>
public sealed class InputBindings
{
    readonly Dictionary<string, AxisBinding> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, ButtonBinding> buttons = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AxisBinding> Axes => axes.Values;
    public IReadOnlyCollection<ButtonBinding> Buttons => buttons.Values;

    /// <summary>Raised after any change, so the input system can rebuild its state.</summary>
    public event Action? Changed;

    /// <summary>Horizontal (A/D, arrows, left stick), Vertical (S/W, arrows, left stick), Fire1 (Space, left Ctrl, pad A, right trigger), Jump (J, pad B).</summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.Set(new AxisBinding { Name = InputAxes.Horizontal, NegativeKeys = { Key.A, Key.Left }, PositiveKeys = { Key.D, Key.Right }, GamepadAxis = Engine.GamepadAxis.LeftX });
        b.Set(new AxisBinding { Name = InputAxes.Vertical, NegativeKeys = { Key.S, Key.Down }, PositiveKeys = { Key.W, Key.Up }, GamepadAxis = Engine.GamepadAxis.LeftY });
        b.Set(new ButtonBinding { Name = InputButtons.Fire1, Keys = { Key.Space, Key.LeftControl }, GamepadButtons = { GamepadButton.A }, Trigger = Engine.GamepadAxis.RightTrigger });
        b.Set(new ButtonBinding { Name = InputButtons.Jump, Keys = { Key.J }, GamepadButtons = { GamepadButton.B } });
        return b;
    }

    public AxisBinding? GetAxis(string name) => axes.GetValueOrDefault(name);
    public ButtonBinding? GetButton(string name) => buttons.GetValueOrDefault(name);

    /// <summary>Adds or replaces the axis of that name.</summary>
    public void Set(AxisBinding axis)
    {
        if (string.IsNullOrWhiteSpace(axis.Name)) throw new ArgumentException("an axis needs a name", nameof(axis));
        axes[axis.Name] = axis;
        Changed?.Invoke();
    }

    /// <summary>Adds or replaces the button of that name.</summary>
    public void Set(ButtonBinding button)
    {
        if (string.IsNullOrWhiteSpace(button.Name)) throw new ArgumentException("a button needs a name", nameof(button));
        buttons[button.Name] = button;
        Changed?.Invoke();
    }

    public bool Remove(string name)
    {
        bool removed = axes.Remove(name) | buttons.Remove(name);
        if (removed) Changed?.Invoke();
        return removed;
    }

    public InputBindings Clone()
    {
        var c = new InputBindings();
        foreach (var a in axes.Values) c.axes[a.Name] = a.Clone();
        foreach (var b in buttons.Values) c.buttons[b.Name] = b.Clone();
        return c;
    }

    /// <summary>The table as settings text (see the class summary).</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        foreach (var a in axes.Values)
        {
            sb.Append("axis ").Append(a.Name);
            sb.Append(" negative=").Append(string.Join(",", a.NegativeKeys));
            sb.Append(" positive=").Append(string.Join(",", a.PositiveKeys));
            if (a.GamepadAxis is { } ga) sb.Append(" stick=").Append(ga);
            sb.Append(" dead=").Append(a.DeadZone.ToString(inv));
            sb.Append(" sensitivity=").Append(a.Sensitivity.ToString(inv));
            sb.Append(" gravity=").Append(a.Gravity.ToString(inv));
            sb.Append(" snap=").Append(a.Snap ? "true" : "false");
            if (a.Invert) sb.Append(" invert=true");
            sb.Append('\n');
        }
        foreach (var b in buttons.Values)
        {
            sb.Append("button ").Append(b.Name);
            sb.Append(" keys=").Append(string.Join(",", b.Keys));
            if (b.GamepadButtons.Count > 0) sb.Append(" pad=").Append(string.Join(",", b.GamepadButtons));
            if (b.Trigger is { } t) sb.Append(" trigger=").Append(t).Append(" threshold=").Append(b.TriggerThreshold.ToString(inv));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads settings text over this table: every valid line adds or replaces its entry, entries not
    /// named keep their binding. A bad line is skipped with a warning naming its line number.
    /// Returns the number of entries read.
    /// </summary>
    public int Load(string text)
    {
        int read = 0, lineNo = 0;
        foreach (var rawLine in (text ?? "").Split('\n'))
        {
            lineNo++;
            var line = rawLine.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (parts.Length < 2) throw new FormatException("expected 'axis NAME ...' or 'button NAME ...'");
                switch (parts[0].ToLowerInvariant())
                {
                    case "axis": axes[parts[1]] = ParseAxis(parts); break;
                    case "button": buttons[parts[1]] = ParseButton(parts); break;
                    default: throw new FormatException($"unknown entry kind '{parts[0]}'");
                }
                read++;
            }
            catch (FormatException e)
            {
                Log.Warning($"InputBindings > line {lineNo} skipped: {e.Message}");
            }
        }
        if (read > 0) Changed?.Invoke();
        return read;
    }

    static AxisBinding ParseAxis(string[] parts)
    {
        var a = new AxisBinding { Name = parts[1] };
        foreach (var (key, value) in Pairs(parts))
        {
            switch (key)
            {
                case "negative": a.NegativeKeys = ParseList<Key>(value); break;
                case "positive": a.PositiveKeys = ParseList<Key>(value); break;
                case "stick": a.GamepadAxis = value.Length == 0 ? null : ParseEnum<GamepadAxis>(value); break;
                case "dead": a.DeadZone = Math.Clamp(ParseFloat(key, value), 0f, 0.99f); break;
                case "sensitivity": a.Sensitivity = ParseFloat(key, value); break;
                case "gravity": a.Gravity = ParseFloat(key, value); break;
                case "snap": a.Snap = ParseBool(key, value); break;
                case "invert": a.Invert = ParseBool(key, value); break;
                default: throw new FormatException($"unknown axis setting '{key}'");
            }
        }
        return a;
    }

    static ButtonBinding ParseButton(string[] parts)
    {
        var b = new ButtonBinding { Name = parts[1] };
        foreach (var (key, value) in Pairs(parts))
        {
            switch (key)
            {
                case "keys": b.Keys = ParseList<Key>(value); break;
                case "pad": b.GamepadButtons = ParseList<GamepadButton>(value); break;
                case "trigger": b.Trigger = value.Length == 0 ? null : ParseEnum<GamepadAxis>(value); break;
                case "threshold": b.TriggerThreshold = ParseFloat(key, value); break;
                default: throw new FormatException($"unknown button setting '{key}'");
            }
        }
        return b;
    }

    static IEnumerable<(string, string)> Pairs(string[] parts)
    {
        for (int i = 2; i < parts.Length; i++)
        {
            int eq = parts[i].IndexOf('=');
            if (eq <= 0) throw new FormatException($"expected setting=value, got '{parts[i]}'");
            yield return (parts[i][..eq].ToLowerInvariant(), parts[i][(eq + 1)..]);
        }
    }

    static List<T> ParseList<T>(string value) where T : struct, Enum
    {
        var list = new List<T>();
        foreach (var item in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            list.Add(ParseEnum<T>(item));
        return list;
    }

    static T ParseEnum<T>(string value) where T : struct, Enum =>
        Enum.TryParse<T>(value, true, out var v) && Enum.IsDefined(v) && !int.TryParse(value, out _)
            ? v
            : throw new FormatException($"unknown {typeof(T).Name} '{value}'");

    static float ParseFloat(string key, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw new FormatException($"{key} needs a number, got '{value}'");

    static bool ParseBool(string key, string value) =>
        bool.TryParse(value, out var b) ? b : throw new FormatException($"{key} needs true or false, got '{value}'");
}

using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Which input source writes <see cref="VirtualInput"/>: the keyboard and gamepad (the default on the
/// desktop), the gamepad (the same source: the named axes read the pad too), or the on-screen joystick and
/// buttons, used with the mouse or a touch screen. Kept in the engine's store under <see cref="PrefKey"/>
/// as "keyboard", "gamepad" or "touch"; anything else reads as the keyboard, with one warning.
/// </summary>
public static class ControlsSetting
{
    public enum Scheme
    {
        Keyboard = 0,
        Touch = 1,
        Gamepad = 2,
    }

    public const string PrefKey = "Bitewater.Controls";

    public static Scheme current
    {
        get
        {
            var host = GameHost.Current;
            if (host is null) return Scheme.Keyboard;
            string text = host.Preferences.GetString(PrefKey, "keyboard");
            if (string.Equals(text, "touch", StringComparison.OrdinalIgnoreCase)) return Scheme.Touch;
            if (string.Equals(text, "gamepad", StringComparison.OrdinalIgnoreCase)) return Scheme.Gamepad;
            if (!string.Equals(text, "keyboard", StringComparison.OrdinalIgnoreCase) && host.Services.FirstTime("ControlsSetting > damaged " + text))
            {
                Log.Warning($"ControlsSetting > stored value of {PrefKey} is damaged: \"{text}\"; using keyboard");
            }
            return Scheme.Keyboard;
        }
        set
        {
            var host = GameHost.Current;
            if (host is null) return;
            host.Preferences.SetString(PrefKey, value switch { Scheme.Touch => "touch", Scheme.Gamepad => "gamepad", _ => "keyboard" });
            host.Preferences.Save();
        }
    }

    public static bool touch => current == Scheme.Touch;
}

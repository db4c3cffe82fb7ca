using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Which input source writes <see cref="VirtualInput"/>: the keyboard and gamepad (the default on the
/// desktop) or the on-screen joystick and buttons, used with the mouse or a touch screen. Kept in the
/// engine's store under <see cref="PrefKey"/> as "keyboard" or "touch".
/// </summary>
public static class ControlsSetting
{
    public enum Scheme
    {
        Keyboard = 0,
        Touch = 1,
    }

    public const string PrefKey = "Bitewater.Controls";

    public static Scheme current
    {
        get
        {
            var host = GameHost.Current;
            if (host is null) return Scheme.Keyboard;
            string text = host.Preferences.GetString(PrefKey, "keyboard");
            return string.Equals(text, "touch", StringComparison.OrdinalIgnoreCase) ? Scheme.Touch : Scheme.Keyboard;
        }
        set
        {
            var host = GameHost.Current;
            if (host is null) return;
            host.Preferences.SetString(PrefKey, value == Scheme.Touch ? "touch" : "keyboard");
        }
    }

    public static bool touch => current == Scheme.Touch;
}

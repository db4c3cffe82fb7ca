/*
 * Copies the state of the Raylib window's input devices into an InputSnapshot, translating
 * Raylib's key, button and axis codes to the engine's own. Two static tables hold the translation:
 * the key table is built once by matching enum names, the pad table is written out by hand. Poll
 * walks both tables and overwrites the snapshot's entries with what Raylib reports at that moment.
 * Only the chosen gamepad index is kept between polls.
 */
using System.Numerics;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Bitewater.Engine;

/// <summary>Reads keyboard, mouse and the first gamepad from the Raylib window. The mouse stands in for touch.</summary>
public sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Indexed by the engine's Key value; a slot left at RlKey.Null has no Raylib counterpart and
    /// Poll skips it.
    /// </summary>
    static readonly RlKey[] keyMap = BuildKeyMap();

    /// <summary>
    /// Face buttons are paired by place, so A is the lower one. The triggers are listed here as
    /// on/off buttons and are also read as analog axes in Poll.
    /// </summary>
    static readonly (GamepadButton Ours, RlPad Theirs)[] padMap =
    {
        (GamepadButton.A, RlPad.RightFaceDown), (GamepadButton.B, RlPad.RightFaceRight),
        (GamepadButton.X, RlPad.RightFaceLeft), (GamepadButton.Y, RlPad.RightFaceUp),
        (GamepadButton.LeftBumper, RlPad.LeftTrigger1), (GamepadButton.RightBumper, RlPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RlPad.LeftTrigger2), (GamepadButton.RightTrigger, RlPad.RightTrigger2),
        (GamepadButton.Back, RlPad.MiddleLeft), (GamepadButton.Guide, RlPad.Middle), (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb), (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DPadUp, RlPad.LeftFaceUp), (GamepadButton.DPadRight, RlPad.LeftFaceRight),
        (GamepadButton.DPadDown, RlPad.LeftFaceDown), (GamepadButton.DPadLeft, RlPad.LeftFaceLeft),
    };

    /// <summary>
    /// Read at each poll, so a change takes effect at the next one; the default 0 is the first pad.
    /// </summary>
    public int GamepadIndex { get; set; }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    static RlKey[] BuildKeyMap()
    {
        // Every Key value must be below KeyCount, or the writes below throw while the type
        // initializes.
        var map = new RlKey[InputSnapshot.KeyCount];
        foreach (var k in Enum.GetValues<Key>())
        {
            var name = k.ToString();
            // Names that differ between the enums are handled before the plain name match:
            // "Digit7" becomes Zero + 7, "Keypad7" becomes Kp0 + 7, and "KeypadEnter" is looked up
            // as "KpEnter".
            if (name.StartsWith("Digit", StringComparison.Ordinal))
                map[(int)k] = RlKey.Zero + (name[5] - '0');
            else if (name.StartsWith("Keypad", StringComparison.Ordinal) && char.IsDigit(name[^1]))
                map[(int)k] = RlKey.Kp0 + (name[^1] - '0');
            else if (name.StartsWith("Keypad", StringComparison.Ordinal) && Enum.TryParse<RlKey>("Kp" + name[6..], out var kp))
                map[(int)k] = kp;
            else if (Enum.TryParse<RlKey>(name, out var rk))
                map[(int)k] = rk;
        }
        return map;
    }

    public void Poll(InputSnapshot into)
    {
        for (int i = 1; i < keyMap.Length; i++)
            if (keyMap[i] != RlKey.Null) into.Keys[i] = Raylib.IsKeyDown(keyMap[i]);
        // the window keeps Raylib's own capture key held down (see RaylibWindow.HoldCaptureKey), so its state says
        // nothing: a press of it is read from the queue of keys pressed since the last poll, down for one frame
        bool capture = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k == (int)RlKey.F12) capture = true;
        // Must come after the key loop, which also writes this slot from the held state.
        into.Keys[(int)Key.F12] = capture;
        into.MouseButtons[(int)MouseButton.Left] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        into.MouseButtons[(int)MouseButton.Right] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        into.MouseButtons[(int)MouseButton.Middle] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        into.MousePosition = Raylib.GetMousePosition();
        into.MouseWheel = Raylib.GetMouseWheelMove();
        // desktop: Raylib mirrors the mouse as a touch point, the input system does that itself

        int pad = GamepadIndex;
        // Without a pad, none of the snapshot's gamepad fields are written here.
        if (Raylib.IsGamepadAvailable(pad))
        {
            into.GamepadConnected = true;
            foreach (var (ours, theirs) in padMap) into.GamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(pad, theirs);
            into.GamepadAxes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX);
            // Raylib reports a stick pushed up as negative; the sign is flipped so that up is
            // positive, −1 becoming 1.
            into.GamepadAxes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY);
            into.GamepadAxes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX);
            into.GamepadAxes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY);
            // triggers rest at −1 on GLFW
            into.GamepadAxes[(int)GamepadAxis.LeftTrigger] = Math.Clamp((Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
            // Maps −1..1 to 0..1: released −1 gives 0, halfway 0 gives 0.5, full 1 gives 1.
            into.GamepadAxes[(int)GamepadAxis.RightTrigger] = Math.Clamp((Raylib.GetGamepadAxisMovement(pad, RlAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        }
    }
}

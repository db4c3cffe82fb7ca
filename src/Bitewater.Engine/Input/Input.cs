using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Static view of the running host's input. Down and up are edges of the current frame; positions are
/// window pixels with y downward. Without an input system everything reads as idle.
/// </summary>
public static class Input
{
    /// <summary>The input system of the current host, if it has one.</summary>
    public static InputSystem? System => GameHost.Current?.GetSystem<InputSystem>();

    // ---- keyboard ----
    public static bool GetKey(Key key) => System?.KeyHeld(key) ?? false;
    public static bool GetKeyDown(Key key) => System?.KeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => System?.KeyUp(key) ?? false;
    public static bool AnyKey => System?.AnyKeyHeld() ?? false;
    public static bool AnyKeyDown => System?.AnyKeyDown() ?? false;

    // ---- mouse ----
    public static bool GetMouseButton(MouseButton button) => System?.MouseHeld(button) ?? false;
    public static bool GetMouseButtonDown(MouseButton button) => System?.MouseDown(button) ?? false;
    public static bool GetMouseButtonUp(MouseButton button) => System?.MouseUp(button) ?? false;
    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => (uint)button < 3 && GetMouseButton((MouseButton)button);
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && GetMouseButtonDown((MouseButton)button);
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && GetMouseButtonUp((MouseButton)button);
    public static Vector2 MousePosition => System?.MousePosition ?? Vector2.Zero;
    public static Vector2 MouseDelta => System?.MouseDelta ?? Vector2.Zero;
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public static float MouseScrollDelta => System?.MouseWheel ?? 0f;

    /// <summary>The mouse is over a UI widget that blocks the pointer (a click there belongs to the UI).</summary>
    public static bool IsPointerOverUi => System?.MouseOverUi ?? false;

    // ---- touches ----
    public static int TouchCount => System?.Touches.Count ?? 0;
    public static IReadOnlyList<Touch> Touches => System?.Touches ?? Array.Empty<Touch>();

    public static Touch GetTouch(int index)
    {
        var t = Touches;
        if ((uint)index >= (uint)t.Count) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {t.Count}");
        return t[index];
    }

    /// <summary>Whether that finger went down on the UI (and is owned by it until it lifts).</summary>
    public static bool IsTouchOverUi(int fingerId) => System?.IsTouchOverUi(fingerId) ?? false;

    /// <summary>The first touch that the UI did not take: what gameplay (a camera drag, a tap in the world) should read.</summary>
    public static bool TryGetGameplayTouch(out Touch touch)
    {
        // PERF: indexed, a foreach over the interface would box the list's enumerator every frame
        var touches = Touches;
        for (int i = 0; i < touches.Count; i++)
            if (!touches[i].IsOverUi) { touch = touches[i]; return true; }
        touch = default;
        return false;
    }

    // ---- gamepad ----
    public static bool IsGamepadConnected => System?.GamepadConnected ?? false;
    public static bool GetGamepadButton(GamepadButton button) => System?.PadHeld(button) ?? false;
    public static bool GetGamepadButtonDown(GamepadButton button) => System?.PadDown(button) ?? false;
    public static bool GetGamepadButtonUp(GamepadButton button) => System?.PadUp(button) ?? false;
    public static float GetGamepadAxis(GamepadAxis axis) => System?.PadAxis(axis) ?? 0f;

    // ---- named axes and buttons ----

    /// <summary>The named axis in −1..1, eased as keys are pressed and let go; unknown names read 0 (with one warning).</summary>
    public static float GetAxis(string name) => System is { } s && s.TryGetAxis(name, out var v, out _) ? v : 0f;

    /// <summary>The named axis without easing: −1, 0 or 1 from keys, or the stick's value.</summary>
    public static float GetAxisRaw(string name) => System is { } s && s.TryGetAxis(name, out _, out var r) ? r : 0f;

    public static bool GetButton(string name) => System?.GetButtonState(name).Held ?? false;
    public static bool GetButtonDown(string name) => System?.GetButtonState(name).Down ?? false;
    public static bool GetButtonUp(string name) => System?.GetButtonState(name).Up ?? false;

    /// <summary>The table of named axes and buttons (change it, or <see cref="InputBindings.Load"/> settings text into it).</summary>
    public static InputBindings? Bindings => System?.Bindings;

    // ---- window ----
    /// <summary>Window size in pixels (1280×720 without an input system).</summary>
    public static Vector2 ScreenSize => System?.ScreenSize ?? new Vector2(1280, 720);
}

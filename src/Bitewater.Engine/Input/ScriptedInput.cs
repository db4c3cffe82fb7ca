using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Input for headless runs and tests: the script says what is held in the coming frames. A press lasts
/// one frame (down this frame, up the next); a hold lasts until released. Changes take effect at the next
/// frame's poll.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly HashSet<Key> heldKeys = new(), pressedKeys = new();
    readonly bool[] heldMouse = new bool[3], pressedMouse = new bool[3];
    readonly HashSet<GamepadButton> heldPad = new(), pressedPad = new();
    readonly float[] padAxes = new float[InputSnapshot.GamepadAxisCount];
    readonly List<(int Id, Vector2 Pos)> touches = new();
    readonly List<int> tapsToEnd = new();
    float wheel;

    public Vector2 MousePosition { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public bool GamepadConnected { get; set; }

    public ScriptedInput Press(Key key) { pressedKeys.Add(key); return this; }
    public ScriptedInput Hold(Key key) { heldKeys.Add(key); return this; }
    public ScriptedInput Release(Key key) { heldKeys.Remove(key); pressedKeys.Remove(key); return this; }

    public ScriptedInput SetMousePosition(float x, float y) { MousePosition = new Vector2(x, y); return this; }
    public ScriptedInput SetMousePosition(Vector2 p) { MousePosition = p; return this; }
    public ScriptedInput PressMouse(MouseButton b = MouseButton.Left) { pressedMouse[(int)b] = true; return this; }
    public ScriptedInput HoldMouse(MouseButton b = MouseButton.Left) { heldMouse[(int)b] = true; return this; }
    public ScriptedInput ReleaseMouse(MouseButton b = MouseButton.Left) { heldMouse[(int)b] = false; pressedMouse[(int)b] = false; return this; }
    public ScriptedInput Scroll(float delta) { wheel += delta; return this; }

    /// <summary>Moves the mouse there and presses the left button for one frame: down now, up (a click) the next frame.</summary>
    public ScriptedInput Click(Vector2 at) => SetMousePosition(at).PressMouse();
    public ScriptedInput Click(float x, float y) => Click(new Vector2(x, y));

    public ScriptedInput BeginTouch(int fingerId, Vector2 at)
    {
        EndTouch(fingerId);
        touches.Add((fingerId, at));
        return this;
    }

    public ScriptedInput MoveTouch(int fingerId, Vector2 to)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == fingerId) { touches[i] = (fingerId, to); return this; }
        throw new InvalidOperationException($"finger {fingerId} is not touching");
    }

    public ScriptedInput EndTouch(int fingerId)
    {
        touches.RemoveAll(t => t.Id == fingerId);
        return this;
    }

    /// <summary>A finger down for one frame, lifted the next.</summary>
    public ScriptedInput Tap(int fingerId, Vector2 at) { BeginTouch(fingerId, at); tapsToEnd.Add(fingerId); return this; }

    public ScriptedInput PressPad(GamepadButton b) { pressedPad.Add(b); return this; }
    public ScriptedInput HoldPad(GamepadButton b) { heldPad.Add(b); return this; }
    public ScriptedInput ReleasePad(GamepadButton b) { heldPad.Remove(b); pressedPad.Remove(b); return this; }
    /// <summary>Sticks −1..1 with y up; triggers 0..1. Connects the pad.</summary>
    public ScriptedInput SetPadAxis(GamepadAxis axis, float value) { padAxes[(int)axis] = value; GamepadConnected = true; return this; }

    /// <summary>Lets go of everything: keys, buttons, fingers, sticks.</summary>
    public ScriptedInput ReleaseAll()
    {
        heldKeys.Clear(); pressedKeys.Clear();
        Array.Clear(heldMouse); Array.Clear(pressedMouse);
        heldPad.Clear(); pressedPad.Clear();
        Array.Clear(padAxes);
        touches.Clear(); tapsToEnd.Clear();
        wheel = 0;
        return this;
    }

    public void Poll(InputSnapshot into)
    {
        foreach (var k in heldKeys) into.Keys[(int)k] = true;
        foreach (var k in pressedKeys) into.Keys[(int)k] = true;
        pressedKeys.Clear();
        for (int i = 0; i < 3; i++) { into.MouseButtons[i] = heldMouse[i] || pressedMouse[i]; pressedMouse[i] = false; }
        into.MousePosition = MousePosition;
        into.MouseWheel = wheel;
        wheel = 0;
        foreach (var t in touches) into.Touches.Add(t);
        foreach (var id in tapsToEnd) EndTouch(id);
        tapsToEnd.Clear();
        into.GamepadConnected = GamepadConnected;
        if (GamepadConnected)
        {
            foreach (var b in heldPad) into.GamepadButtons[(int)b] = true;
            foreach (var b in pressedPad) into.GamepadButtons[(int)b] = true;
            Array.Copy(padAxes, into.GamepadAxes, padAxes.Length);
        }
        pressedPad.Clear();
    }
}

using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Polls the input backend at the start of each frame and works out what the <see cref="Input"/> facade
/// reports: held states and per-frame down/up edges, touches with phases (the left mouse button doubles
/// as finger 0), eased named axes and named buttons.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int MouseFingerId = 0;

    readonly InputSnapshot current = new(), previous = new();
    readonly List<Touch> touches = new();
    /// <summary>
    /// Fingers that were down after the previous update. An id found here is a continuing touch,
    /// and one missing from it has just begun.
    /// </summary>
    readonly Dictionary<int, Vector2> lastTouchPositions = new();
    readonly Dictionary<int, Vector2> seen = new();
    /// <summary>
    /// Fingers owned by the UI. An id stays here through the frame that reports its touch as ended,
    /// so the release still counts as the UI's.
    /// </summary>
    readonly HashSet<int> consumedFingers = new();
    readonly List<int> staleFingers = new();
    readonly Dictionary<string, AxisState> axisStates = new(StringComparer.Ordinal);
    readonly Dictionary<string, ButtonState> buttonStates = new(StringComparer.Ordinal);
    readonly HashSet<string> warnedAxes = new(StringComparer.Ordinal), warnedButtons = new(StringComparer.Ordinal);
    InputBindings bindings = null!;
    bool mouseOverUi;

    /// <summary>
    /// KeyValue holds the eased key part alone, before stick and inversion, so a stick push never
    /// disturbs the easing carried into the next frame.
    /// </summary>
    sealed class AxisState { public AxisBinding Binding = null!; public float KeyValue, Value, Raw; }
    sealed class ButtonState { public ButtonBinding Binding = null!; public bool Held, Down, Up; }

    public IInputBackend Backend { get; }
    /// <summary>The backend when it is the scripted one (headless tests).</summary>
    public ScriptedInput? Scripted => Backend as ScriptedInput;
    /// <summary>Whether the left mouse button reports as finger 0 when the device has no real touches.</summary>
    public bool MouseAsTouch { get; set; } = true;

    public override int Order => -1000;

    public InputSystem(IInputBackend backend, InputBindings? bindings = null)
    {
        Backend = backend;
        // Goes through the property, not the field, so that the subscription is made and the state
        // tables exist before the first frame.
        Bindings = bindings ?? InputBindings.CreateDefault();
    }

    public InputBindings Bindings
    {
        get => bindings;
        set
        {
            // Detaches from the old table first, otherwise later edits to it would still trigger
            // rebuilds here. The field is null only during construction.
            if (bindings is not null) bindings.Changed -= RebuildBindings;
            bindings = value ?? InputBindings.CreateDefault();
            bindings.Changed += RebuildBindings;
            RebuildBindings();
        }
    }

    /// <summary>
    /// Runs when the table is assigned and whenever it raises Changed. States keep a reference to
    /// the binding object, so a changed key list or sensitivity on it takes effect at the next
    /// update even without the event.
    /// </summary>
    void RebuildBindings()
    {
        // values of entries that survive a rebind carry on, new ones start at rest
        var oldAxes = new Dictionary<string, AxisState>(axisStates);
        axisStates.Clear();
        foreach (var a in bindings.Axes)
        {
            var s = oldAxes.GetValueOrDefault(a.Name) ?? new AxisState();
            s.Binding = a;
            axisStates[a.Name] = s;
        }
        var oldButtons = new Dictionary<string, ButtonState>(buttonStates);
        buttonStates.Clear();
        foreach (var b in bindings.Buttons)
        {
            var s = oldButtons.GetValueOrDefault(b.Name) ?? new ButtonState();
            s.Binding = b;
            buttonStates[b.Name] = s;
        }
    }


    protected internal override void BeginFrame()
    {
        previous.CopyFrom(current);
        current.Clear();
        try { Backend.Poll(current); }
        catch (Exception e) { Log.Exception(e, "InputSystem > input device poll failed"); }
        SwallowWindowChords();
        mouseOverUi = false;
        UpdateTouches();
        float dt = Host.Time.UnscaledDeltaTime;
        foreach (var s in axisStates.Values) UpdateAxis(s, dt);
        foreach (var s in buttonStates.Values) UpdateButton(s);
    }

    // ---- window chords ----

    readonly bool[] swallowed = new bool[InputSnapshot.KeyCount];

    /// <summary>
    /// A key that goes down while Alt is held belongs to the window (Alt+Enter toggles full screen, Alt+F4
    /// closes): the game does not see it at all until it is let go, so it cannot also press a button.
    /// </summary>
    void SwallowWindowChords()
    {
        bool alt = current.Keys[(int)Key.LeftAlt] || current.Keys[(int)Key.RightAlt];
        var keys = current.Keys;
        for (int i = 1; i < keys.Length; i++)
        {
            if (!keys[i]) { swallowed[i] = false; continue; }
            if (alt && !previous.Keys[i] && !swallowed[i] && i != (int)Key.LeftAlt && i != (int)Key.RightAlt) swallowed[i] = true;
            if (swallowed[i]) keys[i] = false;
        }
    }

    /// <summary>
    /// What is held now was pressed for something else (the key that left a screen shown over the game):
    /// it does not read as gone down at the next frame, only once let go and pressed again.
    /// </summary>
    public void Settle()
    {
        current.Clear();
        try { Backend.Poll(current); }
        catch (Exception e) { Log.Exception(e, "InputSystem > input device poll failed"); }
        previous.CopyFrom(current);
    }

    /// <summary>Someone answered this key's press: for the rest of the frame it no longer reads as gone down.</summary>
    public void ConsumeKeyDown(Key k) => previous.Keys[(int)k] = current.Keys[(int)k];

    /// <summary>The same for a gamepad button.</summary>
    public void ConsumePadDown(GamepadButton b) => previous.GamepadButtons[(int)b] = current.GamepadButtons[(int)b];

    // ---- keys, mouse, gamepad ----

    public bool KeyHeld(Key k) => current.Keys[(int)k];
    public bool KeyDown(Key k) => current.Keys[(int)k] && !previous.Keys[(int)k];
    public bool KeyUp(Key k) => !current.Keys[(int)k] && previous.Keys[(int)k];
    public bool AnyKeyHeld() { foreach (var k in current.Keys) if (k) return true; return false; }
    public bool AnyKeyDown() { for (int i = 1; i < current.Keys.Length; i++) if (current.Keys[i] && !previous.Keys[i]) return true; return false; }
    public bool AnyPadDown() { for (int i = 0; i < current.GamepadButtons.Length; i++) if (current.GamepadButtons[i] && !previous.GamepadButtons[i]) return true; return false; }

    public bool MouseHeld(MouseButton b) => current.MouseButtons[(int)b];
    public bool MouseDown(MouseButton b) => current.MouseButtons[(int)b] && !previous.MouseButtons[(int)b];
    public bool MouseUp(MouseButton b) => !current.MouseButtons[(int)b] && previous.MouseButtons[(int)b];
    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => current.MousePosition - previous.MousePosition;
    public float MouseWheel => current.MouseWheel;
    public Vector2 ScreenSize => Backend.ScreenSize;

    public bool GamepadConnected => current.GamepadConnected;
    public bool PadHeld(GamepadButton b) => current.GamepadButtons[(int)b];
    public bool PadDown(GamepadButton b) => current.GamepadButtons[(int)b] && !previous.GamepadButtons[(int)b];
    public bool PadUp(GamepadButton b) => !current.GamepadButtons[(int)b] && previous.GamepadButtons[(int)b];
    public float PadAxis(GamepadAxis a) => current.GamepadAxes[(int)a];

    // ---- touches ----

    public IReadOnlyList<Touch> Touches => touches;

    void UpdateTouches()
    {
        seen.Clear();
        // Real touches take precedence: while there are any, the mouse adds no finger, which keeps
        // id 0 from standing for two pointers.
        if (current.Touches.Count > 0)
            foreach (var (id, pos) in current.Touches) seen[id] = pos;
        else if (MouseAsTouch && current.MouseButtons[(int)MouseButton.Left])
            seen[MouseFingerId] = current.MousePosition;

        touches.Clear();
        foreach (var (id, pos) in seen)
        {
            if (lastTouchPositions.TryGetValue(id, out var last))
            {
                var delta = pos - last;
                touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, consumedFingers.Contains(id)));
            }
            else
            {
                // Needed when a finger returns right after its ended frame, because its id is
                // still in the set then.
                consumedFingers.Remove(id); // a new press starts unowned
                touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began, false));
            }
        }
        // a lifted finger is reported once more, as ended, where it was last seen (or where the mouse let go)
        foreach (var (id, last) in lastTouchPositions)
        {
            if (seen.ContainsKey(id)) continue;
            // The released mouse still has a position, so its final movement counts: last seen at
            // (100, 50) and let go at (104, 50) gives a delta of (4, 0). A real finger has no
            // newer position and ends with zero delta.
            var at = id == MouseFingerId && current.Touches.Count == 0 && previous.Touches.Count == 0 ? current.MousePosition : last;
            touches.Add(new Touch(id, at, at - last, TouchPhase.Ended, consumedFingers.Contains(id)));
        }
        // Ended fingers are not in seen and drop out here, which is why the ended phase is
        // reported for one frame only.
        lastTouchPositions.Clear();
        foreach (var (id, pos) in seen) lastTouchPositions[id] = pos;
        // PERF: reused list, no closure per frame
        staleFingers.Clear();
        // Ids are gathered first and removed afterwards, so the set isn't changed while it is
        // enumerated.
        foreach (var id in consumedFingers)
            if (!seen.ContainsKey(id) && !IsEndedThisFrame(id)) staleFingers.Add(id);
        foreach (var id in staleFingers) consumedFingers.Remove(id);
    }

    bool IsEndedThisFrame(int id)
    {
        foreach (var t in touches) if (t.FingerId == id && t.Phase == TouchPhase.Ended) return true;
        return false;
    }

    /// <summary>The UI took this finger: gameplay queries see it as over the UI until it lifts.</summary>
    public void ConsumeTouch(int fingerId)
    {
        // Touches already listed this frame are replaced too, so gameplay code running after the
        // UI sees the new owner at once.
        if (consumedFingers.Add(fingerId))
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].FingerId == fingerId) touches[i] = touches[i] with { IsOverUi = true };
    }

    public bool IsTouchOverUi(int fingerId) => consumedFingers.Contains(fingerId);

    /// <summary>Set by the UI each frame: the mouse is over a widget that blocks the pointer.</summary>
    public bool MouseOverUi { get => mouseOverUi; set => mouseOverUi = value; }

    // ---- named axes and buttons ----

    void UpdateAxis(AxisState s, float dt)
    {
        var b = s.Binding;
        // Opposite keys held together cancel to 0, and the axis then falls back at Gravity.
        float target = 0;
        if (AnyHeld(b.PositiveKeys)) target += 1;
        if (AnyHeld(b.NegativeKeys)) target -= 1;

        // keys ease towards their target; a reversal starts from 0 when the axis snaps
        float keys = s.KeyValue;
        if (target != 0)
        {
            // A negative product means opposite signs: at 0.6 with target −1, easing restarts from
            // 0. A Sensitivity or Gravity of zero or less skips easing and jumps straight to the
            // end value.
            if (b.Snap && keys * target < 0) keys = 0;
            keys = b.Sensitivity <= 0 ? target : MathUtil.MoveTowards(keys, target, b.Sensitivity * dt);
        }
        else keys = b.Gravity <= 0 ? 0 : MathUtil.MoveTowards(keys, 0, b.Gravity * dt);
        s.KeyValue = keys;

        float stick = 0;
        if (b.GamepadAxis is { } ga && current.GamepadConnected)
        {
            float raw = current.GamepadAxes[(int)ga];
            float mag = MathF.Abs(raw);
            // Rescales what lies beyond the dead zone so the value grows from 0 without a jump:
            // with a dead zone of 0.2, a raw 0.6 gives 0.4 / 0.8 = 0.5.
            if (mag > b.DeadZone) stick = MathF.Sign(raw) * MathF.Min(1f, (mag - b.DeadZone) / (1f - b.DeadZone));
        }
        float value = MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
        // Compares with the uneased target, so the two results can come from different sources: a
        // key just pressed, eased to 0.05, against a stick at 0.5 gives Value 0.5 but Raw 1.
        float rawValue = MathF.Abs(stick) > MathF.Abs(target) ? stick : target;
        s.Value = b.Invert ? -value : value;
        s.Raw = b.Invert ? -rawValue : rawValue;
    }

    void UpdateButton(ButtonState s)
    {
        var b = s.Binding;
        bool held = AnyHeld(b.Keys);
        if (!held && current.GamepadConnected)
        {
            foreach (var pb in b.GamepadButtons) if (current.GamepadButtons[(int)pb]) { held = true; break; }
            if (!held && b.Trigger is { } t && current.GamepadAxes[(int)t] >= b.TriggerThreshold) held = true;
        }
        // Both edges need the old Held, so it is overwritten last. Changing from one bound key to
        // another without a gap gives no edge.
        s.Down = held && !s.Held;
        s.Up = !held && s.Held;
        s.Held = held;
    }

    bool AnyHeld(List<Key> keys)
    {
        foreach (var k in keys) if (current.Keys[(int)k]) return true;
        return false;
    }

    public bool TryGetAxis(string name, out float value, out float raw)
    {
        if (axisStates.TryGetValue(name, out var s))
        {
            value = s.Value;
            raw = s.Raw;
            return true;
        }
        // Add succeeds only the first time, which limits the log to one warning per name for the
        // life of this system, even across rebinds.
        if (warnedAxes.Add(name)) Log.Warning($"Input > no axis named '{name}' is bound");
        value = raw = 0;
        return false;
    }

    public (bool Held, bool Down, bool Up) GetButtonState(string name)
    {
        if (buttonStates.TryGetValue(name, out var s)) return (s.Held, s.Down, s.Up);
        if (warnedButtons.Add(name)) Log.Warning($"Input > no button named '{name}' is bound");
        return default;
    }

}

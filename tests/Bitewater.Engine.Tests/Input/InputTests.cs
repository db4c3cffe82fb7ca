/*
 * Checks the static Input class against scripted devices: keys, axes, named buttons, touches and
 * bindings. A test changes h.Input, calls Step so that the host takes in the new state for one
 * frame, and then reads Input. Down and up last a single frame, so the number of steps between a
 * change and a check matters. Axis tests also pass a frame time, because easing depends on it.
 */
using System.Numerics;

namespace Bitewater.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Key_press_is_down_for_one_frame_then_up_the_next()
    {
        using var h = new ScriptedHost();
        // Press lets the key go by itself on the following frame, whereas Hold keeps it down until
        // Release.
        h.Input.Press(Key.Space);
        h.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        Assert.False(Input.GetKeyUp(Key.Space));
        h.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        Assert.True(Input.GetKeyUp(Key.Space));
        h.Step();
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_key_pressed_with_alt_belongs_to_the_window_until_it_is_let_go()
    {
        using var h = new ScriptedHost();
        // Both keys go down in the same frame, and Alt still claims Enter.
        h.Input.Hold(Key.LeftAlt).Hold(Key.Enter);
        h.Step();
        Assert.False(Input.GetKeyDown(Key.Enter));
        Assert.False(Input.GetKey(Key.Enter));
        h.Input.Release(Key.LeftAlt); // Alt let go first: Enter still held, still hidden
        h.Step();
        Assert.False(Input.GetKey(Key.Enter));
        h.Input.Release(Key.Enter);
        h.Step();
        h.Input.Press(Key.Enter); // a plain Enter afterwards is the game's
        h.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        // a key already held when Alt goes down stays the game's
        h.Input.Hold(Key.W);
        h.Step();
        h.Input.Hold(Key.RightAlt);
        h.Step();
        Assert.True(Input.GetKey(Key.W));
    }

    [Fact]
    public void Held_key_goes_down_once_and_up_on_release()
    {
        using var h = new ScriptedHost();
        h.Input.Hold(Key.W);
        int downs = 0;
        // GetKeyDown is true in the first of the five frames only, while GetKey is true in all of
        // them.
        for (int i = 0; i < 5; i++) { h.Step(); if (Input.GetKeyDown(Key.W)) downs++; Assert.True(Input.GetKey(Key.W)); }
        Assert.Equal(1, downs);
        h.Input.Release(Key.W);
        h.Step();
        Assert.True(Input.GetKeyUp(Key.W));
        Assert.False(Input.GetKey(Key.W));
    }

    [Fact]
    public void Axis_eases_towards_the_keys_falls_back_and_snaps_on_reversal()
    {
        using var h = new ScriptedHost();
        h.Input.Hold(Key.D);
        var eased = new List<float>();
        // Each 0.1 s step adds 0.3, a rate of 3 per second. The fourth would reach 1.2 and is held
        // at 1. The raw value is 1 from the first frame.
        for (int i = 0; i < 4; i++) { h.Step(1, 0.1f); eased.Add(Input.GetAxis("Horizontal")); Assert.Equal(1f, Input.GetAxisRaw("Horizontal")); }
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f], eased.Select(v => MathF.Round(v, 3)));

        // reversal: starts from 0, not from +1
        h.Input.Release(Key.D).Hold(Key.Left);
        // The value drops to 0 and then eases by 0.3 to -0.3. Without the snap it would read 0.7
        // here.
        h.Step(1, 0.1f);
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));

        // let go: gravity pulls back to 0 and stops there
        h.Input.Release(Key.Left);
        h.Step(1, 0.1f);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 3);
        // Further frames must leave the axis at exactly 0, so the pull back may neither overshoot
        // nor swing around it.
        h.Step(3, 0.1f);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Opposite_keys_cancel_and_vertical_is_positive_upward()
    {
        using var h = new ScriptedHost();
        h.Input.Hold(Key.W);
        h.Step(1, 0.1f);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        // W is still held, so +1 and -1 add up to 0.
        h.Input.Hold(Key.S);
        h.Step(1, 0.1f);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Theory]
    [InlineData(0.1f, 0f)]      // inside the dead zone
    [InlineData(0.595f, 0.5f)]  // rescaled past the dead zone
    [InlineData(-1f, -1f)]
    public void Stick_drives_the_axis_past_its_dead_zone_without_easing(float stick, float expected)
    {
        using var h = new ScriptedHost();
        // Past the dead zone the rest of the travel is stretched to the full range. The middle row
        // fits a dead zone of 0.19: (0.595 - 0.19) / (1 - 0.19) = 0.5, and full travel stays at
        // -1.
        h.Input.SetPadAxis(GamepadAxis.LeftY, stick);
        h.Step();
        Assert.Equal(expected, Input.GetAxis("Vertical"), 3);
        Assert.Equal(expected, Input.GetAxisRaw("Vertical"), 3);
    }

    /// <summary>
    /// Each row holds a button name, a way to press it and the matching way to let it go. The
    /// trigger is analog: 0.8 must count as pressed and 0.1 as released. The rows for pad buttons
    /// connect the gamepad first.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, Action<ScriptedInput>> ButtonSources => new()
    {
        { "Fire1", i => i.Hold(Key.Space), i => i.Release(Key.Space) },
        { "Fire1", i => i.Hold(Key.LeftControl), i => i.Release(Key.LeftControl) },
        { "Fire1", i => { i.GamepadConnected = true; i.HoldPad(GamepadButton.A); }, i => i.ReleasePad(GamepadButton.A) },
        { "Fire1", i => i.SetPadAxis(GamepadAxis.RightTrigger, 0.8f), i => i.SetPadAxis(GamepadAxis.RightTrigger, 0.1f) },
        { "Jump", i => i.Hold(Key.J), i => i.Release(Key.J) },
        { "Jump", i => { i.GamepadConnected = true; i.HoldPad(GamepadButton.B); }, i => i.ReleasePad(GamepadButton.B) },
    };

    [Theory]
    [MemberData(nameof(ButtonSources))]
    public void Named_buttons_follow_each_of_their_sources(string name, Action<ScriptedInput> press, Action<ScriptedInput> release)
    {
        // Follows one source through three frames: down and held, held only, then up.
        using var h = new ScriptedHost();
        press(h.Input);
        h.Step();
        Assert.True(Input.GetButtonDown(name));
        Assert.True(Input.GetButton(name));
        h.Step();
        Assert.False(Input.GetButtonDown(name));
        Assert.True(Input.GetButton(name));
        release(h.Input);
        h.Step();
        Assert.True(Input.GetButtonUp(name));
        Assert.False(Input.GetButton(name));
    }

    [Fact]
    public void Left_mouse_button_is_touch_zero_through_all_phases()
    {
        using var h = new ScriptedHost();
        h.Input.SetMousePosition(100, 200).HoldMouse();
        h.Step();
        Assert.Equal(1, Input.TouchCount);
        var t = Input.GetTouch(0);
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 200)), (t.FingerId, t.Phase, t.Position));
        h.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        // The delta is measured from the previous frame: (130 - 100, 190 - 200) = (30, -10).
        h.Input.SetMousePosition(130, 190);
        h.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(30, -10), Input.GetTouch(0).DeltaPosition);
        // The mouse moves and lets go in the same frame. Ended takes precedence over Moved, and
        // the touch still carries the last position.
        h.Input.SetMousePosition(140, 190).ReleaseMouse();
        h.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(140, 190), Input.GetTouch(0).Position);
        // An ended touch stays listed for one frame. After this step the list is empty, so index 0
        // is out of range.
        h.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Real_touches_replace_the_mouse_and_keep_their_finger_ids()
    {
        using var h = new ScriptedHost();
        // The mouse is held too, but it adds no touch of its own while real fingers are down.
        h.Input.HoldMouse().BeginTouch(3, new(10, 10)).BeginTouch(7, new(50, 50));
        h.Step();
        Assert.Equal([3, 7], Input.Touches.Select(t => t.FingerId));
        // The lifted finger is reported once more as Ended, after the one still down, so an index
        // into Touches does not stay with a finger; FingerId does.
        h.Input.EndTouch(3).MoveTouch(7, new(60, 50));
        h.Step();
        Assert.Equal([(7, TouchPhase.Moved), (3, TouchPhase.Ended)], Input.Touches.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void Bindings_load_from_text_rebind_and_skip_bad_lines()
    {
        using var h = new ScriptedHost();
        TestLog.Expect(LogLevel.Warning, "line 4 skipped: unknown Key 'NoSuchKey'");
        int read = Input.Bindings!.Load("""
            # rebound by the player
            button Fire1 keys=K
            axis Horizontal negative=Q positive=E sensitivity=0
            button Broken keys=NoSuchKey
            """);
        Assert.Equal(2, read);
        Assert.True(h.Log.Contains(LogLevel.Warning, "line 4"));
        Assert.Null(Input.Bindings.GetButton("Broken"));

        h.Input.Hold(Key.K).Hold(Key.E);
        h.Step();
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.Equal(1f, Input.GetAxis("Horizontal")); // sensitivity 0: no easing
        // Space fires by default, but loading keys=K replaced the old keys instead of adding to
        // them.
        h.Input.ReleaseAll().Hold(Key.Space);
        h.Step();
        Assert.False(Input.GetButton("Fire1"));
        Assert.Equal([Key.J], Input.Bindings.GetButton("Jump")!.Keys); // entries not named keep their binding
    }

    [Fact]
    public void Bindings_text_round_trips()
    {
        var original = InputBindings.CreateDefault();
        // Changes one flag from its default, so the round trip must carry it and cannot pass by
        // just rebuilding the defaults.
        original.GetAxis("Vertical")!.Invert = true;
        var copy = new InputBindings();
        // Load returns the number of entries it read, here all 4 of the default set.
        Assert.Equal(4, copy.Load(original.ToText()));
        Assert.Equal(original.ToText(), copy.ToText());
    }

    [Fact]
    public void Unknown_names_read_idle_with_one_warning()
    {
        using var h = new ScriptedHost();
        TestLog.Expect(LogLevel.Warning, "no axis named 'Sideways' is bound");
        TestLog.Expect(LogLevel.Warning, "no button named 'Fire9' is bound");
        h.Step();
        Assert.Equal(0f, Input.GetAxis("Sideways"));
        // The second read of the same unknown name must stay silent, as a game asks in every
        // frame; the count of 1 below checks this.
        Assert.Equal(0f, Input.GetAxis("Sideways"));
        Assert.False(Input.GetButton("Fire9"));
        Assert.Equal(1, h.Log.Count("no axis named 'Sideways'"));
        Assert.Equal(1, h.Log.Count("no button named 'Fire9'"));
    }

    [Fact]
    public void Without_an_input_system_everything_is_idle()
    {
        // A plain TestHost has no input system, unlike ScriptedHost. Reads then give idle values,
        // and ScreenSize falls back to 1280 by 720.
        using var t = new TestHost();
        t.Step();
        Assert.False(Input.GetKey(Key.A));
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(new Vector2(1280, 720), Input.ScreenSize);
    }
}

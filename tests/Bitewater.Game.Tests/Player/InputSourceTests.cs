/*
 * Checks how the on-screen stick and buttons and the keyboard or pad reach the static VirtualInput
 * that the player reads. A test builds a PlayerScene, scripts the mouse as the finger, steps
 * frames, then reads the stick's own axis and the shared value. The stick changes first and
 * JoystickAndButtonController copies it one physics step later, so shared values are checked after
 * an extra step. ControlsSetting.current decides which source may write, and it is set while the
 * scene is being built, before the controls exist.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;
using PlayerComponent = Bitewater.Game.Player;

namespace Bitewater.Game.Tests.PlayerControl;

public class InputSourceTests
{
    static readonly Vector2 Screen = new(1280, 720);

    /// <summary>The on-screen controls; the stick's base is 220 wide, its centre at (170, 550) on a 1280×720 screen.</summary>
    static (PlayerScene scene, TouchJoystick stick, JoystickAndButtonController source) Touch(bool touchScheme = true)
    {
        // Filled by the build callback, so it is only usable once the PlayerScene constructor has
        // run. The first step then lets the new controls settle before a test touches them.
        GameObject? controls = null;
        var scene = new PlayerScene(s =>
        {
            ControlsSetting.current = touchScheme ? ControlsSetting.Scheme.Touch : ControlsSetting.Scheme.Keyboard;
            controls = TouchControlsTemplate.Build();
            s.Add(controls);
        });
        scene.Step();
        return (scene, controls!.GetComponent<TouchJoystick>()!, controls!.GetComponent<JoystickAndButtonController>()!);
    }

    /// <summary>
    /// The base sits 60 in from the left and bottom edges and its half width is 110: x = 60 + 110 =
    /// 170, y = 720 - 60 - 110 = 550, with y counted downwards.
    /// </summary>
    static readonly Vector2 StickCentre = new(60 + 110, 720 - 60 - 110);

    /// <summary>
    /// Presses on the centre and runs a frame before moving, because the press has to land on the
    /// stick. Only then can the drag follow the pointer beyond the rim, as the 300 and 400 pixel
    /// cases need.
    /// </summary>
    static void Grab(PlayerScene scene, Vector2 at)
    {
        scene.Input.SetMousePosition(StickCentre).HoldMouse();
        scene.Step();
        scene.Input.SetMousePosition(at);
        scene.Step();
    }

    /// <summary>
    /// The first two numbers are the finger's offset in pixels, the last two the expected axis.
    /// With a rim of 110, -60 gives -60 / 110 = -0.54545. An offset of (300, -300) is about 424
    /// long, so it is cut to length 1, or 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 50f / 110f, 0f)]           // inside: proportional
    [InlineData(400f, 0f, 1f, 0f)]                 // dragged far right: held on the rim
    [InlineData(0f, -300f, 0f, 1f)]                // up on screen is forward
    [InlineData(300f, -300f, 0.70710677f, 0.70710677f)] // diagonal: unit length, not 1 on both
    [InlineData(-60f, 60f, -0.54545f, -0.54545f)]  // inside, down-left
    public void The_stick_deflects_towards_the_finger_and_stops_at_the_rim(float dx, float dy, float ax, float ay)
    {
        var (scene, stick, _) = Touch();
        using var _ = scene;
        Grab(scene, StickCentre + new Vector2(dx, dy));
        Assert.True(stick.thumbDrag);
        Assert.Equal(ax, stick.axis.X, 3);
        Assert.Equal(ay, stick.axis.Y, 3);
        Assert.True(stick.axis.Length() <= 1.0001f);
        var knob = stick.thumb!.Rect.AnchoredPosition;
        Assert.Equal(ax * 110f, knob.X, 2);
        // The knob's offset counts y downwards and the axis counts it upwards, hence the minus:
        // axis y = 1 puts the knob at y = -110.
        Assert.Equal(-ay * 110f, knob.Y, 2);

        // the source copies it into the shared input at the next physics step
        scene.Step();
        Assert.Equal(ax, VirtualInput.GetAxis(VirtualInput.Axis.Horizontal), 3);
        Assert.Equal(ay, VirtualInput.GetAxis(VirtualInput.Axis.Vertical), 3);

        scene.Input.ReleaseMouse();
        // Two frames, so that the stick sees the release and the source then copies the zero into
        // the shared input.
        scene.Step(2);
        Assert.False(stick.thumbDrag);
        Assert.Equal(Vector2.Zero, stick.axis);
        Assert.Equal(Vector2.Zero, stick.thumb.Rect.AnchoredPosition);
        Assert.Equal(0f, VirtualInput.GetAxis(VirtualInput.Axis.Vertical));
    }

    [Fact]
    public void A_touch_id_that_is_not_an_index_of_the_current_touches_follows_the_mouse()
    {
        var (scene, stick, _) = Touch();
        using var _ = scene;
        Grab(scene, StickCentre);
        foreach (int id in new[] { -1, 1, 7 })
        {
            stick.touchID = id; // one touch (the mouse) is down: only index 0 is a touch
            scene.Input.SetMousePosition(StickCentre + new Vector2(0, 300));
            scene.Step();
            // 300 pixels below the centre is past the rim, so the axis is exactly -1 if the mouse
            // is followed. An id that led to no position would leave it at 0.
            Assert.Equal(new Vector2(0, -1), stick.axis);
            scene.Input.SetMousePosition(StickCentre);
            scene.Step();
        }
    }

    [Fact]
    public void The_buttons_count_as_held_while_pressed_and_a_missing_button_is_never_written()
    {
        var (scene, _, source) = Touch();
        using var _ = scene;
        var fire = source.fireButton!;
        var centre = fire.Rect.ScreenRect.Center;
        scene.Input.SetMousePosition(centre).HoldMouse();
        scene.Step(2);
        Assert.True(VirtualInput.GetButton(VirtualInput.Button.Fire));
        scene.Step(3);
        Assert.True(VirtualInput.GetButton(VirtualInput.Button.Fire));
        scene.Input.ReleaseMouse();
        scene.Step(2);
        Assert.False(VirtualInput.GetButton(VirtualInput.Button.Fire));

        // The true is written by hand and must survive three steps. A source that treated the
        // missing button as released would overwrite it with false.
        source.jumpButton = null;
        VirtualInput.SetButton(VirtualInput.Button.Jump, true);
        scene.Step(3);
        Assert.True(VirtualInput.GetButton(VirtualInput.Button.Jump)); // keeps its last value
    }

    [Fact]
    public void Only_the_chosen_source_writes()
    {
        var (scene, stick, _) = Touch(touchScheme: false);
        using var _ = scene;
        var keyboard = new GameObject("Keys").AddComponent<KeyboardController>();
        GameObject.Instantiate(keyboard.GameObject);
        Grab(scene, StickCentre + new Vector2(0, -300)); // keyboard play is chosen: the hidden stick does not take the finger
        Assert.Equal(0f, stick.axis.Y, 3);
        scene.Step();
        Assert.Equal(0f, VirtualInput.GetAxis(VirtualInput.Axis.Vertical));

        // The finger is lifted first, so the pad is the only input left and the 1 can only come
        // from the keyboard source.
        scene.Input.ReleaseMouse();
        scene.Input.SetPadAxis(GamepadAxis.LeftX, 1f);
        scene.Step(5);
        Assert.Equal(1f, VirtualInput.GetAxis(VirtualInput.Axis.Horizontal), 2);

        // The shared axis still holds 1 here. Reading 0 afterwards shows two things: the resting
        // stick's source has overwritten it, and the keyboard source no longer passes on the pad's
        // -1.
        ControlsSetting.current = ControlsSetting.Scheme.Touch; // now the keyboard leaves it alone
        scene.Input.SetPadAxis(GamepadAxis.LeftX, -1f);
        scene.Step(5);
        Assert.Equal(0f, VirtualInput.GetAxis(VirtualInput.Axis.Horizontal), 2);
    }

    [Fact]
    public void A_key_press_in_a_frame_without_a_physics_step_is_kept_for_the_next_step()
    {
        PlayerComponent? player = null;
        using var scene = new PlayerScene(s =>
        {
            player = PlayerScene.Make<PlayerComponent>(s, "Croc", p => p.maxHealth = 10);
            PlayerScene.Make<KeyboardController>(s, "Keys");
        });
        scene.Step();
        int fired = 0;
        player!.onFire += () => fired++;

        // short frames: the first one after the press runs no physics step
        scene.Input.Press(Key.Space);
        // A physics step is due every 0.02 s, so a 0.005 s frame is too short to bring one, and
        // the press has to wait without being written.
        scene.Step(1, 0.005f);
        Assert.False(VirtualInput.GetButton(VirtualInput.Button.Fire));
        // With the first, these make five frames or 0.025 s, enough for one physics step to
        // deliver the press. The ten that follow last 0.05 s and bring further steps, in which the
        // button must fall again without a second shot.
        scene.Step(4, 0.005f);
        Assert.Equal(1, fired);
        scene.Step(10, 0.005f);
        Assert.False(VirtualInput.GetButton(VirtualInput.Button.Fire));
        Assert.Equal(1, fired);

        // with a step in the frame of the press, the press is written once, not twice
        scene.Input.Press(Key.Space);
        scene.Step(1, PlayerScene.Dt);
        Assert.True(VirtualInput.GetButton(VirtualInput.Button.Fire));
        scene.Step(1, PlayerScene.Dt);
        Assert.False(VirtualInput.GetButton(VirtualInput.Button.Fire));
        Assert.Equal(2, fired);
    }

    [Fact]
    public void A_stick_without_its_base_or_knob_and_a_source_without_a_stick_are_reported_and_stay_harmless()
    {
    // Both warnings are announced before the scene is built, as they can be logged as soon as it
    // runs.
    TestLog.Expect(LogLevel.Warning, "TouchJoystick > Stick has no base: the stick is switched off");
    TestLog.Expect(LogLevel.Warning, "JoystickAndButtonController > no joystick on Source: the axes are not written");
        TouchJoystick? stick = null;
        JoystickAndButtonController? source = null;
        using var scene = new PlayerScene(s =>
        {
            ControlsSetting.current = ControlsSetting.Scheme.Touch;
            stick = PlayerScene.Make<TouchJoystick>(s, "Stick");
            source = PlayerScene.Make<JoystickAndButtonController>(s, "Source");
        });
        scene.Step(3);
        Assert.False(stick!.Enabled);
        Assert.True(scene.Log.Contains("TouchJoystick > Stick has no base"));
        // The handlers are called directly on the switched-off stick. There is nothing to assert:
        // the test fails if either throws.
        stick.OnThumbPress();
        stick.OnThumbRelease();
        Assert.Equal(1, scene.Log.Entries.Count(e => e.Text.Contains("JoystickAndButtonController > no joystick")));
        // A value set by hand shows that nothing is written: a source that put out zeros for lack
        // of a stick would wipe the 0.5 within the three steps.
        VirtualInput.SetAxis(VirtualInput.Axis.Vertical, 0.5f);
        scene.Step(3);
        Assert.Equal(0.5f, VirtualInput.GetAxis(VirtualInput.Axis.Vertical));
    }
}

/*
 * Drives mouse, touches and keys through a scripted host and checks how buttons, sliders and their
 * events respond. Input set on the host is acted on when a frame is stepped, so tests set the
 * pointer, step, and then read states or the counters their listeners raise. A press belongs to
 * the widget it began on until it lifts, which is the rule behind the click, drag-off and
 * gameplay-touch tests. Others exercise UiEvent alone, bindings to a component's methods, and the
 * drawing of a missing atlas frame.
 */
using System.Numerics;

namespace Bitewater.Engine.Tests;

public class UiInteractionTests
{
    /// <summary>
    /// The caller takes over the host and must dispose it, which the tests do with a using on the
    /// returned value.
    /// </summary>
    static (ScriptedHost Host, Button Button) HostWithButton()
    {
        var host = new ScriptedHost();
        var root = host.Root();
        var button = Ui.Button(root.Transform, "B", "Press", UiAnchor.TopLeft, new(100, 100), new(200, 80));
        return (host, button);
    }

    /// <summary>
    /// The button covers 100 to 300 across and 100 to 180 down, so Inside is its centre and Outside
    /// is well clear of it.
    /// </summary>
    static readonly Vector2 Inside = new(200, 140), Outside = new(600, 500);

    /// <summary>
    /// Dragging off and back is one and the same press: the state returns to Pressed without a
    /// second OnPress, and letting go over the button gives one click.
    /// </summary>
    [Fact]
    public void Button_states_follow_hover_press_drag_off_and_back()
    {
        var (host, b) = HostWithButton();
        using var _ = host;
        int clicks = 0, presses = 0, releases = 0;
        b.OnClick.AddListener(() => clicks++);
        b.OnPress.AddListener(() => presses++);
        b.OnRelease.AddListener(() => releases++);

        host.Input.SetMousePosition(Outside);
        host.Step();
        Assert.Equal(ButtonState.Normal, b.State);
        host.Input.SetMousePosition(Inside);
        host.Step();
        Assert.Equal(ButtonState.Hover, b.State);
        host.Input.HoldMouse();
        host.Step();
        Assert.Equal(ButtonState.Pressed, b.State);
        Assert.Equal(1, presses);
        host.Input.SetMousePosition(Outside); // dragged off: not pressed, not hovered
        host.Step();
        Assert.Equal(ButtonState.Normal, b.State);
        host.Input.SetMousePosition(Inside);  // and back on
        host.Step();
        Assert.Equal(ButtonState.Pressed, b.State);
        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal((1, 1, 1), (clicks, presses, releases));
        Assert.Equal(ButtonState.Hover, b.State);
    }

    /// <summary>
    /// A press that ends elsewhere still fires OnRelease, so listeners that pair press and release
    /// stay balanced, but it gives no click.
    /// </summary>
    [Fact]
    public void Release_outside_the_button_does_not_click()
    {
        var (host, b) = HostWithButton();
        using var _ = host;
        int clicks = 0, releases = 0;
        b.OnClick.AddListener(() => clicks++);
        b.OnRelease.AddListener(() => releases++);
        host.Input.SetMousePosition(Inside).HoldMouse();
        host.Step();
        host.Input.SetMousePosition(Outside).ReleaseMouse();
        host.Step();
        Assert.Equal((0, 1), (clicks, releases));
    }

    /// <summary>
    /// A disabled button still takes the pointer: the touch counts as over the UI, so gameplay
    /// behind it does not get the press.
    /// </summary>
    [Fact]
    public void Disabled_button_neither_clicks_nor_lets_the_press_through()
    {
        var (host, b) = HostWithButton();
        using var _ = host;
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;
        host.Input.SetMousePosition(Inside).HoldMouse();
        host.Step();
        Assert.Equal(ButtonState.Disabled, b.State);
        Assert.True(Input.GetTouch(0).IsOverUi);
        host.Input.ReleaseMouse();
        host.Step();
        // A direct call to Click is refused as well while Interactable is false.
        b.Click();
        Assert.Equal(0, clicks);

        // made non-interactable while pressed: the press ends without a click
        b.Interactable = true;
        host.Input.HoldMouse();
        host.Step();
        Assert.Equal(ButtonState.Pressed, b.State);
        // Changed between press and release, so a press that began validly must still be refused
        // its click at the release.
        b.Interactable = false;
        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Hiding_a_pressed_button_cancels_the_press()
    {
        var (host, b) = HostWithButton();
        using var _ = host;
        int clicks = 0, releases = 0;
        b.OnClick.AddListener(() => clicks++);
        b.OnRelease.AddListener(() => releases++);
        host.Input.SetMousePosition(Inside).HoldMouse();
        host.Step();
        // Deactivating fires OnRelease at once; no frame is stepped before the check.
        b.GameObject.SetActive(false);
        Assert.Equal(1, releases);
        b.GameObject.SetActive(true);
        // The mouse is still down when the button is shown again. Lifting it gives neither a click
        // nor a second release, because the press ended with the hiding.
        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal((0, 1), (clicks, releases));
        Assert.NotEqual(ButtonState.Pressed, b.State);
    }

    [Fact]
    public void Listeners_run_in_order_and_can_be_removed_singly_or_all()
    {
        var evt = new UiEvent();
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        evt.AddListener(a);
        // Sits between a and b, so b being called shows that a throwing listener is logged and
        // does not stop the ones after it.
        evt.AddListener(() => throw new InvalidOperationException("boom"));
        evt.AddListener(b);
        using var log = Log.Capture();
        TestLog.Expect(LogLevel.Error, "UiEvent > listener failed: System.InvalidOperationException: boom");
        evt.Invoke();
        Assert.Equal(["a", "b"], calls);
        Assert.True(log.Contains(LogLevel.Error, "boom"));

        calls.Clear();
        // The result tells whether a listener was found and removed, so the second call for the
        // same one gives false.
        Assert.True(evt.RemoveListener(a));
        Assert.False(evt.RemoveListener(a));
        evt.Invoke();
        Assert.Equal(["b"], calls);

        evt.RemoveAllListeners();
        calls.Clear();
        evt.Invoke();
        Assert.Empty(calls);
        Assert.Equal(0, evt.ListenerCount);
    }

    /// <summary>
    /// The first listener removes the second while the event is running. The removal counts from
    /// the next Invoke: the first click still reaches the second listener, the next click does not,
    /// which makes 1 in total.
    /// </summary>
    [Fact]
    public void Listener_removed_during_a_click_still_completes_that_click()
    {
        var (host, b) = HostWithButton();
        using var _ = host;
        int second = 0;
        Action secondListener = () => second++;
        b.OnClick.AddListener(() => b.OnClick.RemoveListener(secondListener));
        b.OnClick.AddListener(secondListener);
        host.Click(Inside);
        host.Click(Inside);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Touches_and_clicks_taken_by_the_ui_are_hidden_from_gameplay()
    {
        var (host, _) = HostWithButton();
        using var h = host;
        host.Input.SetMousePosition(Inside);
        host.Step();
        Assert.True(Input.IsPointerOverUi);
        host.Input.HoldMouse();
        host.Step();
        // The held mouse shows up as touch 0, and TryGetGameplayTouch passes over it because the
        // press began on the button.
        Assert.True(Input.GetTouch(0).IsOverUi);
        Assert.False(Input.TryGetGameplayTouch(out var _));
        // dragged off the button it stays the UI's until it lifts
        host.Input.SetMousePosition(Outside);
        host.Step();
        // The two answers differ here: IsPointerOverUi follows the present position, while
        // IsOverUi keeps what was decided when the touch began.
        Assert.False(Input.IsPointerOverUi);
        Assert.True(Input.GetTouch(0).IsOverUi);
        host.Input.ReleaseMouse();
        host.Step();
        Assert.True(Input.GetTouch(0).IsOverUi); // the ended report too

        // a second finger on the world is gameplay's
        host.Input.BeginTouch(1, Inside).BeginTouch(2, Outside);
        host.Step();
        Assert.True(Input.TryGetGameplayTouch(out var world));
        Assert.Equal(2, world.FingerId);
        Assert.True(Input.IsTouchOverUi(1));
    }

    [Fact]
    public void Topmost_widget_takes_the_press_and_blockers_stop_it()
    {
        using var host = new ScriptedHost();
        var root = host.Root();
        // The areas overlap: "Under" fills 0 to 300 both ways, "Over" covers 100 to 200 both ways,
        // and the popup covers the strip from y 200 to 300. Later siblings lie on top.
        var under = Ui.Button(root.Transform, "Under", "", UiAnchor.TopLeft, new(0, 0), new(300, 300));
        var over = Ui.Button(root.Transform, "Over", "", UiAnchor.TopLeft, new(100, 100), new(100, 100));
        var popup = Ui.Panel(root.Transform, "Popup", UiAnchor.TopLeft, new(0, 200), new(300, 100), Color.Black);
        var icon = Ui.Sprite(over.Transform, "Icon", UiAnchor.Center, Vector2.Zero, new(20, 20), Color.White);
        // Makes the icon itself a hit target, so the test can show that a press landing on it goes
        // up to its parent button.
        icon.BlocksPointer = true;
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));

        host.Click(new(50, 50));    // only under
        host.Click(new(150, 150));  // both overlap: the later sibling wins (the icon passes the press to its button)
        host.Click(new(150, 250));  // the popup panel covers the lower part
        popup.Alpha = 0f;           // a faded-out panel stops nothing
        host.Click(new(50, 250));
        // Four clicks give three names, as the popup swallowed the one at (150, 250).
        Assert.Equal(["under", "over", "under"], clicks);
        // HitTest returns the top widget itself, SelectableAt the button that acts for it, here
        // the icon's parent.
        Assert.Same(icon, host.Ui.HitTest(new(150, 150)));
        Assert.Same(over, host.Ui.SelectableAt(new(150, 150)));
    }

    [Fact]
    public void Press_reports_which_finger_is_being_handled()
    {
        var (host, b) = HostWithButton();
        using var _ = host;
        // Differs from both the finger id and the idle value -1, so a listener that never ran can
        // be told apart.
        int seen = -99;
        b.OnPress.AddListener(() => seen = UiSystem.CurrentPointerId);
        host.Input.BeginTouch(4, Inside);
        host.Step();
        Assert.Equal(4, seen);
        // PressingPointer still holds the finger after the frame, because the finger is down.
        // CurrentPointerId is set while the listener runs and is back at -1 afterwards.
        Assert.Equal(4, b.PressingPointer);
        Assert.Equal(-1, UiSystem.CurrentPointerId);
    }

    /// <summary>
    /// The first Enter clicks. The second comes while the button is inactive and is ignored, so the
    /// count stays at 1.
    /// </summary>
    [Fact]
    public void Confirm_key_clicks_a_shown_button_only()
    {
        var (host, b) = HostWithButton();
        using var _ = host;
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.ConfirmKey = Key.Enter;
        host.Input.Press(Key.Enter);
        host.Step();
        b.GameObject.SetActive(false);
        host.Input.Press(Key.Enter);
        host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_follows_the_finger_and_reports_changes()
    {
        using var host = new ScriptedHost();
        var root = host.Root();
        var slider = Ui.Slider(root.Transform, "S", UiAnchor.TopLeft, new(100, 100), new(200, 20));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // The slider runs from x 100 to 300, so 150 gives (150 - 100) / 200 = 0.25. At 400 the
        // same sum gives 1.5, which is clamped to 1. The release adds no further report.
        host.Input.SetMousePosition(150, 110).HoldMouse();
        host.Step();
        host.Input.SetMousePosition(400, 110); // past the end: clamped
        host.Step();
        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal([0.25f, 1f], values);
    }

    sealed class Handlers : Behaviour
    {
        /// <summary>
        /// Counts calls instead of setting a flag, so a handler called twice would show up.
        /// </summary>
        public int Paused;
        public float LastValue;
        public void OnPauseGame() => Paused++;
        public void OnVolume(float v) => LastValue = v;
    }

    [Fact]
    public void Event_bindings_call_methods_by_name_and_report_missing_ones()
    {
        var (host, b) = HostWithButton();
        using var _ = host;
        TestLog.Expect(LogLevel.Error, "no method 'OnNoSuchHandler'");
        var target = new GameObject("State").AddComponent<Handlers>();
        var binding = b.OnClick.AddBinding(target, "OnPauseGame");
        // An unknown name does not throw: the returned binding is unresolved and the error is
        // logged right here, before a click happens.
        var missing = b.OnClick.AddBinding(target, "OnNoSuchHandler");
        var valueEvent = new UiEvent<float>();
        valueEvent.AddBinding(target, nameof(Handlers.OnVolume));
        Assert.True(binding.IsResolved);
        Assert.False(missing.IsResolved);
        Assert.True(host.Log.Contains(LogLevel.Error, "no method 'OnNoSuchHandler'"));

        // The unresolved binding does not get in the way of the resolved one on the same event.
        host.Click(Inside);
        valueEvent.Invoke(0.7f);
        Assert.Equal(1, target.Paused);
        Assert.Equal(0.7f, target.LastValue);
    }

    [Fact]
    public void Typed_bindings_call_their_handler_until_the_target_is_destroyed()
    {
        var (host, b) = HostWithButton();
        using var _ = host;
        var target = GameObject.Instantiate(new GameObject("State")).AddComponent<Handlers>();
        // The handler receives the target as its argument and, being static, cannot capture it.
        // The event therefore knows which object the call depends on and can stop once it is
        // destroyed.
        b.OnClick.AddBinding(target, static t => t.OnPauseGame());
        host.Click(Inside);
        Assert.Equal(1, target.Paused);

        GameObject.Destroy(target.GameObject);
        // A frame passes between Destroy and the next click, so the destruction has taken effect
        // by then. The C# object can still be read, which lets the test check its count.
        host.Step();
        host.Click(Inside);
        Assert.Equal(1, target.Paused);
    }

    [Fact]
    public void Missing_atlas_frame_warns_once_and_draws_the_colour()
    {
        using var host = new ScriptedHost();
        TestLog.Expect(LogLevel.Warning, "atlas 'Soil' has no frame 'button'");
        var root = host.Root();
        var atlas = new UiAtlas("Soil", UiTexture.Generate("soil", 64, 64, (_, _) => Color.White)).AddFrame("panel", new RectF(0, 0, 32, 32));
        var sprite = Ui.Sprite(root.Transform, "S", UiAnchor.TopLeft, Vector2.Zero, new(10, 10), Color.Red);
        sprite.Atlas = atlas;
        // The atlas defines just "panel", so this lookup fails. Both draws fall back to a plain
        // coloured rect, while the warning comes once and not per draw.
        sprite.FrameName = "button";
        var painter = new RecordingUiPainter();
        host.Ui.Draw(painter);
        host.Ui.Draw(painter);
        Assert.Equal(["rect", "rect"], painter.Ops.Select(o => o.Kind));
        Assert.Equal(1, host.Log.Count("has no frame 'button'"));
        // Switching to a known frame brings the texture back; the recorded operation carries the
        // texture's name in Text.
        sprite.FrameName = "panel";
        painter.Ops.Clear();
        host.Ui.Draw(painter);
        Assert.Equal(("texture", "soil"), (painter.Ops[0].Kind, painter.Ops[0].Text));
        // 40 + 32 = 72 reaches past the 64-pixel texture, so the frame is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.AddFrame("off", new RectF(40, 40, 32, 32)));
    }
}

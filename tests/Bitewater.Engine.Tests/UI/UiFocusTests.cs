/*
 * Drives keyboard and gamepad focus through scripted input and checks which widget the UI then
 * reports as focused and which buttons were clicked. Most tests build a Grid, which sets up a
 * host, a root and four buttons that log their names in Clicks. Input is given to the host, frames
 * are stepped, and then the state is read. Tests that begin with SetFocus skip the first press,
 * which otherwise just shows the focus. A separate theory at the end checks how a cover picture is
 * cropped.
 */
using System.Numerics;

namespace Bitewater.Engine.Tests;

public class UiFocusTests
{
    // a 2×2 grid of buttons: A B over C D
    sealed class Grid : IDisposable
    {
        public readonly ScriptedHost Host = new();
        public readonly Button A, B, C, D;
        public readonly List<string> Clicks = new();
        public readonly UiRoot Root;

        public Grid()
        {
            Root = Host.Root();
            // Creation order is also the Tab order the tests rely on: A, B, C, D. The buttons are
            // 200 x 80 and sit 300 apart across and 200 down, so neighbours line up exactly in
            // rows and columns.
            A = Make("A", new(100, 100));
            B = Make("B", new(400, 100));
            C = Make("C", new(100, 300));
            D = Make("D", new(400, 300));
        }

        Button Make(string name, Vector2 at)
        {
            var b = Ui.Button(Root.Transform, name, name, UiAnchor.TopLeft, at, new(200, 80));
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        /// <summary>
        /// Gives the press first and then runs two frames, so the caller can assert on the result
        /// straight away or press the same key again.
        /// </summary>
        public void Key(Key k) { Host.Input.Press(k); Host.Step(2); }
        public void Pad(GamepadButton b) { Host.Input.GamepadConnected = true; Host.Input.PressPad(b); Host.Step(2); }
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Four Tabs take the focus from nothing to A, B, C and D, and the fifth wraps to A. With Shift
    /// held, the next Tab goes back over the same edge, from A to D.
    /// </summary>
    [Fact]
    public void Tab_walks_the_buttons_in_order_and_shift_tab_walks_back_with_wrap()
    {
        using var g = new Grid();
        g.Host.Step();
        Assert.Null(g.Host.Ui.Focused);
        g.Key(Key.Tab); // the first press shows the focus on the first button
        Assert.Same(g.A, g.Host.Ui.Focused);
        Assert.True(g.Host.Ui.FocusVisible);
        g.Key(Key.Tab);
        g.Key(Key.Tab);
        g.Key(Key.Tab);
        Assert.Same(g.D, g.Host.Ui.Focused);
        g.Key(Key.Tab);
        Assert.Same(g.A, g.Host.Ui.Focused);
        g.Host.Input.Hold(Key.LeftShift);
        g.Key(Key.Tab);
        Assert.Same(g.D, g.Host.Ui.Focused);
    }

    /// <summary>
    /// The focus starts on A, the top left corner. Right and Down have one straight neighbour each,
    /// and D, which lies diagonally, must not win.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "B")]
    [InlineData(Key.Down, "C")]
    [InlineData(Key.Left, "A")] // nothing to the left: stays
    [InlineData(Key.Up, "A")]
    public void Arrows_move_to_the_nearest_button_in_that_direction(Key key, string expected)
    {
        using var g = new Grid();
        g.Host.Step();
        g.Host.Ui.SetFocus(g.A);
        g.Key(key);
        Assert.Equal(expected, g.Host.Ui.Focused!.Name);
    }

    /// <summary>
    /// The first DPadDown must not move anything: if it did, the focus would be on C and the
    /// following Right would end on D, not B.
    /// </summary>
    [Fact]
    public void The_pad_navigates_with_the_dpad_and_stick_and_presses_with_A()
    {
        using var g = new Grid();
        g.Host.Step();
        g.Pad(GamepadButton.DPadDown);  // shows the focus on the first
        g.Pad(GamepadButton.DPadRight); // A → B
        Assert.Same(g.B, g.Host.Ui.Focused);
        g.Host.Input.SetPadAxis(GamepadAxis.LeftY, -0.9f); // stick down: B → D
        g.Host.Step();
        g.Host.Input.SetPadAxis(GamepadAxis.LeftY, 0f);
        g.Host.Step();
        Assert.Same(g.D, g.Host.Ui.Focused);
        g.Pad(GamepadButton.A);
        Assert.Equal(["D"], g.Clicks);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay()
    {
        using var g = new Grid();
        g.Host.Step();
        g.Host.Ui.SetFocus(g.A);
        g.Host.Input.Hold(Key.Down);
        g.Host.Step();
        Assert.Same(g.C, g.Host.Ui.Focused);
        // C is in the bottom row, so a repeat from there would change nothing. Moving the focus
        // back to A while Down stays held makes the repeat visible.
        g.Host.Ui.SetFocus(g.A);
        g.Host.Step(10); // under the delay: no repeat
        Assert.Same(g.A, g.Host.Ui.Focused);
        g.Host.Step(30);
        Assert.Same(g.C, g.Host.Ui.Focused);
    }

    /// <summary>
    /// Once the ring is shown, Enter belongs to the focused button even though D is still bound to
    /// it: Tab wraps from D to A, and the second Enter clicks A.
    /// </summary>
    [Fact]
    public void Enter_presses_the_focused_button_instead_of_the_default_one()
    {
        using var g = new Grid();
        g.D.ConfirmKey = Key.Enter;
        g.Host.Step();
        g.Key(Key.Enter); // no focus shown yet: the button bound to Enter answers
        Assert.Equal(["D"], g.Clicks);
        // the keyboard is in use now: the ring shows on the default (Enter) button at once, and Tab moves it on
        Assert.Same(g.D, g.Host.Ui.Focused);
        Assert.True(g.Host.Ui.FocusVisible);
        g.Key(Key.Tab);
        g.Key(Key.Enter);
        Assert.Equal(["D", "A"], g.Clicks);
    }

    [Fact]
    public void A_popup_shade_keeps_focus_and_confirm_keys_inside_the_popup()
    {
        using var g = new Grid();
        g.A.ConfirmKey = Key.Enter;
        // Added after the buttons, the shade is the later sibling and lies over them, and it fills
        // the root. That puts A out of reach for both its confirm key and Tab.
        var shade = new GameObject("Shade", g.Root.Transform).AddComponent<Panel>();
        shade.Rect.Fill();
        shade.BackgroundColor = new Color(0, 0, 0, 0.5f);
        var ok = Ui.Button(shade.Transform, "Ok", "Ok", UiAnchor.Center, Vector2.Zero, new(200, 80));
        ok.OnClick.AddListener(() => g.Clicks.Add("Ok"));
        g.Host.Step();
        g.Key(Key.Enter); // A is covered: its key does nothing
        Assert.Empty(g.Clicks);
        g.Key(Key.Tab);
        Assert.Same(ok, g.Host.Ui.Focused);
        g.Key(Key.Tab); // nothing else reachable
        Assert.Same(ok, g.Host.Ui.Focused);
        g.Key(Key.Enter);
        Assert.Equal(["Ok"], g.Clicks);

        // the popup closes: the focus moves on to the screen below, on its default button
        shade.GameObject.SetActive(false);
        // One frame is enough for the focus to leave the hidden Ok button. It lands on A because A
        // holds the Enter key.
        g.Host.Step();
        Assert.Same(g.A, g.Host.Ui.Focused);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_hands_enter_back_to_the_default_button()
    {
        using var g = new Grid();
        g.B.ConfirmKey = Key.Enter;
        g.Host.Step();
        g.Host.Ui.SetFocus(g.C);
        // The point (5, 5) is outside the four buttons, so the movement itself hides the ring, not
        // a hover.
        g.Host.Input.SetMousePosition(5, 5);
        g.Host.Step();
        Assert.False(g.Host.Ui.FocusVisible);
        g.Key(Key.Enter);
        Assert.Equal(["B"], g.Clicks);
    }

    /// <summary>
    /// One Tab from A passes over both B, which is not focusable, and C, which is not interactable.
    /// </summary>
    [Fact]
    public void Unfocusable_and_disabled_buttons_are_skipped()
    {
        using var g = new Grid();
        g.B.Focusable = false;
        g.C.Interactable = false;
        g.Host.Step();
        g.Host.Ui.SetFocus(g.A);
        g.Key(Key.Tab);
        Assert.Same(g.D, g.Host.Ui.Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_for_its_value()
    {
        using var host = new ScriptedHost();
        var root = host.Root();
        var slider = Ui.Slider(root.Transform, "Volume", UiAnchor.TopLeft, new(100, 100), new(300, 30), 0.5f);
        var below = Ui.Button(root.Transform, "Below", "Below", UiAnchor.TopLeft, new(100, 200), new(200, 80));
        float heard = -1;
        slider.OnValueChanged.AddListener(v => heard = v);
        host.Step();
        host.Ui.SetFocus(slider);
        // Right changes the value by 0.05, from 0.5 to 0.55, instead of moving the focus. Down is
        // not used by the slider and still goes to the button below.
        host.Input.Press(Key.Right);
        host.Step();
        Assert.Equal(0.55f, slider.Value, 3);
        Assert.Equal(0.55f, heard, 3);
        host.Input.Press(Key.Down);
        host.Step();
        Assert.Same(below, host.Ui.Focused);
    }

    /// <summary>
    /// While navigation is suspended, even Enter on the focused A does not click.
    /// </summary>
    [Fact]
    public void Suspended_navigation_leaves_the_keys_alone()
    {
        using var g = new Grid();
        g.Host.Step();
        g.Host.Ui.SetFocus(g.A);
        g.Host.Ui.NavigationSuspended = true;
        g.Key(Key.Tab);
        g.Key(Key.Enter);
        Assert.Same(g.A, g.Host.Ui.Focused);
        Assert.Empty(g.Clicks);
    }
}

public class TextureCoverTests
{
    /// <summary>
    /// The source is 100 x 100. At aspect 2 the full width is kept and the height becomes 100 / 2 =
    /// 50, starting at (100 - 50) / 2 = 25. At 0.5 the width is cut in the same way.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 25f, 100f, 50f)]  // wider window: top and bottom cut
    [InlineData(0.5f, 25f, 0f, 50f, 100f)] // taller window: the sides cut
    [InlineData(1f, 0f, 0f, 100f, 100f)]
    public void A_cover_picture_keeps_its_proportions_and_crops_the_middle(float aspect, float x, float y, float w, float h)
    {
        var src = TextureWidget.CoverSource(new RectF(0, 0, 100, 100), aspect);
        Assert.Equal(new RectF(x, y, w, h), src);
    }
}

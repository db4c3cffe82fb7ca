using System.Numerics;

namespace Bitewater.Engine;

/// <summary>Which way a navigation key moves the focus.</summary>
public enum UiNavigation { None, Next, Previous, Up, Down, Left, Right }

// Keyboard and pad focus: Tab / Shift+Tab walk the focusable widgets in hierarchy order, arrows, the
// d-pad and the left stick move to the nearest one in that direction, Enter / pad A press the focused
// one. Only widgets the pointer could reach count, so a popup's shade keeps the focus inside the popup
// without any screen wiring it. The ring shows once a navigation key is used and hides when the mouse moves.
public sealed partial class UiSystem
{
    const float RepeatDelay = 0.4f, RepeatInterval = 0.12f, StickThreshold = 0.5f;

    readonly List<HitEntry> focusables = new();
    UiSelectable? focused;
    UiNavigation heldNavigation;
    float heldFor, nextRepeat;

    /// <summary>The widget with the keyboard focus, or null.</summary>
    public UiSelectable? Focused => focused.IsAlive() ? focused : null;

    /// <summary>The focus ring is shown (keyboard or pad in use); Enter and pad A then press the focused widget.</summary>
    public bool FocusVisible { get; set; }

    /// <summary>While true, navigation keys are left alone (a screen waiting for a key to rebind).</summary>
    public bool NavigationSuspended { get; set; }

    public Color FocusColor { get; set; } = Color.FromHex("#FFD84D");
    public float FocusRingWidth { get; set; } = 4f;
    /// <summary>
    /// A dark ring drawn just outside the bright one, so the focus shows by its shape on any background
    /// (light or dark, and whatever colours the player can tell apart).
    /// </summary>
    public Color FocusOutlineColor { get; set; } = Color.FromHex("#1A1410E6");

    /// <summary>Moves the focus to a widget (null clears it); with <paramref name="show"/> the ring appears.</summary>
    public void SetFocus(UiSelectable? widget, bool show = true)
    {
        focused = widget;
        if (widget is not null && show) FocusVisible = true;
    }

    /// <summary>Whether a widget is shown, interactable and not covered where the pointer would press it.</summary>
    public bool IsReachable(UiSelectable widget)
    {
        if (!widget.IsAlive() || !widget.IsActiveAndEnabled || !widget.Interactable) return false;
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].Widget == widget) return SelectableAt(hits[i].ScreenRect.Center) == widget;
        return false;
    }

    /// <summary>Moves the focus one step as a key would (also used by tests and screens).</summary>
    public void MoveFocus(UiNavigation direction)
    {
        if (direction == UiNavigation.None) return;
        var current = Focused;
        if (current is null || !IsReachable(current))
        {
            // nothing to focus (a run's HUD): the keys belong to the game, no ring comes up
            focused = DefaultTarget();
            if (focused is not null) FocusVisible = true;
            return;
        }
        FocusVisible = true;
        // a focused slider (or stepping choice) takes left and right for its value
        if (direction is UiNavigation.Left or UiNavigation.Right)
        {
            int step = direction == UiNavigation.Right ? 1 : -1;
            if (current is Slider slider) { slider.Nudge(step); return; }
            if (current is Button { Adjust: { } adjust }) { adjust(step); return; }
        }
        var next = direction switch
        {
            UiNavigation.Next => Cycle(current, 1),
            UiNavigation.Previous => Cycle(current, -1),
            _ => Nearest(current, direction),
        };
        if (next is not null) focused = next;
    }

    /// <summary>The keyboard or the pad was used last (not the mouse): what opens now shows its ring at once.</summary>
    public bool KeysInUse { get; private set; }

    void Navigate(InputSystem input)
    {
        if (input.MouseDelta != Vector2.Zero || input.MouseDown(MouseButton.Left)) { FocusVisible = false; KeysInUse = false; }

        // a focused widget that went away (screen changed, popup opened) hands the focus on; one that was only
        // covered (a popup or a screen over it) gets the focus back when what covered it goes. A dialog opened by
        // a key shows its ring on its default at once, so the first arrow moves it instead of only revealing it
        if (focused is null ? FocusVisible || KeysInUse : !IsReachable(focused))
        {
            var lost = focused;
            focused = FocusVisible || KeysInUse ? Uncovered() ?? DefaultTarget() : null;
            if (focused is not null && KeysInUse) FocusVisible = true;
            if (lost.IsAlive() && lost.IsActiveAndEnabled && lost.Interactable) Cover(lost);
        }
        // counted from the next frame: the key that shows a popup's ring is not also the one that presses its button
        if (input.AnyKeyDown() || input.AnyPadDown()) KeysInUse = true;
        if (NavigationSuspended) { heldNavigation = UiNavigation.None; return; }

        var nav = ReadNavigation(input);
        if (nav != UiNavigation.None) MoveFocus(nav);

        bool confirm = input.KeyDown(Key.Enter) || input.KeyDown(Key.KeypadEnter) || input.PadDown(GamepadButton.A);
        if (!confirm || !FocusVisible || Focused is not { } target || !IsReachable(target)) return;
        if (target is Button b)
        {
            // what it opens may take the focus at once; closed again, the focus comes back here
            Cover(b);
            b.Click();
        }
        input.ConsumeKeyDown(Key.Enter);
        input.ConsumeKeyDown(Key.KeypadEnter);
        input.ConsumePadDown(GamepadButton.A);
    }

    UiNavigation ReadNavigation(InputSystem input)
    {
        if (input.KeyDown(Key.Tab))
            return input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift) ? UiNavigation.Previous : UiNavigation.Next;

        var held = UiNavigation.None;
        if (input.KeyHeld(Key.Up) || input.PadHeld(GamepadButton.DPadUp)) held = UiNavigation.Up;
        else if (input.KeyHeld(Key.Down) || input.PadHeld(GamepadButton.DPadDown)) held = UiNavigation.Down;
        else if (input.KeyHeld(Key.Left) || input.PadHeld(GamepadButton.DPadLeft)) held = UiNavigation.Left;
        else if (input.KeyHeld(Key.Right) || input.PadHeld(GamepadButton.DPadRight)) held = UiNavigation.Right;
        else if (input.GamepadConnected)
        {
            float x = input.PadAxis(GamepadAxis.LeftX), y = input.PadAxis(GamepadAxis.LeftY);
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickThreshold)
                held = MathF.Abs(y) >= MathF.Abs(x) ? (y > 0 ? UiNavigation.Up : UiNavigation.Down) : (x > 0 ? UiNavigation.Right : UiNavigation.Left);
        }

        if (held != heldNavigation)
        {
            heldNavigation = held;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return held;
        }
        if (held == UiNavigation.None) return UiNavigation.None;
        // a held direction repeats, in real time so it works on the pause screen
        heldFor += Host.Time.UnscaledDeltaTime;
        if (heldFor < nextRepeat) return UiNavigation.None;
        nextRepeat += RepeatInterval;
        return held;
    }

    // widgets that lost the focus to something over them, the latest last
    readonly List<UiSelectable> covered = new(CoveredKept);
    const int CoveredKept = 8;

    void Cover(UiSelectable widget)
    {
        covered.Remove(widget);
        if (covered.Count == CoveredKept) covered.RemoveAt(0);
        covered.Add(widget);
    }

    /// <summary>The latest covered widget that can be reached again, taken off the list with those covered after it.</summary>
    UiSelectable? Uncovered()
    {
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            var w = covered[i];
            if (!w.IsAlive()) { covered.RemoveAt(i); continue; }
            if (!IsReachable(w)) continue;
            covered.RemoveRange(i, covered.Count - i);
            return w;
        }
        return null;
    }

    UiSelectable? DefaultTarget()
    {
        UiSelectable? first = null, confirm = null;
        for (int i = 0; i < focusables.Count; i++)
        {
            var s = (UiSelectable)focusables[i].Widget;
            if (!IsReachable(s) || s.NeverDefault) continue;
            if (s.DefaultFocus) return s;
            first ??= s;
            if (confirm is null && s is Button b && (IsConfirmKey(b.ConfirmKey) || b.ConfirmPadButton == GamepadButton.A)) confirm = b;
        }
        return confirm ?? first;
    }

    static bool IsConfirmKey(Key k) => k is Key.Enter or Key.KeypadEnter;

    UiSelectable? Cycle(UiSelectable from, int step)
    {
        int n = focusables.Count, at = -1;
        for (int i = 0; i < n; i++) if (focusables[i].Widget == from) { at = i; break; }
        if (at < 0) return DefaultTarget();
        for (int k = 1; k <= n; k++)
        {
            var s = (UiSelectable)focusables[((at + step * k) % n + n) % n].Widget;
            if (IsReachable(s)) return s;
        }
        return from;
    }

    /// <summary>The reachable widget nearest in the direction: those in line first (the closest row or column), then distance along it plus twice the sideways offset.</summary>
    UiSelectable? Nearest(UiSelectable from, UiNavigation direction)
    {
        RectF origin = default;
        for (int i = 0; i < focusables.Count; i++) if (focusables[i].Widget == from) { origin = focusables[i].ScreenRect; break; }
        var dir = direction switch
        {
            UiNavigation.Up => new Vector2(0, -1),
            UiNavigation.Down => new Vector2(0, 1),
            UiNavigation.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < focusables.Count; i++)
        {
            var e = focusables[i];
            if (e.Widget == from) continue;
            var r = e.ScreenRect;
            // how far past the origin's leading edge the candidate's near edge lies
            float along = direction switch
            {
                UiNavigation.Up => origin.Y - r.Bottom,
                UiNavigation.Down => r.Y - origin.Bottom,
                UiNavigation.Left => origin.X - r.Right,
                _ => r.X - origin.Right,
            };
            var d = r.Center - origin.Center;
            float centres = Vector2.Dot(d, dir);
            if (centres <= 1f || along < -MathF.Min(r.Width, r.Height) * 0.5f) continue;
            float side = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // a widget in line with the origin (their sides overlap) beats any that is off to the side
            bool inLine = dir.X != 0 ? r.Y < origin.Bottom && r.Bottom > origin.Y : r.X < origin.Right && r.Right > origin.X;
            float score = inLine ? MathF.Max(0f, along) + 0.5f * side : 1e6f + MathF.Max(0f, along) + 2f * side;
            if (score >= bestScore || !IsReachable((UiSelectable)e.Widget)) continue;
            bestScore = score;
            best = (UiSelectable)e.Widget;
        }
        return best;
    }

    void DrawFocus(IUiPainter painter)
    {
        if (!FocusVisible || Focused is not { } f || !f.IsActiveAndEnabled) return;
        RectF? at = null;
        for (int i = 0; i < hits.Count; i++) if (hits[i].Widget == f) { at = hits[i].ScreenRect; break; }
        if (at is not { } r) return;
        float pad = 5f;
        float radius = (f is Button b ? b.CornerRadius : 8f) + pad;
        var root = RootOf(f);
        float scale = root?.Scale ?? 1f;
        float w = FocusRingWidth * scale;
        painter.StrokeRect(r.Inset(-pad * scale - w * 0.75f), radius * scale + w * 0.75f, w * 0.75f, FocusOutlineColor);
        painter.StrokeRect(r.Inset(-pad * scale), radius * scale, w, FocusColor);
    }

    static UiRoot? RootOf(UiWidget w)
    {
        for (var t = w.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UiRoot>() is { } r) return r;
        return null;
    }
}

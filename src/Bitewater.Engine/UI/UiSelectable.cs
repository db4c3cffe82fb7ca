using System.Numerics;

namespace Bitewater.Engine;

/// <summary>Where a pointer is: its finger id (the mouse is finger 0), in window pixels and in the widget's own space.</summary>
public readonly record struct UiPointer(int PointerId, Vector2 ScreenPosition, Vector2 LocalPosition);

/// <summary>
/// A widget that takes the pointer: it is pressed by a finger that went down on it (or on a child that
/// does not take the pointer itself) and keeps that finger until it lifts.
/// </summary>
public abstract class UiSelectable : UiWidget
{
    bool interactable = true;
    internal int pressingPointer = -1;
    internal bool pressedOver;
    internal bool hovered;

    /// <summary>A non-interactable widget still stops the pointer but reacts to nothing.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) CancelPress();
        }
    }

    /// <summary>Whether keyboard and pad navigation can move the focus here (off for gameplay buttons such as on-screen controls).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Where the focus goes first when a screen opens under keyboard or pad play.</summary>
    public bool DefaultFocus { get; set; }

    /// <summary>
    /// Never takes the focus by itself when a screen or popup opens (it leaves the game or opens a page in the
    /// browser): an Enter pressed in passing must not press it. Navigation still reaches it.
    /// </summary>
    public bool NeverDefault { get; set; }

    /// <summary>Whether this widget takes the pointer at all (a progress bar does not, a slider does).</summary>
    public virtual bool TakesPointer => true;

    public override bool BlocksPointer { get => TakesPointer || base.BlocksPointer; set => base.BlocksPointer = value; }

    /// <summary>A finger is down on it and over it.</summary>
    public bool IsPressed => pressingPointer >= 0 && pressedOver;
    /// <summary>The mouse rests over it (without a finger pressing elsewhere).</summary>
    public bool IsHovered => hovered;
    /// <summary>The finger that presses it, or −1.</summary>
    public int PressingPointer => pressingPointer;

    protected internal virtual void OnPointerDown(in UiPointer p) { }
    protected internal virtual void OnPointerMove(in UiPointer p, bool over) { }
    protected internal virtual void OnPointerUp(in UiPointer p, bool over) { }
    /// <summary>The press ended without a release (disabled, hidden or made non-interactable meanwhile).</summary>
    protected internal virtual void OnPressCancelled() { }

    internal void CancelPress()
    {
        if (pressingPointer < 0) return;
        pressingPointer = -1;
        pressedOver = false;
        OnPressCancelled();
    }

    protected internal override void OnDisable()
    {
        CancelPress();
        hovered = false;
    }
}

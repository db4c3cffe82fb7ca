namespace Bitewater.Engine;

/// <summary>
/// A UI element on an object below a <see cref="UiRoot"/>. Layout comes from the object's
/// <see cref="UiRect"/> (added on first use). Drawn in hierarchy order, children after parents;
/// a disabled widget neither draws nor takes the pointer.
/// </summary>
public abstract class UiWidget : Behaviour
{
    UiRect? rect;

    public UiRect Rect => rect.IsAlive() ? rect : (rect = GetComponent<UiRect>() ?? GameObject.AddComponent(new UiRect()));

    /// <summary>Whether the pointer stops at this widget (it hides what lies below from buttons and from gameplay).</summary>
    public virtual bool BlocksPointer { get; set; }

    protected internal override void Awake() => _ = Rect;

    /// <summary>Draws the widget at its laid-out rect.</summary>
    protected internal virtual void Draw(UiDrawContext ctx) { }
}

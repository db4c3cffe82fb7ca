using System.Numerics;

namespace Bitewater.Engine;

public enum UiScaleMode
{
    /// <summary>The whole reference layout fits: the smaller of the width and height ratios.</summary>
    FitInside,
    /// <summary>The reference height fills the window height.</summary>
    MatchHeight,
    /// <summary>The reference width fills the window width.</summary>
    MatchWidth,
}

/// <summary>
/// The canvas of one UI: widgets on objects below it are laid out in reference units and scaled to the
/// window. With the default 1280×720 reference a 1920×1080 window has a scale of 1.5.
/// </summary>
public sealed class UiRoot : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.FitInside;
    /// <summary>Roots draw in ascending order (and take the pointer in reverse); ties keep creation order.</summary>
    public int SortOrder { get; set; }
    /// <summary>
    /// A modal root (a dialog, an ad) takes all UI input while it is shown: roots below it get no pointer and
    /// no confirm keys, and game code can ask <see cref="UiSystem.ModalOpen"/> before reading keys itself.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Not drawn (nor pointed at) while true; everything on it goes on running (a replay's HUD switched off).</summary>
    public bool Hidden { get; set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale => ScaleFor(UiSystem.CurrentScreenSize);

    /// <summary>The canvas in reference units: the window divided by the scale (anchors stretch over it).</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var screen = UiSystem.CurrentScreenSize;
            float s = ScaleFor(screen);
            return s > 0 ? screen / s : ReferenceSize;
        }
    }

    public RectF CanvasRect { get { var c = CanvasSize; return new RectF(0, 0, c.X, c.Y); } }

    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceSize.X <= 0 || ReferenceSize.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float sx = screen.X / ReferenceSize.X, sy = screen.Y / ReferenceSize.Y;
        return ScaleMode switch
        {
            UiScaleMode.MatchHeight => sy,
            UiScaleMode.MatchWidth => sx,
            _ => MathF.Min(sx, sy),
        };
    }

    /// <summary>A window point (pixels) in reference units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) { float s = Scale; return s > 0 ? screen / s : screen; }

    protected internal override void OnEnable() => UiSystem.For(GameHost.Current)?.AddRoot(this);
    protected internal override void OnDisable() => UiSystem.For(GameHost.Current)?.RemoveRoot(this);

    /// <summary>A new root object (detached until instantiated or parented).</summary>
    public static UiRoot Create(string name = "UI", int sortOrder = 0)
    {
        var go = new GameObject(name);
        var root = go.AddComponent<UiRoot>();
        root.SortOrder = sortOrder;
        return root;
    }
}

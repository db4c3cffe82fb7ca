using System.Numerics;

namespace Bitewater.Engine;

/// <summary>Common anchor presets: where on the parent a rect is anchored and where its own pivot sits.</summary>
public enum UiAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Fills the parent (offsets are margins).</summary>
    Stretch,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    /// <summary>Full width along the bottom edge.</summary>
    StretchBottom,
}

/// <summary>
/// Rect layout of a UI object, in reference units with y growing downward. The anchors are fractions of
/// the parent rect ((0,0) its top-left, (1,1) its bottom-right); the pivot is a fraction of the own rect.
/// With both anchors on one point, <see cref="AnchoredPosition"/> places the pivot relative to that point
/// and <see cref="SizeDelta"/> is the size; with spread anchors the size grows with the parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; }
    public Vector2 AnchorMax { get; set; }
    public Vector2 Pivot { get; set; }
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span; equal to the size while both anchors are one point.</summary>
    public Vector2 SizeDelta { get; set; }

    /// <summary>The size while the anchors are one point (the usual case).</summary>
    public Vector2 Size
    {
        get => ComputeRect(ParentRect()).Size;
        set
        {
            var span = ParentRect().Size * (AnchorMax - AnchorMin);
            SizeDelta = value - span;
        }
    }

    /// <summary>Distance of the rect's top-left corner from the anchor-min point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Distance of the rect's bottom-right corner from the anchor-max point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>Sets anchors and pivot from a preset; keeps position and size.</summary>
    public UiRect SetAnchor(UiAnchor preset)
    {
        (Vector2 min, Vector2 max, Vector2 pivot) = preset switch
        {
            UiAnchor.TopLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            UiAnchor.Top => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            UiAnchor.TopRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            UiAnchor.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            UiAnchor.Center => (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)),
            UiAnchor.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            UiAnchor.BottomLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            UiAnchor.Bottom => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            UiAnchor.BottomRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            UiAnchor.StretchTop => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            UiAnchor.StretchBottom => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            _ => (Vector2.Zero, Vector2.One, new Vector2(0.5f)),
        };
        AnchorMin = min; AnchorMax = max; Pivot = pivot;
        return this;
    }

    /// <summary>Anchors to a preset point and places the rect there: position of the pivot from the anchor, and size.</summary>
    public UiRect Place(UiAnchor preset, Vector2 position, Vector2 size)
    {
        SetAnchor(preset);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent with margins (left, top, right, bottom).</summary>
    public UiRect Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f);
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>The nearest root above (or on) this object.</summary>
    public UiRoot? Root => GetComponentInParent<UiRoot>();

    /// <summary>The laid-out rect in reference units of the root's canvas.</summary>
    public RectF CanvasRect => GameObject.GetComponent<UiRoot>() is { } own ? own.CanvasRect : ComputeRect(ParentRect());

    /// <summary>The laid-out rect in window pixels.</summary>
    public RectF ScreenRect => CanvasRect.Scaled(Root?.Scale ?? 1f);

    /// <summary>The pivot point in reference units of the canvas.</summary>
    public Vector2 CanvasPivot { get { var r = CanvasRect; return r.Min + r.Size * Pivot; } }

    /// <summary>
    /// A window point in this rect's own space: reference units from its pivot, y downward
    /// (a control that wants "up is positive" negates y).
    /// </summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen)
    {
        float s = Root?.Scale ?? 1f;
        return (s > 0 ? screen / s : screen) - CanvasPivot;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    RectF ComputeRect(RectF parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotAt = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotAt - size * Pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    RectF ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<UiRoot>() is { } root) return root.CanvasRect;
            if (go.GetComponent<UiRect>() is { } rect) return rect.CanvasRect;
        }
        return ScreenFallback();
    }

    static RectF ScreenFallback() { var s = UiSystem.CurrentScreenSize; return new RectF(0, 0, s.X, s.Y); }
}

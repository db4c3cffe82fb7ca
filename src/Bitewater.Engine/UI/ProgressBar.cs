using System.Numerics;

namespace Bitewater.Engine;

public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar filled to <see cref="Value"/> (0..1, clamped; not a number reads as 0). Draws a background and
/// a fill inside it; with <see cref="FillSprite"/> set the bar sizes that sprite's rect instead of drawing a fill.
/// </summary>
public class ProgressBar : UiSelectable
{
    float value;

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == this.value) return;
            this.value = v;
            ApplyFillSprite();
            ValueChanged(v);
        }
    }

    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;
    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.45f);
    public Color FillColor { get; set; } = Color.FromHex("#F2C14E");
    public float CornerRadius { get; set; } = 6f;
    /// <summary>Gap between the background's edge and the fill.</summary>
    public float Padding { get; set; } = 3f;
    /// <summary>A child sprite that shows the fill; its anchors are set to the filled part.</summary>
    public Sprite? FillSprite { get; set; }

    public override bool TakesPointer => false;

    protected virtual void ValueChanged(float newValue) { }

    /// <summary>The filled part of a rect for a value, in the bar's direction.</summary>
    public static RectF FillRect(RectF r, float value, FillDirection direction) => direction switch
    {
        FillDirection.RightToLeft => new RectF(r.Right - r.Width * value, r.Y, r.Width * value, r.Height),
        FillDirection.BottomToTop => new RectF(r.X, r.Bottom - r.Height * value, r.Width, r.Height * value),
        FillDirection.TopToBottom => new RectF(r.X, r.Y, r.Width, r.Height * value),
        _ => new RectF(r.X, r.Y, r.Width * value, r.Height),
    };

    void ApplyFillSprite()
    {
        if (!FillSprite.IsAlive()) return;
        var fr = FillRect(new RectF(0, 0, 1, 1), value, Direction);
        var rect = FillSprite.Rect;
        var margin = new Vector2(Padding);
        rect.AnchorMin = fr.Min;
        rect.AnchorMax = fr.Max;
        rect.OffsetMin = margin;
        rect.OffsetMax = -margin;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = ctx.ToScreen(Rect.CanvasRect);
        float radius = CornerRadius * ctx.Scale;
        if (BackgroundColor.A > 0) ctx.Painter.FillRect(r, radius, ctx.Fade(BackgroundColor));
        if (FillSprite.IsAlive()) { ApplyFillSprite(); return; }
        if (value <= 0f) return;
        float pad = Padding * ctx.Scale;
        var inner = r.Inset(pad);
        ctx.Painter.FillRect(FillRect(inner, value, Direction), MathF.Max(0f, radius - pad), ctx.Fade(FillColor));
    }
}

/// <summary>A progress bar the player drags: a finger on it sets the value from its position along the bar.</summary>
public sealed class Slider : ProgressBar
{
    public UiEvent<float> OnValueChanged { get; } = new();
    public Color HandleColor { get; set; } = Color.White;
    /// <summary>Radius of the round handle at the end of the fill (0: none).</summary>
    public float HandleRadius { get; set; } = 12f;

    /// <summary>How far one left or right key press moves a focused slider.</summary>
    public float Step { get; set; } = 0.05f;

    public override bool TakesPointer => true;

    /// <summary>Moves the value by whole steps (keyboard and pad).</summary>
    public void Nudge(int steps)
    {
        if (!Interactable) return;
        Value = MathF.Round((Value + steps * Step) / Step) * Step;
    }

    protected override void ValueChanged(float newValue) => OnValueChanged.Invoke(newValue);

    protected internal override void OnPointerDown(in UiPointer p) { if (Interactable) SetFromPointer(p.ScreenPosition); }
    protected internal override void OnPointerMove(in UiPointer p, bool over) { if (Interactable) SetFromPointer(p.ScreenPosition); }

    void SetFromPointer(Vector2 screen)
    {
        var r = Rect.ScreenRect;
        Value = Direction switch
        {
            FillDirection.RightToLeft => r.Width > 0 ? (r.Right - screen.X) / r.Width : 0,
            FillDirection.BottomToTop => r.Height > 0 ? (r.Bottom - screen.Y) / r.Height : 0,
            FillDirection.TopToBottom => r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0,
            _ => r.Width > 0 ? (screen.X - r.X) / r.Width : 0,
        };
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        base.Draw(ctx);
        if (HandleRadius <= 0) return;
        var r = ctx.ToScreen(Rect.CanvasRect);
        var f = FillRect(r, Value, Direction);
        var at = Direction switch
        {
            FillDirection.RightToLeft => new Vector2(f.X, r.Center.Y),
            FillDirection.BottomToTop => new Vector2(r.Center.X, f.Y),
            FillDirection.TopToBottom => new Vector2(r.Center.X, f.Bottom),
            _ => new Vector2(f.Right, r.Center.Y),
        };
        var color = Interactable ? HandleColor : HandleColor * 0.6f;
        ctx.Painter.FillCircle(at, HandleRadius * ctx.Scale, ctx.Fade(color));
    }
}

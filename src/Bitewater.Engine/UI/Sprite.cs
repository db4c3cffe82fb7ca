namespace Bitewater.Engine;

/// <summary>
/// A coloured shape: a rounded rectangle, or an atlas frame (<see cref="Atlas"/> + <see cref="FrameName"/>)
/// or a whole texture tinted with <see cref="Color"/>. It lets the pointer through unless told to block it.
/// </summary>
public sealed class Sprite : UiWidget
{
    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; }
    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderWidth { get; set; } = 2f;
    public UiAtlas? Atlas { get; set; }
    public string? FrameName { get; set; }
    public UiTexture? Texture { get; set; }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var rect = ctx.ToScreen(Rect.CanvasRect);
        var color = ctx.Fade(Color);
        if (!UiImage.TryDraw(ctx, Atlas, FrameName, Texture, rect, color, this) && color.A > 0)
            ctx.Painter.FillRect(rect, CornerRadius * ctx.Scale, color);
        if (BorderColor.A > 0 && BorderWidth > 0)
            ctx.Painter.StrokeRect(rect, CornerRadius * ctx.Scale, BorderWidth * ctx.Scale, ctx.Fade(BorderColor));
    }
}

/// <summary>Draws a texture over its rect (a background picture); <see cref="Uv"/> picks the part of it, in 0..1.</summary>
public sealed class TextureWidget : UiWidget
{
    public UiTexture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public RectF Uv { get; set; } = new(0, 0, 1, 1);
    /// <summary>Keeps the picture's proportions, fitted inside the rect and centred.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Keeps the picture's proportions and fills the whole rect, cutting off what sticks out (a backdrop on any window shape).</summary>
    public bool CoverAspect { get; set; }

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (Texture is not { } tex) return;
        var dest = ctx.ToScreen(Rect.CanvasRect);
        var src = new RectF(Uv.X * tex.Width, Uv.Y * tex.Height, Uv.Width * tex.Width, Uv.Height * tex.Height);
        if (CoverAspect && src.Width > 0 && src.Height > 0 && dest.Width > 0 && dest.Height > 0)
            src = CoverSource(src, dest.Width / dest.Height);
        if (PreserveAspect && src.Width > 0 && src.Height > 0 && dest.Width > 0 && dest.Height > 0)
        {
            float k = MathF.Min(dest.Width / src.Width, dest.Height / src.Height);
            float w = src.Width * k, h = src.Height * k;
            dest = new RectF(dest.X + (dest.Width - w) * 0.5f, dest.Y + (dest.Height - h) * 0.5f, w, h);
        }
        ctx.Painter.DrawTexture(tex, src, dest, ctx.Fade(Color));
    }

    /// <summary>The centred part of a source rect that has the given width-to-height ratio.</summary>
    public static RectF CoverSource(RectF src, float aspect)
    {
        float srcAspect = src.Width / src.Height;
        if (aspect > srcAspect)
        {
            float h = src.Width / aspect;
            return new RectF(src.X, src.Y + (src.Height - h) * 0.5f, src.Width, h);
        }
        float w = src.Height * aspect;
        return new RectF(src.X + (src.Width - w) * 0.5f, src.Y, w, src.Height);
    }
}

/// <summary>
/// A grouping rect: an optional rounded background, an alpha that fades it and everything below it, and
/// optional clipping of its children to its rect. With a visible background it blocks the pointer.
/// </summary>
public sealed class Panel : UiWidget
{
    bool? blocks;
    float alpha = 1f;

    /// <summary>0..1; at 0 the panel and its children are neither drawn nor hit.</summary>
    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    public Color BackgroundColor { get; set; } = Color.Clear;
    public float CornerRadius { get; set; }
    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderWidth { get; set; } = 2f;
    public bool ClipChildren { get; set; }

    public override bool BlocksPointer { get => blocks ?? BackgroundColor.A > 0; set => blocks = value; }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var rect = ctx.ToScreen(Rect.CanvasRect);
        if (BackgroundColor.A > 0) ctx.Painter.FillRect(rect, CornerRadius * ctx.Scale, ctx.Fade(BackgroundColor));
        if (BorderColor.A > 0 && BorderWidth > 0)
            ctx.Painter.StrokeRect(rect, CornerRadius * ctx.Scale, BorderWidth * ctx.Scale, ctx.Fade(BorderColor));
    }
}

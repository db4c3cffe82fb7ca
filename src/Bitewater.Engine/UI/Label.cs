using System.Numerics;

namespace Bitewater.Engine;

public enum TextAlign { Left, Center, Right }
public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Text in the UI font. With a zero-size rect the text starts at the rect's position (no wrapping);
/// otherwise it is aligned inside the rect and, with <see cref="Wrap"/>, broken into lines of its width.
/// </summary>
public sealed class Label : UiWidget
{
    string text = "";
    readonly List<string> lines = new();
    // PERF: lines are re-broken only when the text, size or width changes
    string? laidText;
    float laidSize = -1, laidWidth = -1, laidHeight = -1, laidScale = -1, shownSize;
    IUiTextMeasurer? laidWith;

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Top;
    public bool Wrap { get; set; }
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Outline drawn around the glyphs when its alpha is above zero.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 1.5f;
    /// <summary>Drop shadow when its alpha is above zero.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(2, 2);
    /// <summary>
    /// Follows the UI's text size (<see cref="UiSystem.TextScale"/>). A label with a size grows only as far as its
    /// text still fits its rect, and never below <see cref="FontSize"/>, so a larger text size never cuts text off.
    /// </summary>
    public bool ScalesWithText { get; set; } = true;

    /// <summary>A larger text size grows no label beyond this (headings larger than it stay as they are).</summary>
    public const float MaxGrownSize = 60f;
    /// <summary>How far a text too long for its box is made smaller, as a share of <see cref="FontSize"/>.</summary>
    public const float MinShrink = 0.6f;

    /// <summary>The size the text is drawn at now: <see cref="FontSize"/> grown by the text size, as far as it fits.</summary>
    public float ShownFontSize { get { Layout(UiSystem.CurrentMeasurer); return shownSize; } }

    /// <summary>The text as laid out into lines with the current font.</summary>
    public IReadOnlyList<string> Lines { get { Layout(UiSystem.CurrentMeasurer); return lines; } }

    /// <summary>Width and height the laid-out text takes, in reference units.</summary>
    public Vector2 TextSize
    {
        get
        {
            var m = UiSystem.CurrentMeasurer;
            Layout(m);
            return new Vector2(TextLayout.WidestLine(lines, shownSize, m), lines.Count * m.LineHeight(shownSize) * LineSpacing);
        }
    }

    void Layout(IUiTextMeasurer m)
    {
        var box = Rect.CanvasRect;
        float scale = ScalesWithText ? UiSystem.CurrentTextScale : 1f;
        if (ReferenceEquals(laidText, text) && laidSize == FontSize && laidWidth == box.Width && laidHeight == box.Height
            && laidScale == scale && ReferenceEquals(laidWith, m)) return;
        laidText = text; laidSize = FontSize; laidWidth = box.Width; laidHeight = box.Height; laidScale = scale; laidWith = m;
        // display headings are large already: the text size grows the small text, up to the size a heading starts at
        float size = MathF.Max(FontSize, MathF.Min(FontSize * scale, MaxGrownSize));
        LayOut(size, box, m);
        if (box.Width <= 0 || box.Height <= 0) { shownSize = size; return; }
        // a text too long for its box (a longer language, a larger text size) is made smaller until it fits, so
        // nothing is cut off or split inside a word; never below MinShrink of the authored size
        float least = FontSize * MinShrink;
        for (int i = 0; i < 16 && size > least && !Fits(size, box, m); i++)
        {
            // the authored size is a stop on the way down: a grown text that does not fit gets that back first
            float next = size * 0.94f;
            size = size > FontSize && next < FontSize ? FontSize : MathF.Max(least, next);
            LayOut(size, box, m);
        }
        shownSize = size;
    }

    void LayOut(float size, RectF box, IUiTextMeasurer m) => TextLayout.Wrap(text, size, Wrap ? box.Width : 0f, m, lines);

    bool Fits(float size, RectF box, IUiTextMeasurer m)
    {
        // the last line needs only its glyphs' height, not the gap to a next line
        float height = lines.Count == 0 ? 0 : (lines.Count - 1) * m.LineHeight(size) * LineSpacing + size;
        if (height > box.Height + 1f || TextLayout.WidestLine(lines, size, m) > box.Width + 0.5f) return false;
        if (!Wrap) return true;
        // wrapping split no word: each fits a line of its own
        foreach (var word in text.Split(' ', '\n'))
            if (m.MeasureWidth(word, size) > box.Width + 0.5f) return false;
        return true;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (text.Length == 0 || FontSize <= 0) return;
        var p = ctx.Painter;
        Layout(p);
        var r = Rect.CanvasRect;
        float lineH = p.LineHeight(shownSize) * LineSpacing;
        float blockH = lines.Count * lineH;
        float y = VerticalAlign switch
        {
            TextVerticalAlign.Middle => r.Y + (r.Height - blockH) * 0.5f,
            TextVerticalAlign.Bottom => r.Bottom - blockH,
            _ => r.Y,
        };
        float size = shownSize * ctx.Scale;
        var color = ctx.Fade(Color);
        var outline = ctx.Fade(OutlineColor);
        var shadow = ctx.Fade(ShadowColor);
        foreach (var line in lines)
        {
            float w = p.MeasureWidth(line, shownSize);
            float x = Align switch
            {
                TextAlign.Center => r.X + (r.Width - w) * 0.5f,
                TextAlign.Right => r.Right - w,
                _ => r.X,
            };
            var at = ctx.ToScreen(new Vector2(x, y));
            if (shadow.A > 0) p.DrawText(line, at + ShadowOffset * ctx.Scale, size, shadow);
            if (outline.A > 0 && OutlineWidth > 0)
            {
                float o = OutlineWidth * ctx.Scale;
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    p.DrawText(line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, outline);
                }
            }
            p.DrawText(line, at, size, color);
            y += lineH;
        }
    }
}

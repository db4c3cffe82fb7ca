using System.Numerics;

namespace Bitewater.Engine;

/// <summary>Measures text of the UI font; sizes are in the same units as the font size.</summary>
public interface IUiTextMeasurer
{
    float MeasureWidth(string text, float fontSize);
    /// <summary>Distance between baselines of two lines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Draws the UI's primitives; coordinates are window pixels.</summary>
public interface IUiPainter : IUiTextMeasurer
{
    void FillRect(RectF rect, float cornerRadius, Color color);
    void StrokeRect(RectF rect, float cornerRadius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);
    void DrawTexture(UiTexture texture, RectF source, RectF destination, Color tint);
    /// <summary>Limits drawing to the rect (intersected with the current clip) until the matching pop.</summary>
    void PushClip(RectF rect);
    void PopClip();
    /// <summary>Frees device resources (fonts, textures) at shutdown.</summary>
    void Release();
}

/// <summary>
/// The headless stand-in for the font: every character is half the font size wide, lines are 1.25 font
/// sizes apart. Deterministic, so layout tests do not depend on a font file.
/// </summary>
public sealed class ApproximateTextMeasurer : IUiTextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();
    public const float CharWidth = 0.5f;
    public const float LineFactor = 1.25f;

    public float MeasureWidth(string text, float fontSize) => text.Length * CharWidth * fontSize;
    public float LineHeight(float fontSize) => fontSize * LineFactor;
}

/// <summary>What a widget draws with: the painter, the root's scale and the alpha handed down by panels.</summary>
public sealed class UiDrawContext
{
    public IUiPainter Painter { get; internal set; } = null!;
    public float Scale { get; internal set; } = 1f;
    public float Alpha { get; internal set; } = 1f;

    public RectF ToScreen(RectF canvas) => canvas.Scaled(Scale);
    public Vector2 ToScreen(Vector2 canvas) => canvas * Scale;
    public Color Fade(Color c) => c with { A = c.A * Alpha };
}

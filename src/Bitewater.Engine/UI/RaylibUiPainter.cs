using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Bitewater.Engine;

/// <summary>
/// Draws the UI with Raylib's 2D calls. Text uses a system sans-serif TTF found through fontconfig,
/// rasterised large and filtered with mipmaps so it scales cleanly; Raylib's built-in font otherwise.
/// </summary>
public sealed class RaylibUiPainter : IUiPainter
{
    const int FontRasterSize = 64;
    public const float LineFactor = 1.25f;

    Font font;
    bool fontLoaded, fontIsDefault;
    readonly Dictionary<UiTexture, (Texture2D Texture, int Version)> textures = new();
    readonly Stack<RectF> clips = new();
    // fontconfig takes a while to answer: asked as soon as the painter exists, read at the first text
    readonly Task<string?> systemFont = Task.Run(FindSystemFont);

    /// <summary>A font file to use instead of the fontconfig lookup (null: look it up).</summary>
    public string? FontPath { get; init; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? LoadedFontPath { get; private set; }

    /// <summary>
    /// The characters to rasterise (set before the first text is drawn); null: Latin-1. A character outside the
    /// set draws as '?', so the game hands over every character its texts use.
    /// </summary>
    public int[]? Codepoints { get; set; }

    /// <summary>The characters of the loaded font (empty until the first text, or with the built-in font).</summary>
    public IReadOnlyCollection<int> LoadedCodepoints => loadedCodepoints;
    readonly HashSet<int> loadedCodepoints = new();

    /// <summary>The characters of Latin-1 from the space on: what the font holds when nobody asks for more.</summary>
    public static int[] Latin1()
    {
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        return codepoints;
    }

    /// <summary>
    /// Loaded on first access rather than at construction, because Raylib can only create the
    /// font's texture once its window exists.
    /// </summary>
    Font Font
    {
        get
        {
            if (!fontLoaded) LoadFont();
            return font;
        }
    }

    void LoadFont()
    {
        fontLoaded = true;
        var path = FontPath ?? systemFont.GetAwaiter().GetResult();
        if (path is not null && File.Exists(path))
        {
            var codepoints = Codepoints ?? Latin1();
            var f = Raylib.LoadFontEx(path, FontRasterSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(f) && f.Texture.Id != 0)
            {
                loadedCodepoints.Clear();
                unsafe
                {
                    for (int i = 0; i < f.GlyphCount; i++) loadedCodepoints.Add(f.Glyphs[i].Value);
                }
                int missing = 0;
                foreach (int c in codepoints) if (!loadedCodepoints.Contains(c)) missing++;
                Log.Info($"RaylibUiPainter > font {path}: {loadedCodepoints.Count} characters of {codepoints.Length} asked, {missing} missing");
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                font = f;
                GpuLedger.Texture(1);
                LoadedFontPath = path;
                return;
            }
            Log.Warning($"RaylibUiPainter > could not load font {path}; using the built-in font");
        }
        font = Raylib.GetFontDefault();
        fontIsDefault = true;
    }

    /// <summary>The file of the system's "sans" font (fontconfig's; on Windows one of its own in its font folder); null when there is none.</summary>
    public static string? FindSystemFont()
    {
        if (OperatingSystem.IsWindows())
        {
            var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (string.IsNullOrEmpty(folder)) return null;
            foreach (var name in (ReadOnlySpan<string>)["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf"])
                if (File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
            return null;
        }
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output)
                && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }

    /// <summary>
    /// Extra gap between glyphs: 2.4 at size 24 for the built-in font, none for a loaded one. Being
    /// proportional to the size, it keeps widths linear, so Label can measure at FontSize and draw
    /// at FontSize times the scale.
    /// </summary>
    float Spacing(float size) => fontIsDefault ? size / 10f : 0f;

    public float MeasureWidth(string text, float fontSize) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(Font, text, fontSize, Spacing(fontSize)).X;

    public float LineHeight(float fontSize) => fontSize * LineFactor;

    static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    static Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Converts a corner radius to Raylib's 0..1 roundness, a share of half the shorter side. A 100
    /// by 40 rect with radius 10 gives 20 / 40 = 0.5; radius 30 would give 1.5 and is capped at 1,
    /// fully round ends.
    /// </summary>
    static float Roundness(RectF r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 || radius <= 0 ? 0f : MathF.Min(1f, 2f * radius / m);
    }

    public void FillRect(RectF rect, float cornerRadius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0) return;
        float k = Roundness(rect, cornerRadius);
        if (k <= 0) Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));
        else Raylib.DrawRectangleRounded(ToRl(rect), k, 12, ToRl(color));
    }

    public void StrokeRect(RectF rect, float cornerRadius, float thickness, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0 || thickness <= 0) return;
        // the line is drawn outside the rect by raylib; pull it in so borders sit on the edge
        var inner = rect.Inset(thickness);
        // The radius shrinks by the thickness along with the rect, so the outer edge of the line
        // keeps the requested corner.
        Raylib.DrawRectangleRoundedLinesEx(ToRl(inner), Roundness(inner, MathF.Max(0, cornerRadius - thickness)), 12, thickness, ToRl(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius > 0 && color.A > 0) Raylib.DrawCircleV(center, radius, ToRl(color));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (text.Length == 0 || color.A <= 0) return;
        // the line box is taller than the glyphs: centre them in it
        var at = new Vector2(topLeft.X, topLeft.Y + fontSize * (LineFactor - 1f) * 0.5f);
        Raylib.DrawTextEx(Font, text, at, fontSize, Spacing(fontSize), ToRl(color));
    }

    public unsafe void DrawTexture(UiTexture texture, RectF source, RectF destination, Color tint)
    {
        if (destination.Width <= 0 || destination.Height <= 0) return;
        if (!textures.TryGetValue(texture, out var entry) || entry.Version != texture.Version)
        {
            if (entry.Texture.Id != 0) { Raylib.UnloadTexture(entry.Texture); GpuLedger.Texture(-1); }
            fixed (byte* data = texture.Pixels)
            {
                var image = new Image
                {
                    Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var gpu = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                if (gpu.Id != 0) GpuLedger.Texture(1);
                entry = (gpu, texture.Version);
            }
            textures[texture] = entry;
        }
        Raylib.DrawTexturePro(entry.Texture, ToRl(source), ToRl(destination), Vector2.Zero, 0f, ToRl(tint));
    }

    public void PushClip(RectF rect)
    {
        // The stack holds the already intersected rect, so a child cannot draw outside its parent
        // and PopClip can restore the parent's area just by peeking.
        var r = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) Scissor(clips.Peek());
        else Raylib.EndScissorMode();
    }

    static void Scissor(RectF r)
    {
        Raylib.EndScissorMode();
        // Raylib takes whole pixels: X 10.5 with width 20.25 becomes 10 and 21.
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void Release()
    {
        foreach (var (t, _) in textures.Values) if (t.Id != 0) { Raylib.UnloadTexture(t); GpuLedger.Texture(-1); }
        textures.Clear();
        if (fontLoaded && !fontIsDefault) { Raylib.UnloadFont(font); GpuLedger.Texture(-1); }
        fontLoaded = false;
    }
}

/// <summary>A painter that writes down what it is asked to draw (tests check order, colours and fading).</summary>
public sealed class RecordingUiPainter : IUiPainter
{
    /// <summary>
    /// Rect depends on Kind: a circle stores its bounding box, an unclip an empty rect. Text holds
    /// the drawn string, or the texture's name.
    /// </summary>
    public readonly record struct Op(string Kind, RectF Rect, Color Color, string? Text = null);

    readonly IUiTextMeasurer measure = ApproximateTextMeasurer.Instance;
    public List<Op> Ops { get; } = new();
    /// <summary>
    /// Back at 0 when pushes and pops balance; an extra pop makes it negative, whereas
    /// RaylibUiPainter ignores one.
    /// </summary>
    public int ClipDepth { get; private set; }

    public float MeasureWidth(string text, float fontSize) => measure.MeasureWidth(text, fontSize);
    public float LineHeight(float fontSize) => measure.LineHeight(fontSize);
    public void FillRect(RectF rect, float cornerRadius, Color color) => Ops.Add(new("rect", rect, color));
    public void StrokeRect(RectF rect, float cornerRadius, float thickness, Color color) => Ops.Add(new("stroke", rect, color));
    public void FillCircle(Vector2 center, float radius, Color color) => Ops.Add(new("circle", new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));
    /// <summary>
    /// The height is the font size, not the line height, and the position is kept as passed in.
    /// </summary>
    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => Ops.Add(new("text", new RectF(topLeft.X, topLeft.Y, MeasureWidth(text, fontSize), fontSize), color, text));
    public void DrawTexture(UiTexture texture, RectF source, RectF destination, Color tint) => Ops.Add(new("texture", destination, tint, texture.Name));
    /// <summary>
    /// Records the rect as requested, not intersected with the enclosing clip.
    /// </summary>
    public void PushClip(RectF rect) { ClipDepth++; Ops.Add(new("clip", rect, Color.Clear)); }
    public void PopClip() { ClipDepth--; Ops.Add(new("unclip", default, Color.Clear)); }
    public void Release() { }
}

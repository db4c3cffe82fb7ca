using Raylib_cs;

namespace Bitewater.Engine;

/// <summary>
/// An image for the UI, kept as RGBA pixels in memory; the window's painter uploads it when first drawn
/// (and again after <see cref="SetPixels"/>). Headless runs only use its size, so a generated texture is
/// painted when its pixels are first read, never in a run without a window.
/// </summary>
public sealed class UiTexture
{
    const int ParallelPixels = 128 * 128;

    byte[]? pixels;
    Func<int, int, Color>? paint;
    readonly object paintGate = new();

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Grows with every pixel change, so the painter knows to upload again.</summary>
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) or blocky scaling.</summary>
    public bool Smooth { get; set; } = true;

    public ReadOnlySpan<byte> Pixels => Volatile.Read(ref pixels) ?? Paint();

    /// <summary>Whether the pixels exist yet (a generated texture waits for its first reader).</summary>
    public bool IsPainted => Volatile.Read(ref pixels) is not null;

    /// <summary>Paints a generated texture on a worker thread now, so that its first reader finds it done (or waits less).</summary>
    public void PaintInBackground()
    {
        if (!IsPainted) ThreadPool.UnsafeQueueUserWorkItem(static t => t.Paint(), this, preferLocal: false);
    }

    UiTexture(string name, int width, int height, byte[]? rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        pixels = rgba;
    }

    /// <summary>From RGBA bytes, four a pixel, rows top to bottom.</summary>
    public static UiTexture FromPixels(string name, int width, int height, byte[] rgba)
    {
        Check(width, height, rgba);
        return new UiTexture(name, width, height, rgba);
    }

    /// <summary>
    /// A texture painted by a function of the pixel (x, y), when its pixels are first read. The function
    /// must depend on (x, y) alone: a large texture paints its rows side by side.
    /// </summary>
    public static UiTexture Generate(string name, int width, int height, Func<int, int, Color> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        ArgumentNullException.ThrowIfNull(paint);
        return new UiTexture(name, width, height, null) { paint = paint };
    }

    byte[] Paint()
    {
        lock (paintGate)
        {
            if (pixels is not null) return pixels;
            var made = PaintNow(paint!);
            paint = null;
            Volatile.Write(ref pixels, made);
            return made;
        }
    }

    byte[] PaintNow(Func<int, int, Color> fn)
    {
        int width = Width;
        var rgba = new byte[width * Height * 4];
        void Row(int y)
        {
            for (int x = 0; x < width; x++)
            {
                var c = fn(x, y);
                int i = (y * width + x) * 4;
                rgba[i] = c.R8; rgba[i + 1] = c.G8; rgba[i + 2] = c.B8; rgba[i + 3] = c.A8;
            }
        }
        // the menu's art is a few hundred thousand pixels of maths, painted while the title waits
        if (width * Height >= ParallelPixels) Parallel.For(0, Height, Row);
        else for (int y = 0; y < Height; y++) Row(y);
        return rgba;
    }

    /// <summary>Reads an image file (PNG and the like); null, with an error logged, when it cannot be read.</summary>
    public static unsafe UiTexture? FromFile(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"UiTexture > image not found: {path}");
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Log.Error($"UiTexture > could not read image: {path}");
            return null;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new UiTexture(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, rgba);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void SetPixels(int width, int height, byte[] rgba)
    {
        Check(width, height, rgba);
        lock (paintGate) { Width = width; Height = height; pixels = rgba; paint = null; }
        Version++;
    }

    static void Check(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>A named set of frames (pixel rects) on one texture, as themed sprites use them.</summary>
public sealed class UiAtlas
{
    readonly Dictionary<string, RectF> frames = new(StringComparer.Ordinal);

    public string Name { get; }
    public UiTexture Texture { get; }
    public IReadOnlyCollection<string> FrameNames => frames.Keys;

    public UiAtlas(string name, UiTexture texture)
    {
        Name = name;
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
    }

    /// <summary>Adds or replaces a frame; the rect must lie on the texture.</summary>
    public UiAtlas AddFrame(string frameName, RectF pixels)
    {
        if (pixels.Width <= 0 || pixels.Height <= 0 || pixels.X < 0 || pixels.Y < 0 || pixels.Right > Texture.Width || pixels.Bottom > Texture.Height)
            throw new ArgumentOutOfRangeException(nameof(pixels), $"frame '{frameName}' {pixels} is not on the {Texture.Width}x{Texture.Height} texture");
        frames[frameName] = pixels;
        return this;
    }

    public bool TryGetFrame(string frameName, out RectF pixels) => frames.TryGetValue(frameName, out pixels);
    public bool HasFrame(string frameName) => frames.ContainsKey(frameName);
}

/// <summary>Draws an atlas frame or a texture for a widget; a missing frame is reported once per widget.</summary>
static class UiImage
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiWidget, string> warned = new();

    public static bool TryDraw(UiDrawContext ctx, UiAtlas? atlas, string? frame, UiTexture? texture, RectF dest, Color tint, UiWidget owner)
    {
        if (atlas is not null && frame is not null)
        {
            if (atlas.TryGetFrame(frame, out var src))
            {
                ctx.Painter.DrawTexture(atlas.Texture, src, dest, tint);
                return true;
            }
            if (!warned.TryGetValue(owner, out var last) || last != atlas.Name + "/" + frame)
            {
                warned.AddOrUpdate(owner, atlas.Name + "/" + frame);
                Log.Warning($"{owner.GetType().Name} > atlas '{atlas.Name}' has no frame '{frame}' (on '{owner.Name}')");
            }
        }
        if (texture is not null)
        {
            ctx.Painter.DrawTexture(texture, new RectF(0, 0, texture.Width, texture.Height), dest, tint);
            return true;
        }
        return false;
    }
}

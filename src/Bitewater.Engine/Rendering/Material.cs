namespace Bitewater.Engine;

/// <summary>How a surface looks: base colour (times its texture and the mesh's vertex colours), glow, transparency.</summary>
public sealed class Material
{
    static int nextId;

    public string Name { get; set; }
    /// <summary>Base colour; its alpha counts only when <see cref="Transparent"/> is set.</summary>
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Drawn after the opaque surfaces, back to front, blended by alpha (water, glass).</summary>
    public bool Transparent { get; set; }
    /// <summary>Light the surface gives off by itself, unaffected by the sun (lamps, screens).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Both sides are drawn (thin sheets seen from either side).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>How the surface is shaded: lit, or as water (waves, shallows, foam and glints).</summary>
    public Shading Shading { get; set; }
    /// <summary>The colour of shallow water near the shore (water shading only; <see cref="Color"/> is the deep water).</summary>
    public Color ShallowColor { get; set; } = new(0.3f, 0.75f, 0.72f, 0.45f);
    /// <summary>Takes part in the sun's shadow map (see-through surfaces never do).</summary>
    public bool CastsShadows { get; set; } = true;
    /// <summary>A pattern laid over the colour in world space (the game's ground: grain, slabs, mottling); null for none.</summary>
    public SurfacePattern? Pattern { get; set; }
    /// <summary>Below this height the pattern takes its <see cref="SurfacePattern.WetShade"/> (a band along a shore); NaN for none.</summary>
    public float WetBelow { get; set; } = float.NaN;

    internal int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>
    /// Which surfaces of one mesh can share an instanced draw whatever their colours (each instance carries its own):
    /// 0 a plain colour, 1 glowing in its own colour, −1 none (textured, patterned, see-through, water, another glow).
    /// </summary>
    internal int TintClass =>
        Transparent || Texture is not null || Pattern is not null || Shading != Shading.Lit ? -1
        : Emission == Color.Black ? 0
        : Emission.R == Color.R && Emission.G == Color.G && Emission.B == Color.B ? 1 : -1;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>A copy that can be changed without touching the original.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Transparent = source.Transparent;
        Emission = source.Emission;
        DoubleSided = source.DoubleSided;
        Shading = source.Shading;
        ShallowColor = source.ShallowColor;
        CastsShadows = source.CastsShadows;
        Pattern = source.Pattern;
        WetBelow = source.WetBelow;
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(MathUtil.Clamp01(value));
    }

    public override string ToString() => Name;
}

/// <summary>The shading models of the renderer.</summary>
public enum Shading
{
    Lit = 0,
    /// <summary>Moving waves (with the quality's waves on), deep and shallow colours from the mesh's red channel, foam from its green.</summary>
    Water = 1,
}

/// <summary>
/// A pattern the lit shading lays over a surface's colour in world space (so merged and tiled surfaces match),
/// given by numbers alone: the colour is scaled by <see cref="Base"/> + <see cref="Contrast"/> × (a broad noise,
/// a fine one, and with tiles each tile's own brightness), tiles get grout lines, a green mottle may tint it, and
/// below the material's <see cref="Material.WetBelow"/> it takes <see cref="WetShade"/>. What sand or paving
/// look like is the game's data.
/// </summary>
public sealed record SurfacePattern
{
    public float Base { get; init; } = 1f;
    public float Contrast { get; init; }
    /// <summary>Cycles per metre and weight of the broad noise (0 weight: none).</summary>
    public float BroadScale { get; init; }
    public float BroadWeight { get; init; }
    /// <summary>Cycles per metre and weight of the fine term (0 weight: none).</summary>
    public float FineScale { get; init; }
    public float FineWeight { get; init; }
    /// <summary>The fine term is one random value per cell (a grain, cheap) rather than a smooth noise.</summary>
    public bool FineGrain { get; init; }
    /// <summary>Metres per square tile (0: no tiles); each tile's random brightness joins the mottle at weight 1.</summary>
    public float TileSize { get; init; }
    /// <summary>Share of a tile the grout line takes, and how much darker the grout is (1: not at all).</summary>
    public float GroutWidth { get; init; } = 0.05f;
    public float GroutShade { get; init; } = 1f;
    /// <summary>Cycles per metre and strength of a mottle in the green channel alone (0: none).</summary>
    public float GreenScale { get; init; }
    public float GreenWeight { get; init; }
    /// <summary>Times the colour below the wet height.</summary>
    public Color WetShade { get; init; } = Color.White;
}

/// <summary>An RGBA image kept in memory; the renderer uploads it when a material first uses it.</summary>
public sealed class Texture
{
    readonly byte[] rgba;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Nearest-pixel sampling instead of smooth (pixel art, checker patterns).</summary>
    public bool PointFilter { get; set; }
    internal int Version { get; private set; }
    internal object? GpuHandle;

    /// <summary>Pixels row by row, the first row at the top.</summary>
    public ReadOnlySpan<byte> Rgba => rgba;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} is not a usable texture size");
        Width = width;
        Height = height;
        Name = name;
        rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)255);
    }

    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Offset(x, y);
        rgba[i] = c.R8; rgba[i + 1] = c.G8; rgba[i + 2] = c.B8; rgba[i + 3] = c.A8;
        Version++;
    }

    /// <summary>A checker board of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        var t = new Texture(size, size, name) { PointFilter = true };
        cells = Math.Clamp(cells, 1, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool odd = ((x * cells / size) + (y * cells / size)) % 2 == 1;
                var c = odd ? b : a;
                int i = (y * size + x) * 4;
                t.rgba[i] = c.R8; t.rgba[i + 1] = c.G8; t.rgba[i + 2] = c.B8; t.rgba[i + 3] = c.A8;
            }
        t.Version++;
        return t;
    }

    int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width} × {Height}");
        return (y * Width + x) * 4;
    }
}

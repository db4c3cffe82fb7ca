using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The sea of a map: a trigger box whose top is the water surface, with a see-through surface drawn on top,
/// splashes and splash sounds.
/// </summary>
public static class WaterTemplates
{
    static readonly Color WaterColor = new(0.08f, 0.36f, 0.56f, 0.9f);
    static readonly Color ShallowColor = new(0.14f, 0.58f, 0.62f, 0.5f);
    // by night the sea is dark and deep, the sea bed lost under it: the moon's glints and the lights on it stand out
    static readonly Color NightWaterColor = new(0.03f, 0.1f, 0.22f, 0.92f);
    static readonly Color NightShallowColor = new(0.06f, 0.2f, 0.3f, 0.72f);

    /// <summary>The night's sea material for a surface made by <see cref="Build"/>.</summary>
    public static Material NightMaterial(Material day) => new("WaterNight", NightWaterColor)
    {
        Transparent = true, DoubleSided = true, Shading = Shading.Water, ShallowColor = NightShallowColor, CastsShadows = false,
    };
    /// <summary>Metres between the surface's grid points: fine enough for the waves to read.</summary>
    public const float GridSpacing = 2.5f;
    /// <summary>Depth at which the water takes its full deep colour.</summary>
    public const float DeepAt = 3.5f;
    /// <summary>Depth below which foam shows.</summary>
    public const float FoamDepth = 0.55f;
    /// <summary>How far the drawn surface runs past the volume, so the waves lap onto the sand instead of ending at an edge.</summary>
    public const float Overhang = 4f;
    static readonly Lazy<AudioClip[]> splashSounds = new(() =>
    [
        AudioClip.FromSamples("Splash", SoundBank.Splash(), 1, SoundBank.SampleRate),
        AudioClip.FromSamples("SplashAlt", SoundBank.SplashAlt(), 1, SoundBank.SampleRate),
    ]);

    /// <summary>A 60 × 60 stretch of sea 4 deep, for small scenes.</summary>
    public static readonly Prefab Sea = new("Sea", () => Build(new Vector3(60f, 4f, 60f)));

    /// <summary>
    /// A water volume of <paramref name="size"/> (width, depth below the surface, length) centred under its
    /// object's position in x and z; its top lies at <see cref="Config.WaterLevel"/> when the object sits at y = 0.
    /// </summary>
    public static GameObject Build(Vector3 size, string name = "Sea") =>
        Build(new Vector3(0f, Config.WaterLevel - size.Y * 0.5f, 0f), size, name);

    /// <summary>
    /// The sea of a map layout, its top face the surface. With <paramref name="groundHeight"/> (the map's
    /// ground under a point) the surface is shaded by depth: clear shallows and foam at the shore, deep blue further out.
    /// </summary>
    public static GameObject Build(WaterRegion region, string name = "Sea", Func<float, float, float?>? groundHeight = null)
    {
        var go = Build(new Vector3(0f, region.Center.Y, 0f), region.Size, name, groundHeight, new Vector2(region.Center.X, region.Center.Z));
        go.Transform.Position = new Vector3(region.Center.X, 0f, region.Center.Z);
        return go;
    }

    /// <summary>Grid cells along each side of one piece of the drawn surface (60 m): pieces out of the picture are not drawn.</summary>
    public const int TileCells = 24;

    /// <summary>Grid points each way over which the depth shade is smoothed (7.5 m): a shelf's edge or a step in the sea
    /// bed under the surface fades across several metres instead of drawing a straight line along the grid.</summary>
    public const int ShadeBlur = 3;

    /// <summary>
    /// The drawn surface: a grid of <see cref="GridSpacing"/> over the water and a margin around it, in square pieces of
    /// <see cref="TileCells"/> that meet point for point. Each point's red channel is its depth share (0 at the shore, 1
    /// at <see cref="DeepAt"/> and below, smoothed over <see cref="ShadeBlur"/> points), its green channel foam.
    /// </summary>
    public static List<Mesh> SurfaceMeshes(Vector2 size, float surfaceY, Vector2 worldCenter, Func<float, float, float?>? groundHeight)
    {
        float w = size.X + 2 * Overhang, d = size.Y + 2 * Overhang;
        int nx = Math.Clamp((int)MathF.Ceiling(w / GridSpacing), 1, 250), nz = Math.Clamp((int)MathF.Ceiling(d / GridSpacing), 1, 250);
        int row = nx + 1;
        var depth = new float[row * (nz + 1)];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                float lx = (x / (float)nx - 0.5f) * w, lz = (z / (float)nz - 0.5f) * d;
                depth[z * row + x] = groundHeight?.Invoke(worldCenter.X + lx, worldCenter.Y + lz) is { } g ? surfaceY - g : DeepAt * 2f;
            }
        var share = new float[depth.Length];
        for (int i = 0; i < share.Length; i++) share[i] = Math.Clamp(depth[i] / DeepAt, 0f, 1f);
        // twice a box: a smooth ramp, not a kink, at both ends of the fade
        for (int pass = 0; pass < 2; pass++) { BoxBlur(share, row, nz + 1, 1, row); BoxBlur(share, nz + 1, row, row, 1); }

        var tiles = new List<Mesh>();
        for (int tz = 0; tz < nz; tz += TileCells)
            for (int tx = 0; tx < nx; tx += TileCells)
            {
                int x1 = Math.Min(nx, tx + TileCells), z1 = Math.Min(nz, tz + TileCells);
                int tr = x1 - tx + 1;
                var vertices = new List<Vector3>(tr * (z1 - tz + 1));
                var colors = new List<Color>(vertices.Capacity);
                var uvs = new List<Vector2>(vertices.Capacity);
                var normals = new List<Vector3>(vertices.Capacity);
                for (int z = tz; z <= z1; z++)
                    for (int x = tx; x <= x1; x++)
                    {
                        float lx = (x / (float)nx - 0.5f) * w, lz = (z / (float)nz - 0.5f) * d;
                        vertices.Add(new Vector3(lx, 0f, lz));
                        normals.Add(Vector3.UnitY);
                        uvs.Add(new Vector2(x / (float)nx, z / (float)nz));
                        int k = z * row + x;
                        colors.Add(new Color(share[k], ShoreShade(depth[k]).G, 0f, 1f));
                    }
                var ix = new List<int>((x1 - tx) * (z1 - tz) * 6);
                for (int z = 0; z < z1 - tz; z++)
                    for (int x = 0; x < x1 - tx; x++)
                    {
                        int i = z * tr + x;
                        // clockwise from above: the surface faces up
                        ix.Add(i); ix.Add(i + tr); ix.Add(i + 1);
                        ix.Add(i + 1); ix.Add(i + tr); ix.Add(i + tr + 1);
                    }
                tiles.Add(Mesh.FromLists(vertices, ix, normals, colors, uvs, "WaterSurface"));
            }
        return tiles;
    }

    /// <summary>A running mean over <see cref="ShadeBlur"/> points each side, along lines of <paramref name="length"/> points.</summary>
    static void BoxBlur(float[] v, int length, int lines, int step, int lineStep)
    {
        var line = new float[length];
        for (int l = 0; l < lines; l++)
        {
            for (int i = 0; i < length; i++) line[i] = v[l * lineStep + i * step];
            for (int i = 0; i < length; i++)
            {
                int a = Math.Max(0, i - ShadeBlur), b = Math.Min(length - 1, i + ShadeBlur);
                float sum = 0f;
                for (int j = a; j <= b; j++) sum += line[j];
                v[l * lineStep + i * step] = sum / (b - a + 1);
            }
        }
    }

    /// <summary>The colour code of a point of the surface at a depth: red the depth share, green the foam.</summary>
    public static Color ShoreShade(float depth)
    {
        float deep = Math.Clamp(depth / DeepAt, 0f, 1f);
        float foam = 1f - Math.Clamp(depth / FoamDepth, 0f, 1f);
        return new Color(deep, foam, 0f, 1f);
    }

    static GameObject Build(Vector3 localCenter, Vector3 size, string name) => Build(localCenter, size, name, null, Vector2.Zero);

    static GameObject Build(Vector3 localCenter, Vector3 size, string name, Func<float, float, float?>? groundHeight, Vector2 worldCenter)
    {
        var go = new GameObject(name) { Tag = Config.WaterTag };
        go.AddComponent<BoxCollider>(c =>
        {
            c.Center = localCenter;
            c.Size = size;
            c.IsTrigger = true;
        });
        go.AddComponent<WaterVolume>(w =>
        {
            w.splashEffect = EffectTemplates.Splash;
            w.splashSounds = splashSounds.Value;
        });

        var surface = new GameObject("Surface", go.Transform);
        surface.Transform.LocalPosition = localCenter + new Vector3(0f, size.Y * 0.5f, 0f);
        var material = new Material("Water", WaterColor) { Transparent = true, DoubleSided = true, Shading = Shading.Water, ShallowColor = ShallowColor, CastsShadows = false };
        float surfaceY = localCenter.Y + size.Y * 0.5f;
        // made for this sea alone: their GPU copies go with it
        var owned = surface.AddComponent<OwnedMeshes>();
        foreach (var mesh in SurfaceMeshes(new Vector2(size.X, size.Z), surfaceY, worldCenter + new Vector2(localCenter.X, localCenter.Z), groundHeight))
        {
            var tile = new GameObject("SurfaceTile", surface.Transform);
            tile.AddComponent<MeshRenderer>().Set(mesh, material);
            owned.Add(mesh);
        }
        return go;
    }

    /// <summary>The splash sounds, for scenes that author their own volume.</summary>
    public static AudioClip[] SplashSounds => splashSounds.Value;
}

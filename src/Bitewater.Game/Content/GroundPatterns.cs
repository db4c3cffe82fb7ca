using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// What the ground's surfaces look like up close, laid over their colours in world space by the lit shading:
/// grained sand that darkens into a wet band at the shore, paving slabs, speckled asphalt, mottled grass.
/// </summary>
public static class GroundPatterns
{
    /// <summary>
    /// Broad drifts and a finer grain; the wet shade holds below the material's wet height. The grain is one hash
    /// a small cell, not a second blended noise (five hashes a pixel instead of eight: on a beach sand fills much
    /// of the screen, and a software renderer pays for every one).
    /// </summary>
    public static readonly SurfacePattern Sand = new()
    {
        Base = 0.93f, Contrast = 0.12f,
        BroadScale = 0.35f, BroadWeight = 0.6f,
        FineScale = 9f, FineWeight = 0.3f, FineGrain = true,
        WetShade = new Color(0.78f, 0.76f, 0.72f),
    };

    /// <summary>The promenade's slabs, 1.2 m square, each a little lighter or darker, with dark grout.</summary>
    public static readonly SurfacePattern Paving = new() { Base = 0.92f, Contrast = 0.1f, TileSize = 1.2f, GroutShade = 0.72f };

    /// <summary>The pavements' smaller slabs.</summary>
    public static readonly SurfacePattern SmallPaving = Paving with { TileSize = 0.6f };

    public static readonly SurfacePattern Asphalt = new() { Base = 0.9f, Contrast = 0.2f, BroadScale = 3.1f, BroadWeight = 1f };

    /// <summary>Patches of lighter and darker grass, some greener than others.</summary>
    public static readonly SurfacePattern Grass = new()
    {
        Base = 0.86f, Contrast = 0.24f,
        BroadScale = 0.5f, BroadWeight = 1f,
        GreenScale = 1.7f, GreenWeight = 0.05f,
    };
}

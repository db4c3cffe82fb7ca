using System.Numerics;

namespace Bitewater.Engine;

/// <summary>The three quality levels a player can choose.</summary>
public enum QualityLevel
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>What one quality level draws.</summary>
/// <param name="Msaa">4× multisampling of the window; takes effect when the window opens.</param>
/// <param name="RenderScale">The 3D picture is drawn at this fraction of the window's size and scaled up (the UI stays sharp).</param>
/// <param name="Shadows">The sun's (or moon's) shadow map around the player.</param>
/// <param name="ShadowMapSize">Texels along each side of the shadow map.</param>
/// <param name="ShadowRadius">Metres around the player that the shadow map covers.</param>
/// <param name="SoftShadows">Four filtered taps per pixel instead of one.</param>
/// <param name="WaterWaves">Waves move the water's surface; without them it is flat but keeps its colours, and hides the sea bed
/// from a few hand-widths down (a still surface shows every edge of the bed's steps as a line).</param>
/// <param name="BlobShadows">Soft dark discs under characters (where the shadow map is off or too coarse).</param>
/// <param name="ShadowInterval">The shadow map is drawn every this many frames (1: every frame).</param>
/// <param name="DetailRatio">Parts whose bounding radius is below this share of their distance are not drawn
/// (0.0025 is about two pixels at 720 lines and a 55° view).</param>
/// <param name="MinCasterRadius">Parts smaller than this (bounding radius, metres) cast no shadow: hands, eyes and
/// chair legs cost the shadow pass a draw each and show nothing a player would miss.</param>
/// <param name="CoarseRatio">A model (<see cref="LodGroup"/>) whose radius is below this share of its distance is drawn at
/// its coarse level: fewer triangles a part, small parts left out (0: always in full).</param>
public sealed record QualityProfile(
    QualityLevel Level, bool Msaa, float RenderScale, bool Shadows, int ShadowMapSize, float ShadowRadius,
    bool SoftShadows, bool WaterWaves, bool BlobShadows, int ShadowInterval = 1, float DetailRatio = 0f, float MinCasterRadius = 0.12f,
    float CoarseRatio = 0f)
{
    public static readonly QualityProfile Low = new(QualityLevel.Low, Msaa: false, RenderScale: 0.75f, Shadows: false,
        ShadowMapSize: 0, ShadowRadius: 0f, SoftShadows: false, WaterWaves: false, BlobShadows: true, DetailRatio: 0.004f, CoarseRatio: 0.08f);
    public static readonly QualityProfile Medium = new(QualityLevel.Medium, Msaa: false, RenderScale: 1f, Shadows: true,
        ShadowMapSize: 1024, ShadowRadius: 24f, SoftShadows: false, WaterWaves: true, BlobShadows: true, ShadowInterval: 2, DetailRatio: 0.0025f,
        MinCasterRadius: 0.3f, CoarseRatio: 0.06f);
    public static readonly QualityProfile High = new(QualityLevel.High, Msaa: true, RenderScale: 1f, Shadows: true,
        ShadowMapSize: 2048, ShadowRadius: 34f, SoftShadows: true, WaterWaves: true, BlobShadows: true, DetailRatio: 0.0012f, CoarseRatio: 0.04f);

    public static QualityProfile For(QualityLevel level) => level switch
    {
        QualityLevel.Low => Low,
        QualityLevel.High => High,
        _ => Medium,
    };
}

/// <summary>
/// The quality the running host draws at. The game sets it from the player's setting or the command line;
/// the window reads <see cref="QualityProfile.Msaa"/> when it opens (before any host: the default level's),
/// everything else applies at once.
/// </summary>
public static class RenderQuality
{
    /// <summary>
    /// The level a host starts at before the game chooses (from the settings, or from the window's renderer):
    /// the one that holds 60 frames a second under a software renderer, the slowest machine the game is meant for.
    /// </summary>
    public const QualityLevel DefaultLevel = QualityLevel.Low;

    static readonly QualityProfile defaultProfile = QualityProfile.For(DefaultLevel);

    sealed class State
    {
        public QualityProfile Profile = defaultProfile;
        public Action<QualityProfile>? Changed;
    }

    static State? Running => GameHost.Current?.Services.GetOrAdd<State>();

    public static QualityProfile Current => Running?.Profile ?? defaultProfile;
    public static QualityLevel Level => Current.Level;

    /// <summary>Raised after the running host's level changed.</summary>
    public static event Action<QualityProfile>? Changed
    {
        add { if (Running is { } s) s.Changed += value; }
        remove { if (Running is { } s) s.Changed -= value; }
    }

    public static void Set(QualityLevel level) => Set(QualityProfile.For(level));

    /// <summary>Sets the running host's quality; a profile of one's own too (benchmarks compare variations of a level).</summary>
    public static void Set(QualityProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var state = Running ?? throw new InvalidOperationException("no game host is running");
        if (ReferenceEquals(profile, state.Profile)) return;
        state.Profile = profile;
        state.Changed?.Invoke(profile);
    }

    /// <summary>"low", "medium" or "high", in any case.</summary>
    public static bool TryParse(string? text, out QualityLevel level)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "low": level = QualityLevel.Low; return true;
            case "medium": level = QualityLevel.Medium; return true;
            case "high": level = QualityLevel.High; return true;
            default: level = DefaultLevel; return false;
        }
    }

    public static string Name(QualityLevel level) => level switch
    {
        QualityLevel.Low => "low",
        QualityLevel.High => "high",
        _ => "medium",
    };
}

/// <summary>
/// The box the sun's shadow map covers: an orthographic view along the light, centred on a focus point
/// (the player), wide enough for <c>radius</c> around it and deep enough for tall casters behind it. The
/// centre moves in whole texels, so shadow edges do not crawl as the player moves.
/// </summary>
public readonly struct ShadowFit
{
    /// <summary>World to light space (x, y across the map, z along the light).</summary>
    public readonly Matrix4x4 WorldToLight;
    /// <summary>Light space to clip space (x, y, z in −1..1).</summary>
    public readonly Matrix4x4 Projection;
    public readonly Vector3 Center;
    public readonly float Radius, Depth;
    public readonly Vector3 LightDirection;

    ShadowFit(Matrix4x4 worldToLight, Matrix4x4 projection, Vector3 center, float radius, float depth, Vector3 lightDirection)
    {
        WorldToLight = worldToLight;
        Projection = projection;
        Center = center;
        Radius = radius;
        Depth = depth;
        LightDirection = lightDirection;
    }

    /// <summary>How far behind the focus (towards the light) casters are still caught.</summary>
    public const float CasterReach = 45f;

    public static ShadowFit Around(Vector3 focus, Vector3 lightDirection, float radius, int mapSize)
    {
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        radius = MathF.Max(radius, 1f);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, dir));
        var upAxis = Vector3.Cross(dir, right);
        // light space axes: right, up, forward along the light
        var rotation = new Matrix4x4(
            right.X, upAxis.X, dir.X, 0,
            right.Y, upAxis.Y, dir.Y, 0,
            right.Z, upAxis.Z, dir.Z, 0,
            0, 0, 0, 1);
        // snap the centre to the texel grid in light space
        var local = Vector3.Transform(focus, rotation);
        float texel = 2f * radius / Math.Max(1, mapSize);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        var worldToLight = rotation * Matrix4x4.CreateTranslation(-local);
        float depth = CasterReach + radius;
        // z from −CasterReach (towards the light) to +radius (past the focus) onto −1..1
        float near = -CasterReach, far = radius;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        Matrix4x4.Invert(rotation, out var back);
        var center = Vector3.Transform(local, back);
        return new ShadowFit(worldToLight, projection, center, radius, depth, dir);
    }

    /// <summary>Where a world point lands in the map: x, y in 0..1 across it, z its depth in 0..1.</summary>
    public Vector3 ToMap(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), WorldToLight * Projection);
        return new Vector3(clip.X * 0.5f + 0.5f, clip.Y * 0.5f + 0.5f, clip.Z * 0.5f + 0.5f);
    }

    /// <summary>Whether a world point falls inside the map's box.</summary>
    public bool Covers(Vector3 world)
    {
        var m = ToMap(world);
        return m.X >= 0f && m.X <= 1f && m.Y >= 0f && m.Y <= 1f && m.Z >= 0f && m.Z <= 1f;
    }
}

/// <summary>Marks what the shadow map is fitted around (the player); the last one switched on counts.</summary>
public sealed class ShadowFocus : Behaviour
{
    protected internal override void OnEnable() => RenderWorld.Current.ShadowFoci.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.ShadowFoci.Remove(this);

    /// <summary>Where the shadows are centred: the focus switched on last, else a point ahead of the camera.</summary>
    public static Vector3 Resolve(in ViewVolume view, float radius)
    {
        var foci = RenderWorld.Current.ShadowFoci;
        for (int i = foci.Count - 1; i >= 0; i--)
            if (!foci[i].IsDestroyed) return foci[i].Transform.Position;
        return view.Position + Vector3.Transform(Vector3.UnitZ, view.Rotation) * (radius * 0.6f);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bitewater.Engine;

/// <summary>
/// A sky drawn as a gradient dome around the camera: ground colour below the horizon, horizon colour
/// at it, zenith colour overhead, and a sun disc. With fog on, the horizon blends into the fog colour.
/// </summary>
public sealed class Skybox
{
    public string Name { get; set; } = "Sky";
    public Color ZenithColor { get; set; } = new(0.22f, 0.45f, 0.85f);
    public Color HorizonColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Color GroundColor { get; set; } = new(0.36f, 0.38f, 0.40f);
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);
    /// <summary>Angular radius of the sun disc in degrees; 0 hides it.</summary>
    public float SunSize { get; set; } = 2.5f;
    /// <summary>Direction from the viewer towards the sun; null puts the disc opposite the scene's light.</summary>
    public Vector3? SunDirection { get; set; }
    /// <summary>
    /// A thin bright band just above the horizon, over the haze: where a dark sea meets a dark sky (a moonlit
    /// night) it draws the line between them. Black adds none.
    /// </summary>
    public Color HorizonGlow { get; set; } = Color.Black;

    /// <summary>The unit direction towards the sun disc, or null when there is none to show.</summary>
    public Vector3? ResolveSunDirection(Light? light)
    {
        if (SunSize <= 0f) return null;
        var d = SunDirection ?? (light is not null ? -light.Direction : (Vector3?)null);
        if (d is not { } v || v.LengthSquared() < 1e-12f) return null;
        return Vector3.Normalize(v);
    }
}

/// <summary>Sky, ambient light, sun and linear fog of one scene.</summary>
public sealed class SceneRenderSettings
{
    public static readonly Color DefaultAmbient = new(0.32f, 0.34f, 0.38f);
    public static readonly Color DefaultFogColor = new(0.5f, 0.5f, 0.5f);
    public const float DefaultFogStart = 0f;
    public const float DefaultFogEnd = 300f;

    float fogStart = DefaultFogStart, fogEnd = DefaultFogEnd;

    /// <summary>The sky; null leaves the scene's background colour.</summary>
    public Skybox? Skybox { get; set; }
    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientLight { get; set; } = DefaultAmbient;
    /// <summary>Light bounced up from the ground onto surfaces facing down; null takes a darker, warmer share of <see cref="AmbientLight"/>.</summary>
    public Color? AmbientGroundLight { get; set; }

    /// <summary>The ambient as drawn: the sky's share from above, the ground's from below.</summary>
    public (Color sky, Color ground) HemisphereAmbient
    {
        get
        {
            var a = AmbientLight;
            var ground = AmbientGroundLight ?? new Color(a.R * 0.62f, a.G * 0.56f, a.B * 0.5f);
            // the sky's share is a little above the average, so the mean stays near the flat ambient
            return (new Color(a.R * 1.12f, a.G * 1.14f, a.B * 1.18f), ground);
        }
    }

    /// <summary>The directional light to use; null takes the first one switched on.</summary>
    public Light? Sun { get; set; }
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = DefaultFogColor;

    /// <summary>Distance where fog begins (not below 0).</summary>
    public float FogStartDistance
    {
        get => fogStart;
        set => fogStart = float.IsFinite(value) ? MathF.Max(0f, value) : DefaultFogStart;
    }

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEndDistance
    {
        get => fogEnd;
        set => fogEnd = float.IsFinite(value) ? MathF.Max(0f, value) : DefaultFogEnd;
    }

    /// <summary>The fog range as drawn: an end at or before the start makes a sharp wall at the start.</summary>
    public (float start, float end) EffectiveFogRange => (fogStart, MathF.Max(fogEnd, fogStart + 0.01f));

    /// <summary>Surfaces at least this far away are wholly fog and need not be drawn.</summary>
    public float FogCullDistance => Fog ? EffectiveFogRange.end : float.PositiveInfinity;

    /// <summary>How much of a surface's own colour survives at a distance: 1 in front of the fog, 0 past its end.</summary>
    public float FogVisibility(float distance)
    {
        if (!Fog) return 1f;
        var (s, e) = EffectiveFogRange;
        return MathUtil.Clamp01((e - distance) / (e - s));
    }
}

/// <summary>
/// The render settings of the active scene, the way game code sets them (sky, ambient, fog, sun).
/// Each scene starts with the defaults; <see cref="Of"/> reaches another scene's.
/// </summary>
public static class RenderSettings
{
    static readonly ConditionalWeakTable<Scene, SceneRenderSettings> perScene = new();
    static readonly SceneRenderSettings noScene = new();

    public static SceneRenderSettings Of(Scene scene) => perScene.GetValue(scene, static _ => new SceneRenderSettings());

    /// <summary>The active scene's settings (a spare set while no host runs).</summary>
    public static SceneRenderSettings Active => GameHost.Current is { } host ? Of(host.Scenes.ActiveScene) : noScene;

    public static Skybox? Skybox { get => Active.Skybox; set => Active.Skybox = value; }
    public static Color AmbientLight { get => Active.AmbientLight; set => Active.AmbientLight = value; }
    public static Light? Sun { get => Active.Sun; set => Active.Sun = value; }
    public static bool Fog { get => Active.Fog; set => Active.Fog = value; }
    public static Color FogColor { get => Active.FogColor; set => Active.FogColor = value; }
    public static float FogStartDistance { get => Active.FogStartDistance; set => Active.FogStartDistance = value; }
    public static float FogEndDistance { get => Active.FogEndDistance; set => Active.FogEndDistance = value; }
}

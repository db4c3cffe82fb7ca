using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The sea of a map: a trigger box whose top is the water surface, with a see-through surface drawn on top,
/// splashes and splash sounds.
/// </summary>
public static class WaterTemplates
{
    static readonly Color WaterColor = new(0.12f, 0.45f, 0.64f, 0.62f);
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

    /// <summary>The sea of a map layout, its top face the surface.</summary>
    public static GameObject Build(WaterRegion region, string name = "Sea")
    {
        var go = Build(new Vector3(0f, region.Center.Y, 0f), region.Size, name);
        go.Transform.Position = new Vector3(region.Center.X, 0f, region.Center.Z);
        return go;
    }

    static GameObject Build(Vector3 localCenter, Vector3 size, string name)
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
        var material = new Material("Water", WaterColor) { Transparent = true, DoubleSided = true };
        surface.AddComponent<MeshRenderer>().Set(Mesh.Plane(size.X, size.Z, 1, "WaterSurface"), material);
        return go;
    }

    /// <summary>The splash sounds, for scenes that author their own volume.</summary>
    public static AudioClip[] SplashSounds => splashSounds.Value;
}

using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// A directional light (sun or moon): it shines along its object's forward axis, with the same
/// strength everywhere. The scene's <see cref="RenderSettings.Sun"/> is used, or else the first light switched on.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in (from the sun towards the ground).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Current.Lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);

    /// <summary>The light that lights the active scene now, if any.</summary>
    public static Light? Active
    {
        get
        {
            var sun = RenderSettings.Sun;
            if (sun.IsAlive() && sun.IsActiveAndEnabled) return sun;
            var lights = RenderWorld.Current.Lights;
            for (int i = 0; i < lights.Count; i++)
                if (!lights[i].IsDestroyed) return lights[i];
            return null;
        }
    }
}

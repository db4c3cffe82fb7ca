using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// A model drawn at two levels of detail: in full near the camera and coarse once it is small on screen
/// (its radius below <see cref="QualityProfile.CoarseRatio"/> of its distance): each part draws its mesh's
/// <see cref="Mesh.Coarse"/> shape and parts marked <see cref="MeshRenderer.Detail"/> are left out. The level
/// belongs to the whole model, so its parts switch together; only meshes and parts change, never a pose or a
/// colour. The renderers under it join it when they switch on (or when it does).
/// </summary>
public sealed class LodGroup : Component
{
    /// <summary>Where the model's middle is, in its own axes.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The model's size (metres from its middle to its farthest point).</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Whether the last view drew it coarse.</summary>
    public bool Coarse { get; private set; }

    int stamp = -1;

    // once coarse, a model must grow this much on screen before it is drawn in full again, so one standing
    // at the threshold does not flicker between the levels
    const float Hysteresis = 1.15f;

    /// <summary>The level for a view at <paramref name="eye"/>; worked out once per view (<paramref name="viewStamp"/>).</summary>
    internal bool CoarseFor(Vector3 eye, float ratio, int viewStamp)
    {
        if (stamp == viewStamp) return Coarse;
        stamp = viewStamp;
        if (ratio <= 0f) return Coarse = false;
        var world = Transform.LocalToWorldMatrix;
        float distSq = Vector3.DistanceSquared(Vector3.Transform(Center, world), eye);
        float limit = ratio * (Coarse ? Hysteresis : 1f);
        return Coarse = Radius * Radius < limit * limit * distSq;
    }

    protected internal override void Awake()
    {
        // renderers that switched on before the group was added
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.lodGroup = this;
    }

    protected internal override void OnDestroy()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (ReferenceEquals(r.lodGroup, this)) r.lodGroup = null;
    }
}

using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Animates a short-lived effect: its pieces (the direct children) fly out from the centre, fall under
/// gravity and shrink to nothing over <see cref="duration"/>. It starts over every time it is switched on,
/// so a pooled copy plays afresh; ending the object is left to a lifetime helper or the pool.
/// </summary>
public class EffectBurst : Behaviour
{
    public float duration = 0.6f;
    /// <summary>Speed of the pieces outward from the centre, in units per second.</summary>
    public float speed = 3f;
    public float gravity = 6f;
    /// <summary>How much the whole effect grows over its run (1 keeps its size); a ring that spreads uses more.</summary>
    public float growth = 1f;

    Transform[] pieces = Array.Empty<Transform>();
    Vector3[] starts = Array.Empty<Vector3>();
    Vector3[] directions = Array.Empty<Vector3>();
    Vector3[] startScales = Array.Empty<Vector3>();
    Vector3 rootScale = Vector3.One;
    float startTime;

    protected override void Awake()
    {
        rootScale = Transform.LocalScale;
        int n = Transform.ChildCount;
        pieces = new Transform[n];
        starts = new Vector3[n];
        directions = new Vector3[n];
        startScales = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var t = Transform.GetChild(i);
            pieces[i] = t;
            starts[i] = t.LocalPosition;
            directions[i] = t.LocalPosition.LengthSquared() > 0f ? Vector3.Normalize(t.LocalPosition) : Vector3.UnitY;
            startScales[i] = t.LocalScale;
        }
    }

    protected override void OnEnable()
    {
        startTime = Time.GameTime;
        Pose(0f);
    }

    protected override void Update() => Pose(Time.GameTime - startTime);

    void Pose(float age)
    {
        float u = duration > 0f ? MathUtil.Clamp01(age / duration) : 1f;
        float shrink = 1f - u;
        Transform.LocalScale = rootScale * MathUtil.Lerp(1f, growth, u);
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (p.IsDestroyed) continue;
            p.LocalPosition = starts[i] + directions[i] * (speed * age) - Vector3.UnitY * (0.5f * gravity * age * age);
            p.LocalScale = startScales[i] * shrink;
        }
    }
}

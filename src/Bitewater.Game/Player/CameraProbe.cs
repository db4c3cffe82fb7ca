using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Measures how a follow camera treats the player, one sample a frame: the angle between the view's flattened
/// forward and the character's heading (drags left out), the largest view turn within half a second, the
/// nearest the camera came to the character, and the longest the centre of the view was covered by something
/// drawn between the camera and the character. Used by the camera bench and its test.
/// </summary>
public sealed class CameraProbe
{
    public const float TurnWindow = 0.5f;
    /// <summary>Renderers this far round the camera are checked against the centre line (cloth without a collider).</summary>
    const float NearRadius = 3.5f;

    readonly List<float> headings = new();
    // (time, forward) of the frames within the last half second
    readonly Queue<(float t, Vector3 forward)> recent = new();
    readonly List<Collider> nearby = new();
    readonly List<MeshRenderer> parts = new();
    float time, coveredFor;
    string? coverer;

    public float MaxTurn { get; private set; }
    public float Nearest { get; private set; } = float.PositiveInfinity;
    public float CoveredMax { get; private set; }
    /// <summary>What covered the centre for <see cref="CoveredMax"/> (for finding it on the map).</summary>
    public string? CoveredMaxBy { get; private set; }
    public int Samples => headings.Count;

    /// <summary>Forgets the frame-to-frame history (a run started again): the next frame does not count as a turn.</summary>
    public void Break()
    {
        recent.Clear();
        coveredFor = 0f;
    }

    /// <summary>Takes one frame lasting <paramref name="dt"/> seconds.</summary>
    public void Sample(VornCamera camera, Transform character, float dt)
    {
        time += dt;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        bool dragging = camera.isCameraDragging || camera.angleOffset != Vector2.Zero;
        if (!dragging)
        {
            var heading = Flat(character.Forward);
            var view = Flat(forward);
            if (heading != Vector3.Zero && view != Vector3.Zero) headings.Add(MathUtil.Angle(view, heading));
        }

        while (recent.Count > 0 && time - recent.Peek().t > TurnWindow + 1e-4f) recent.Dequeue();
        foreach (var (_, f) in recent) MaxTurn = MathF.Max(MaxTurn, MathUtil.Angle(f, forward));
        recent.Enqueue((time, forward));

        Nearest = MathF.Min(Nearest, Vector3.Distance(eye, character.Position));

        var by = Covered(eye, forward, character.Position + camera.lookAtOffset, character);
        if (by is not null && by == coverer) coveredFor += dt;
        else coveredFor = by is null ? 0f : dt;
        coverer = by;
        if (coveredFor > CoveredMax)
        {
            CoveredMax = coveredFor;
            CoveredMaxBy = by + " at " + VectorText.Default(eye);
        }
    }

    /// <summary>The name of what is drawn on the line from the eye through the view's centre before the character, if anything.</summary>
    string? Covered(Vector3 eye, Vector3 forward, Vector3 look, Transform character)
    {
        // up to the character's near side
        float reach = Vector3.Dot(look - eye, forward) - 0.5f;
        if (reach <= 0f) return null;
        float start = 0f;
        for (int tries = 0; tries < 8; tries++)
        {
            if (!Physics.Raycast(eye + forward * start, forward, out var hit, reach - start, Physics.DefaultRaycastLayers)) break;
            var owner = Owner(hit.Collider);
            start += hit.Distance + 0.05f;
            if (owner.Transform == character || owner.Transform.IsChildOf(character)) continue;
            if (AnyDrawn(owner, eye, eye + forward * reach, exact: true)) return owner.Name;
        }
        Physics.OverlapSphere(eye, NearRadius, Physics.DefaultRaycastLayers, nearby, includeTriggers: false);
        for (int i = 0; i < nearby.Count; i++)
        {
            var owner = Owner(nearby[i]);
            if (owner.Transform == character || owner.Transform.IsChildOf(character)) continue;
            if (AnyDrawn(owner, eye, eye + forward * reach, exact: false)) return owner.Name;
        }
        return null;
    }

    static GameObject Owner(Collider c) => c.AttachedRigidbody is { } body ? body.GameObject : c.GameObject;

    /// <summary>
    /// Whether a part of the owner is drawn across the line. Found only near the camera, a part counts when it is
    /// prop-sized: the bounds of a beach or a building say nothing about the line (the ray finds those exactly).
    /// </summary>
    bool AnyDrawn(GameObject owner, Vector3 from, Vector3 to, bool exact)
    {
        parts.Clear();
        owner.GetComponentsInChildren(parts);
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            if (!part.IsActiveAndEnabled) continue;
            var bounds = part.Bounds;
            if (!exact && bounds.Size.Length() > 2f * NearRadius) continue;
            if (bounds.IntersectsSegment(from, to)) return true;
        }
        return false;
    }

    /// <summary>The median and 95th percentile of the heading angle, in degrees (0 without samples).</summary>
    public (float median, float p95) Heading()
    {
        if (headings.Count == 0) return (0f, 0f);
        var sorted = headings.ToArray();
        Array.Sort(sorted);
        return (Quantile(sorted, 0.5f), Quantile(sorted, 0.95f));
    }

    static float Quantile(float[] sorted, float q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];

    /// <summary>Folds another probe's samples into this one (extremes and all heading samples).</summary>
    public void Add(CameraProbe other)
    {
        headings.AddRange(other.headings);
        MaxTurn = MathF.Max(MaxTurn, other.MaxTurn);
        Nearest = MathF.Min(Nearest, other.Nearest);
        if (other.CoveredMax > CoveredMax) (CoveredMax, CoveredMaxBy) = (other.CoveredMax, other.CoveredMaxBy);
    }

    /// <summary>The figures as the camera bench prints them after the mission's name.</summary>
    public string Figures()
    {
        var (median, p95) = Heading();
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return string.Format(c, "heading-median={0:F1} heading-p95={1:F1} max-turn-0.5s={2:F1} nearest={3:F2} covered-max={4:F2}",
            median, p95, MaxTurn, float.IsFinite(Nearest) ? Nearest : 0f, CoveredMax);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}

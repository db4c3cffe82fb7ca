using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Moves a transform along a line of points at an even pace (eased), in a given time per trip,
/// optionally looping and turning to face along the path.
/// </summary>
public sealed class PathTween : Tween
{
    readonly Transform target;
    readonly Vector3[] points;
    readonly float[] distance; // distance along the path at each point
    Action? onComplete;
    float delayLeft;
    float elapsed;

    public override object? Target => target;
    public Transform Transform => target;
    public IReadOnlyList<Vector3> Points => points;
    public float Duration { get; }
    public float PathLength => distance.Length == 0 ? 0f : distance[^1];
    public Ease Ease { get; private set; } = Ease.Linear;
    public float Delay { get; private set; }
    /// <summary>Trips to run; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool OrientToPath { get; private set; }
    public Vector3 Up { get; private set; } = Vector3.UnitY;
    public int CompletedLoops { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>Seconds into the current trip.</summary>
    public float Elapsed => elapsed;

    internal PathTween(Transform target, IReadOnlyList<Vector3> points, float duration)
    {
        this.target = target;
        this.points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) this.points[i] = points[i];
        distance = new float[this.points.Length];
        for (int i = 1; i < this.points.Length; i++)
            distance[i] = distance[i - 1] + Vector3.Distance(this.points[i - 1], this.points[i]);
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    public PathTween SetEase(Ease ease) { Ease = ease; return this; }

    public PathTween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        delayLeft = Delay;
        return this;
    }

    /// <summary>Number of trips (-1 for ever) and how each new trip runs.</summary>
    public PathTween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public PathTween SetOrientToPath(bool orient, Vector3? up = null)
    {
        OrientToPath = orient;
        if (up is { } u && u.LengthSquared() > 1e-12f) Up = Vector3.Normalize(u);
        return this;
    }

    public PathTween SetUnscaledTime(bool unscaled) { UseUnscaledTime = unscaled; return this; }

    /// <summary>Called once when the last trip ends (never for endless loops).</summary>
    public PathTween OnComplete(Action callback) { onComplete += callback; return this; }

    internal override bool TargetGone => target.IsDestroyed;
    internal override bool TargetInactive => !target.GameObject.ActiveInHierarchy;

    internal override bool Advance(float dt)
    {
        if (points.Length == 0) return false;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        // no time to run, or nowhere to go: straight to the end
        if (Duration <= 0f || points.Length == 1) return Finish();

        elapsed += dt;
        if (elapsed >= Duration)
        {
            int trips = (int)(elapsed / Duration);
            if (Loops > 0 && CompletedLoops + trips >= Loops) return Finish();
            CompletedLoops += trips;
            elapsed = MathF.Max(0f, elapsed - trips * Duration);
        }
        Apply(elapsed / Duration, reversed: LoopType == LoopType.Yoyo && (CompletedLoops & 1) == 1);
        return true;
    }

    bool Finish()
    {
        // a looping path with no time to run sits at its end
        int lastTrip = Loops > 0 ? Loops - 1 : 0;
        CompletedLoops = Loops > 0 ? Loops : CompletedLoops + 1;
        Apply(1f, reversed: LoopType == LoopType.Yoyo && (lastTrip & 1) == 1);
        IsComplete = true;
        active = false;
        onComplete?.Invoke();
        return false;
    }

    void Apply(float t, bool reversed)
    {
        float u = reversed ? 1f - t : t;
        float d = Easing.Evaluate(Ease, u) * PathLength;
        int seg = Segment(d);
        Vector3 pos;
        if (seg < 0) pos = points[0];
        else
        {
            float len = distance[seg + 1] - distance[seg];
            float f = len > 0f ? Math.Clamp((d - distance[seg]) / len, 0f, 1f) : 0f;
            pos = Vector3.Lerp(points[seg], points[seg + 1], f);
        }
        if (OrientToPath && seg >= 0)
        {
            var dir = points[seg + 1] - points[seg];
            if (reversed) dir = -dir;
            if (dir.LengthSquared() > 1e-12f)
            {
                target.SetPositionAndRotation(pos, MathUtil.LookRotation(dir, Up));
                return;
            }
        }
        target.Position = pos;
    }

    /// <summary>The segment (index of its first point) that holds distance d, skipping empty ones; -1 when there is none.</summary>
    int Segment(float d)
    {
        int last = -1;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            if (distance[i + 1] <= distance[i]) continue;
            last = i;
            if (d <= distance[i + 1]) return i;
        }
        return last;
    }
}

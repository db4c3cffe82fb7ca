using System.Numerics;

namespace Bitewater.Engine;

/// <summary>Runs every tween once per frame, after Update and the routines.</summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> tweens = new();

    /// <summary>The current host's system, added to the host on first use; null without a host.</summary>
    public static TweenSystem? Active
    {
        get
        {
            var host = GameHost.Current;
            if (host is null) return null;
            return host.GetSystem<TweenSystem>() ?? host.AddSystem(new TweenSystem());
        }
    }

    /// <summary>Tweens playing now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (tweens[i].active) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t.active = true;
        t.startFrame = Host.Time.FrameCount;
        if (t.inList) return;
        t.inList = true;
        tweens.Add(t);
    }

    /// <summary>Ends every tween of <paramref name="target"/> (a transform, or a value tween's owner); returns how many.</summary>
    public int Kill(object target)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.active && ReferenceEquals(t.Target, target)) { t.active = false; n++; }
        }
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].active = false;
    }

    protected internal override void AfterUpdate()
    {
        var time = Host.Time;
        int frame = time.FrameCount;
        // tweens started by a callback join the list and take their first step in this pass
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.active || t.Paused) continue;
            if (t.TargetGone) { t.active = false; continue; }
            if (t.TargetInactive) continue;
            // no time passes in the frame a tween is started or played again
            float dt = t.startFrame == frame ? 0f : t.UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDelta;
            try
            {
                if (!t.Advance(dt)) t.active = false;
            }
            catch (Exception e)
            {
                t.active = false;
                Log.Exception(e, $"{t.GetType().Name} > tween step failed");
            }
        }
        int keep = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.active) tweens[keep++] = t;
            else t.inList = false;
        }
        tweens.RemoveRange(keep, tweens.Count - keep);
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        // tweens of objects that went with the old scene end now rather than at their next step
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].TargetGone) tweens[i].active = false;
    }
}

/// <summary>Starting tweens.</summary>
public static class Tweens
{
    /// <summary>Moves <paramref name="target"/> along <paramref name="points"/> (world positions) in <paramref name="duration"/> seconds per trip.</summary>
    public static PathTween MoveAlongPath(Transform target, IReadOnlyList<Vector3> points, float duration)
    {
        var tween = new PathTween(target, points ?? [], duration);
        if (target is null || target.IsDestroyed)
        {
            Log.Error("PathTween > no object to move");
            return tween;
        }
        if (tween.Points.Count == 0)
        {
            Log.Error($"PathTween > path for '{target.Name}' has no points");
            return tween;
        }
        tween.Begin();
        return tween;
    }

    public static PathTween MoveAlongPath(Transform target, TweenPath path, float duration) =>
        MoveAlongPath(target, path.Points, duration);

    /// <summary>Moves <paramref name="target"/> from where it is to <paramref name="to"/>.</summary>
    public static PathTween MoveTo(Transform target, Vector3 to, float duration) =>
        MoveAlongPath(target, [target.Position, to], duration);

    /// <summary>A value tween written through <paramref name="setter"/>; call Play to start it.</summary>
    public static VectorTween Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) => new(from, to, duration, setter);

    /// <summary>A tween of <paramref name="target"/>'s local position; call Play to start it.</summary>
    public static VectorTween LocalPosition(Transform target, Vector3 from, Vector3 to, float duration) =>
        new(from, to, duration) { Transform = target };

    public static int Kill(object target) => TweenSystem.Active?.Kill(target) ?? 0;
}

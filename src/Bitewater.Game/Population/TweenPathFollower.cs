using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Sends its object round an authored path for ever on the tween system, in an authored time per trip or
/// at an authored speed. It only starts the tween; the tween system does the moving and ends the tween
/// when the object is destroyed.
/// </summary>
public sealed class TweenPathFollower : Behaviour
{
    public enum FollowType { Speed = 0, Time = 1 }

    public float followTime = 1f;
    public float followSpeed;
    public FollowType followType = FollowType.Time;
    public TweenPath? pathRef;
    public Ease easing = Ease.InSine;
    public bool orientToPath = true;

    /// <summary>The running motion, once started.</summary>
    public PathTween? Tween { get; private set; }

    protected override void Start()
    {
        if (pathRef is null)
        {
            Log.Warning("TweenPathFollower > path not defined");
            return;
        }
        Tween = Tweens.MoveAlongPath(Transform, pathRef, TripDuration())
            .SetEase(easing)
            .SetLoops(-1, LoopType.Restart)
            .SetOrientToPath(orientToPath);
    }

    /// <summary>Seconds per trip: the authored time, or the path's length at the authored speed (0 when that cannot be worked out).</summary>
    public float TripDuration()
    {
        if (followType == FollowType.Time) return followTime;
        if (pathRef is null || pathRef.Count < 2 || followSpeed == 0f) return 0f;
        return pathRef.Length / followSpeed;
    }
}

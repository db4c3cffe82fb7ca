namespace Bitewater.Engine;

public enum LoopType
{
    /// <summary>Each trip starts again from the beginning.</summary>
    Restart,
    /// <summary>Every other trip runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// Something the tween system moves each frame, in game time (or real time with <see cref="UseUnscaledTime"/>).
/// No time passes for a tween in the frame it starts; a tween whose target object is inactive waits,
/// and one whose target is destroyed ends without its callbacks.
/// </summary>
public abstract class Tween
{
    internal bool active;
    internal bool inList;
    internal int startFrame;

    public bool UseUnscaledTime { get; set; }
    public bool Paused { get; set; }
    /// <summary>The object the tween moves (for <see cref="TweenSystem.Kill(object)"/>); null for a plain value tween.</summary>
    public abstract object? Target { get; }
    /// <summary>Registered with the tween system and not finished or killed.</summary>
    public bool IsActive => active;

    /// <summary>Stops the tween where it is; no callbacks.</summary>
    public void Kill() => active = false;

    internal void Begin()
    {
        var system = TweenSystem.Active;
        if (system is null)
        {
            Log.Error($"{GetType().Name} > no game host is running; the tween does not play");
            return;
        }
        system.Add(this);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds (0 in the frame it started). False when finished.</summary>
    internal abstract bool Advance(float dt);
    internal abstract bool TargetGone { get; }
    internal abstract bool TargetInactive { get; }
}

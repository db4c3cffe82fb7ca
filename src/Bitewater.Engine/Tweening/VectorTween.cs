using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// A value that runs between two points, played forward (towards <see cref="To"/>) or in reverse from
/// wherever it is now; for sliding panels and the like. It writes through <see cref="Setter"/>, or the
/// local position of <see cref="Transform"/>.
/// </summary>
public sealed class VectorTween : Tween
{
    float progress;
    float delayLeft;
    bool forward = true;

    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public float Duration { get; set; }
    public Ease Ease { get; set; } = Ease.Linear;
    /// <summary>Wait before each play, in seconds.</summary>
    public float Delay { get; set; }
    public Action<Vector3>? Setter { get; set; }
    /// <summary>Written (local position) when there is no <see cref="Setter"/>.</summary>
    public Transform? Transform { get; set; }
    /// <summary>Destroying this ends the tween (the component that owns it).</summary>
    public Component? Owner { get; set; }

    public override object? Target => (object?)Transform ?? Owner;
    /// <summary>0 at <see cref="From"/>, 1 at <see cref="To"/>, in time (before easing).</summary>
    public float Progress => progress;
    public bool PlaysForward => forward;
    public Vector3 Value => Vector3.Lerp(From, To, Easing.Evaluate(Ease, progress));

    /// <summary>Raised when a play reaches its end.</summary>
    public event Action? OnFinished;

    public VectorTween() { }

    public VectorTween(Vector3 from, Vector3 to, float duration, Action<Vector3>? setter = null)
    {
        From = from;
        To = to;
        Duration = duration;
        Setter = setter;
    }

    /// <summary>Runs towards <see cref="To"/> (forward) or <see cref="From"/> (reverse), from the current progress.</summary>
    public void Play(bool forward = true)
    {
        this.forward = forward;
        delayLeft = float.IsFinite(Delay) && Delay > 0f ? Delay : 0f;
        Begin();
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Jumps to a progress and writes the value; a play in progress goes on from there.</summary>
    public void Sample(float progress)
    {
        this.progress = MathUtil.Clamp01(float.IsFinite(progress) ? progress : 0f);
        Write();
    }

    internal override bool TargetGone => (Transform?.IsDestroyed ?? false) || (Owner?.IsDestroyed ?? false);
    internal override bool TargetInactive => Transform is { } t && !t.GameObject.ActiveInHierarchy;

    internal override bool Advance(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float step = Duration > 0f && float.IsFinite(Duration) ? dt / Duration : 1f;
        progress = MathUtil.Clamp01(progress + (forward ? step : -step));
        Write();
        if (forward ? progress < 1f : progress > 0f) return true;
        active = false;
        OnFinished?.Invoke();
        return false;
    }

    void Write()
    {
        var v = Value;
        if (Setter is not null) Setter(v);
        else if (Transform is { IsDestroyed: false } t) t.LocalPosition = v;
    }
}

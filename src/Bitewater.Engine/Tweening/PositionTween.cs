using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// An authored slide between two positions of this object (its local position, or whatever
/// <see cref="Setter"/> writes, such as a widget's offset), played forward to show and in reverse to hide.
/// </summary>
public sealed class PositionTween : Component
{
    readonly VectorTween tween = new();

    public PositionTween() => tween.Duration = 0.3f;

    public Vector3 From { get => tween.From; set => tween.From = value; }
    public Vector3 To { get => tween.To; set => tween.To = value; }
    public float Duration { get => tween.Duration; set => tween.Duration = value; }
    public Ease Ease { get => tween.Ease; set => tween.Ease = value; }
    public float Delay { get => tween.Delay; set => tween.Delay = value; }
    public bool UseUnscaledTime { get => tween.UseUnscaledTime; set => tween.UseUnscaledTime = value; }
    /// <summary>Where the value goes; null writes this object's local position.</summary>
    public Action<Vector3>? Setter { get => tween.Setter; set => tween.Setter = value; }

    public float Progress => tween.Progress;
    public bool IsPlaying => tween.IsActive;
    public bool PlaysForward => tween.PlaysForward;
    public Vector3 Value => tween.Value;
    public VectorTween Tween => tween;

    /// <summary>Raised when a play reaches its end (forward or reverse).</summary>
    public event Action? OnFinished
    {
        add => tween.OnFinished += value;
        remove => tween.OnFinished -= value;
    }

    public void Play(bool forward = true)
    {
        Bind();
        tween.Play(forward);
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Sample(float progress)
    {
        Bind();
        tween.Sample(progress);
    }

    public void Stop() => tween.Kill();

    void Bind()
    {
        tween.Owner = this;
        tween.Transform = Transform;
    }

    protected internal override void OnDestroy() => tween.Kill();
}

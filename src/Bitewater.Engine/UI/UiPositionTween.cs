using System.Numerics;

namespace Bitewater.Engine;

public enum UiEase { Linear, EaseIn, EaseOut, EaseInOut }

/// <summary>
/// Moves its object's rect between two anchored positions: forward from <see cref="From"/> to
/// <see cref="To"/>, in reverse back again, over <see cref="Duration"/> seconds of game time (or real time
/// with <see cref="IgnoreTimeScale"/>). Playing continues from where the tween stands, so a reverse
/// half way returns in half the time. <see cref="OnFinished"/> is raised when an end is reached.
/// </summary>
public sealed class UiPositionTween : Behaviour
{
    float factor;
    int direction;

    public Vector2 From { get; set; }
    public Vector2 To { get; set; }
    public float Duration { get; set; } = 0.3f;
    public UiEase Ease { get; set; } = UiEase.EaseOut;
    public bool IgnoreTimeScale { get; set; }
    public UiEvent OnFinished { get; } = new();

    /// <summary>0 at <see cref="From"/>, 1 at <see cref="To"/> (before easing).</summary>
    public float Factor => factor;
    public bool IsPlaying => direction != 0;
    /// <summary>+1 forward, −1 in reverse, 0 stopped.</summary>
    public int Direction => direction;

    public void PlayForward() => Play(+1);
    public void PlayReverse() => Play(-1);

    /// <summary>Jumps to an end without playing (no event).</summary>
    public void SetToStart() { direction = 0; factor = 0; Apply(); }
    public void SetToEnd() { direction = 0; factor = 1; Apply(); }

    void Play(int dir)
    {
        direction = dir;
        if (Duration <= 0f) { factor = dir > 0 ? 1f : 0f; Finish(); return; }
        Apply();
    }

    protected internal override void Update()
    {
        if (direction == 0) return;
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        factor = Math.Clamp(factor + direction * dt / Duration, 0f, 1f);
        // frame steps add up with rounding error: land exactly on the end
        const float eps = 1e-5f;
        if (direction > 0 && factor >= 1f - eps) { factor = 1f; Finish(); }
        else if (direction < 0 && factor <= eps) { factor = 0f; Finish(); }
        else Apply();
    }

    void Finish()
    {
        direction = 0;
        Apply();
        OnFinished.Invoke();
    }

    void Apply()
    {
        var rect = GetComponent<UiRect>() ?? GameObject.AddComponent(new UiRect());
        rect.AnchoredPosition = Vector2.Lerp(From, To, Eased(factor, Ease));
    }

    /// <summary>The UI's eases are the quadratic curves of <see cref="Easing"/>.</summary>
    public static float Eased(float t, UiEase ease) => Easing.Evaluate(ease switch
    {
        UiEase.EaseIn => Engine.Ease.InQuad,
        UiEase.EaseOut => Engine.Ease.OutQuad,
        UiEase.EaseInOut => Engine.Ease.InOutQuad,
        _ => Engine.Ease.Linear,
    }, t);
}

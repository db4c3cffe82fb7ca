namespace Bitewater.Game;

/// <summary>Small curves shared by the pose functions.</summary>
internal static class PoseMath
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>A looping clip's phase in [0, 1); anything not finite counts as 0.</summary>
    public static float Loop(float t) => float.IsFinite(t) ? t - MathF.Floor(t) : 0f;

    /// <summary>A one-shot clip's time clamped to [0, 1]; anything not finite counts as 0.</summary>
    public static float Once(float t) => float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;

    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>0 → 1 over [a, b], smoothly.</summary>
    public static float Ramp(float t, float a, float b) => b <= a ? (t >= b ? 1f : 0f) : Smooth((t - a) / (b - a));

    public static float Osc(float phase, float lag = 0f) => MathF.Sin(phase * Tau - lag);
}

using System.Numerics;
using static Bitewater.Game.PoseMath;

namespace Bitewater.Game;

/// <summary>
/// Procedural clips of the crocodile (<see cref="CrocodileModel"/>). Each function resets the pose to
/// rest and writes the clip's frame at <c>normalizedTime</c>: Idle, Walk and Swim loop (the time wraps, one
/// cycle per unit), the bites play once (the time is clamped to 0..1). A walk cycle covers about 0.9 m,
/// so play it at 1.1 cycles per second per m/s of speed.
/// </summary>
public static class CrocodilePoses
{
    /// <summary>Normalised time at which the high bite's jaws shut: fire <c>OnBiteHigh</c> here.</summary>
    public const float BiteHighCloseTime = 0.5f;

    /// <summary>Normalised time at which the low bite's jaws shut: fire <c>OnBiteLow</c> here.</summary>
    public const float BiteLowCloseTime = 0.45f;

    /// <summary>Widest jaw angles of the bites, degrees from closed (upper up, lower down).</summary>
    public const float BiteHighUpperOpen = 38f, BiteHighLowerOpen = 22f, BiteLowUpperOpen = 24f, BiteLowLowerOpen = 34f;

    /// <summary>Lying still and breathing, the tail drifting a little.</summary>
    public static void Idle(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        pose.Shift("Body", new Vector3(0, 0.006f * Osc(t), 0));
        pose.Turn("Head", -1.5f * Osc(t, 0.8f), 2f * Osc(t, 1.6f), 0);
        TailSway(pose, t, 3f, 5f, 8f);
        pose.Turn("JawUpper", -1.5f * MathF.Max(0f, Osc(t, 2f)), 0, 0);
    }

    /// <summary>Waddling on land: diagonal legs together, the body and tail snaking.</summary>
    public static void Walk(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        float s = Osc(t);
        // negative X swings a hanging leg forwards
        pose.Turn("LegFL", -28f * s, 0, 6f * MathF.Max(0f, s));
        pose.Turn("LegBR", -28f * s, 0, -6f * MathF.Max(0f, s));
        pose.Turn("LegFR", 28f * s, 0, -6f * MathF.Max(0f, -s));
        pose.Turn("LegBL", 28f * s, 0, 6f * MathF.Max(0f, -s));
        pose.Shift("Body", new Vector3(0, 0.012f * MathF.Abs(s), 0));
        pose.Turn("Body", 0, 4f * s, 0);
        pose.Turn("Head", 0, -4f * s, 0);
        TailSway(pose, t, 8f, 12f, 16f);
    }

    /// <summary>Swimming: legs folded back along the body, the tail sweeping wide.</summary>
    public static void Swim(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        pose.Turn("LegFL", 60f, 0, 15f);
        pose.Turn("LegFR", 60f, 0, -15f);
        pose.Turn("LegBL", 70f, 0, 10f);
        pose.Turn("LegBR", 70f, 0, -10f);
        pose.Turn("Body", 0, -5f * Osc(t), 0);
        pose.Turn("Head", -3f, 4f * Osc(t, -0.6f), 0);
        TailSway(pose, t, 16f, 24f, 32f);
    }

    /// <summary>
    /// A snap upwards: the head rears and the jaws gape until 0.35, slam shut at
    /// <see cref="BiteHighCloseTime"/>, and the head settles back by 1.
    /// </summary>
    public static void BiteHigh(ModelPose pose, float normalizedTime) =>
        Bite(pose, Once(normalizedTime), BiteHighCloseTime, BiteHighUpperOpen, BiteHighLowerOpen, headPitch: -22f, bodyPitch: -5f, lunge: 0.1f);

    /// <summary>
    /// A snap at something on the ground: the head dips and the lower jaw drops until 0.3, the jaws shut at
    /// <see cref="BiteLowCloseTime"/>, and the head settles back by 1.
    /// </summary>
    public static void BiteLow(ModelPose pose, float normalizedTime) =>
        Bite(pose, Once(normalizedTime), BiteLowCloseTime, BiteLowUpperOpen, BiteLowLowerOpen, headPitch: 12f, bodyPitch: 3f, lunge: 0.12f);

    /// <summary>How far the jaws are open in a bite, 0 closed to 1 widest, at clip time t.</summary>
    public static float JawOpening(float t, float closeTime)
    {
        float gapeEnd = closeTime * 0.7f;
        if (t < gapeEnd) return Ramp(t, 0f, gapeEnd);
        if (t < closeTime)
        {
            // the snap accelerates into the bite
            float x = (t - gapeEnd) / (closeTime - gapeEnd);
            return 1f - x * x;
        }
        return 0f;
    }

    static void Bite(ModelPose pose, float t, float closeTime, float upperOpen, float lowerOpen, float headPitch, float bodyPitch, float lunge)
    {
        pose.Reset();
        float open = JawOpening(t, closeTime);
        // the head leads into the bite and recovers after it
        float reach = t < closeTime ? Ramp(t, 0f, closeTime) : 1f - Ramp(t, closeTime, 1f);
        pose.Turn("JawUpper", -upperOpen * open, 0, 0);
        pose.Turn("JawLower", lowerOpen * open, 0, 0);
        pose.Turn("Head", headPitch * reach, 0, 0);
        pose.Shift("Head", new Vector3(0, 0.04f * reach, lunge * reach));
        pose.Turn("Body", bodyPitch * reach, 0, 0);
        pose.Turn("LegFL", -12f * reach, 0, 0);
        pose.Turn("LegFR", -12f * reach, 0, 0);
        TailSway(pose, t * 0.5f, 4f * reach, 6f * reach, 8f * reach);
    }

    static void TailSway(ModelPose pose, float t, float a1, float a2, float a3)
    {
        pose.Turn("Tail1", 0, a1 * Osc(t, 0.6f), 0);
        pose.Turn("Tail2", 0, a2 * Osc(t, 1.2f), 0);
        pose.Turn("Tail3", 0, a3 * Osc(t, 1.8f), 0);
    }
}

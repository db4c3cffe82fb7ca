using System.Numerics;
using static Bitewater.Game.PoseMath;

namespace Bitewater.Game;

/// <summary>
/// Procedural clips of <see cref="PersonModel"/>. Each function resets the pose and writes the frame at
/// <c>normalizedTime</c>; all loop (one cycle per unit of time) except <see cref="Afraid"/>, which plays
/// once: cowering ends, so a pedestrian's fear ends with its clip. A walk cycle is two steps, about
/// 1.4 m; a panic cycle about 2.4 m.
/// </summary>
public static class PersonPoses
{
    public static void Idle(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        pose.Turn("Torso", 1.5f * Osc(t), 0, 0);
        pose.Turn("Head", 0, 10f * Osc(t, 1f), 0);
        pose.Turn("ArmL", 0, 0, -4f - 1.5f * Osc(t));
        pose.Turn("ArmR", 0, 0, 4f + 1.5f * Osc(t));
    }

    public static void Walk(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        float s = Osc(t);
        // negative X swings a hanging limb forwards; arms swing against the legs
        pose.Turn("LegL", -25f * s, 0, 0);
        pose.Turn("LegR", 25f * s, 0, 0);
        pose.Turn("ArmL", 20f * s, 0, -4f);
        pose.Turn("ArmR", -20f * s, 0, 4f);
        pose.Shift("Hips", new Vector3(0, 0.03f * MathF.Abs(MathF.Cos(t * Tau)) - 0.02f, 0));
        pose.Turn("Hips", 0, 5f * s, 0);
        pose.Turn("Torso", 3f, -7f * s, 0);
    }

    /// <summary>Running away in a panic: long strides, arms flailing over the head.</summary>
    public static void Panic(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        float s = Osc(t);
        pose.Turn("LegL", -45f * s, 0, 0);
        pose.Turn("LegR", 45f * s, 0, 0);
        // positive Z raises the right arm out to the side, negative the left
        pose.Turn("ArmL", 25f * Osc(t * 2f), 0, -150f - 15f * Osc(t * 2f, 1f));
        pose.Turn("ArmR", -25f * Osc(t * 2f), 0, 150f + 15f * Osc(t * 2f, 2f));
        pose.Shift("Hips", new Vector3(0, 0.06f * MathF.Abs(MathF.Cos(t * Tau)) - 0.05f, 0));
        pose.Turn("Torso", 12f, -6f * s, 0);
        pose.Turn("Head", -10f, 15f * Osc(t * 2f, 0.5f), 0);
    }

    /// <summary>Waving with the right arm raised.</summary>
    public static void Wave(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        pose.Turn("ArmR", 0, 0, 155f + 20f * Osc(t * 2f));
        pose.Turn("ArmL", 0, 0, -4f);
        pose.Turn("Head", 0, -8f, 4f);
        pose.Turn("Torso", 0, 0, -3f);
    }

    /// <summary>Cowering once: ducks with the arms over the head by 0.25, holds, and stands up again by 1.</summary>
    public static void Afraid(ModelPose pose, float normalizedTime)
    {
        float t = Once(normalizedTime);
        pose.Reset();
        float duck = t < 0.25f ? Ramp(t, 0f, 0.25f) : 1f - Ramp(t, 0.75f, 1f);
        pose.Shift("Hips", new Vector3(0, -0.45f * duck, -0.1f * duck));
        pose.Turn("LegL", -60f * duck, 0, 0);
        pose.Turn("LegR", -60f * duck, 0, 0);
        pose.Turn("Torso", 35f * duck, 0, 0);
        pose.Turn("ArmL", -150f * duck, 0, -20f * duck);
        pose.Turn("ArmR", -150f * duck, 0, 20f * duck);
        pose.Turn("Head", 20f * duck, 0, 0);
    }
}

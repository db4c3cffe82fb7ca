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

    const int WalkMemo = 1;

    public static void Walk(ModelPose pose, float normalizedTime)
    {
        // PERF: a crowd walks in step; the first walker of a look works the frame out and the rest copy it
        if (PoseMemo.TryCopy(WalkMemo, pose, normalizedTime)) return;
        WalkWorkedOut(pose, normalizedTime);
        PoseMemo.Keep(WalkMemo, pose, normalizedTime);
    }

    static void WalkWorkedOut(ModelPose pose, float normalizedTime)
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

    /// <summary>
    /// Running away in a panic: longer strides than the walk, the arms pumping hard against the legs, the
    /// body thrown forward and the head up, looking for a way out.
    /// </summary>
    public static void Panic(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        float s = Osc(t);
        pose.Turn("LegL", -50f * s - 8f, 0, 0);
        pose.Turn("LegR", 50f * s - 8f, 0, 0);
        // the arms swing against the legs, held a little forward and out from the body
        pose.Turn("ArmL", 55f * s - 15f, 0, -12f);
        pose.Turn("ArmR", -55f * s - 15f, 0, 12f);
        pose.Shift("Hips", new Vector3(0, 0.06f * MathF.Abs(MathF.Cos(t * Tau)) - 0.06f, 0.04f));
        pose.Turn("Hips", 8f, 7f * s, 0);
        pose.Turn("Torso", 14f, -9f * s, 0);
        pose.Turn("Head", -16f, 10f * Osc(t * 2f, 0.5f), 0);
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
        // no knees: one leg forward and one back lower the hips into a crouch with both feet on the ground
        pose.Shift("Hips", new Vector3(0, -0.31f * duck, 0));
        pose.Turn("LegL", -50f * duck, 0, 0);
        pose.Turn("LegR", 50f * duck, 0, 0);
        pose.Turn("Torso", 45f * duck, 0, 0);
        // both arms up over the bowed head, shielding it
        pose.Turn("ArmL", -165f * duck, 0, 12f * duck);
        pose.Turn("ArmR", -165f * duck, 0, -12f * duck);
        pose.Turn("Head", 25f * duck, 0, 0);
    }
}

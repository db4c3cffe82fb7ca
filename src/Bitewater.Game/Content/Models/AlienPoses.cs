/*
 * Poses the alien for a given moment of a clip by turning and shifting its named pivots. Each clip
 * first maps the time with Loop or Once, then resets the pose, so parts it does not mention stand
 * at rest and nothing carries over from the previous clip. Angles are in degrees: a negative X
 * turn swings a hanging limb forward and leans the torso back. Left and right limbs take opposite
 * Z angles to mirror each other.
 */
using System.Numerics;
using static Bitewater.Game.PoseMath;

namespace Bitewater.Game;

/// <summary>Procedural clips of <see cref="AlienModel"/>; loops run one cycle per unit of time, the rest once.</summary>
public static class AlienPoses
{
    /// <summary>Where the swipe's claws cross in front (normalised time of <see cref="Swipe"/>).</summary>
    public const float StrikeTime = 0.45f;

    public static void Idle(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        pose.Shift("Hips", new Vector3(0, 0.015f * Osc(t), 0));
        pose.Turn("Head", 3f * Osc(t, 1f), 12f * Osc(t * 0.5f), 0);
        pose.Turn("AntennaL", 8f * Osc(t * 2f), 0, 0);
        // The extra phase keeps the two antennae from swaying in step.
        pose.Turn("AntennaR", 8f * Osc(t * 2f, 1f), 0, 0);
        pose.Turn("ArmL", 0, 0, -4f * Osc(t));
        pose.Turn("ArmR", 0, 0, 4f * Osc(t));
        pose.Turn("Tail", 0, 15f * Osc(t), 0);
    }

    /// <summary>A waddle; <paramref name="stride"/> 1 walks, larger values run.</summary>
    public static Action<ModelPose, float> Walk(float stride) => (pose, normalizedTime) =>
    {
        // The returned delegate captures the stride, which scales the limb swing, bob and forward
        // lean but not the roll or tail sway.
        float t = Loop(normalizedTime);
        pose.Reset();
        float s = Osc(t);
        pose.Turn("LegL", -30f * stride * s, 0, 0);
        pose.Turn("LegR", 30f * stride * s, 0, 0);
        pose.Turn("ArmL", 25f * stride * s, 0, -10f);
        pose.Turn("ArmR", -25f * stride * s, 0, 10f);
        // The absolute cosine peaks twice a cycle, one bob per step; at stride 1 the hips move
        // between -0.02 and +0.02 m.
        pose.Shift("Hips", new Vector3(0, 0.04f * stride * MathF.Abs(MathF.Cos(t * Tau)) - 0.02f, 0));
        pose.Turn("Hips", 0, 0, 6f * s);
        // The torso hangs from the hips, so its -4 against their 6 leaves the upper body rolling
        // only 2 degrees.
        pose.Turn("Torso", 6f * stride, 0, -4f * s);
        pose.Turn("Tail", 0, 25f * s, 0);
        pose.Turn("AntennaL", -10f * stride, 0, 0);
        pose.Turn("AntennaR", -10f * stride, 0, 0);
    };

    /// <summary>Crouch, then spring up with the arms thrown high.</summary>
    public static void Jump(ModelPose pose, float normalizedTime)
    {
        float t = Once(normalizedTime);
        pose.Reset();
        // The clip opens fully crouched, and the spring starts at 0.15 before the crouch ends at
        // 0.35, so the two blend. It finishes with the arms still up, not at rest.
        float crouch = 1f - Ramp(t, 0.1f, 0.35f);
        float up = Ramp(t, 0.15f, 0.4f);
        pose.Shift("Hips", new Vector3(0, -0.12f * crouch, 0));
        pose.Turn("LegL", -35f * crouch + 20f * up, 0, 0);
        pose.Turn("LegR", -35f * crouch + 10f * up, 0, 0);
        pose.Turn("ArmL", -40f * up, 0, -120f * up);
        pose.Turn("ArmR", -40f * up, 0, 120f * up);
        pose.Turn("Torso", 15f * crouch - 8f * up, 0, 0);
    }

    /// <summary>Falling: legs tucked, arms out for balance.</summary>
    public static void Fall(ModelPose pose, float normalizedTime)
    {
        float t = Loop(normalizedTime);
        pose.Reset();
        pose.Turn("LegL", -30f, 0, 0);
        pose.Turn("LegR", -15f, 0, 0);
        pose.Turn("ArmL", 0, 0, -70f - 10f * Osc(t * 2f));
        pose.Turn("ArmR", 0, 0, 70f + 10f * Osc(t * 2f));
        pose.Turn("AntennaL", 25f, 0, 0);
        pose.Turn("AntennaR", 25f, 0, 0);
    }

    /// <summary>A squash on landing that springs back.</summary>
    public static void Land(ModelPose pose, float normalizedTime)
    {
        float t = Once(normalizedTime);
        pose.Reset();
        // The falling factor pulls the peak forward to about t = 0.35, where squash is only 0.58,
        // so the hips sink about 0.08 m, not 0.14. It is zero at both ends.
        float squash = MathF.Sin(t * MathF.PI) * (1f - t);
        pose.Shift("Hips", new Vector3(0, -0.14f * squash, 0));
        pose.Turn("LegL", -40f * squash, 0, 0);
        pose.Turn("LegR", -40f * squash, 0, 0);
        pose.Turn("Torso", 20f * squash, 0, 0);
    }

    /// <summary>Both claws swing from behind the shoulders and cross in front at <see cref="StrikeTime"/>.</summary>
    public static void Swipe(ModelPose pose, float normalizedTime)
    {
        float t = Once(normalizedTime);
        pose.Reset();
        // Wind-up fades over the same span in which the strike grows, so the two sum to 1 from 0.3
        // to StrikeTime. The strike then holds until 0.7 and fades out by 1; StrikeTime must stay
        // between 0.3 and 0.7.
        float windUp = Ramp(t, 0f, 0.3f) * (1f - Ramp(t, 0.3f, StrikeTime));
        float strike = Ramp(t, 0.3f, StrikeTime) * (1f - Ramp(t, 0.7f, 1f));
        pose.Turn("ArmL", 60f * windUp - 95f * strike, -30f * strike, -40f * windUp);
        pose.Turn("ArmR", 60f * windUp - 95f * strike, 30f * strike, 40f * windUp);
        pose.Turn("Torso", -10f * windUp + 18f * strike, 0, 0);
        pose.Turn("Head", -10f * windUp + 8f * strike, 0, 0);
        pose.Shift("Hips", new Vector3(0, 0, 0.08f * strike));
    }

    /// <summary>Knocked back by a blow.</summary>
    public static void Hit(ModelPose pose, float normalizedTime)
    {
        float t = Once(normalizedTime);
        pose.Reset();
        float k = MathF.Sin(t * MathF.PI);
        // Head hangs from the torso, so at the midpoint their turns add up to 45 degrees back.
        pose.Turn("Torso", -25f * k, 0, 0);
        pose.Turn("Head", -20f * k, 0, 0);
        pose.Turn("ArmL", -50f * k, 0, -60f * k);
        pose.Turn("ArmR", -50f * k, 0, 60f * k);
        pose.Turn("AntennaL", -30f * k, 0, 0);
        pose.Turn("AntennaR", -30f * k, 0, 0);
    }
}

using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Small beach animals, facing +Z, standing on y = 0.</summary>
public static class AnimalModels
{
    static readonly Color[] Shells = [new(0.85f, 0.32f, 0.18f), new(0.93f, 0.5f, 0.2f), new(0.7f, 0.25f, 0.28f)];

    /// <summary>A beach crab about 0.35 m across: a flat shell on six legs, two claws held up in front, "Legs" that scuttle.</summary>
    public static ModelDesign Crab(int variant = 0)
    {
        var shell = Shells[((variant % Shells.Length) + Shells.Length) % Shells.Length];
        var b = new PartListBuilder();
        b.Add("Shell", Primitive.Sphere, new(0, 0.115f, 0), new(0.34f, 0.11f, 0.26f), shell);
        b.Pair("Eye", Primitive.Sphere, new(0.05f, 0.06f, 0.11f), new(0.035f, 0.05f, 0.035f), Palette.Pupil, "Shell");
        b.Pair("Claw", Primitive.Sphere, new(0.13f, 0.02f, 0.17f), new(0.09f, 0.06f, 0.12f), shell * 1.1f, "Shell", rightEuler: new(0, 25, 0));
        b.Add("Legs", Primitive.Box, new(0, 0, 0), new(0.01f, 0.01f, 0.01f), shell, "Shell");
        for (int i = 0; i < 3; i++)
            b.Pair("Leg" + i, Primitive.Box, new(0.17f, -0.04f, 0.07f - 0.07f * i), new(0.16f, 0.025f, 0.03f), shell * 0.85f, "Legs",
                rightEuler: new(0, 10f - 10f * i, -35f), rightMesh: new(0.06f, 0, 0));
        return b.Build("Crab");
    }

    /// <summary>The crab's scuttle: the legs tap up and down, the claws sway.</summary>
    public static void CrabWalk(ModelPose pose, float normalizedTime)
    {
        float t = PoseMath.Loop(normalizedTime);
        pose.Reset();
        pose.Shift("Legs", new Vector3(0, 0.01f * PoseMath.Osc(t * 2f), 0));
        pose.Turn("Shell", 0, 0, 3f * PoseMath.Osc(t));
        pose.Turn("ClawL", 8f * PoseMath.Osc(t, 0.5f), 0, 0);
        pose.Turn("ClawR", -8f * PoseMath.Osc(t, 0.5f), 0, 0);
    }
}

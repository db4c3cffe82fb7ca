/*
 * Builds the alien as a tree of named, coloured primitives rooted at "Hips" and hands it out as
 * one cached design. Create returns the stored design, or runs Build and publishes the result on
 * first use. Positions are relative to the parent's pivot, so moving a joint carries what hangs
 * from it. AlienPoses moves parts by name, so the names in Build, AnimatedParts and the clips have
 * to agree.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Zibb, a small violet visitor about 1.3 m tall on two legs, facing +Z, feet on y = 0: a round head with
/// one big eye and two antennae, a pot belly, long clawed arms for the swipe, stubby legs and a short tail.
/// Pivots: "Hips" (root, 0.55 m up), "Torso", "Head", "ArmL"/"ArmR" (shoulders), "LegL"/"LegR" (hips), "Tail".
/// </summary>
public static class AlienModel
{
    public const string Name = "Alien";

    /// <summary>
    /// The pivots that the clips turn or shift; belly, face, claws and feet are absent because they
    /// ride on their parents.
    /// </summary>
    public static readonly string[] AnimatedParts = ["Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR", "Tail", "AntennaL", "AntennaR"];

    public static readonly Color Skin = Color.FromHex("#8E6BD8");
    public static readonly Color SkinDark = Color.FromHex("#5E3FA8");
    public static readonly Color Belly = Color.FromHex("#C9B8F2");
    public static readonly Color Glow = Color.FromHex("#8CFFB0");

    static ModelDesign? design;

    /// <summary>
    /// Build() is evaluated before Publish is entered, so two first callers at once can both build.
    /// </summary>
    public static ModelDesign Create() => design ?? Once.Publish(ref design, Build());

    static ModelDesign Build()
    {
        var b = new PartListBuilder();
        b.Add("Hips", Primitive.Sphere, new(0, 0.55f, 0), new(0.5f, 0.34f, 0.42f), SkinDark);
        // The mesh offset lifts the ball 0.22 m above its pivot, so the torso bends at the waist,
        // not about its middle.
        b.Add("Torso", Primitive.Sphere, new(0, 0.1f, 0), new(0.56f, 0.6f, 0.5f), Skin, "Hips", mesh: new(0, 0.22f, 0));
        b.Add("Belly", Primitive.Sphere, new(0, 0.18f, 0.12f), new(0.42f, 0.44f, 0.3f), Belly, "Torso");

        b.Add("Head", Primitive.Sphere, new(0, 0.5f, 0), new(0.62f, 0.56f, 0.58f), Skin, "Torso", mesh: new(0, 0.24f, 0));
        // Eye, pupil and shine are layered by depth: their fronts reach z 0.32, 0.34 and 0.35, so
        // none is buried in the one behind.
        b.Add("Eye", Primitive.Sphere, new(0, 0.3f, 0.22f), new(0.3f, 0.3f, 0.2f), Palette.EyeWhite, "Head");
        b.Add("Pupil", Primitive.Sphere, new(0, 0.3f, 0.31f), new(0.13f, 0.15f, 0.06f), Palette.Pupil, "Head");
        b.Add("Shine", Primitive.Sphere, new(0.04f, 0.35f, 0.34f), new(0.04f, 0.04f, 0.02f), Palette.White, "Head");
        b.Add("Mouth", Primitive.Box, new(0, 0.1f, 0.26f), new(0.2f, 0.04f, 0.04f), Palette.Mouth, "Head");
        b.Pair("Fang", Primitive.Cone, new(0.06f, 0.07f, 0.27f), new(0.035f, 0.06f, 0.035f), Palette.Tooth, "Head", rightEuler: new(180f, 0, 0));
        b.Pair("Antenna", Primitive.Cylinder, new(0.14f, 0.5f, -0.02f), new(0.03f, 0.3f, 0.03f), SkinDark, "Head", rightEuler: new(0, 0, -18f), rightMesh: new(0, 0.15f, 0));
        b.Pair("AntennaTip", Primitive.Sphere, new(0, 0.32f, 0), new(0.09f, 0.09f, 0.09f), Glow, "Antenna", emissive: true, parentIsPaired: true);

        b.Pair("Arm", Primitive.Capsule, new(0.31f, 0.34f, 0), new(0.12f, 0.55f, 0.12f), Skin, "Torso", rightEuler: new(0, 0, 12f), rightMesh: new(0, -0.26f, 0));
        b.Pair("Claw", Primitive.Cone, new(0, -0.56f, 0.03f), new(0.1f, 0.16f, 0.1f), Palette.Tooth, "Arm", rightEuler: new(180f, 0, 0), parentIsPaired: true);

        b.Pair("Leg", Primitive.Capsule, new(0.15f, -0.05f, 0), new(0.16f, 0.5f, 0.16f), SkinDark, "Hips", rightMesh: new(0, -0.24f, 0));
        // Hip to sole adds up as 0.55 - 0.05 - 0.48, which puts the foot's centre 0.02 m above the
        // ground.
        b.Pair("Foot", Primitive.Sphere, new(0, -0.48f, 0.07f), new(0.2f, 0.1f, 0.3f), SkinDark, "Leg", parentIsPaired: true);
        b.Add("Tail", Primitive.Cone, new(0, -0.02f, -0.18f), new(0.14f, 0.4f, 0.14f), SkinDark, "Hips", euler: new(-110f, 0, 0), mesh: new(0, 0.2f, 0));

        return b.Build(Name, new Vector3(0, 0.65f, 0), new Vector3(0.7f, 1.3f, 0.6f));
    }
}

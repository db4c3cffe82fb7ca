using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The harbour ghoul, the night's enemy: a hunched cartoon zombie in a torn sailor's shirt and rolled-up
/// trousers, mossy green skin, a lopsided head with glowing eyes, arms stretched out for the crocodile.
/// Its pivots are named like a person's ("Hips", "Torso", "Head", "ArmL"/"ArmR", "LegL"/"LegR"), so the
/// same poses and ragdolls fit; it faces +Z with its feet on y = 0, about 1.7 m tall.
/// </summary>
public static class ZombieModel
{
    public const string Name = "Ghoul";
    public const int VariantCount = 3;

    static readonly Color[] Skins = [Color.FromHex("#8DB36B"), Color.FromHex("#9CB88E"), Color.FromHex("#7FA57A")];
    static readonly Color[] Shirts = [Color.FromHex("#E9E2CF"), Color.FromHex("#5C7FA3"), Color.FromHex("#B5573E")];
    static readonly Color Stripe = Color.FromHex("#2F4C73");
    static readonly Color Trousers = Color.FromHex("#4A3F5C");
    static readonly Color Hair = Color.FromHex("#2E3B2A");
    static readonly Color EyeGlow = Color.FromHex("#FFE35A");
    static readonly Color MouthDark = Color.FromHex("#3A1F24");

    static readonly ModelDesign?[] cache = new ModelDesign?[VariantCount];

    /// <summary>The ghoul in one of its looks; variants outside the range wrap round.</summary>
    public static ModelDesign Create(int variant = 0)
    {
        int v = ((variant % VariantCount) + VariantCount) % VariantCount;
        lock (cache) return cache[v] ??= Build(v);
    }

    static ModelDesign Build(int variant)
    {
        var skin = Skins[variant];
        var shirt = Shirts[variant];
        var b = new PartListBuilder();

        b.Add("Hips", Primitive.Box, new(0, 0.9f, 0), new(0.36f, 0.2f, 0.22f), Trousers);
        // hunched forward, the head pushed out in front
        b.Add("Torso", Primitive.Box, new(0, 0.05f, 0), new(0.42f, 0.5f, 0.24f), shirt, "Hips", euler: new(16, 0, 0), mesh: new(0, 0.25f, 0));
        b.Add("Stripe1", Primitive.Box, new(0, 0.18f, 0), new(0.43f, 0.05f, 0.245f), variant == 0 ? Stripe : shirt * 0.75f, "Torso");
        b.Add("Stripe2", Primitive.Box, new(0, 0.32f, 0), new(0.43f, 0.05f, 0.245f), variant == 0 ? Stripe : shirt * 0.75f, "Torso");
        // a rip in the shirt shows the skin
        b.Add("Rip", Primitive.Box, new(0.09f, 0.1f, 0.115f), new(0.12f, 0.1f, 0.02f), skin * 0.85f, "Torso", euler: new(0, 0, 20));
        b.Add("Neck", Primitive.Cylinder, new(0, 0.5f, 0.02f), new(0.1f, 0.08f, 0.1f), skin, "Torso", mesh: new(0, 0.02f, 0));

        b.Add("Head", Primitive.Sphere, new(0, 0.52f, 0.05f), new(0.26f, 0.27f, 0.25f), skin, "Torso", euler: new(-10, 0, 12), mesh: new(0, 0.13f, 0));
        b.Add("Hair", Primitive.Sphere, new(0.03f, 0.23f, -0.03f), new(0.18f, 0.08f, 0.2f), Hair, "Head");
        b.Add("Brow", Primitive.Box, new(0, 0.18f, 0.11f), new(0.2f, 0.035f, 0.04f), skin * 0.7f, "Head", euler: new(0, 0, -8));
        // mismatched glowing eyes read from far off at night
        b.Add("EyeL", Primitive.Sphere, new(-0.055f, 0.14f, 0.115f), new(0.055f, 0.06f, 0.03f), EyeGlow, "Head", emissive: true);
        b.Add("EyeR", Primitive.Sphere, new(0.06f, 0.15f, 0.112f), new(0.04f, 0.045f, 0.03f), EyeGlow, "Head", emissive: true);
        b.Add("Mouth", Primitive.Box, new(0, 0.05f, 0.118f), new(0.12f, 0.045f, 0.02f), MouthDark, "Head");
        b.Add("Tooth", Primitive.Box, new(0.025f, 0.065f, 0.124f), new(0.025f, 0.025f, 0.012f), Palette.Tooth, "Head");

        // arms held out in front, reaching
        var armSize = new Vector3(0.1f, 0.64f, 0.1f);
        b.Pair("Arm", Primitive.Capsule, new(0.27f, 0.45f, 0), armSize, skin, "Torso", rightEuler: new(-95, 0, -4), rightMesh: new(0, -0.3f, 0));
        b.Pair("Sleeve", Primitive.Box, new(0, -0.08f, 0), new(0.14f, 0.2f, 0.14f), shirt * 0.9f, "Arm", parentIsPaired: true);
        b.Pair("Hand", Primitive.Box, new(0, -0.62f, 0), new(0.12f, 0.1f, 0.06f), skin * 0.9f, "Arm", parentIsPaired: true);

        b.Pair("Leg", Primitive.Capsule, new(0.1f, -0.05f, 0), new(0.15f, 0.84f, 0.15f), Trousers, "Hips", rightMesh: new(0, -0.42f, 0));
        b.Pair("Shin", Primitive.Capsule, new(0, -0.66f, 0), new(0.12f, 0.26f, 0.12f), skin, "Leg", parentIsPaired: true);
        b.Pair("Foot", Primitive.Box, new(0, -0.85f, 0.04f), new(0.12f, 0.07f, 0.25f), skin * 0.75f, "Leg", parentIsPaired: true);

        return b.Build(Name + variant, new Vector3(0, 0.85f, 0), new Vector3(0.55f, 1.7f, 0.5f));
    }
}

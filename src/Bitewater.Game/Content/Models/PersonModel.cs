using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A beach-goer about 1.76 m tall, facing +Z, feet on y = 0. Pivots: "Hips" (the root part, 0.95 m up),
/// "Torso" (at the waist), "Head" (at the neck), "ArmL"/"ArmR" (at the shoulders, hanging down),
/// "LegL"/"LegR" (at the hip joints, hanging down). Left is −X. Variants differ in skin, hair and outfit
/// (swimsuit, bikini, shirt and shorts, shirt and trousers) and are fixed per variant number.
/// </summary>
public static class PersonModel
{
    public const string Name = "Person";

    /// <summary>How many distinct looks the placements pick from (any number works; these are the tested ones).</summary>
    public const int VariantCount = 16;

    public static readonly string[] AnimatedParts = ["Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR"];

    static readonly Dictionary<int, ModelDesign> cache = new();

    public enum Outfit { Trunks, Swimsuit, Bikini, ShirtShorts, ShirtTrousers }

    /// <summary>The look of one variant.</summary>
    public readonly record struct Look(Color Skin, Color Hair, Outfit Outfit, Color Top, Color Bottom, bool LongHair);

    public static Look LookOf(int variant)
    {
        var r = Palette.ForVariant(Name, variant);
        var skin = Palette.Pick(r, Palette.Skin);
        var hair = Palette.Pick(r, Palette.Hair);
        var outfit = (Outfit)r.Range(0, 5);
        var top = Palette.Pick(r, Palette.Bright);
        var bottom = outfit == Outfit.ShirtTrousers ? Palette.Pick(r, Palette.Trousers) : Palette.PickOther(r, Palette.Bright, top);
        if (outfit == Outfit.Swimsuit) bottom = top;
        bool longHair = outfit is Outfit.Swimsuit or Outfit.Bikini || r.Value < 0.25f;
        return new Look(skin, hair, outfit, top, bottom, longHair);
    }

    public static ModelDesign Create(int variant = 0)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(variant, out var design)) cache[variant] = design = Build(variant, LookOf(variant));
            return design;
        }
    }

    static ModelDesign Build(int variant, Look look)
    {
        var skin = look.Skin;
        bool bareTop = look.Outfit is Outfit.Trunks or Outfit.Bikini;
        var torso = bareTop ? skin : look.Top;
        var legs = look.Outfit == Outfit.ShirtTrousers ? look.Bottom : skin;
        var b = new PartListBuilder();
        // a few builds: slim, average and stocky (wider in the chest and hips, with a belly)
        int build = variant % 3;
        float wide = build == 0 ? 0.9f : build == 1 ? 1f : 1.16f;

        // rounded volumes, not boxes: a capsule chest over an oval pelvis
        b.Add("Hips", Primitive.Sphere, new(0, 0.95f, 0), new(0.38f * wide, 0.26f, 0.23f * wide), look.Bottom);
        b.Add("Torso", Primitive.Capsule, new(0, 0.05f, 0), new(0.4f * wide, 0.56f, 0.23f * wide), torso, "Hips", mesh: new(0, 0.25f, 0));
        if (build == 2)
            b.Add("Belly", Primitive.Sphere, new(0, 0.17f, 0.05f), new(0.4f, 0.3f, 0.27f), torso, "Torso");
        if (look.Outfit == Outfit.Bikini)
            b.Add("BikiniTop", Primitive.Capsule, new(0, 0.36f, 0.005f), new(0.41f, 0.12f, 0.24f), look.Top, "Torso");
        if (look.Outfit is Outfit.ShirtShorts or Outfit.ShirtTrousers)
            b.Add("Collar", Primitive.Box, new(0, 0.49f, 0), new(0.2f, 0.03f, 0.16f), look.Top * 0.8f, "Torso");
        b.Add("Neck", Primitive.Cylinder, new(0, 0.5f, 0), new(0.1f, 0.08f, 0.1f), skin, "Torso", mesh: new(0, 0.02f, 0));

        b.Add("Head", Primitive.Sphere, new(0, 0.52f, 0), new(0.22f, 0.25f, 0.23f), skin, "Torso", mesh: new(0, 0.12f, 0));
        b.Add("Hair", Primitive.Sphere, new(0, 0.2f, -0.015f), new(0.235f, 0.12f, 0.24f), look.Hair, "Head");
        if (look.LongHair)
            b.Add("HairBack", Primitive.Box, new(0, 0.09f, -0.1f), new(0.2f, 0.22f, 0.05f), look.Hair, "Head");
        b.Pair("Eye", Primitive.Sphere, new(0.05f, 0.14f, 0.105f), new(0.035f, 0.04f, 0.02f), Palette.Pupil, "Head");
        b.Add("Nose", Primitive.Box, new(0, 0.1f, 0.115f), new(0.03f, 0.05f, 0.03f), skin * 0.92f, "Head");
        // a head with a face's shape: ears, a mouth, a chin
        b.Pair("Ear", Primitive.Sphere, new(0.112f, 0.12f, 0f), new(0.03f, 0.065f, 0.05f), skin * 0.95f, "Head");
        b.Add("Mouth", Primitive.Box, new(0, 0.045f, 0.105f), new(0.06f, 0.012f, 0.02f), Palette.Mouth, "Head");
        b.Add("Chin", Primitive.Sphere, new(0, 0.03f, 0.06f), new(0.13f, 0.08f, 0.12f), skin, "Head");

        var armSize = new Vector3(0.1f, 0.62f, 0.1f);
        b.Pair("Arm", Primitive.Capsule, new(0.26f, 0.46f, 0), armSize, skin, "Torso", rightMesh: new(0, -0.29f, 0));
        b.Pair("Hand", Primitive.Sphere, new(0, -0.6f, 0.01f), new(0.085f, 0.11f, 0.06f), skin, "Arm", parentIsPaired: true);
        if (!bareTop && look.Outfit != Outfit.Swimsuit)
            b.Pair("Sleeve", Primitive.Capsule, new(0, -0.08f, 0), new(0.13f, 0.2f, 0.13f), look.Top, "Arm", parentIsPaired: true);

        b.Pair("Leg", Primitive.Capsule, new(0.1f, -0.05f, 0), new(0.14f, 0.86f, 0.14f), legs, "Hips", rightMesh: new(0, -0.43f, 0));
        if (look.Outfit is Outfit.ShirtShorts)
            b.Pair("Shorts", Primitive.Capsule, new(0, -0.12f, 0), new(0.17f, 0.26f, 0.17f), look.Bottom, "Leg", parentIsPaired: true);
        var shoe = look.Outfit == Outfit.ShirtTrousers ? Palette.Rubber : Palette.Pick(Palette.ForVariant("Flipflop", variant), Palette.Bright);
        b.Pair("Foot", Primitive.Box, new(0, -0.87f, 0.04f), new(0.11f, 0.06f, 0.24f), shoe, "Leg", parentIsPaired: true);

        return b.Build(Name + variant, new Vector3(0, 0.88f, 0), new Vector3(0.5f, 1.76f, 0.34f));
    }
}

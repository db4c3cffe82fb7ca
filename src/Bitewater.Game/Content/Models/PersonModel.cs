using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A beach-goer about 1.76 m tall, facing +Z, feet on y = 0. Pivots: "Hips" (the root part, 0.95 m up),
/// "Torso" (at the waist), "Head" (at the neck), "ArmL"/"ArmR" (at the shoulders, hanging down),
/// "LegL"/"LegR" (at the hip joints, hanging down). Left is −X. Variants differ in skin, hair (colour and
/// style), build, outfit (swimwear, shorts, skirts and dresses, trousers, jackets and coats), hats and
/// sunglasses, and are fixed per variant number.
/// </summary>
/// <remarks>
/// Every build and outfit keeps the pivots where they are: the ragdoll's bodies sit on them and its
/// colliders have fixed sizes, so a taller or smaller person would tumble differently (and be heard
/// differently) in a replay. Builds differ in girth and limb thickness only. Clothes hang off the pivot
/// they cover (a skirt on the hips, shorts on the legs, a hat on the head); long sleeves and trousers are
/// the limb itself in the garment's colour, which costs nothing to draw.
/// </remarks>
public static class PersonModel
{
    public const string Name = "Person";

    /// <summary>How many distinct looks the placements pick from (any number works; these are the tested ones).</summary>
    public const int VariantCount = 16;

    /// <summary>
    /// The names PersonPoses turns or shifts. ModelPose ignores names it cannot find, so renaming
    /// one of these parts stops its movement without an error.
    /// </summary>
    public static readonly string[] AnimatedParts = ["Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR"];

    static readonly Dictionary<int, ModelDesign> cache = new();

    public enum Outfit
    {
        Trunks, Swimsuit, Bikini, ShirtShorts, ShirtTrousers,
        /// <summary>Knee-long swim shorts.</summary>
        BoardShorts,
        /// <summary>A bikini with a wrap skirt over it.</summary>
        Sarong,
        TeeShorts, TankShorts, TopSkirt, Dress, JacketTrousers, Coat,
    }

    public enum BodyType { Slim, Average, Stocky, Broad }

    public enum HairStyle { Short, Crop, Curly, Long, Bun, Ponytail, Bald }

    public enum Hat { None, Cap, SunHat }

    /// <summary>The look of one variant.</summary>
    /// <param name="FixedHair">The hair keeps its colour; otherwise every copy draws a hair colour when it
    /// appears (the one "Hair" part is recoloured, so such looks wear no bun or tail of another colour).</param>
    public readonly record struct Look(Color Skin, Color Hair, Outfit Outfit, Color Top, Color Bottom, bool FixedHair,
        BodyType Body, HairStyle HairStyle, Hat Hat, bool Sunglasses, Color Shoes, Color Outer);

    /// <summary>The outfits that are for the water.</summary>
    public static bool IsSwimwear(Outfit o) => o is Outfit.Trunks or Outfit.Swimsuit or Outfit.Bikini or Outfit.BoardShorts or Outfit.Sarong;

    // clothes take colours the world already has where they can: every (shape, colour) pair is a batch of its
    // own to draw, so a new shade worn by one look costs draw calls out of proportion
    static readonly Color Straw = Palette.WoodLight;
    static readonly Color Shades = Palette.Rubber;
    static readonly Color Sneaker = Palette.White;
    static readonly Color LeatherShoe = Palette.WoodDark;

    public static Look LookOf(int variant)
    {
        var r = Palette.ForVariant(Name, variant);
        // the first draws are those of the first looks (colours, the five first outfits, fixed hair), so
        // every look keeps its colours, and which looks recolour their hair (a draw from the game's own
        // random numbers each time one appears) is unchanged; the rest refine them from the same stream
        var skin = Palette.Pick(r, Palette.Skin);
        var hair = Palette.Pick(r, Palette.Hair);
        var outfit = (Outfit)r.Range(0, 5);
        var top = Palette.Pick(r, Palette.Bright);
        var bottom = outfit == Outfit.ShirtTrousers ? Palette.Pick(r, Palette.Trousers) : Palette.PickOther(r, Palette.Bright, top);
        if (outfit == Outfit.Swimsuit) bottom = top;
        bool fixedHair = outfit is Outfit.Swimsuit or Outfit.Bikini || r.Value < 0.25f;

        // the looks that share a first outfit take its forms in turn, so every form is worn
        var forms = Forms(outfit);
        int earlier = 0;
        for (int v = 0; v < variant; v++)
            if (FirstOutfit(v) == outfit) earlier++;
        outfit = forms[earlier % forms.Length];
        var body = (BodyType)(variant % 4);
        float h = r.Value;
        var style = fixedHair
            ? (h < 0.4f ? HairStyle.Long : h < 0.6f ? HairStyle.Bun : h < 0.85f || IsSwimwear(outfit) ? HairStyle.Ponytail : HairStyle.Bald)
            : (h < 0.5f ? HairStyle.Short : h < 0.8f ? HairStyle.Crop : HairStyle.Curly);
        float c = r.Value;
        var hat = style is HairStyle.Bald or HairStyle.Bun ? Hat.None
            : c < 0.15f ? Hat.Cap : c < 0.15f + (IsSwimwear(outfit) ? 0.15f : 0.08f) ? Hat.SunHat : Hat.None;
        bool sunglasses = r.Value < 0.22f;
        var outer = Palette.PickOther(r, Palette.Trousers, bottom);
        var shoes = outfit switch
        {
            Outfit.ShirtTrousers or Outfit.JacketTrousers or Outfit.Coat => r.Value < 0.5f ? Palette.Rubber : LeatherShoe,
            Outfit.TeeShorts or Outfit.TankShorts or Outfit.ShirtShorts => Sneaker,
            // flip-flops and sandals: the first looks' own stream, so their colours stay
            _ => Palette.Pick(Palette.ForVariant("Flipflop", variant), Palette.Bright),
        };
        return new Look(skin, hair, outfit, top, bottom, fixedHair, body, style, hat, sunglasses, shoes, outer);
    }

    static Outfit[] Forms(Outfit first) => first switch
    {
        Outfit.Trunks => [Outfit.BoardShorts, Outfit.Trunks],
        Outfit.Bikini => [Outfit.Bikini, Outfit.Sarong],
        Outfit.ShirtShorts => [Outfit.TeeShorts, Outfit.Dress, Outfit.TopSkirt, Outfit.TankShorts, Outfit.ShirtShorts],
        Outfit.ShirtTrousers => [Outfit.JacketTrousers, Outfit.Coat, Outfit.ShirtTrousers],
        _ => [first],
    };

    /// <summary>The outfit the first looks drew (the third draw of a look's stream).</summary>
    static Outfit FirstOutfit(int variant)
    {
        var r = Palette.ForVariant(Name, variant);
        Palette.Pick(r, Palette.Skin);
        Palette.Pick(r, Palette.Hair);
        return (Outfit)r.Range(0, 5);
    }

    public static ModelDesign Create(int variant = 0)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(variant, out var design)) cache[variant] = design = Build(LookOf(variant), Name + variant);
            return design;
        }
    }

    /// <summary>The part list of a look (any look: tests dress one person in every outfit).</summary>
    public static ModelDesign Build(Look look, string name)
    {
        var skin = look.Skin;
        var o = look.Outfit;
        bool bareTop = o is Outfit.Trunks or Outfit.Bikini or Outfit.BoardShorts or Outfit.Sarong;
        bool jacket = o is Outfit.JacketTrousers or Outfit.Coat;
        bool skirt = o is Outfit.TopSkirt or Outfit.Dress or Outfit.Sarong or Outfit.Coat;
        bool trousers = o is Outfit.ShirtTrousers or Outfit.JacketTrousers or Outfit.Coat;
        var torso = bareTop ? skin : jacket ? look.Outer : look.Top;
        // the hips carry what is worn there: swimwear, shorts, the skirt or the dress, the coat's skirts
        var hipsColour = o switch
        {
            Outfit.Dress => look.Top,
            Outfit.Coat => look.Outer,
            _ => look.Bottom,
        };
        var legs = trousers ? look.Bottom : skin;
        var arms = jacket ? look.Outer : skin;

        var (wide, limb, shoulders) = look.Body switch
        {
            BodyType.Slim => (0.88f, 0.88f, 0.9f),
            BodyType.Stocky => (1.16f, 1.14f, 1.12f),
            BodyType.Broad => (0.98f, 1.12f, 1.18f),
            _ => (1f, 1f, 1f),
        };
        var b = new PartListBuilder();

        // rounded volumes, not boxes: a capsule chest over an oval pelvis
        b.Add("Hips", Primitive.Sphere, new(0, 0.95f, 0), new(0.38f * wide, 0.26f, 0.23f * wide), hipsColour);
        b.Add("Torso", Primitive.Capsule, new(0, 0.05f, 0), new(0.4f * shoulders, 0.56f, 0.23f * wide), torso, "Hips", mesh: new(0, 0.25f, 0));
        if (look.Body == BodyType.Stocky)
            b.Add("Belly", Primitive.Sphere, new(0, 0.17f, 0.05f), new(0.4f, 0.3f, 0.27f), torso, "Torso");
        if (o is Outfit.Bikini or Outfit.Sarong)
            b.Add("BikiniTop", Primitive.Capsule, new(0, 0.36f, 0.005f), new(0.41f * shoulders, 0.12f, 0.24f * wide), look.Top, "Torso");
        if (o is Outfit.ShirtShorts or Outfit.ShirtTrousers)
            b.Add("Collar", Primitive.Box, new(0, 0.49f, 0), new(0.2f, 0.03f, 0.16f), look.Top * 0.8f, "Torso");
        if (jacket)
        {
            // an open jacket: the shirt down the front, the collar up, the hem over the belt
            float front = 0.115f * (look.Body == BodyType.Stocky ? 1.25f : wide);
            b.Add("ShirtFront", Primitive.Box, new(0, 0.28f, front), new(0.13f, 0.44f, 0.03f), look.Top, "Torso");
            b.Add("Collar", Primitive.Box, new(0, 0.49f, 0), new(0.26f, 0.05f, 0.2f), look.Outer, "Torso");
            b.Add("JacketHem", Primitive.Cylinder, new(0, 0.02f, 0), new(0.42f * wide, 0.12f, 0.26f * wide), look.Outer, "Torso");
        }
        b.Add("Neck", Primitive.Cylinder, new(0, 0.5f, 0), new(0.1f, 0.08f, 0.1f), skin, "Torso", mesh: new(0, 0.02f, 0));

        b.Add("Head", Primitive.Sphere, new(0, 0.52f, 0), new(0.22f, 0.25f, 0.23f), skin, "Torso", mesh: new(0, 0.12f, 0));
        HairAndHat(b, look);
        b.Pair("Eye", Primitive.Sphere, new(0.05f, 0.14f, 0.105f), new(0.035f, 0.04f, 0.02f), Palette.Pupil, "Head", detail: true);
        if (look.Sunglasses)
            b.Add("Sunglasses", Primitive.Box, new(0, 0.142f, 0.117f), new(0.17f, 0.045f, 0.02f), Shades, "Head", detail: true);
        b.Add("Nose", Primitive.Box, new(0, 0.1f, 0.115f), new(0.03f, 0.05f, 0.03f), skin * 0.92f, "Head", detail: true);
        // a head with a face's shape: ears, a mouth, a chin
        b.Pair("Ear", Primitive.Sphere, new(0.112f, 0.12f, 0f), new(0.03f, 0.065f, 0.05f), skin * 0.95f, "Head", detail: true);
        b.Add("Mouth", Primitive.Box, new(0, 0.045f, 0.105f), new(0.06f, 0.012f, 0.02f), Palette.Mouth, "Head", detail: true);
        b.Add("Chin", Primitive.Sphere, new(0, 0.03f, 0.06f), new(0.13f, 0.08f, 0.12f), skin, "Head");

        var armSize = new Vector3(0.1f * limb, 0.62f, 0.1f * limb);
        b.Pair("Arm", Primitive.Capsule, new(0.26f, 0.46f, 0), armSize, arms, "Torso", rightMesh: new(0, -0.29f, 0));
        b.Pair("Hand", Primitive.Sphere, new(0, -0.6f, 0.01f), new(0.085f, 0.11f, 0.06f), skin, "Arm", parentIsPaired: true);
        if (o is Outfit.ShirtShorts or Outfit.ShirtTrousers or Outfit.TeeShorts or Outfit.TopSkirt)
            b.Pair("Sleeve", Primitive.Cylinder, new(0, -0.08f, 0), new(0.135f * limb, 0.2f, 0.135f * limb), look.Top, "Arm", parentIsPaired: true);
        if (jacket)
            b.Pair("Cuff", Primitive.Cylinder, new(0, -0.5f, 0), new(0.12f * limb, 0.06f, 0.12f * limb), look.Top, "Arm", parentIsPaired: true, detail: true);

        b.Pair("Leg", Primitive.Capsule, new(0.1f, -0.05f, 0), new(0.14f * limb, 0.86f, 0.14f * limb), legs, "Hips", rightMesh: new(0, -0.43f, 0));
        if (o is Outfit.ShirtShorts or Outfit.TeeShorts or Outfit.TankShorts)
            b.Pair("Shorts", Primitive.Cylinder, new(0, -0.12f, 0), new(0.175f * limb, 0.26f, 0.175f * limb), look.Bottom, "Leg", parentIsPaired: true);
        if (o == Outfit.BoardShorts)
            b.Pair("Shorts", Primitive.Cylinder, new(0, -0.2f, 0), new(0.18f * limb, 0.4f, 0.18f * limb), look.Bottom, "Leg", parentIsPaired: true);
        if (skirt)
        {
            // a flared cone whose point hides in the waist: its hem is wide enough for a stride inside it
            bool longHem = o is Outfit.Coat or Outfit.Dress;
            float hem = longHem ? -0.5f : -0.4f, apex = 0.36f;
            var colour = o switch { Outfit.Coat => look.Outer, Outfit.Dress => look.Top, _ => look.Bottom };
            b.Add("Skirt", Primitive.Cone, new(0, (hem + apex) * 0.5f, 0), new(0.7f * wide, apex - hem, 0.62f * wide), colour, "Hips");
        }
        b.Pair("Foot", Primitive.Box, new(0, -0.87f, 0.04f), new(0.11f * limb, 0.06f, 0.24f), look.Shoes, "Leg", parentIsPaired: true);

        return b.Build(name, new Vector3(0, 0.88f, 0), new Vector3(0.5f, 1.76f, 0.34f));
    }

    static void HairAndHat(PartListBuilder b, Look look)
    {
        var hair = look.Hair;
        // "Hair" is always there: a look that recolours its hair recolours this one part
        switch (look.HairStyle)
        {
            case HairStyle.Crop:
                b.Add("Hair", Primitive.Sphere, new(0, 0.215f, -0.02f), new(0.232f, 0.08f, 0.236f), hair, "Head");
                break;
            case HairStyle.Curly:
                b.Add("Hair", Primitive.Sphere, new(0, 0.2f, -0.025f), new(0.28f, 0.17f, 0.28f), hair, "Head");
                break;
            case HairStyle.Bald:
                // a fringe round the back of the head, the crown bare
                b.Add("Hair", Primitive.Sphere, new(0, 0.1f, -0.035f), new(0.232f, 0.1f, 0.2f), hair, "Head");
                break;
            default:
                b.Add("Hair", Primitive.Sphere, new(0, 0.2f, -0.015f), new(0.235f, 0.12f, 0.24f), hair, "Head");
                break;
        }
        switch (look.HairStyle)
        {
            case HairStyle.Long:
                // down to the shoulders at the back, and past the ears at the sides
                b.Add("HairBack", Primitive.Box, new(0, 0.06f, -0.095f), new(0.22f, 0.3f, 0.06f), hair, "Head");
                b.Pair("HairSide", Primitive.Box, new(0.105f, 0.1f, -0.03f), new(0.035f, 0.2f, 0.13f), hair, "Head", detail: true);
                break;
            case HairStyle.Bun:
                // big enough to stay at a coarse level: it is the style's whole outline
                b.Add("Bun", Primitive.Sphere, new(0, 0.24f, -0.11f), new(0.14f, 0.12f, 0.12f), hair, "Head");
                break;
            case HairStyle.Ponytail:
                // hanging from a tie at the back of the head, point down
                b.Add("Ponytail", Primitive.Cone, new(0, 0.06f, -0.14f), new(0.08f, 0.26f, 0.07f), hair, "Head", euler: new(170, 0, 0));
                break;
        }
        switch (look.Hat)
        {
            case Hat.Cap:
                // crown and peak both kept at a coarse level: without its peak a cap reads as hair
                b.Add("Cap", Primitive.Sphere, new(0, 0.215f, -0.01f), new(0.25f, 0.12f, 0.255f), look.Bottom, "Head");
                b.Add("CapPeak", Primitive.Box, new(0, 0.2f, 0.15f), new(0.17f, 0.02f, 0.12f), look.Bottom, "Head", euler: new(-8, 0, 0));
                break;
            case Hat.SunHat:
                b.Add("HatCrown", Primitive.Cylinder, new(0, 0.27f, -0.01f), new(0.22f, 0.1f, 0.22f), Straw, "Head");
                b.Add("HatBand", Primitive.Cylinder, new(0, 0.245f, -0.01f), new(0.225f, 0.03f, 0.225f), look.Top, "Head", detail: true);
                // the brim is what makes it a hat from afar: not detail, though it is thin
                b.Add("HatBrim", Primitive.Cylinder, new(0, 0.225f, -0.01f), new(0.44f, 0.015f, 0.44f), Straw, "Head");
                break;
        }
    }
}

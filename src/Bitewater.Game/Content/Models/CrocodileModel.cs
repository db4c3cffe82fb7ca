using System.Numerics;

namespace Bitewater.Game;

/// <summary>
/// The player's crocodile, about 3.25 m from snout to tail tip and 0.65 m high, facing +Z with its feet on
/// y = 0. The animated pivots are "Body" (the root part), "Head", "JawUpper" and "JawLower" (both hinged
/// at the back of the mouth, opening by turning about X), "Tail1".."Tail3" (each hinged at its front end,
/// swaying about Y) and "LegFL", "LegFR", "LegBL", "LegBR" (hinged at the hip, swinging about X).
/// </summary>
public static class CrocodileModel
{
    public const string Name = "Crocodile";

    /// <summary>The named pivots that <see cref="CrocodilePoses"/> drives.</summary>
    public static readonly string[] AnimatedParts =
        ["Body", "Head", "JawUpper", "JawLower", "Tail1", "Tail2", "Tail3", "LegFL", "LegFR", "LegBL", "LegBR"];

    static ModelDesign? cached;

    /// <summary>The model (built once; it never changes).</summary>
    public static ModelDesign Create() => cached ?? Engine.Once.Publish(ref cached, Build());

    static ModelDesign Build()
    {
        var green = Palette.CrocGreen;
        var dark = Palette.CrocDark;
        var belly = Palette.CrocBelly;
        var b = new PartListBuilder();

        // rounded volumes: a long body that narrows into neck and tail, a broad head and a tapered snout
        b.Add("Body", Primitive.Sphere, new(0, 0.32f, 0.2f), new(0.84f, 0.44f, 1.5f), green);
        b.Add("Belly", Primitive.Sphere, new(0, -0.12f, 0), new(0.7f, 0.18f, 1.34f), belly, "Body");
        // two rows of ridged scutes along the back, and a line down the middle
        for (int i = 0; i < 5; i++)
        {
            float z = 0.52f - 0.26f * i;
            b.Pair("Scute" + (i + 1), Primitive.Cone, new(0.15f, 0.2f, z), new(0.1f, 0.1f, 0.14f), dark, "Body");
            if (i % 2 == 0) b.Add("Ridge" + (i + 1), Primitive.Cone, new(0, 0.22f, z - 0.13f), new(0.09f, 0.09f, 0.12f), dark, "Body");
        }

        // the neck stays with the body and hides the seam when the head lunges
        b.Add("Neck", Primitive.Sphere, new(0, 0.05f, 0.74f), new(0.66f, 0.36f, 0.5f), green, "Body");
        // head, with both jaws hinged at the back of the mouth
        b.Add("Head", Primitive.Sphere, new(0, 0.05f, 0.65f), new(0.6f, 0.3f, 0.42f), green, "Body", mesh: new(0, 0.04f, 0.12f));
        // big, friendly eyes on top of the head, as on the title screen
        b.Pair("Eye", Primitive.Sphere, new(0.15f, 0.19f, 0.14f), new(0.17f, 0.17f, 0.17f), Palette.EyeWhite, "Head");
        b.Pair("Pupil", Primitive.Sphere, new(0, 0.02f, 0.065f), new(0.08f, 0.1f, 0.05f), Palette.Pupil, "Eye", parentIsPaired: true);
        b.Pair("Brow", Primitive.Sphere, new(0.15f, 0.27f, 0.1f), new(0.19f, 0.06f, 0.11f), dark, "Head");
        b.Add("JawUpper", Primitive.Sphere, new(0, 0, 0.2f), new(0.42f, 0.15f, 0.64f), green, "Head", mesh: new(0, 0.035f, 0.29f));
        b.Add("Snout", Primitive.Sphere, new(0, 0.05f, 0.52f), new(0.3f, 0.13f, 0.18f), green, "JawUpper");
        b.Pair("Nostril", Primitive.Sphere, new(0.05f, 0.11f, 0.58f), new(0.05f, 0.03f, 0.05f), dark, "JawUpper");
        b.Add("Palate", Primitive.Sphere, new(0, -0.025f, 0.3f), new(0.32f, 0.04f, 0.52f), Palette.Mouth, "JawUpper");
        // a row of pointed teeth along each jaw, showing whenever the mouth opens
        for (int i = 0; i < 5; i++)
            b.Pair("ToothUpper" + (i + 1), Primitive.Cone, new(0.165f - 0.014f * i, -0.06f, 0.14f + 0.095f * i), new(0.045f, 0.08f, 0.045f), Palette.Tooth, "JawUpper", rightEuler: new(180, 0, 0));
        b.Add("JawLower", Primitive.Sphere, new(0, -0.04f, 0.2f), new(0.38f, 0.11f, 0.6f), belly, "Head", mesh: new(0, -0.04f, 0.27f));
        b.Add("Mouth", Primitive.Sphere, new(0, 0.012f, 0.24f), new(0.3f, 0.035f, 0.46f), Palette.Mouth, "JawLower");
        b.Add("Tongue", Primitive.Sphere, new(0, 0.025f, 0.16f), new(0.14f, 0.03f, 0.22f), Palette.Tongue, "JawLower");
        for (int i = 0; i < 4; i++)
            b.Pair("ToothLower" + (i + 1), Primitive.Cone, new(0.15f - 0.012f * i, 0.035f, 0.18f + 0.1f * i), new(0.04f, 0.07f, 0.04f), Palette.Tooth, "JawLower");

        // tail in three segments, each hinged at its front, tapering to a point
        b.Add("Tail1", Primitive.Sphere, new(0, 0, -0.62f), new(0.6f, 0.32f, 0.72f), green, "Body", mesh: new(0, -0.02f, -0.26f));
        b.Pair("TailScute1", Primitive.Cone, new(0.12f, 0.14f, -0.25f), new(0.08f, 0.09f, 0.12f), dark, "Tail1");
        b.Add("Tail2", Primitive.Sphere, new(0, -0.02f, -0.5f), new(0.44f, 0.24f, 0.62f), green, "Tail1", mesh: new(0, -0.03f, -0.24f));
        b.Add("TailScute2", Primitive.Cone, new(0, 0.11f, -0.22f), new(0.08f, 0.1f, 0.12f), dark, "Tail2");
        b.Add("Tail3", Primitive.Sphere, new(0, -0.03f, -0.46f), new(0.28f, 0.16f, 0.44f), green, "Tail2", mesh: new(0, -0.04f, -0.17f));
        b.Add("TailTip", Primitive.Sphere, new(0, -0.045f, -0.33f), new(0.13f, 0.08f, 0.2f), green, "Tail3");
        b.Add("TailScute3", Primitive.Cone, new(0, 0.06f, -0.16f), new(0.06f, 0.08f, 0.1f), dark, "Tail3");

        // short legs splayed outwards, hinged at the hip, with clawed feet
        var legSize = new Vector3(0.17f, 0.28f, 0.17f);
        var legMesh = new Vector3(0.05f, -0.12f, 0);
        var footSize = new Vector3(0.22f, 0.07f, 0.26f);
        b.Pair("LegF", Primitive.Capsule, new(0.36f, -0.04f, 0.42f), legSize, green, "Body", rightMesh: legMesh);
        b.Pair("FootF", Primitive.Sphere, new(0.08f, -0.255f, 0.06f), footSize, dark, "LegF", parentIsPaired: true);
        b.Pair("LegB", Primitive.Capsule, new(0.36f, -0.04f, -0.38f), legSize, green, "Body", rightMesh: legMesh);
        b.Pair("FootB", Primitive.Sphere, new(0.08f, -0.255f, 0.06f), footSize, dark, "LegB", parentIsPaired: true);

        // the body alone: the legs' splay should not make it wider than it moves
        return b.Build(Name, new Vector3(0, 0.32f, -0.03f), new Vector3(0.8f, 0.64f, 3.26f));
    }
}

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
    public static ModelDesign Create() => cached ??= Build();

    static ModelDesign Build()
    {
        var green = Palette.CrocGreen;
        var dark = Palette.CrocDark;
        var belly = Palette.CrocBelly;
        var b = new PartListBuilder();

        b.Add("Body", Primitive.Box, new(0, 0.32f, 0.2f), new(0.78f, 0.34f, 1.3f), green);
        b.Add("Belly", Primitive.Box, new(0, -0.15f, 0), new(0.66f, 0.08f, 1.22f), belly, "Body");
        for (int i = 0; i < 4; i++)
            b.Pair("Scute" + (i + 1), Primitive.Box, new(0.17f, 0.18f, 0.45f - 0.3f * i), new(0.1f, 0.08f, 0.18f), dark, "Body");

        // the neck stays with the body and hides the seam when the head lunges
        b.Add("Neck", Primitive.Box, new(0, 0.03f, 0.7f), new(0.62f, 0.28f, 0.4f), green, "Body");
        // head, with both jaws hinged at the back of the mouth
        b.Add("Head", Primitive.Box, new(0, 0.05f, 0.65f), new(0.56f, 0.24f, 0.34f), green, "Body", mesh: new(0, 0.02f, 0.15f));
        b.Pair("Eye", Primitive.Sphere, new(0.15f, 0.16f, 0.16f), new(0.13f, 0.13f, 0.13f), Palette.EyeWhite, "Head");
        b.Pair("Pupil", Primitive.Sphere, new(0, 0.02f, 0.05f), new(0.065f, 0.075f, 0.04f), Palette.Pupil, "Eye", parentIsPaired: true);
        b.Pair("Brow", Primitive.Box, new(0.15f, 0.215f, 0.13f), new(0.15f, 0.04f, 0.09f), dark, "Head");
        b.Add("JawUpper", Primitive.Box, new(0, 0, 0.2f), new(0.4f, 0.13f, 0.55f), green, "Head", mesh: new(0, 0.03f, 0.275f));
        b.Add("Nostrils", Primitive.Box, new(0, 0.1f, 0.5f), new(0.14f, 0.03f, 0.06f), dark, "JawUpper");
        b.Pair("ToothUpper", Primitive.Box, new(0.17f, -0.05f, 0.3f), new(0.03f, 0.05f, 0.44f), Palette.Tooth, "JawUpper");
        b.Add("JawLower", Primitive.Box, new(0, -0.04f, 0.2f), new(0.36f, 0.09f, 0.52f), belly, "Head", mesh: new(0, -0.04f, 0.26f));
        b.Add("Mouth", Primitive.Box, new(0, 0.008f, 0.22f), new(0.3f, 0.02f, 0.42f), Palette.Mouth, "JawLower");
        b.Pair("ToothLower", Primitive.Box, new(0.15f, 0.02f, 0.28f), new(0.03f, 0.04f, 0.4f), Palette.Tooth, "JawLower");

        // tail in three segments, each hinged at its front
        b.Add("Tail1", Primitive.Box, new(0, 0, -0.65f), new(0.56f, 0.28f, 0.52f), green, "Body", mesh: new(0, -0.02f, -0.25f));
        b.Pair("TailScute1", Primitive.Box, new(0.13f, 0.13f, -0.25f), new(0.08f, 0.07f, 0.3f), dark, "Tail1");
        b.Add("Tail2", Primitive.Box, new(0, -0.02f, -0.48f), new(0.4f, 0.22f, 0.47f), green, "Tail1", mesh: new(0, -0.03f, -0.22f));
        b.Add("TailScute2", Primitive.Box, new(0, 0.1f, -0.22f), new(0.08f, 0.08f, 0.36f), dark, "Tail2");
        b.Add("Tail3", Primitive.Box, new(0, -0.03f, -0.43f), new(0.26f, 0.15f, 0.32f), green, "Tail2", mesh: new(0, -0.04f, -0.15f));
        b.Add("TailScute3", Primitive.Box, new(0, 0.05f, -0.14f), new(0.06f, 0.06f, 0.26f), dark, "Tail3");

        // short legs splayed outwards, hinged at the hip
        var legSize = new Vector3(0.15f, 0.24f, 0.16f);
        var legMesh = new Vector3(0.05f, -0.12f, 0);
        var footSize = new Vector3(0.2f, 0.05f, 0.24f);
        b.Pair("LegF", Primitive.Box, new(0.36f, -0.04f, 0.42f), legSize, green, "Body", rightMesh: legMesh);
        b.Pair("FootF", Primitive.Box, new(0.08f, -0.255f, 0.06f), footSize, dark, "LegF", parentIsPaired: true);
        b.Pair("LegB", Primitive.Box, new(0.36f, -0.04f, -0.38f), legSize, green, "Body", rightMesh: legMesh);
        b.Pair("FootB", Primitive.Box, new(0.08f, -0.255f, 0.06f), footSize, dark, "LegB", parentIsPaired: true);

        // the body alone: the legs' splay should not make it wider than it moves
        return b.Build(Name, new Vector3(0, 0.32f, -0.03f), new Vector3(0.8f, 0.64f, 3.26f));
    }
}

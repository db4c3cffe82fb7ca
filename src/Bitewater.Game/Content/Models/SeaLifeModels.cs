using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Sea animals and a buoy, facing +Z. The shark and the whale have their root on the middle of the body
/// (place it under the water surface); the buoy's root is on the water surface.
/// </summary>
public static class SeaLifeModels
{
    static readonly Color SharkBelly = Palette.White;
    static readonly Color SharkFin = Color.FromHex("#65737F");

    /// <summary>
    /// A shark about 3.8 m from snout to tail fin: a grey back over a pale belly, a body that tapers from the
    /// shoulders to a slim tail, a tall swept dorsal fin, swept pectoral fins, gill slits and a tail fin whose
    /// upper lobe is the larger. "Tail" with "TailFin" sway about Y, "FinL"/"FinR" flap about the body's axis.
    /// </summary>
    /// <remarks>
    /// The collider is the one the first, rounder shark had: its physics and its bite reach are unchanged. The
    /// fins share one shape and one colour, so a school of sharks draws them in one batch.
    /// </remarks>
    public static ModelDesign Shark(int variant = 0)
    {
        var grey = Palette.SharkGrey;
        var b = new PartListBuilder();
        // deepest at the shoulders, under the dorsal fin
        b.Add("Body", Primitive.Sphere, new(0, 0, 0.1f), new(0.78f, 0.72f, 2.2f), grey);
        b.Add("Belly", Primitive.Sphere, new(0, -0.17f, 0.1f), new(0.68f, 0.42f, 2.0f), SharkBelly, "Body");
        // the ridge of the back, a hand's breadth out of the water as it swims: the line of the body ahead of the fin
        b.Add("Back", Primitive.Sphere, new(0, 0.3f, 0.05f), new(0.4f, 0.26f, 1.9f), grey, "Body");
        b.Add("Snout", Primitive.Sphere, new(0, -0.02f, 1.05f), new(0.5f, 0.36f, 0.85f), grey, "Body");
        b.Add("Mouth", Primitive.Box, new(0, -0.15f, 0.1f), new(0.32f, 0.04f, 0.2f), Palette.Mouth, "Snout");
        b.Add("Teeth", Primitive.Box, new(0, -0.125f, 0.12f), new(0.3f, 0.03f, 0.16f), Palette.Tooth, "Snout", detail: true);
        b.Pair("Eye", Primitive.Box, new(0.2f, 0.06f, 0.2f), new(0.03f, 0.06f, 0.07f), Palette.Pupil, "Snout", detail: true);
        for (int i = 0; i < 3; i++)
            b.Pair("Gill" + (i + 1), Primitive.Box, new(0.33f, -0.02f, 0.72f - 0.1f * i), new(0.1f, 0.22f, 0.025f), Palette.MetalDark, "Body", rightEuler: new(0, 20, 0), detail: true);
        // the fin that cuts the water: its slope is the leading edge, swept back over a straight trailing edge
        b.Add("Dorsal", Primitive.Wedge, new(0, 0.64f, 0.02f), new(0.07f, 0.72f, 0.66f), SharkFin, "Body", euler: new(-12, 0, 0));
        // pectoral fins: wedges laid on their side, the root along the body, the tip out, back and down
        b.Pair("Fin", Primitive.Wedge, new(0.3f, -0.2f, 0.35f), new(0.05f, 0.76f, 0.5f), SharkFin, "Body", rightEuler: new(0, 8, -112), rightMesh: new(0, 0.38f, 0));
        b.Add("Tail", Primitive.Sphere, new(0, 0.02f, -0.95f), new(0.42f, 0.4f, 1.1f), grey, "Body", mesh: new(0, 0, -0.3f));
        // the tail stock narrows to the fin: a cone laid along −Z
        b.Add("TailStock", Primitive.Cone, new(0, 0.01f, -1.0f), new(0.3f, 0.7f, 0.26f), grey, "Tail", euler: new(-90, 0, 0));
        b.Add("TailBelly", Primitive.Sphere, new(0, -0.09f, -0.25f), new(0.3f, 0.18f, 0.8f), SharkBelly, "Tail", detail: true);
        b.Add("Dorsal2", Primitive.Wedge, new(0, 0.2f, -0.75f), new(0.04f, 0.14f, 0.18f), SharkFin, "Tail", detail: true);
        b.Add("Anal", Primitive.Wedge, new(0, -0.17f, -0.8f), new(0.04f, 0.12f, 0.16f), SharkFin, "Tail", euler: new(0, 0, 180), detail: true);
        b.Add("TailFin", Primitive.Wedge, new(0, 0.01f, -1.3f), new(0.05f, 0.2f, 0.18f), SharkFin, "Tail");
        // the upper lobe is the long one, swept up and back; the lower is short and points down and back
        b.Add("TailLobeUpper", Primitive.Wedge, new(0, 0.34f, -0.15f), new(0.05f, 0.8f, 0.44f), SharkFin, "TailFin", euler: new(-38, 0, 0));
        b.Add("TailLobeLower", Primitive.Wedge, new(0, -0.2f, -0.06f), new(0.05f, 0.4f, 0.3f), SharkFin, "TailFin", euler: new(32, 0, 180));
        return b.Build("Shark", new(0f, 0.241344988f, -0.356630445f), new(2.11056089f, 1.50529647f, 3.81326079f));
    }

    /// <summary>A whale about 14 m long with long flippers, a "Tail" that bends and a "Fluke" at its end that sways about X.</summary>
    public static ModelDesign Whale(int variant = 0)
    {
        var blue = Palette.WhaleBlue;
        var b = new PartListBuilder();
        b.Add("Body", Primitive.Sphere, Vector3.Zero, new(3.2f, 2.8f, 8.5f), blue);
        b.Add("Belly", Primitive.Sphere, new(0, -0.7f, 0.4f), new(2.7f, 1.7f, 7.2f), Palette.WhaleBelly, "Body");
        b.Add("Head", Primitive.Sphere, new(0, -0.1f, 3.5f), new(2.8f, 2.2f, 3.6f), blue, "Body");
        b.Add("Jaw", Primitive.Box, new(0, -0.7f, 0.3f), new(2.2f, 0.15f, 2.6f), Palette.WhaleBelly, "Head");
        b.Pair("Eye", Primitive.Sphere, new(1.2f, -0.3f, 0.3f), new(0.22f, 0.22f, 0.22f), Palette.Pupil, "Head");
        b.Add("Blowhole", Primitive.Box, new(0, 1.08f, -0.6f), new(0.3f, 0.06f, 0.2f), Palette.MetalDark, "Head");
        // a small swept-back dorsal fin far down the back, as a humpback's
        b.Add("Hump", Primitive.Cone, new(0, 1.35f, -2.4f), new(0.3f, 0.75f, 1.1f), blue, "Body", euler: new(-35, 0, 0));
        // long, narrow flippers, rounded (flattened ellipsoids, not slabs), pale underneath
        b.Pair("Flipper", Primitive.Sphere, new(1.4f, -0.7f, 1.6f), new(3.6f, 0.22f, 0.85f), blue, "Body", rightEuler: new(0, -28, -25), rightMesh: new(1.7f, 0, 0));
        b.Pair("FlipperEdge", Primitive.Sphere, new(1.9f, -0.05f, 0.12f), new(2.6f, 0.08f, 0.45f), Palette.WhaleBelly, "Flipper", parentIsPaired: true);
        // pleats along the throat
        for (int i = 0; i < 3; i++)
            b.Add("Pleat" + (i + 1), Primitive.Box, new(-0.5f + 0.5f * i, -0.84f, 0.9f), new(0.07f, 0.04f, 2.6f), blue * 0.85f, "Head");
        b.Add("Tail", Primitive.Sphere, new(0, 0.1f, -3.9f), new(1.4f, 1.2f, 4.0f), blue, "Body", mesh: new(0, 0, -1.8f));
        b.Add("TailStock", Primitive.Sphere, new(0, 0, -3.0f), new(0.8f, 0.7f, 1.8f), blue, "Tail");
        b.Add("Fluke", Primitive.Sphere, new(0, 0, -3.7f), new(0.9f, 0.16f, 0.7f), blue, "Tail", mesh: new(0, 0, -0.3f));
        // the two lobes of the fluke, wide and swept back: a whale's tail from any distance
        b.Pair("FlukeLobe", Primitive.Sphere, new(0.25f, 0, -0.35f), new(2.6f, 0.14f, 0.95f), blue, "Fluke", rightEuler: new(0, 24, 0), rightMesh: new(1.2f, 0, -0.15f));
        return b.Build("Whale");
    }

    /// <summary>A red and white channel buoy with a light on top, 1.7 m out of the water.</summary>
    static readonly Color BuoyLight = Color.FromHex("#FFE08A");

    public static ModelDesign Buoy(int variant = 0)
    {
        var r = Palette.ForVariant("Buoy", variant);
        var main = r.Value < 0.5f ? Palette.Taillight : Palette.Bright[2];
        var b = new PartListBuilder();
        b.Add("Float", Primitive.Cylinder, new(0, 0.05f, 0), new(0.9f, 0.9f, 0.9f), main);
        b.Add("Band", Primitive.Cylinder, new(0, 0.1f, 0), new(0.92f, 0.2f, 0.92f), Palette.White, "Float");
        b.Add("Top", Primitive.Cone, new(0, 0.75f, 0), new(0.55f, 0.6f, 0.55f), main, "Float");
        b.Add("Light", Primitive.Sphere, new(0, 0.4f, 0), new(0.26f, 0.26f, 0.26f), BuoyLight, "Top", emissive: true);
        // by night a soft glow round the lamp: a landmark on the dark water
        b.Add("Glow", Primitive.Sphere, new(0, 0.4f, 0), new(1.1f, 1.1f, 1.1f), BuoyLight, "Top", alpha: 0.04f, nightLight: true);
        return b.Build("Buoy");
    }
}

/// <summary>Procedural swimming clips of the sea animals (looping, one stroke per unit of time).</summary>
public static class SeaLifePoses
{
    public static void SharkSwim(ModelPose pose, float normalizedTime)
    {
        float t = PoseMath.Loop(normalizedTime);
        pose.Reset();
        pose.Turn("Body", 0, -3f * PoseMath.Osc(t), 0);
        pose.Turn("Tail", 0, 14f * PoseMath.Osc(t, 0.8f), 0);
        pose.Turn("TailFin", 0, 22f * PoseMath.Osc(t, 1.6f), 0);
        pose.Turn("FinL", 0, 0, -5f * PoseMath.Osc(t, 0.4f));
        pose.Turn("FinR", 0, 0, 5f * PoseMath.Osc(t, 0.4f));
    }

    /// <summary>The whale's stroke: the tail bends and the fluke sways up and down.</summary>
    public static void WhaleSwim(ModelPose pose, float normalizedTime)
    {
        float t = PoseMath.Loop(normalizedTime);
        pose.Reset();
        pose.Turn("Body", 2f * PoseMath.Osc(t), 0, 0);
        pose.Turn("Tail", 8f * PoseMath.Osc(t, 0.9f), 0, 0);
        pose.Turn("Fluke", 18f * PoseMath.Osc(t, 1.8f), 0, 0);
        pose.Turn("FlipperL", 0, 0, 6f * PoseMath.Osc(t, 0.5f));
        pose.Turn("FlipperR", 0, 0, -6f * PoseMath.Osc(t, 0.5f));
    }
}

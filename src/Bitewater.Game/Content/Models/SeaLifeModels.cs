using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Sea animals and a buoy, facing +Z. The shark and the whale have their root on the middle of the body
/// (place it under the water surface); the buoy's root is on the water surface.
/// </summary>
public static class SeaLifeModels
{
    /// <summary>A shark about 3.8 m from snout to tail fin: grey back, white belly, a swept dorsal fin and a "Tail" with a "TailFin" that sway about Y.</summary>
    public static ModelDesign Shark(int variant = 0)
    {
        var grey = Palette.SharkGrey;
        var b = new PartListBuilder();
        b.Add("Body", Primitive.Sphere, new(0, 0, 0.1f), new(0.8f, 0.75f, 2.3f), grey);
        b.Add("Belly", Primitive.Sphere, new(0, -0.14f, 0.05f), new(0.7f, 0.5f, 2.1f), Palette.White, "Body");
        b.Add("Snout", Primitive.Sphere, new(0, 0.02f, 1.05f), new(0.5f, 0.42f, 0.8f), grey, "Body");
        b.Add("Mouth", Primitive.Box, new(0, -0.16f, 0.12f), new(0.32f, 0.04f, 0.2f), Palette.Mouth, "Snout");
        b.Add("Teeth", Primitive.Box, new(0, -0.13f, 0.14f), new(0.3f, 0.03f, 0.16f), Palette.Tooth, "Snout");
        b.Pair("Eye", Primitive.Sphere, new(0.2f, 0.08f, 0.2f), new(0.07f, 0.07f, 0.07f), Palette.Pupil, "Snout");
        b.Add("Dorsal", Primitive.Cone, new(0, 0.55f, -0.1f), new(0.07f, 0.7f, 0.6f), grey, "Body", euler: new(-25, 0, 0));
        b.Pair("Fin", Primitive.Box, new(0.42f, -0.2f, 0.35f), new(0.7f, 0.05f, 0.35f), grey, "Body", rightEuler: new(0, -25, -20), rightMesh: new(0.3f, 0, 0));
        b.Add("Tail", Primitive.Sphere, new(0, 0.02f, -1.0f), new(0.36f, 0.36f, 1.0f), grey, "Body", mesh: new(0, 0, -0.4f));
        b.Add("TailFin", Primitive.Box, new(0, 0, -0.85f), new(0.05f, 0.3f, 0.3f), grey, "Tail");
        b.Add("TailLobeUpper", Primitive.Cone, new(0, 0.3f, -0.12f), new(0.05f, 0.8f, 0.4f), grey, "TailFin", euler: new(-35, 0, 0));
        b.Add("TailLobeLower", Primitive.Cone, new(0, -0.22f, -0.08f), new(0.05f, 0.55f, 0.3f), grey, "TailFin", euler: new(-145, 0, 0));
        return b.Build("Shark");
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

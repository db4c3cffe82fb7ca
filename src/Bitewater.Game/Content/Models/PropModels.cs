/*
 * Builds static prop models out of primitives whose proportions are written in as numbers. Each
 * factory fills its own PartListBuilder and ends with Build, so no state passes from one call to
 * the next. A part given a parent name is placed relative to that parent, in metres that the
 * parent's size does not scale, and the parent is added before its children. Moving or turning a
 * parent therefore carries its whole branch along. Some factories hand Build the centre and size
 * of a collider box, while the others give only the name.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Beach furniture and street furniture. Every factory takes a variant number (any int; colours come
/// from the seeded palette) and returns a model standing on y = 0 facing +Z.
/// </summary>
public static class PropModels
{
    /// <summary>A beach umbrella 2.5 m high with a 2.2 m striped canopy; its collider is only the pole, so things fit under it.</summary>
    public static ModelDesign Umbrella(int variant = 0)
    {
        // The seed comes from the name and the variant, and each draw depends on those before it.
        // Adding or reordering draws changes the colours that existing variants get.
        var r = Palette.ForVariant("Umbrella", variant);
        var a = Palette.Pick(r, Palette.Bright);
        var c = r.Value < 0.5f ? Palette.White : Palette.PickOther(r, Palette.Bright, a);
        var b = new PartListBuilder();
        b.Add("Pole", Primitive.Cylinder, new(0, 1.2f, 0), new(0.05f, 2.4f, 0.05f), Palette.White);
        // stacked cones of the same slope make rings of colour
        b.Add("Canopy", Primitive.Cone, new(0, 1.1f, 0), new(2.2f, 0.5f, 2.2f), a, "Pole");
        // With each cone centred on its position, the centres lie at 2.3, 2.4 and 2.5 m and the
        // tips at 2.55, 2.567 and 2.583 m. Each smaller cone thus lies about 17 mm above the one
        // below and its colour shows; on a shared centre it would vanish inside the larger one.
        b.Add("CanopyStripe", Primitive.Cone, new(0, 0.1f, 0), new(1.47f, 0.333f, 1.47f), c, "Canopy");
        b.Add("CanopyTop", Primitive.Cone, new(0, 0.1f, 0), new(0.73f, 0.167f, 0.73f), a, "CanopyStripe");
        b.Add("Knob", Primitive.Sphere, new(0, 1.39f, 0), new(0.07f, 0.07f, 0.07f), Palette.White, "Pole");
        // The box spans y = 0 to 2.5, because its centre is half its height; change the two
        // together.
        return b.Build("Umbrella", new(0, 1.25f, 0), new(0.3f, 2.5f, 0.3f));
    }

    /// <summary>A beach ball 0.45 m across with two coloured bands.</summary>
    public static ModelDesign Ball(int variant = 0)
    {
        var r = Palette.ForVariant("Ball", variant);
        var a = Palette.Pick(r, Palette.Bright);
        var c = Palette.PickOther(r, Palette.Bright, a);
        var b = new PartListBuilder();
        b.Add("Ball", Primitive.Sphere, new(0, 0.225f, 0), new(0.45f, 0.45f, 0.45f), Palette.White);
        // The band is 5 mm wider than the ball, so it stands out all round instead of sinking into
        // the white surface.
        b.Add("BandA", Primitive.Cylinder, Vector3.Zero, new(0.455f, 0.11f, 0.455f), a, "Ball");
        // A quarter turn about X lays this ring's axis along Z, so it crosses the first one at
        // right angles.
        b.Add("BandB", Primitive.Cylinder, Vector3.Zero, new(0.455f, 0.11f, 0.455f), c, "Ball", euler: new(90, 0, 0));
        // Only the top of the cap shows: it reaches 0.205 + 0.025 = 0.23 above the ball's centre,
        // 5 mm beyond the radius of 0.225.
        b.Add("Cap", Primitive.Sphere, new(0, 0.205f, 0), new(0.08f, 0.05f, 0.08f), Palette.White, "Ball");
        return b.Build("Ball", new(0, 0.225f, 0), new(0.45f, 0.45f, 0.45f));
    }

    /// <summary>A two-seat sofa, 1.8 m wide, seat facing +Z.</summary>
    public static ModelDesign Sofa(int variant = 0)
    {
        var r = Palette.ForVariant("Sofa", variant);
        var cloth = Palette.Pick(r, Palette.Bright) * 0.85f;
        // Lightened from the already darkened cloth, so the cushions follow the sofa's colour and
        // still stand out against it.
        var cushion = Palette.Lighten(cloth, 0.25f);
        var b = new PartListBuilder();
        b.Add("Base", Primitive.Box, new(0, 0.25f, 0), new(1.8f, 0.3f, 0.85f), cloth);
        b.Add("Back", Primitive.Box, new(0, 0.35f, -0.33f), new(1.8f, 0.5f, 0.2f), cloth, "Base");
        b.Pair("Arm", Primitive.Box, new(0.82f, 0.2f, 0.02f), new(0.16f, 0.32f, 0.82f), cloth, "Base");
        // Each cushion runs from 0.01 to 0.73 m off the middle and the arm starts at 0.74, which
        // leaves a 2 cm gap between the cushions and 1 cm beside each arm. Widening one means
        // moving the other.
        b.Pair("Cushion", Primitive.Box, new(0.37f, 0.2f, 0.06f), new(0.72f, 0.12f, 0.66f), cushion, "Base");
        b.Pair("Foot", Primitive.Box, new(0.8f, -0.21f, 0.32f), new(0.08f, 0.08f, 0.08f), Palette.WoodDark, "Base");
        b.Pair("FootBack", Primitive.Box, new(0.8f, -0.21f, -0.32f), new(0.08f, 0.08f, 0.08f), Palette.WoodDark, "Base");
        return b.Build("Sofa");
    }

    /// <summary>A sun lounger 1.9 m long, its backrest raised at the −Z end so a sunbather faces +Z.</summary>
    public static ModelDesign Sunbed(int variant = 0)
    {
        var r = Palette.ForVariant("Sunbed", variant);
        var frame = r.Value < 0.5f ? Palette.White : Palette.Wood;
        var towel = Palette.Pick(r, Palette.Bright);
        var b = new PartListBuilder();
        b.Add("Bed", Primitive.Box, new(0, 0.35f, 0.2f), new(0.7f, 0.08f, 1.3f), frame);
        b.Add("Towel", Primitive.Box, new(0, 0.045f, 0), new(0.6f, 0.02f, 1.2f), towel, "Bed");
        // The origin is the hinge: 0.65 behind the bed's centre is the bed's rear edge. The mesh
        // offset of about half the length pushes the box behind that hinge, so the 35 degree turn
        // lifts its far end by about 0.37 m. Without the offset it would turn about its middle and
        // cut through the bed.
        b.Add("Backrest", Primitive.Box, new(0, 0, -0.65f), new(0.7f, 0.08f, 0.65f), frame, "Bed", euler: new(35, 0, 0), mesh: new(0, 0, -0.32f));
        // As a child of the backrest the pillow tilts with it, and its offset counts from the
        // hinge, not from the middle of the shifted box.
        b.Add("Pillow", Primitive.Box, new(0, 0.06f, -0.45f), new(0.5f, 0.06f, 0.22f), Palette.White, "Backrest");
        b.Pair("LegFront", Primitive.Box, new(0.3f, -0.2f, 0.58f), new(0.05f, 0.3f, 0.05f), frame, "Bed");
        b.Pair("LegBack", Primitive.Box, new(0.3f, -0.2f, -0.6f), new(0.05f, 0.3f, 0.05f), frame, "Bed");
        return b.Build("Sunbed");
    }

    /// <summary>A folding beach chair with a striped cloth seat.</summary>
    public static ModelDesign Chair(int variant = 0)
    {
        var r = Palette.ForVariant("Chair", variant);
        var cloth = Palette.Pick(r, Palette.Bright);
        var b = new PartListBuilder();
        b.Add("Seat", Primitive.Box, new(0, 0.32f, 0.05f), new(0.55f, 0.05f, 0.45f), cloth);
        // The mesh is raised by half its height, so the back leans from its lower edge, with the
        // top going towards −Z.
        b.Add("Back", Primitive.Box, new(0, 0.02f, -0.22f), new(0.55f, 0.6f, 0.05f), cloth, "Seat", euler: new(-18, 0, 0), mesh: new(0, 0.3f, 0));
        b.Add("Stripe", Primitive.Box, new(0, 0.3f, 0.03f), new(0.56f, 0.12f, 0.01f), Palette.White, "Back");
        // The legs turn about their middles: −12 degrees sends the front feet forwards and +12 the
        // rear feet backwards, so the chair stands splayed.
        b.Pair("LegFront", Primitive.Box, new(0.27f, -0.16f, 0.2f), new(0.04f, 0.34f, 0.04f), Palette.Wood, "Seat", rightEuler: new(-12, 0, 0));
        b.Pair("LegBack", Primitive.Box, new(0.27f, -0.16f, -0.18f), new(0.04f, 0.34f, 0.04f), Palette.Wood, "Seat", rightEuler: new(12, 0, 0));
        b.Pair("ArmRest", Primitive.Box, new(0.29f, 0.2f, 0), new(0.05f, 0.04f, 0.45f), Palette.Wood, "Seat");
        return b.Build("Chair");
    }

    /// <summary>A wooden crate, 0.8 m cube with darker edge slats.</summary>
    public static ModelDesign Crate(int variant = 0)
    {
        var r = Palette.ForVariant("Crate", variant);
        var wood = Color.Lerp(Palette.Wood, Palette.WoodLight, r.Value);
        var b = new PartListBuilder();
        b.Add("Box", Primitive.Box, new(0, 0.4f, 0), new(0.8f, 0.8f, 0.8f), wood);
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side in x and bit 1 the side in z, so 0 to 3 visit the four
            // corners once each: i = 1 gives (0.39, −0.39) and i = 2 gives (−0.39, 0.39).
            float x = (i & 1) == 0 ? -0.39f : 0.39f, z = (i & 2) == 0 ? -0.39f : 0.39f;
            b.Add("Post" + (i + 1), Primitive.Box, new(x, 0, z), new(0.06f, 0.82f, 0.06f), Palette.WoodDark, "Box");
        }
        b.Add("SlatFront", Primitive.Box, new(0, 0, 0.405f), new(0.78f, 0.08f, 0.02f), Palette.WoodDark, "Box", euler: new(0, 0, 45));
        // The opposite angle makes the diagonal run the same way when each face is seen from
        // outside.
        b.Add("SlatBack", Primitive.Box, new(0, 0, -0.405f), new(0.78f, 0.08f, 0.02f), Palette.WoodDark, "Box", euler: new(0, 0, -45));
        // The posts reach 0.39 + 0.03 = 0.42 from the middle, hence a box 0.84 wide around a 0.8
        // crate.
        return b.Build("Crate", new(0, 0.4f, 0), new(0.84f, 0.8f, 0.84f));
    }

    /// <summary>A small round café table, 0.9 m across.</summary>
    public static ModelDesign Table(int variant = 0)
    {
        var r = Palette.ForVariant("Table", variant);
        var top = r.Value < 0.5f ? Palette.White : Palette.Pick(r, Palette.Bright);
        var b = new PartListBuilder();
        b.Add("Top", Primitive.Cylinder, new(0, 0.72f, 0), new(0.9f, 0.05f, 0.9f), top);
        // The leg spans 0.02 to 0.70 m above the ground, so its ends are buried in the foot (up to
        // 0.03) and in the top (from 0.695) and no gap shows.
        b.Add("Leg", Primitive.Cylinder, new(0, -0.36f, 0), new(0.07f, 0.68f, 0.07f), Palette.Metal, "Top");
        b.Add("Foot", Primitive.Cylinder, new(0, -0.705f, 0), new(0.5f, 0.03f, 0.5f), Palette.Metal, "Top");
        return b.Build("Table");
    }

    /// <summary>A palm about 6 m high: a leaning trunk of four segments, a crown of drooping fronds and coconuts.</summary>
    public static ModelDesign PalmTree(int variant = 0)
    {
        var r = Palette.ForVariant("PalmTree", variant);
        float lean = r.Range(2f, 6f);
        var b = new PartListBuilder();
        // Null only for the first segment, which becomes the root at the origin; after that it
        // names the segment below.
        string? parent = null;
        for (int i = 0; i < 4; i++)
        {
            string name = "Trunk" + (i + 1);
            float w = 0.36f - 0.05f * i;
            // Each segment has its origin at its lower end and hangs on the previous one, so the
            // leans add up: with 6 degrees the four stand at 0, 6, 12 and 18. The joints are 1.4 m
            // apart but the segments 1.45 m long, and that 5 cm overlap keeps the bends closed.
            b.Add(name, Primitive.Cylinder, parent is null ? Vector3.Zero : new(0, 1.4f, 0), new(w, 1.45f, w),
                i % 2 == 0 ? Palette.Bark : Palette.Bark * 0.9f, parent, euler: new(i == 0 ? 0 : lean, 0, 0), mesh: new(0, 0.725f, 0));
            parent = name;
        }
        // After the loop, parent is the topmost segment, so the crown sits on its upper end and
        // follows the lean.
        b.Add("Crown", Primitive.Sphere, new(0, 1.45f, 0), new(0.45f, 0.35f, 0.45f), Palette.PalmLeaf * 0.8f, parent);
        int fronds = 7;
        for (int i = 0; i < fronds; i++)
        {
            // The fronds are about 51.4 degrees apart and each strays by up to 10, so neighbours
            // stay at least about 31 degrees apart and the crown never shows a bunch or a wide
            // hole.
            float yaw = i * 360f / fronds + r.Range(-10f, 10f);
            // each frond pivots at the crown, leans out and droops
            b.Add("Frond" + (i + 1), Primitive.Box, new(0, 0.1f, 0), new(0.55f, 0.05f, 2.3f),
                i % 2 == 0 ? Palette.PalmLeaf : Palette.LeafLight, "Crown", euler: new(r.Range(12f, 30f), yaw, 0), mesh: new(0, 0, 1.1f));
        }
        for (int i = 0; i < 3; i++)
        {
            // Radians here, unlike the degrees of the fronds: 2.1 is close to a third of a turn,
            // which spreads the three nuts evenly.
            float a = i * 2.1f;
            b.Add("Coconut" + (i + 1), Primitive.Sphere, new(0.2f * MathF.Cos(a), -0.2f, 0.2f * MathF.Sin(a)), new(0.18f, 0.2f, 0.18f), Palette.Coconut, "Crown");
        }
        // An upright box round the foot of the trunk: it follows neither the lean nor the fronds,
        // so things can stand under the crown.
        return b.Build("PalmTree", new(0, 2.9f, 0), new(0.5f, 5.8f, 0.5f));
    }

    /// <summary>A round leafy tree about 5 m high.</summary>
    public static ModelDesign Tree(int variant = 0)
    {
        var r = Palette.ForVariant("Tree", variant);
        var leaf = Color.Lerp(Palette.Leaf, Palette.LeafLight, r.Value);
        float size = r.Range(0.85f, 1.2f);
        var b = new PartListBuilder();
        // Centre and height both scale with size, so the trunk starts at y = 0 for every size; its
        // thickness stays the same.
        b.Add("Trunk", Primitive.Cylinder, new(0, 1.25f * size, 0), new(0.3f, 2.5f * size, 0.3f), Palette.Bark);
        b.Add("Foliage", Primitive.Sphere, new(0, 1.9f * size, 0), new Vector3(2.8f, 2.4f, 2.8f) * size, leaf, "Trunk");
        // The highest point is (1.25 + 1.9 + 1.2 + 0.8) × size = 5.15 × size, so trees range from
        // about 4.4 to 6.2 m.
        b.Add("FoliageTop", Primitive.Sphere, new Vector3(0.3f, 1.2f, 0.2f) * size, new Vector3(1.8f, 1.6f, 1.8f) * size, Palette.Lighten(leaf, 0.1f), "Foliage");
        b.Add("FoliageSide", Primitive.Sphere, new Vector3(-0.9f, -0.3f, -0.3f) * size, new Vector3(1.5f, 1.3f, 1.5f) * size, leaf * 0.92f, "Foliage");
        return b.Build("Tree", new(0, 1.25f * size, 0), new(0.4f, 2.5f * size, 0.4f));
    }

    /// <summary>A street lamp 4.6 m high whose arm reaches 0.9 m towards +Z; the bulb lights at night.</summary>
    public static ModelDesign StreetLamp(int variant = 0)
    {
        var b = new PartListBuilder();
        b.Add("Base", Primitive.Cylinder, new(0, 0.2f, 0), new(0.3f, 0.4f, 0.3f), Palette.MetalDark);
        b.Add("Pole", Primitive.Cylinder, new(0, 2.2f, 0), new(0.12f, 4.2f, 0.12f), Palette.MetalDark, "Base");
        b.Add("Arm", Primitive.Box, new(0, 2.05f, 0.45f), new(0.08f, 0.08f, 0.95f), Palette.MetalDark, "Pole");
        b.Add("Head", Primitive.Box, new(0, -0.05f, 0.45f), new(0.36f, 0.16f, 0.5f), Palette.MetalDark, "Arm");
        // The bulb's centre is 0.1 below the head's and the head is only 0.08 deep on that side,
        // so the lower part of the bulb shows beneath it.
        b.Add("Bulb", Primitive.Sphere, new(0, -0.1f, 0), new(0.24f, 0.14f, 0.34f), Palette.LampBulb, "Head", nightLight: true);
        return b.Build("StreetLamp", new(0, 2.25f, 0), new(0.3f, 4.5f, 0.3f));
    }

    /// <summary>A beach torch about 2 m high: a bamboo pole, a basket and a flame that burns by night.</summary>
    public static ModelDesign Torch(int variant = 0)
    {
        var b = new PartListBuilder();
        b.Add("Pole", Primitive.Cylinder, new(0, 0.95f, 0), new(0.09f, 1.9f, 0.09f), Palette.WoodLight);
        // Turned upside down, the cone becomes a basket with its point on the pole and its rim at
        // 2.15 m. The flame starts at 2.04 m, inside that rim.
        b.Add("Basket", Primitive.Cone, new(0, 1.05f, 0), new(0.32f, 0.3f, 0.32f), Palette.WoodDark, "Pole", euler: new(180, 0, 0));
        b.Add("Flame", Primitive.Cone, new(0, 1.3f, 0), new(0.22f, 0.42f, 0.22f), TorchFlame, "Pole", nightLight: true);
        return b.Build("Torch", new(0, 1f, 0), new(0.3f, 2f, 0.3f));
    }

    /// <summary>
    /// Parsed once when the class is initialised and shared by the torches.
    /// </summary>
    static readonly Color TorchFlame = Color.FromHex("#FFB347");

    /// <summary>A park bench 1.6 m wide with wooden slats on dark iron legs, seat facing +Z.</summary>
    public static ModelDesign Bench(int variant = 0)
    {
        var b = new PartListBuilder();
        b.Add("Seat", Primitive.Box, new(0, 0.45f, 0), new(1.6f, 0.06f, 0.45f), Palette.Wood);
        b.Add("BackLow", Primitive.Box, new(0, 0.22f, -0.24f), new(1.6f, 0.1f, 0.04f), Palette.Wood, "Seat", euler: new(-10, 0, 0));
        // The upper slat sits 3 cm further back and 16 cm higher than the lower one, which matches
        // the 10 degree tilt of slats and posts; a new angle needs new offsets too.
        b.Add("BackHigh", Primitive.Box, new(0, 0.38f, -0.27f), new(1.6f, 0.1f, 0.04f), Palette.Wood, "Seat", euler: new(-10, 0, 0));
        // The side panels carry the bench: 0.45 − 0.2 − 0.25 puts their lower edge at y = 0.
        b.Pair("Side", Primitive.Box, new(0.7f, -0.2f, -0.03f), new(0.06f, 0.5f, 0.5f), Palette.MetalDark, "Seat");
        b.Pair("BackPost", Primitive.Box, new(0.7f, 0.22f, -0.27f), new(0.05f, 0.45f, 0.04f), Palette.MetalDark, "Seat", rightEuler: new(-10, 0, 0));
        return b.Build("Bench");
    }
}

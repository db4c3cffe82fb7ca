using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A small car (wheels on y = 0) and two boats (root on the water surface, hull below it), facing +Z.
/// </summary>
public static class VehicleModels
{
    /// <summary>Wheel diameter of the car, metres.</summary>
    public const float WheelDiameter = 0.66f;

    /// <summary>The car's wheels, each pivoted at its hub with its local Y axis along the axle (world −X).</summary>
    public static readonly string[] Wheels = ["WheelFL", "WheelFR", "WheelBL", "WheelBR"];

    /// <summary>A hatchback 4 m long and 1.8 m wide in one of the car paints.</summary>
    public static ModelDesign Car(int variant = 0)
    {
        var r = Palette.ForVariant("Car", variant);
        var paint = Palette.Pick(r, Palette.CarPaint);
        var b = new PartListBuilder();
        b.Add("Body", Primitive.Box, new(0, 0.62f, 0), new(1.8f, 0.6f, 4.0f), paint);
        b.Add("Cabin", Primitive.Box, new(0, 0.575f, -0.25f), new(1.6f, 0.55f, 2.1f), paint, "Body");
        b.Add("Roof", Primitive.Box, new(0, 0.29f, 0), new(1.62f, 0.05f, 2.0f), paint * 0.85f, "Cabin");
        b.Add("Windshield", Primitive.Box, new(0, 0, 1.06f), new(1.5f, 0.44f, 0.04f), Palette.Glass, "Cabin", alpha: 0.75f);
        b.Add("RearWindow", Primitive.Box, new(0, 0, -1.06f), new(1.5f, 0.42f, 0.04f), Palette.Glass, "Cabin", alpha: 0.75f);
        b.Pair("SideWindow", Primitive.Box, new(0.81f, 0, 0), new(0.04f, 0.42f, 1.8f), Palette.Glass, "Cabin", alpha: 0.75f);
        b.Add("BumperFront", Primitive.Box, new(0, -0.2f, 2.02f), new(1.84f, 0.18f, 0.14f), Palette.MetalDark, "Body");
        b.Add("BumperBack", Primitive.Box, new(0, -0.2f, -2.02f), new(1.84f, 0.18f, 0.14f), Palette.MetalDark, "Body");
        b.Add("Grille", Primitive.Box, new(0, -0.02f, 2.005f), new(0.7f, 0.16f, 0.02f), Palette.MetalDark, "Body");
        b.Pair("Headlight", Primitive.Box, new(0.62f, 0.05f, 2.01f), new(0.32f, 0.14f, 0.04f), Palette.Headlight, "Body", emissive: true);
        b.Pair("Taillight", Primitive.Box, new(0.66f, 0.1f, -2.01f), new(0.26f, 0.14f, 0.04f), Palette.Taillight, "Body", emissive: true);
        var wheel = new Vector3(WheelDiameter, 0.24f, WheelDiameter);
        var axle = new Vector3(0, 0, 90);
        foreach (var (name, x, z) in new[] { ("FL", -0.85f, 1.3f), ("FR", 0.85f, 1.3f), ("BL", -0.85f, -1.3f), ("BR", 0.85f, -1.3f) })
        {
            b.Add("Wheel" + name, Primitive.Cylinder, new(x, WheelDiameter / 2, z), wheel, Palette.Rubber, euler: axle);
            b.Add("Hub" + name, Primitive.Cylinder, Vector3.Zero, new(0.32f, 0.26f, 0.32f), Palette.Metal, "Wheel" + name);
            b.Add("Spoke" + name, Primitive.Box, Vector3.Zero, new(0.08f, 0.27f, 0.5f), Palette.MetalDark, "Wheel" + name);
        }
        return b.Build("Car");
    }

    /// <summary>
    /// Red to port, green to starboard and a white light up high, always lit (small by day, the boat's shape
    /// in the dark by night); <paramref name="side"/> is the starboard light's place on <paramref name="parent"/>.
    /// </summary>
    static void NavigationLights(PartListBuilder b, string parent, Vector3 side, Vector3 mastheadOnHull)
    {
        var lamp = new Vector3(0.16f, 0.16f, 0.16f);
        b.Add("PortLight", Primitive.Sphere, side with { X = -side.X }, lamp, PortRed, parent, emissive: true);
        b.Add("StarboardLight", Primitive.Sphere, side, lamp, StarboardGreen, parent, emissive: true);
        b.Add("MastheadLight", Primitive.Sphere, mastheadOnHull, new(0.22f, 0.22f, 0.22f), Palette.LampBulb, emissive: true);
    }

    static readonly Color PortRed = Color.FromHex("#FF4A3D"), StarboardGreen = Color.FromHex("#4DFF7A");

    /// <summary>
    /// A hull on "Hull": a box from <paramref name="stern"/> to <paramref name="shoulder"/> (along Z, the hull
    /// pivot's axes) and a pointed bow of two wedges on their sides from there to <paramref name="tip"/>, with a
    /// trim band round both at <paramref name="trimY"/>, a gunwale along the top edge and the foredeck on the bow.
    /// </summary>
    static void PointedHull(PartListBuilder b, Vector3 hullAt, float width, float height, float stern, float shoulder, float tip,
        Color hull, Color trim, float trimY, Color gunwale, Color deck)
    {
        float box = shoulder - stern, bow = tip - shoulder, half = width * 0.5f;
        var boxMesh = new Vector3(0, 0, (stern + shoulder) * 0.5f);
        b.Add("Hull", Primitive.Box, hullAt, new(width, height, box), hull, mesh: boxMesh);
        // the wedge rolled onto its side: its full edge along the keel line, its slope the side of the bow
        var bowAt = new Vector3(half * 0.5f, 0, shoulder + bow * 0.5f);
        var roll = new Vector3(0, 0, -90);
        b.Pair("Bow", Primitive.Wedge, bowAt, new(height, half, bow), hull, "Hull", rightEuler: roll);
        b.Add("Stripe", Primitive.Box, new(0, trimY, boxMesh.Z), new(width + 0.02f, 0.12f, box + 0.02f), trim, "Hull");
        b.Pair("BowStripe", Primitive.Wedge, bowAt with { X = (half + 0.01f) * 0.5f, Y = trimY }, new(0.12f, half + 0.01f, bow + 0.02f), trim, "Hull", rightEuler: roll);
        // the gunwale: a rubbing strip along the sheer, following the bow in to the stem
        float top = height * 0.5f + 0.02f;
        b.Pair("Gunwale", Primitive.Box, new(half - 0.02f, top, boxMesh.Z), new(0.08f, 0.07f, box), gunwale, "Hull");
        float slant = MathF.Sqrt(bow * bow + half * half), yaw = -MathF.Asin(half / slant) * MathUtil.Rad2Deg;
        b.Pair("BowGunwale", Primitive.Box, new(half * 0.5f - 0.02f, top, shoulder + bow * 0.5f), new(0.08f, 0.07f, slant), gunwale, "Hull", rightEuler: new(0, yaw, 0));
        b.Pair("Foredeck", Primitive.Wedge, bowAt with { X = (half - 0.1f) * 0.5f, Y = height * 0.5f }, new(0.04f, half - 0.1f, bow - 0.15f), deck, "Hull", rightEuler: roll);
    }

    /// <summary>
    /// A motor boat 6.1 m long: a pointed bow, a wheelhouse with a raked windscreen, side windows and a roof
    /// with the masthead light on a short mast, a cockpit seat and an outboard motor.
    /// </summary>
    /// <remarks>The collider is the one the first motor boat had, which this hull fills.</remarks>
    public static ModelDesign MotorBoat(int variant = 0)
    {
        var r = Palette.ForVariant("MotorBoat", variant);
        var stripe = Palette.Pick(r, Palette.Bright);
        var hull = r.Value < 0.7f ? Palette.White : Palette.Pick(r, Palette.CarPaint);
        var trimLine = hull == Palette.White ? Palette.MetalDark : Palette.White;
        var b = new PartListBuilder();
        PointedHull(b, new(0, 0.1f, -0.5f), 2.2f, 0.9f, -2.3f, 1.5f, 3.4f, hull, stripe, 0.25f, trimLine, Palette.WoodLight);
        b.Add("Deck", Primitive.Box, new(0, 0.46f, -0.4f), new(2.0f, 0.05f, 3.6f), Palette.WoodLight, "Hull");
        b.Add("Cabin", Primitive.Box, new(0, 0.3f, 0.9f), new(1.5f, 0.55f, 1.4f), hull, "Deck");
        b.Add("Windscreen", Primitive.Wedge, new(0, 0.485f, 0.45f), new(1.4f, 0.42f, 0.5f), Palette.Glass, "Cabin", alpha: 0.7f);
        b.Add("CabinTop", Primitive.Box, new(0, 0.485f, -0.16f), new(1.4f, 0.42f, 0.72f), hull, "Cabin");
        // opaque: seen side on, glass that shows the cabin's inside is not worth a transparent draw each
        b.Pair("SideWindow", Primitive.Box, new(0.705f, 0.5f, -0.15f), new(0.03f, 0.22f, 0.5f), Palette.Glass, "Cabin");
        b.Add("Roof", Primitive.Box, new(0, 0.72f, -0.08f), new(1.6f, 0.05f, 1.15f), stripe, "Cabin");
        b.Add("LightMast", Primitive.Box, new(0, 0.98f, -0.3f), new(0.05f, 0.5f, 0.05f), Palette.Metal, "Cabin", detail: true);
        b.Add("Seat", Primitive.Box, new(0, 0.22f, -0.9f), new(1.6f, 0.4f, 0.6f), stripe * 0.8f, "Deck");
        b.Add("Motor", Primitive.Box, new(0, 0.35f, -2.45f), new(0.45f, 0.8f, 0.45f), Palette.MetalDark, "Hull");
        b.Add("MotorCap", Primitive.Box, new(0, 0.45f, 0), new(0.5f, 0.25f, 0.55f), stripe, "Motor");
        NavigationLights(b, "Cabin", new(0.77f, 0.05f, 0.5f), new(0f, 1.85f, -0.3f));
        return b.Build("MotorBoat", new(0f, 0.637389481f, -0.155300021f), new(2.22880054f, 1.97477901f, 6.13940048f));
    }

    /// <summary>A sloop 5.2 m long with a pointed bow, a low cabin, a 7 m mast, a mainsail and a jib.</summary>
    public static ModelDesign Sailboat(int variant = 0)
    {
        var r = Palette.ForVariant("Sailboat", variant);
        var hull = Palette.Pick(r, Palette.Bright);
        var sail = r.Value < 0.6f ? Palette.White : Palette.Lighten(Palette.Pick(r, Palette.Bright), 0.6f);
        var b = new PartListBuilder();
        PointedHull(b, new(0, 0.05f, -0.4f), 1.8f, 0.8f, -1.9f, 1.1f, 2.8f, hull, Palette.White, 0.22f, Palette.WoodDark, Palette.WoodLight);
        b.Add("Deck", Primitive.Box, new(0, 0.41f, -0.4f), new(1.6f, 0.04f, 3.0f), Palette.WoodLight, "Hull");
        b.Add("Cabin", Primitive.Box, new(0, 0.17f, -0.25f), new(1.1f, 0.3f, 1.3f), Palette.White, "Deck");
        b.Pair("Porthole", Primitive.Box, new(0.555f, 0.02f, 0), new(0.02f, 0.1f, 0.6f), Palette.Glass, "Cabin", detail: true);
        b.Add("Keel", Primitive.Box, new(0, -0.75f, 0.2f), new(0.1f, 0.7f, 1.2f), Palette.MetalDark, "Hull");
        b.Add("Mast", Primitive.Cylinder, new(0, 0.4f, 0.6f), new(0.12f, 7f, 0.12f), Palette.White, "Hull", mesh: new(0, 3.5f, 0));
        b.Add("Boom", Primitive.Cylinder, new(0, 0.9f, -1.1f), new(0.09f, 2.2f, 0.09f), Palette.White, "Mast", euler: new(90, 0, 0));
        // flattened cones make triangular sails
        b.Add("Sail", Primitive.Cone, new(0, 3.75f, -1.05f), new(0.03f, 5.6f, 2.1f), sail, "Mast");
        b.Add("Jib", Primitive.Cone, new(0, 2.6f, 0.85f), new(0.03f, 4.2f, 1.5f), sail, "Mast");
        b.Add("Flag", Primitive.Box, new(0, 7.1f, -0.2f), new(0.02f, 0.25f, 0.4f), Palette.Pick(r, Palette.Bright), "Mast", detail: true);
        NavigationLights(b, "Hull", new(0.72f, 0.45f, 1.2f), new(0f, 7.0f, 0.6f));
        return b.Build("Sailboat", new(0, 0, 0.05f), new(1.8f, 1.2f, 4.7f));
    }
}

/// <summary>Procedural clips of the vehicles.</summary>
public static class VehiclePoses
{
    /// <summary>Wheel turns per metre driven: play <see cref="Drive"/> at speed × this cycles per second.</summary>
    public const float WheelTurnsPerMetre = 1f / (MathF.PI * VehicleModels.WheelDiameter);

    /// <summary>The car's wheels rolling forwards: one full turn per unit of time (looping).</summary>
    public static void Drive(ModelPose pose, float normalizedTime)
    {
        float t = PoseMath.Loop(normalizedTime);
        pose.Reset();
        // the axle (local Y) points to world −X, so rolling towards +Z is a negative turn about it
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -t * PoseMath.Tau);
        foreach (var w in VehicleModels.Wheels) pose.Turn(w, spin);
    }
}

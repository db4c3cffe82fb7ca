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

    /// <summary>A motor boat 6.3 m long with a pointed bow, a console with windscreen and an outboard motor.</summary>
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

    public static ModelDesign MotorBoat(int variant = 0)
    {
        var r = Palette.ForVariant("MotorBoat", variant);
        var stripe = Palette.Pick(r, Palette.Bright);
        var hull = r.Value < 0.7f ? Palette.White : Palette.Pick(r, Palette.CarPaint);
        var b = new PartListBuilder();
        b.Add("Hull", Primitive.Box, new(0, 0.1f, -0.5f), new(2.2f, 0.9f, 4.6f), hull);
        b.Add("Bow", Primitive.Box, new(0, 0, 2.3f), new(1.556f, 0.9f, 1.556f), hull, "Hull", euler: new(0, 45, 0));
        b.Add("Stripe", Primitive.Box, new(0, 0.25f, 0), new(2.22f, 0.12f, 4.62f), stripe, "Hull");
        b.Add("BowStripe", Primitive.Box, new(0, 0.25f, 0), new(1.576f, 0.12f, 1.576f), stripe, "Bow");
        b.Add("Deck", Primitive.Box, new(0, 0.46f, -0.1f), new(2.0f, 0.05f, 4.2f), Palette.WoodLight, "Hull");
        b.Add("Console", Primitive.Box, new(0, 0.37f, 0.9f), new(0.8f, 0.7f, 0.6f), hull, "Deck");
        b.Add("Windscreen", Primitive.Box, new(0, 0.5f, 0.28f), new(0.95f, 0.4f, 0.04f), Palette.Glass, "Console", euler: new(-20, 0, 0), alpha: 0.7f);
        b.Add("Wheel", Primitive.Cylinder, new(0, 0.3f, -0.32f), new(0.3f, 0.04f, 0.3f), Palette.MetalDark, "Console", euler: new(70, 0, 0));
        b.Add("Seat", Primitive.Box, new(0, 0.22f, -0.6f), new(1.6f, 0.4f, 0.6f), stripe * 0.8f, "Deck");
        b.Add("Motor", Primitive.Box, new(0, 0.35f, -2.45f), new(0.45f, 0.8f, 0.45f), Palette.MetalDark, "Hull");
        b.Add("MotorCap", Primitive.Box, new(0, 0.45f, 0), new(0.5f, 0.25f, 0.55f), stripe, "Motor");
        NavigationLights(b, "Console", new(0.5f, 0.38f, 0.15f), new(0f, 0.75f, -0.1f));
        return b.Build("MotorBoat");
    }

    /// <summary>A dinghy 5.2 m long with a 7 m mast, a mainsail and a jib.</summary>
    public static ModelDesign Sailboat(int variant = 0)
    {
        var r = Palette.ForVariant("Sailboat", variant);
        var hull = Palette.Pick(r, Palette.Bright);
        var sail = r.Value < 0.6f ? Palette.White : Palette.Lighten(Palette.Pick(r, Palette.Bright), 0.6f);
        var b = new PartListBuilder();
        b.Add("Hull", Primitive.Box, new(0, 0.05f, -0.4f), new(1.8f, 0.8f, 3.8f), hull);
        b.Add("Bow", Primitive.Box, new(0, 0, 1.9f), new(1.273f, 0.8f, 1.273f), hull, "Hull", euler: new(0, 45, 0));
        b.Add("Deck", Primitive.Box, new(0, 0.41f, 0), new(1.6f, 0.04f, 3.6f), Palette.WoodLight, "Hull");
        b.Add("Keel", Primitive.Box, new(0, -0.75f, 0.2f), new(0.1f, 0.7f, 1.2f), Palette.MetalDark, "Hull");
        b.Add("Mast", Primitive.Cylinder, new(0, 0.4f, 0.6f), new(0.12f, 7f, 0.12f), Palette.White, "Hull", mesh: new(0, 3.5f, 0));
        b.Add("Boom", Primitive.Cylinder, new(0, 0.9f, -1.1f), new(0.09f, 2.2f, 0.09f), Palette.White, "Mast", euler: new(90, 0, 0));
        // flattened cones make triangular sails
        b.Add("Sail", Primitive.Cone, new(0, 3.75f, -1.05f), new(0.03f, 5.6f, 2.1f), sail, "Mast");
        b.Add("Jib", Primitive.Cone, new(0, 2.6f, 0.85f), new(0.03f, 4.2f, 1.5f), sail, "Mast");
        b.Add("Flag", Primitive.Box, new(0, 7.1f, -0.2f), new(0.02f, 0.25f, 0.4f), Palette.Pick(r, Palette.Bright), "Mast");
        NavigationLights(b, "Hull", new(0.75f, 0.45f, 1.2f), new(0f, 7.0f, 0.6f));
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

using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The working harbour and the coast: warehouses, harbour cranes, mooring bollards and a lighthouse,
/// standing on y = 0 and facing +Z (the warehouse's doors, the crane's jib, the lighthouse's door).
/// </summary>
public static class HarbourModels
{
    static readonly Color Corrugated = Color.FromHex("#9AA6AE");
    static readonly Color CraneYellow = Color.FromHex("#E8B019");
    static readonly Color CraneRed = Color.FromHex("#C8432F");
    static readonly Color LighthouseRed = Color.FromHex("#C9302C");

    /// <summary>A warehouse about 20 m wide, 14 m deep and 9 m high with a low roof, a roller door and a lit sign.</summary>
    public static ModelDesign Warehouse(int variant = 0)
    {
        var r = Palette.ForVariant("Warehouse", variant);
        float w = r.Range(18f, 23f), d = 14f, h = r.Range(7.5f, 9.5f);
        var wall = r.Value < 0.5f ? Corrugated : Palette.Pick(r, Palette.Walls) * 0.9f;
        var trim = Palette.Pick(r, Palette.Roofs);
        var b = new PartListBuilder();
        b.Add("Walls", Primitive.Box, new(0, h / 2, 0), new(w, h, d), wall);
        b.Add("Roof", Primitive.Box, new(0, h / 2 + 0.6f, 0), new(w + 0.6f, 1.2f, d + 0.6f), trim, "Walls");
        b.Add("RoofRidge", Primitive.Box, new(0, 0.8f, 0), new(w + 0.6f, 0.5f, d * 0.5f), trim * 0.9f, "Roof");
        for (int i = 0; i < 5; i++)
            b.Add("Rib" + (i + 1), Primitive.Box, new(-w * 0.4f + i * w * 0.2f, 0, d / 2 + 0.03f), new(0.18f, h, 0.06f), wall * 0.85f, "Walls");
        b.Add("Door", Primitive.Box, new(-w * 0.18f, -h / 2 + 2.6f, d / 2 + 0.05f), new(w * 0.32f, 5.2f, 0.08f), Palette.MetalDark, "Walls");
        for (int i = 0; i < 6; i++)
            b.Add("DoorSlat" + (i + 1), Primitive.Box, new(0, -2.2f + i * 0.85f, 0.05f), new(w * 0.32f, 0.06f, 0.02f), Palette.Metal, "Door");
        b.Add("SideDoor", Primitive.Box, new(w * 0.3f, -h / 2 + 1.1f, d / 2 + 0.05f), new(1.1f, 2.2f, 0.06f), Palette.WoodDark, "Walls");
        b.Add("Lamp", Primitive.Box, new(w * 0.3f, -h / 2 + 2.6f, d / 2 + 0.2f), new(0.5f, 0.2f, 0.3f), Palette.LampBulb, "Walls", nightLight: true);
        b.Add("Sign", Primitive.Box, new(w * 0.15f, h / 2 - 1.1f, d / 2 + 0.08f), new(w * 0.4f, 1.2f, 0.12f), Palette.Pick(r, Palette.Bright), "Walls", nightLight: true);
        for (int i = 0; i < 4; i++)
            b.Add("Skylight" + (i + 1), Primitive.Box, new(-w * 0.3f + i * w * 0.2f, h / 2 - 1.4f, d / 2 + 0.04f), new(1.6f, 0.8f, 0.05f), Palette.WindowDay, "Walls", nightLight: i % 2 == 0);
        return b.Build("Warehouse", new(0, (h + 1.2f) / 2, 0), new(w + 0.6f, h + 1.2f, d + 0.6f));
    }

    /// <summary>A harbour crane about 22 m high on four legs, its jib reaching 14 m out over +Z; a warning light on top.</summary>
    public static ModelDesign Crane(int variant = 0)
    {
        var colour = variant % 2 == 0 ? CraneYellow : CraneRed;
        var b = new PartListBuilder();
        b.Add("Base", Primitive.Box, new(0, 0.4f, 0), new(6f, 0.8f, 6f), Palette.MetalDark);
        foreach (var (name, x, z) in new[] { ("LegFL", -2.6f, 2.6f), ("LegFR", 2.6f, 2.6f), ("LegBL", -2.6f, -2.6f), ("LegBR", 2.6f, -2.6f) })
            b.Add(name, Primitive.Box, new(x, 5.4f, z), new(0.6f, 10f, 0.6f), colour, "Base");
        b.Add("Deck", Primitive.Box, new(0, 10.6f, 0), new(6.4f, 0.8f, 6.4f), colour, "Base");
        b.Add("Cab", Primitive.Box, new(1.2f, 1.8f, 0.8f), new(2.6f, 2.8f, 3.2f), Palette.White, "Deck");
        b.Add("CabWindow", Primitive.Box, new(0, 0.3f, 1.62f), new(2.2f, 1.2f, 0.05f), Palette.WindowDay, "Cab", nightLight: true);
        b.Add("Tower", Primitive.Box, new(-1.2f, 5.4f, -0.6f), new(1.2f, 10f, 1.2f), colour, "Deck");
        b.Add("Jib", Primitive.Box, new(0, 4.6f, 6f), new(0.9f, 0.9f, 18f), colour, "Tower");
        b.Add("Counterweight", Primitive.Box, new(0, 4.2f, -3.5f), new(2.2f, 1.8f, 2.2f), Palette.MetalDark, "Tower");
        b.Add("Cable", Primitive.Box, new(0, -4.5f, 8.5f), new(0.06f, 9f, 0.06f), Palette.Rubber, "Jib");
        b.Add("Hook", Primitive.Box, new(0, -4.6f, 0), new(0.5f, 0.5f, 0.5f), Palette.MetalDark, "Cable");
        b.Add("WarningLight", Primitive.Sphere, new(0, 5.3f, 0), new(0.4f, 0.4f, 0.4f), Palette.Taillight, "Tower", emissive: true);
        // the legs are what the crocodile bumps into; the jib is overhead
        return b.Build("Crane", new(0, 5.5f, 0), new(6f, 11f, 6f));
    }

    /// <summary>A squat iron bollard 0.7 m high for mooring lines.</summary>
    public static ModelDesign Bollard(int variant = 0)
    {
        var b = new PartListBuilder();
        b.Add("Post", Primitive.Cylinder, new(0, 0.3f, 0), new(0.34f, 0.6f, 0.34f), Palette.MetalDark);
        b.Add("Cap", Primitive.Cylinder, new(0, 0.33f, 0), new(0.46f, 0.1f, 0.46f), Palette.MetalDark * 1.2f, "Post");
        return b.Build("Bollard");
    }

    /// <summary>A red and white lighthouse about 18 m high with a gallery and a lamp room that shines at night.</summary>
    public static ModelDesign Lighthouse(int variant = 0)
    {
        var b = new PartListBuilder();
        b.Add("Plinth", Primitive.Cylinder, new(0, 0.5f, 0), new(5.2f, 1f, 5.2f), Palette.Pavement);
        b.Add("Tower", Primitive.Cylinder, new(0, 7.5f, 0), new(3.6f, 14f, 3.6f), Palette.White, "Plinth");
        for (int i = 0; i < 3; i++)
            b.Add("Band" + (i + 1), Primitive.Cylinder, new(0, -5f + i * 4.5f, 0), new(3.65f, 1.8f, 3.65f), LighthouseRed, "Tower");
        b.Add("Door", Primitive.Box, new(0, -5.9f, 1.78f), new(1f, 2f, 0.1f), Palette.WoodDark, "Tower");
        b.Add("Gallery", Primitive.Cylinder, new(0, 7.2f, 0), new(4.6f, 0.3f, 4.6f), Palette.MetalDark, "Tower");
        b.Add("LampRoom", Primitive.Cylinder, new(0, 8.4f, 0), new(2.6f, 2.2f, 2.6f), Palette.Glass, "Tower", alpha: 0.8f, nightLight: true);
        b.Add("Lamp", Primitive.Sphere, new(0, 8.4f, 0), new(1.1f, 1.1f, 1.1f), Palette.LampBulb, "Tower", nightLight: true);
        b.Add("Cupola", Primitive.Cone, new(0, 10.1f, 0), new(3f, 1.4f, 3f), LighthouseRed, "Tower");
        return b.Build("Lighthouse", new(0, 9f, 0), new(5.2f, 18f, 5.2f));
    }
}

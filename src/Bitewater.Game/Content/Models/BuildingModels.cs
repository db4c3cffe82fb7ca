using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Houses, shops and hotels standing on y = 0 with their front (door, shop window) facing +Z. Windows
/// are glass by day; most are night lights, so <see cref="ModelDesign.ForNight"/> lights them, while a few
/// stay dark (curtained) for a lived-in look.
/// </summary>
public static class BuildingModels
{
    /// <summary>A two-storey house about 8 m wide, 7.5 m deep and 10 m to the ridge of its gable roof.</summary>
    public static ModelDesign House(int variant = 0)
    {
        var r = Palette.ForVariant("House", variant);
        float w = r.Range(7f, 9f), d = r.Range(7f, 8f), h = 6f;
        var wall = Palette.Pick(r, Palette.Walls);
        var roof = Palette.Pick(r, Palette.Roofs);
        var b = new PartListBuilder();
        b.Add("Walls", Primitive.Box, new(0, h / 2, 0), new(w, h, d), wall);
        // a square turned 45° fills both gables; the slabs sit on its faces
        float s = w / MathF.Sqrt(2f);
        b.Add("Attic", Primitive.Box, new(0, h / 2, 0), new(s, s, d - 0.02f), wall, "Walls", euler: new(0, 0, 45));
        float slab = s + 0.7f, off = 0.1f / MathF.Sqrt(2f);
        b.Add("RoofL", Primitive.Box, new(-w / 4 - off, h / 2 + w / 4 + off, 0), new(slab, 0.2f, d + 0.6f), roof, "Walls", euler: new(0, 0, 45));
        b.Add("RoofR", Primitive.Box, new(w / 4 + off, h / 2 + w / 4 + off, 0), new(slab, 0.2f, d + 0.6f), roof, "Walls", euler: new(0, 0, -45));
        b.Add("Chimney", Primitive.Box, new(w * 0.22f, h / 2 + w * 0.38f, -d * 0.2f), new(0.6f, 1.6f, 0.6f), Palette.Roofs[0] * 0.8f, "Walls");
        b.Add("Door", Primitive.Box, new(0, -h / 2 + 1.05f, d / 2 + 0.02f), new(1.1f, 2.1f, 0.06f), Palette.WoodDark, "Walls");
        b.Add("Step", Primitive.Box, new(0, -h / 2 + 0.08f, d / 2 + 0.4f), new(1.6f, 0.16f, 0.8f), Palette.Pavement, "Walls");
        int n = 0;
        void Window(Vector3 p, Vector3 size) => AddWindow(b, r, "Window" + ++n, p, size, "Walls");
        var front = new Vector3(1.1f, 1.2f, 0.06f);
        var side = new Vector3(0.06f, 1.2f, 1.1f);
        float low = -h / 2 + 1.7f, high = -h / 2 + 4.5f;
        Window(new(-w * 0.3f, low, d / 2 + 0.02f), front);
        Window(new(w * 0.3f, low, d / 2 + 0.02f), front);
        Window(new(-w * 0.3f, high, d / 2 + 0.02f), front);
        Window(new(0, high, d / 2 + 0.02f), front);
        Window(new(w * 0.3f, high, d / 2 + 0.02f), front);
        Window(new(-w / 2 - 0.02f, low, 0), side);
        Window(new(w / 2 + 0.02f, low, 0), side);
        Window(new(-w / 2 - 0.02f, high, 0), side);
        Window(new(w / 2 + 0.02f, high, 0), side);
        return b.Build("House", new(0, h / 2 + w / 4, 0), new(w, h + w / 2, d));
    }

    /// <summary>A one-storey shop about 12 m wide with a big window, a striped awning and a sign that lights at night.</summary>
    public static ModelDesign Shop(int variant = 0)
    {
        var r = Palette.ForVariant("Shop", variant);
        float w = r.Range(10f, 13f), d = 9f, h = 4.5f;
        var wall = Palette.Pick(r, Palette.Walls);
        var a = Palette.Pick(r, Palette.Bright);
        var b = new PartListBuilder();
        b.Add("Walls", Primitive.Box, new(0, h / 2, 0), new(w, h, d), wall);
        b.Add("Parapet", Primitive.Box, new(0, h / 2 + 0.3f, 0), new(w + 0.2f, 0.6f, d + 0.2f), wall * 0.9f, "Walls");
        AddWindow(b, r, "Window1", new(-w * 0.2f, -h / 2 + 1.6f, d / 2 + 0.02f), new(w * 0.5f, 2.0f, 0.06f), "Walls", alwaysLit: true);
        b.Add("Door", Primitive.Box, new(w * 0.3f, -h / 2 + 1.1f, d / 2 + 0.02f), new(1.4f, 2.2f, 0.06f), Palette.Glass, "Walls", alpha: 0.85f);
        // awning over the front, hinged at the wall and tilted down
        b.Add("Awning", Primitive.Box, new(0, h / 2 - 1.3f, d / 2), new(w, 0.08f, 1.8f), a, "Walls", euler: new(20, 0, 0), mesh: new(0, 0, 0.9f));
        for (int i = 0; i < 4; i++)
            b.Add("AwningStripe" + (i + 1), Primitive.Box, new(-w * 0.375f + i * w * 0.25f, 0.045f, 0.9f), new(w * 0.1f, 0.01f, 1.8f), Palette.White, "Awning");
        b.Add("Sign", Primitive.Box, new(0, h / 2 - 0.4f, d / 2 + 0.08f), new(w * 0.6f, 0.7f, 0.12f), Palette.PickOther(r, Palette.Bright, a), "Walls", nightLight: true);
        // a name on the sign: blocky letters of mixed widths, and a frame and sill round the shop window
        int letters = r.Range(4, 8);
        float letterSpan = w * 0.5f, x0 = -letterSpan / 2;
        for (int i = 0; i < letters; i++)
        {
            float lw = letterSpan / letters * (0.55f + 0.3f * r.Value);
            b.Add("Letter" + (i + 1), Primitive.Box, new(x0 + (i + 0.5f) * letterSpan / letters, 0f, 0.07f), new(lw, 0.38f + 0.08f * r.Value, 0.03f), Palette.White, "Sign", nightLight: true);
        }
        var frame = wall * 0.7f;
        b.Add("WindowFrameTop", Primitive.Box, new(-w * 0.2f, -h / 2 + 2.65f, d / 2 + 0.05f), new(w * 0.5f + 0.2f, 0.1f, 0.08f), frame, "Walls");
        b.Add("WindowSill", Primitive.Box, new(-w * 0.2f, -h / 2 + 0.55f, d / 2 + 0.1f), new(w * 0.5f + 0.3f, 0.1f, 0.2f), frame, "Walls");
        b.Add("WindowMullion", Primitive.Box, new(-w * 0.2f, -h / 2 + 1.6f, d / 2 + 0.06f), new(0.08f, 2.0f, 0.06f), frame, "Walls");
        b.Add("DoorFrame", Primitive.Box, new(w * 0.3f, -h / 2 + 2.25f, d / 2 + 0.05f), new(1.6f, 0.1f, 0.08f), frame, "Walls");
        return b.Build("Shop", new(0, (h + 0.6f) / 2, 0.45f), new(w + 0.2f, h + 0.6f, d + 0.9f));
    }

    /// <summary>A hotel of 5 to 8 storeys, 16 m wide, with a window band per floor, a porch and a rooftop sign.</summary>
    public static ModelDesign Hotel(int variant = 0)
    {
        var r = Palette.ForVariant("Hotel", variant);
        int floors = r.Range(5, 9);
        float w = 16f, d = 12f, fh = 3.2f, h = floors * fh + 1f;
        var wall = Palette.Pick(r, Palette.Walls);
        var accent = Palette.Pick(r, Palette.Bright);
        var b = new PartListBuilder();
        b.Add("Walls", Primitive.Box, new(0, h / 2, 0), new(w, h, d), wall);
        b.Add("Roof", Primitive.Box, new(0, h / 2 + 0.2f, 0), new(w + 0.4f, 0.4f, d + 0.4f), wall * 0.85f, "Walls");
        for (int f = 0; f < floors; f++)
        {
            float y = -h / 2 + f * fh + 1.9f;
            AddWindow(b, r, "WindowFront" + (f + 1), new(0, y, d / 2 + 0.02f), new(w - 2f, 1.4f, 0.06f), "Walls");
            AddWindow(b, r, "WindowBack" + (f + 1), new(0, y, -d / 2 - 0.02f), new(w - 2f, 1.4f, 0.06f), "Walls");
            AddWindow(b, r, "WindowLeft" + (f + 1), new(-w / 2 - 0.02f, y, 0), new(0.06f, 1.4f, d - 2f), "Walls");
            AddWindow(b, r, "WindowRight" + (f + 1), new(w / 2 + 0.02f, y, 0), new(0.06f, 1.4f, d - 2f), "Walls");
            if (f > 0)
                b.Add("Balcony" + (f + 1), Primitive.Box, new(0, y - 0.95f, d / 2 + 0.6f), new(w - 1f, 0.15f, 1.2f), Palette.White, "Walls");
        }
        b.Add("Porch", Primitive.Box, new(0, -h / 2 + 3.1f, d / 2 + 1.2f), new(6f, 0.25f, 2.4f), accent, "Walls");
        b.Pair("PorchPost", Primitive.Cylinder, new(2.8f, -h / 2 + 1.5f, d / 2 + 2.2f), new(0.2f, 3f, 0.2f), Palette.White, "Walls");
        b.Add("Entrance", Primitive.Box, new(0, -h / 2 + 1.2f, d / 2 + 0.03f), new(3f, 2.4f, 0.06f), Palette.Glass, "Walls", alpha: 0.85f, nightLight: true);
        b.Add("Sign", Primitive.Box, new(0, h / 2 + 1.2f, d / 2 - 1f), new(8f, 1.6f, 0.3f), accent, "Walls", nightLight: true);
        return b.Build("Hotel", new(0, h / 2, 0), new(w, h, d));
    }

    static void AddWindow(PartListBuilder b, RandomSource r, string name, Vector3 position, Vector3 size, string parent, bool alwaysLit = false)
    {
        // roughly one window in four stays dark at night
        bool lit = alwaysLit || r.Value < 0.75f;
        b.Add(name, Primitive.Box, position, size, Palette.WindowDay, parent, nightLight: lit);
    }
}

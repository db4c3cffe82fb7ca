using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The toy-like colours of the world, and seeded picks from them for model variants.</summary>
public static class Palette
{
    static Color Hex(string h) => Color.FromHex(h);

    public static readonly Color CrocGreen = Hex("#4E7A32");
    public static readonly Color CrocDark = Hex("#36582A");
    public static readonly Color CrocBelly = Hex("#C9C77E");
    public static readonly Color EyeWhite = Hex("#F4F1E4");
    public static readonly Color Pupil = Hex("#1B1B1B");
    public static readonly Color Tooth = Hex("#F8F5E8");
    public static readonly Color Mouth = Hex("#B8474F");
    public static readonly Color Tongue = Hex("#D9707A");

    public static readonly Color Wood = Hex("#A8743F");
    public static readonly Color WoodDark = Hex("#7A5230");
    public static readonly Color WoodLight = Hex("#D2A76A");
    public static readonly Color Metal = Hex("#8D949B");
    public static readonly Color MetalDark = Hex("#3E444A");
    public static readonly Color White = Hex("#F5F5F2");
    public static readonly Color Rubber = Hex("#222222");
    public static readonly Color Glass = Hex("#9FD3E6");
    public static readonly Color WindowDay = Hex("#7FB2CF");
    public static readonly Color WindowLit = Hex("#FFD98A");
    public static readonly Color LampBulb = Hex("#FFF1C4");
    public static readonly Color Headlight = Hex("#FFF6D8");
    public static readonly Color Taillight = Hex("#E0262B");
    public static readonly Color Leaf = Hex("#3F8F3A");
    public static readonly Color LeafLight = Hex("#66B04A");
    public static readonly Color PalmLeaf = Hex("#4C9B3C");
    public static readonly Color Bark = Hex("#8A6A45");
    public static readonly Color Coconut = Hex("#6B4A2B");

    public static readonly Color Sand = Hex("#E9D39A");
    public static readonly Color WetSand = Hex("#C9B07A");
    public static readonly Color Pavement = Hex("#C8C2B6");
    public static readonly Color Promenade = Hex("#D9B99B");
    public static readonly Color Asphalt = Hex("#4A4D52");
    public static readonly Color Grass = Hex("#7DBA56");
    public static readonly Color SeaFloor = Hex("#B59E6C");
    public static readonly Color Water = Hex("#2E8FC0");

    public static readonly Color SharkGrey = Hex("#7C8C99");
    public static readonly Color WhaleBlue = Hex("#4D6680");
    public static readonly Color WhaleBelly = Hex("#C9D3DA");

    /// <summary>Skin tones, light to dark.</summary>
    public static readonly Color[] Skin =
        [Hex("#F6D7C3"), Hex("#EFC09A"), Hex("#D9A074"), Hex("#B57A52"), Hex("#8A5A3B"), Hex("#5E3B26")];
    public static readonly Color[] Hair =
        [Hex("#2B1E16"), Hex("#5A3A22"), Hex("#A0672E"), Hex("#E1C16E"), Hex("#B9B2A8"), Hex("#141414")];
    /// <summary>Bright colours for swimsuits, shirts, towels, canopies, balls and cars.</summary>
    public static readonly Color[] Bright =
        [Hex("#E94B3C"), Hex("#F39C26"), Hex("#F4D03F"), Hex("#2ECC71"), Hex("#1FA2D8"), Hex("#3457D5"), Hex("#9B59B6"), Hex("#FF6FA5"), Hex("#16A99C")];
    public static readonly Color[] Trousers =
        [Hex("#2F3E5C"), Hex("#6A5B46"), Hex("#3B3B3B"), Hex("#8FA3B8"), Hex("#C9B48F")];
    public static readonly Color[] CarPaint =
        [Hex("#D9342B"), Hex("#2563C9"), Hex("#F2C230"), Hex("#F2F2F0"), Hex("#2E9D5B"), Hex("#2B2B2E"), Hex("#17A2A8"), Hex("#F07F2A")];
    public static readonly Color[] Walls =
        [Hex("#F3E3C3"), Hex("#F2C7B0"), Hex("#BFE0D8"), Hex("#F6EFA6"), Hex("#D6E4F0"), Hex("#E8C6DE"), Hex("#FFFFFF"), Hex("#E3B98D")];
    public static readonly Color[] Roofs =
        [Hex("#B5513A"), Hex("#8F3B2E"), Hex("#5A6470"), Hex("#3E6A86"), Hex("#6D4C3D")];

    /// <summary>One colour from <paramref name="colors"/>, drawn from <paramref name="random"/>.</summary>
    public static Color Pick(RandomSource random, Color[] colors) => colors[random.Range(0, colors.Length)];

    /// <summary>A second colour from the same list that differs from <paramref name="not"/>.</summary>
    public static Color PickOther(RandomSource random, Color[] colors, Color not)
    {
        int i = random.Range(0, colors.Length);
        return colors[i] == not ? colors[(i + 1) % colors.Length] : colors[i];
    }

    /// <summary>A colour moved towards white by <paramref name="amount"/> (0..1).</summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(1, 1, 1, c.A), amount);

    /// <summary>The colour a night light glows with: warm light for glass, the light's own colour otherwise.</summary>
    public static Color NightGlow(Color dayColor) => dayColor == WindowDay ? WindowLit : dayColor;

    /// <summary>A generator for variant <paramref name="variant"/> of a model: the same variant is always the same look.</summary>
    public static RandomSource ForVariant(string model, int variant)
    {
        int h = 17;
        foreach (char c in model) h = unchecked(h * 31 + c);
        return new RandomSource(unchecked(h * 7919 + variant));
    }
}

using Bitewater.Engine;

namespace Bitewater.Game;

public static partial class UiArt
{
    /// <summary>The application icon: the menu's cartoon crocodile on a rounded tile of sea.</summary>
    public static UiTexture AppIcon(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 16 pixels");
        return UiTexture.Generate("app-icon", size, size, (px, py) =>
        {
            const int samples = 3;
            float r = 0, g = 0, b = 0, a = 0;
            for (int i = 0; i < samples; i++)
                for (int j = 0; j < samples; j++)
                {
                    var c = IconAt((px + (i + 0.5f) / samples) / size, (py + (j + 0.5f) / samples) / size);
                    r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                }
            return a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / (samples * samples));
        });
    }

    static Color IconAt(float u, float v)
    {
        if (!RoundRect(u, v, 0.02f, 0.02f, 0.98f, 0.98f, 0.2f)) return Color.Clear;
        // the portrait is 1.6 wide and 1 high; its head fills the middle band of the tile
        var croc = CrocodileAt(0.02f + u * 1.56f, 0.47f + (v - 0.5f) * 1.56f);
        if (croc.A > 0f) return croc;
        var sea = Mix(Sea, SeaDeep, v);
        // a light swell line behind the head
        return MathF.Abs(v - 0.80f - 0.02f * MathF.Sin(u * 12f)) < 0.015f ? Mix(sea, Color.White, 0.35f) : sea;
    }
}

/*
 * Paints a character portrait as a 320 by 200 texture, generated on first use and then held in a
 * static field. The pixel painter averages four samples, and each sample asks AlienAt for the
 * colour at one point. AlienAt is a run of shape tests where the first hit returns, so the order
 * of the tests is the front-to-back order of the drawing.
 */
using Bitewater.Engine;

namespace Bitewater.Game;

public static partial class UiArt
{
    static UiTexture? alien;

    /// <summary>Zibb's portrait for the character screen: head and shoulders, waving a claw.</summary>
    public static UiTexture Alien => alien ?? Once.Publish(ref alien, UiTexture.Generate("alien", 320, 200, (px, py) =>
    {
        const int samples = 2;
        float r = 0, g = 0, b = 0, a = 0;
        for (int i = 0; i < samples; i++)
            for (int j = 0; j < samples; j++)
            {
                var c = AlienAt((px + (i + 0.5f) / samples) / 320f * 1.6f, (py + (j + 0.5f) / samples) / 200f);
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
        return a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / (samples * samples));
    }));

    /// <summary>Coordinates 0..1.6 across, 0..1 down.</summary>
    static Color AlienAt(float x, float y)
    {
        var skin = Color.FromHex("#8E6BD8");
        var dark = Color.FromHex("#5E3FA8");
        var outline = Color.FromHex("#2E1F5C");
        var glow = Color.FromHex("#8CFFB0");
        // the body is cut by the frame; a clear last row keeps it from bleeding into the top edge when filtered
        if (y > 0.995f) return Color.Clear;

        // antennae with glowing tips
        if (Ellipse(x, y, 0.58f, 0.1f, 0.05f, 0.05f) <= 1f || Ellipse(x, y, 1.02f, 0.1f, 0.05f, 0.05f) <= 1f) return glow;
        bool stalk = (MathF.Abs(x - (0.58f + (y - 0.1f) * 0.45f)) < 0.012f || MathF.Abs(x - (1.02f - (y - 0.1f) * 0.45f)) < 0.012f) && y > 0.1f && y < 0.32f;
        if (stalk) return dark;

        float head = Ellipse(x, y, 0.8f, 0.45f, 0.3f, 0.27f);
        float body = Ellipse(x, y, 0.8f, 0.95f, 0.28f, 0.25f);
        // a claw raised in greeting on the right
        bool arm = MathF.Abs((x - 1.05f) - (0.9f - y) * 0.55f) < 0.04f && y > 0.55f && y < 0.9f;
        bool claw = Ellipse(x, y, 1.22f, 0.52f, 0.06f, 0.05f) <= 1f;

        float eye = Ellipse(x, y, 0.8f, 0.42f, 0.13f, 0.13f);
        if (head <= 1f)
        {
            if (Ellipse(x, y, 0.83f, 0.39f, 0.025f, 0.025f) <= 1f) return Color.White;
            if (Ellipse(x, y, 0.81f, 0.43f, 0.055f, 0.065f) <= 1f) return Color.FromHex("#1A1A1A");
            if (eye <= 1f) return Color.FromHex("#F4F1E4");
            if (eye <= 1.3f) return outline;
            // a wide grin with two fangs
            float smile = y - (0.6f - 3f * (x - 0.8f) * (x - 0.8f));
            // The grin is a parabola lowest at the middle, y = 0.6, rising to about 0.54 at its
            // ends. The fangs start where this line's lower edge stops.
            if (MathF.Abs(x - 0.8f) < 0.14f && smile > -0.012f && smile < 0.012f) return outline;
            if ((MathF.Abs(x - 0.75f) < 0.014f || MathF.Abs(x - 0.85f) < 0.014f) && smile >= 0.012f && smile < 0.05f) return Color.White;
            return Mix(skin, dark, Math.Clamp((y - 0.3f) * 0.8f, 0f, 0.3f));
        }
        if (claw) return Color.FromHex("#F8F5E8");
        if (arm) return skin;
        if (body <= 1f) return Ellipse(x, y, 0.8f, 0.98f, 0.16f, 0.14f) <= 1f ? Color.FromHex("#C9B8F2") : dark;
        // Points inside either ellipse have returned by now, so these looser limits leave just a
        // ring, about 7% of the radius wide.
        if (head <= 1.15f || body <= 1.15f) return outline;
        return Color.Clear;
    }
}

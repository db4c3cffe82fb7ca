/*
 * Holds the shared colours, the helpers for shapes and blending, and the painters of the title
 * backdrop, a star and a crocodile. A texture is generated when its property is first read, and
 * later reads return the one stored in the static field. The painters map a pixel to picture
 * coordinates and derive its colour from geometry alone; the star and the crocodile average
 * several samples per pixel to smooth their edges. The other painters of this class build on Mix,
 * Ellipse and RoundRect, so a change to those alters their pictures too.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The game's UI palette and its painted pictures (generated once, kept for the process).</summary>
public static partial class UiArt
{
    /// <summary>
    /// Some of these colours reach further than the menus: UiPalette takes Coral and Sunset for
    /// health and energy in its standard palette, the app icon's sea runs from Sea to SeaDeep, and
    /// the pointer arrow is filled with Gold.
    /// </summary>
    public static readonly Color Sand = Color.FromHex("#F6E3B8");
    public static readonly Color SandDark = Color.FromHex("#E2C48A");
    public static readonly Color Sea = Color.FromHex("#1FB5AD");
    public static readonly Color SeaDeep = Color.FromHex("#0B5563");
    public static readonly Color Ink = Color.FromHex("#2E2A24");
    public static readonly Color InkSoft = Color.FromHex("#6B5A45");
    public static readonly Color Sunset = Color.FromHex("#FF8C42");
    public static readonly Color SunsetHover = Color.FromHex("#FFA15E");
    public static readonly Color SunsetPressed = Color.FromHex("#E5712A");
    public static readonly Color Coral = Color.FromHex("#FF5E5B");
    public static readonly Color Gold = Color.FromHex("#FFD166");
    public static readonly Color Leaf = Color.FromHex("#5DBB63");
    public static readonly Color Card = Color.FromHex("#FFF6E2");
    public static readonly Color Shade = Color.FromHex("#0A2A33B0");

    /// <summary>
    /// Null until the matching property is first read; go through the properties, which fill these
    /// in.
    /// </summary>
    static UiTexture? background, star, crocodile;

    /// <summary>Starts painting the title's art on worker threads, so a window shows it at once.</summary>
    public static void PaintTitleArtInBackground()
    {
        // Reading the property creates and stores the texture first, so a later read gets the same
        // object whose painting was started here.
        Background.PaintInBackground();
        Crocodile.PaintInBackground();
        Star.PaintInBackground();
    }

    /// <summary>Sky at sunset over a turquoise sea and a sandy shore.</summary>
    public static UiTexture Background => background ?? Once.Publish(ref background, UiTexture.Generate("menu-background", 640, 360, PaintBackground));
    /// <summary>A white five-pointed star, to be tinted.</summary>
    public static UiTexture Star => star ?? Once.Publish(ref star, Supersampled("star", 64, 64, StarCoverage));
    /// <summary>The crocodile's portrait for the character screen and the title.</summary>
    public static UiTexture Crocodile => crocodile ?? Once.Publish(ref crocodile, UiTexture.Generate("crocodile", 320, 200, PaintCrocodile));

    static Color Mix(Color a, Color b, float t)
    {
        // Callers may pass a t outside 0..1; the clamp keeps the result between the two colours.
        // Alpha is blended like the other channels.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    static Color PaintBackground(int px, int py)
    {
        float x = (px + 0.5f) / 640f, y = (py + 0.5f) / 360f;
        float horizon = 0.58f;
        // The two waves move the shore by at most 0.037, so it stays between 0.763 and 0.837. That
        // keeps it below the horizon and above the bottom edge, and the divisions by shore -
        // horizon and 1 - shore never meet zero.
        float shore = 0.80f + 0.025f * MathF.Sin(x * 9f + 0.6f) + 0.012f * MathF.Sin(x * 23f);
        if (y < horizon)
        {
            // The power holds the upper colour for longer: halfway to the horizon the mix is about
            // 0.33 rather than 0.5.
            var sky = Mix(Color.FromHex("#4FC3E0"), Color.FromHex("#FFD59A"), MathF.Pow(y / horizon, 1.6f));
            sky = Mix(sky, Color.FromHex("#FF9E6B"), MathF.Max(0f, (y / horizon - 0.7f) / 0.3f) * 0.6f);
            // the sun, low on the right, with a soft glow
            float d = Vector2.Distance(new Vector2(x * 16f / 9f, y), new Vector2(0.80f * 16f / 9f, 0.47f));
            sky = Mix(sky, Color.FromHex("#FFE7A8"), MathF.Max(0f, 1f - d / 0.32f) * 0.55f);
            // The disc goes over the glow, and its outer 0.005 blends into the glowing sky. Its
            // lowest point is y = 0.555, just clear of the horizon at 0.58.
            if (d < 0.085f) sky = Mix(Color.FromHex("#FFB347"), sky, Math.Clamp((d - 0.080f) / 0.005f, 0f, 1f));
            return sky;
        }
        if (y < shore)
        {
            float t = (y - horizon) / (shore - horizon);
            var sea = Mix(Color.FromHex("#138A8A"), Color.FromHex("#35CFC3"), t);
            // glints of the sun on the water, and soft swells
            float band = MathF.Sin(y * 150f + MathF.Sin(x * 17f) * 2f);
            sea = Mix(sea, Color.FromHex("#BFF3EA"), Math.Clamp((band - 0.85f) / 0.15f, 0f, 1f) * 0.3f);
            // The glint is centred under the sun's x of 0.80 and widens from 0.05 either side at
            // the horizon to 0.15 at the shore; the wave band then breaks it into streaks.
            float glint = MathF.Max(0f, 1f - MathF.Abs(x - 0.80f) / (0.05f + t * 0.1f));
            sea = Mix(sea, Color.FromHex("#FFE3A3"), glint * 0.5f * Math.Clamp((band - 0.3f) / 0.4f, 0f, 1f));
            // Foam, about four pixels high, is laid last so that it covers swells and glints.
            if (shore - y < 0.012f) sea = Mix(sea, Color.White, 0.85f);
            return sea;
        }
        float s = (y - shore) / (1f - shore);
        var sand = Mix(Color.FromHex("#F6DDA6"), Color.FromHex("#E9C283"), s);
        // Damp sand at the waterline fades to dry over about seven pixels.
        if (y - shore < 0.02f) sand = Mix(Color.FromHex("#E7CFA0"), sand, (y - shore) / 0.02f);
        return sand;
    }

    /// <summary>
    /// Makes a white texture whose alpha is the mean of 16 coverage samples, so tinting changes the
    /// colour while the edges stay soft. The coverage function gets coordinates in 0..1 and returns
    /// 0 outside the shape and 1 inside.
    /// </summary>
    static UiTexture Supersampled(string name, int w, int h, Func<float, float, float> coverage) =>
        UiTexture.Generate(name, w, h, (px, py) =>
        {
            float sum = 0f;
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    sum += coverage((px + (i + 0.5f) / 4f) / w, (py + (j + 0.5f) / 4f) / h);
            return new Color(1f, 1f, 1f, sum / 16f);
        });

    static float StarCoverage(float x, float y)
    {
        // inside a five-pointed star centred in the unit square
        var p = new Vector2(x - 0.5f, y - 0.52f);
        // Zero points straight up and the angle grows clockwise, since y runs downwards.
        float angle = MathF.Atan2(p.X, -p.Y);
        float sector = MathF.PI * 2f / 5f;
        // Folds the five points onto one half-sector. The remainder in C# keeps its sign, hence
        // the added sector. Straight up gives a = 36 degrees, so dir points at the tip; 36 degrees
        // round gives a = 0, and dir points at the valley.
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f);
        float outer = 0.48f, inner = 0.2f;
        // the edge from an inner to an outer corner, as a function of the angle within the sector
        var tip = new Vector2(MathF.Sin(0f), MathF.Cos(0f)) * outer;
        var valley = new Vector2(MathF.Sin(sector / 2f), MathF.Cos(sector / 2f)) * inner;
        var dir = new Vector2(MathF.Sin(sector / 2f - a), MathF.Cos(sector / 2f - a));
        // ray from the centre in direction dir hits the edge tip–valley at distance r
        var e = valley - tip;
        float denom = dir.X * e.Y - dir.Y * e.X;
        // Solves r * dir = tip + s * e for r by crossing both sides with e: 0.48 towards the tip,
        // 0.2 towards the valley. A ray parallel to the edge would divide by zero, so it falls
        // back to the outer radius.
        float r = MathF.Abs(denom) < 1e-6f ? outer : (tip.X * e.Y - tip.Y * e.X) / denom;
        return p.Length() <= r ? 1f : 0f;
    }

    static Color PaintCrocodile(int px, int py)
    {
        const int samples = 2;
        Color acc = Color.Clear;
        float r = 0, g = 0, b = 0, a = 0;
        for (int i = 0; i < samples; i++)
            for (int j = 0; j < samples; j++)
            {
                // Both axes step by 1/200 per pixel, so circles stay round.
                var c = CrocodileAt((px + (i + 0.5f) / samples) / 320f * 1.6f, (py + (j + 0.5f) / samples) / 200f);
                // Colours are weighted by alpha so that clear samples don't darken the edge: one
                // opaque sample in four keeps its full colour and gets alpha 0.25.
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
        int n = samples * samples;
        if (a <= 0f) return acc;
        return new Color(r / a, g / a, b / a, a / n);
    }

    /// <summary>
    /// Returns the squared distance in units of the radii: up to 1 is inside. Limits above 1 give a
    /// grown shape, and the growth is the square root: 1.35 reaches about 1.16 radii. The radii
    /// must not be zero.
    /// </summary>
    static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy;
    }

    static bool RoundRect(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        // The nearest point of the rectangle shrunk by the radius; the point is inside if it lies
        // within the radius of it. Each side must be at least twice the radius long. The upper jaw
        // is exactly that high, 0.26 for 0.13, which makes its ends half circles.
        float cx = MathF.Max(x0 + radius, MathF.Min(x, x1 - radius)), cy = MathF.Max(y0 + radius, MathF.Min(y, y1 - radius));
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius && x >= x0 && x <= x1 && y >= y0 && y <= y1;
    }

    /// <summary>A cartoon crocodile head in profile, facing right; coordinates 0..1.6 across, 0..1 down.</summary>
    static Color CrocodileAt(float x, float y)
    {
        // The first hit returns, so nearer details are tested first. IconAt also calls this with
        // points beyond the portrait's frame, so it has to give a sensible answer for any
        // coordinates.
        var skin = Color.FromHex("#4E9F3D");
        var skinDark = Color.FromHex("#2F6B2A");
        var belly = Color.FromHex("#C9E3A0");
        var outline = Color.FromHex("#1E3B1A");

        // eye on its bump
        float eye = Ellipse(x, y, 0.52f, 0.24f, 0.11f, 0.11f);
        float pupil = Ellipse(x, y, 0.55f, 0.25f, 0.045f, 0.06f);
        float shine = Ellipse(x, y, 0.535f, 0.215f, 0.015f, 0.015f);
        if (shine <= 1f) return Color.White;
        if (pupil <= 1f) return Color.FromHex("#1A1A1A");
        if (eye <= 1f) return Color.FromHex("#FFF7D6");
        if (eye <= 1.35f) return outline;
        float bump = Ellipse(x, y, 0.52f, 0.30f, 0.17f, 0.17f);

        // upper jaw: long rounded snout; lower jaw below it, slightly open
        bool upper = RoundRect(x, y, 0.18f, 0.30f, 1.52f, 0.56f, 0.13f);
        bool lower = RoundRect(x, y, 0.22f, 0.60f, 1.40f, 0.80f, 0.10f);
        bool head = Ellipse(x, y, 0.40f, 0.58f, 0.30f, 0.30f) <= 1f;
        bool mouthGap = y > 0.56f && y < 0.60f && x > 0.55f && x < 1.42f;

        // teeth along both jaws
        bool tooth = false;
        if (x > 0.62f && x < 1.40f)
        {
            // Divides the jaw into six slots 0.13 wide. Within a slot tw climbs from 0 at the
            // sides to 1 in the middle, which makes the teeth triangles; x = 0.685 gives k = 0.5
            // and a full-length tooth.
            float k = (x - 0.62f) / 0.13f;
            float f = k - MathF.Floor(k);
            float tw = 1f - MathF.Abs(f - 0.5f) * 2f;
            if (y >= 0.555f && y < 0.555f + 0.055f * tw) tooth = true;
            // Lower teeth stand in every second slot. Both rows start 0.005 inside their jaw, so
            // no gap shows at the root.
            if (y <= 0.605f && y > 0.605f - 0.045f * tw && (int)MathF.Floor(k) % 2 == 0) tooth = true;
        }
        if (tooth) return Color.White;
        // The gap is left out where the head ellipse covers it, so the mouth ends at the cheek.
        if (mouthGap && !head) return Color.FromHex("#8C2D2D");

        bool body = upper || lower || head || bump <= 1f;
        if (!body)
        {
            // a thin dark rim around the whole head
            bool near = RoundRect(x, y, 0.165f, 0.285f, 1.535f, 0.575f, 0.145f) || RoundRect(x, y, 0.205f, 0.585f, 1.415f, 0.815f, 0.115f)
                || Ellipse(x, y, 0.40f, 0.58f, 0.315f, 0.315f) <= 1f || bump <= 1.18f;
            // Clear outside the rim is what IconAt relies on: it paints sea wherever the alpha is
            // zero.
            return near ? outline : Color.Clear;
        }
        // nostril, scutes on the back, lighter underside
        if (Ellipse(x, y, 1.40f, 0.33f, 0.025f, 0.018f) <= 1f) return skinDark;
        // Slots 0.09 wide alternate dark and plain, starting dark at x = 0.72, in a thin strip
        // along the top of the snout.
        if (y < 0.36f && x > 0.72f && x < 1.30f && (int)MathF.Floor((x - 0.72f) / 0.09f) % 2 == 0 && y < 0.325f) return skinDark;
        if (lower && y > 0.70f) return belly;
        return Mix(skin, skinDark, Math.Clamp((y - 0.30f) * 0.6f, 0f, 0.4f));
    }
}

/*
 * Adds the themed artwork: two card atlases that share one painter and differ in colours and noise
 * seed, and a night backdrop for the menu. Each is built when its property is first read and then
 * held in a static field. The painters work out one pixel at a time from its position, so a
 * picture comes out the same on each run.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

public static partial class UiArt
{
    /// <summary>The frame every themed card surface draws.</summary>
    public const string CardFrame = "card";

    static UiAtlas? soil, rock;
    static UiTexture? backgroundNight;

    /// <summary>Day: warm sand with a fine grain and a sun-bleached rim.</summary>
    public static UiAtlas SoilAtlas => soil ?? Once.Publish(ref soil, ThemeAtlas("soil", Color.FromHex("#FFF6E2"), Color.FromHex("#F1DDB0"), Color.FromHex("#C99D5A"), 3u));

    /// <summary>Night: pale moonlit stone with darker flecks and a slate rim.</summary>
    public static UiAtlas RockAtlas => rock ?? Once.Publish(ref rock, ThemeAtlas("rock", Color.FromHex("#E8ECF4"), Color.FromHex("#C9D0DE"), Color.FromHex("#5D6B88"), 7u));

    /// <summary>The menu's backdrop by night: moon over a dark sea and a silver shore.</summary>
    public static UiTexture BackgroundNight => backgroundNight ?? Once.Publish(ref backgroundNight, UiTexture.Generate("menu-background-night", 640, 360, PaintBackgroundNight));

    static UiAtlas ThemeAtlas(string name, Color light, Color dark, Color rim, uint seed)
    {
        const int w = 256, h = 160;
        var noise = new Noise(seed);
        var grain = new float[w * h];
        // The grain is filled in index order before painting starts, so a pixel's grain depends on
        // its position and not on the order in which pixels are painted.
        for (int i = 0; i < grain.Length; i++) grain[i] = noise.Next();
        var tex = UiTexture.Generate(name + "-atlas", w, h, (x, y) =>
        {
            // rounded card: clear outside the corners, a rim band, a grained inside
            float r = 12f, dx = MathF.Max(MathF.Max(r - x, x - (w - 1 - r)), 0f), dy = MathF.Max(MathF.Max(r - y, y - (h - 1 - r)), 0f);
            // Distance from the inner rectangle that lies 12 pixels in from the sides; it is zero
            // for the whole middle of the card.
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > r) return Color.Clear;
            float edge = MathF.Min(MathF.Min(x, w - 1 - x), MathF.Min(y, h - 1 - y));
            // Along a straight side d is 12 minus the pixel's offset, so x = 1 gives 11 and falls
            // in the rim, while x = 2 gives 10 and is already inside.
            if (d > r - 2f || (dx == 0f && dy == 0f && edge < 2f)) return new Color(rim.R, rim.G, rim.B, 0.55f);
            // Half the grain is per pixel and half is shared by blocks of 4 by 4, through the
            // integer division, which adds coarser mottling to the fine speckle.
            float g = grain[y * w + x] * 0.5f + grain[(y / 4) * w + x / 4] * 0.5f;
            var c = Mix(light, dark, 0.25f + 0.25f * g + 0.35f * (y / (float)h));
            return new Color(c.R, c.G, c.B, 1f);
        });
        return new UiAtlas(name, tex).AddFrame(CardFrame, new RectF(0, 0, w, h));
    }

    static Color PaintBackgroundNight(int px, int py)
    {
        float x = (px + 0.5f) / 640f, y = (py + 0.5f) / 360f;
        float horizon = 0.58f;
        // The horizon and this wave match PaintBackground, so the coastline stays put between the
        // day and night pictures; change them together.
        float shore = 0.80f + 0.025f * MathF.Sin(x * 9f + 0.6f) + 0.012f * MathF.Sin(x * 23f);
        if (y < horizon)
        {
            var sky = Mix(Color.FromHex("#0B1533"), Color.FromHex("#2B3D6B"), MathF.Pow(y / horizon, 1.4f));
            float d = Vector2.Distance(new Vector2(x * 16f / 9f, y), new Vector2(0.78f * 16f / 9f, 0.22f));
            sky = Mix(sky, Color.FromHex("#6E7FB0"), MathF.Max(0f, 1f - d / 0.3f) * 0.4f);
            // The last 0.004 of the radius fades into the halo for a smooth edge: d = 0.058 is an
            // even mix. Returning here also keeps stars off the moon.
            if (d < 0.06f) return Mix(Color.FromHex("#F4F1DE"), sky, Math.Clamp((d - 0.056f) / 0.004f, 0f, 1f));
            // a scatter of stars, fixed by the pixel
            uint hsh = (uint)(px * 73856093 ^ py * 19349663);
            hsh ^= hsh >> 13; hsh *= 0x5bd1e995; hsh ^= hsh >> 15;
            // The low ten bits pick about 3 pixels in 1024 as stars; two higher bits set the
            // strength to 0.6, 0.7, 0.8 or 0.9.
            if ((hsh & 1023) < 3) return Mix(sky, Color.White, 0.6f + (hsh >> 20 & 3) * 0.1f);
            return sky;
        }
        if (y < shore)
        {
            float t = (y - horizon) / (shore - horizon);
            var sea = Mix(Color.FromHex("#0E2A47"), Color.FromHex("#1D4C6E"), t);
            // the moon's path on the water
            float path = MathF.Max(0f, 1f - MathF.Abs(x - 0.78f) / (0.04f + 0.12f * t));
            float band = MathF.Sin(y * 160f + MathF.Sin(x * 19f) * 2f);
            return Mix(sea, Color.FromHex("#C9D6F0"), path * Math.Clamp((band - 0.3f) / 0.7f, 0f, 1f) * 0.7f);
        }
        float s = (y - shore) / (1f - shore);
        return Mix(Color.FromHex("#8A8FA8"), Color.FromHex("#5E6380"), s);
    }
}

using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

public static partial class UiArt
{
    static readonly UiTexture?[] arrows = new UiTexture?[GuidePointer.Arrows.Count];

    /// <summary>The HUD pointer's arrow: a gold chevron with a dark rim, pointing in one of 16 directions (0 up, clockwise).</summary>
    public static UiTexture Arrow(int direction)
    {
        int i = ((direction % arrows.Length) + arrows.Length) % arrows.Length;
        return arrows[i] ?? Once.Publish(ref arrows[i], PaintArrow(i));
    }

    static UiTexture PaintArrow(int direction)
    {
        const int size = 64;
        float angle = direction * MathF.PI * 2f / GuidePointer.Arrows.Count;
        float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
        var rim = Color.FromHex("#0B2A33");
        return UiTexture.Generate("pointer-arrow-" + direction, size, size, (px, py) =>
        {
            float inner = 0f, outer = 0f;
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                {
                    // turn the sample back into the upward arrow's frame
                    var p = new Vector2((px + (i + 0.5f) / 4f) / size - 0.5f, (py + (j + 0.5f) / 4f) / size - 0.5f);
                    var q = new Vector2(p.X * cos + p.Y * sin, -p.X * sin + p.Y * cos);
                    if (InArrow(q, 0f)) inner += 1f / 16f;
                    if (InArrow(q, 0.055f)) outer += 1f / 16f;
                }
            var c = Mix(rim, Gold, inner / MathF.Max(outer, 1e-3f));
            return c with { A = outer };
        });
    }

    /// <summary>Inside an upward arrowhead (a triangle with a notch at its base), grown by <paramref name="grow"/>.</summary>
    static bool InArrow(Vector2 q, float grow)
    {
        // tip at the top, base corners lower left and right, the notch's point between them
        float y = q.Y, x = MathF.Abs(q.X);
        const float tip = -0.40f, baseY = 0.30f, halfWidth = 0.36f, notch = 0.12f;
        if (y < tip - grow || y > baseY + grow) return false;
        // the slanted side from the tip to a base corner
        float side = (y - tip) / (baseY - tip) * halfWidth;
        if (x > side + grow) return false;
        // the notch: a V cut from the base up to baseY - notch in the middle
        float notchY = baseY - notch * (1f - x / halfWidth);
        return y <= notchY + grow;
    }
}

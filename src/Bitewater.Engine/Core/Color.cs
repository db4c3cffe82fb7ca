/*
 * Holds a colour as four floats, read from hex text or bytes and written back as bytes or a
 * vector. Hex text is packed into one 32-bit number, then split into bytes that are divided by
 * 255. Neither construction nor multiplication clamps, so channels can leave 0..1 until the byte
 * properties limit them.
 */
using System.Numerics;

namespace Bitewater.Engine;

/// <summary>A linear RGBA colour with channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels, the way colours are usually written down.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex text such as "#1E90FF" or "1E90FFCC".</summary>
    public static Color FromHex(string hex)
    {
        // PERF: parsed by hand, without a substring: procedural art calls this per pixel
        var s = hex.AsSpan().TrimStart('#');
        uint v = 0;
        bool ok = s.Length is 6 or 8;
        for (int i = 0; ok && i < s.Length; i++)
        {
            int d = HexDigit(s[i]);
            ok = d >= 0;
            // Eight digits of four bits fill v exactly. A bad digit's -1 garbles v, but ok is then
            // false and the throw comes before v is used.
            v = (v << 4) | (uint)d;
        }
        if (!ok) throw new FormatException($"not a colour: '{hex}'");
        // Six digits carry no alpha, so opaque is appended: 1E90FF becomes 1E90FFFF, giving bytes
        // 30, 144, 255, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };
    /// <summary>
    /// Alpha is kept here, while the colour product below multiplies it too.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);
    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);
    /// <summary>
    /// Clamps before the cast, so 1.5 gives 255 instead of wrapping; 0.5 rounds to 128.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

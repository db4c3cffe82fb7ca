/*
 * Checks two engine building blocks through their public results: a texture generated from a
 * per-pixel function, and colours read from hex text. The texture test counts calls to the paint
 * function, so the order of its steps matters: the size is read first, then the pixels.
 */
namespace Bitewater.Engine.Tests.UI;

public class UiTextureTests
{
    [Fact]
    public void A_generated_texture_is_painted_when_its_pixels_are_first_read_and_only_then()
    {
        int painted = 0;
        var texture = UiTexture.Generate("gradient", 4, 2, (x, y) => { painted++; return new Color(x / 3f, y, 0f, 1f); });
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.False(texture.IsPainted);
        Assert.Equal(0, painted);

        var pixels = texture.Pixels.ToArray();
        // A second read must use the stored pixels: painting again would raise the count from 4 ×
        // 2 = 8 to 16.
        _ = texture.Pixels;
        Assert.Equal(8, painted);
        Assert.True(texture.IsPainted);
        // Eight pixels of four bytes each, in the order red, green, blue, alpha.
        Assert.Equal(32, pixels.Length);
        Assert.Equal([255, 255, 0, 255], pixels[^4..]); // bottom right: x = 3, y = 1
        Assert.Equal([0, 0, 0, 255], pixels[..4]);
    }
}

public class ColorHexTests
{
    [Theory]
    [InlineData("#FF8C42", 255, 140, 66, 255)]
    [InlineData("ff8c42", 255, 140, 66, 255)]
    [InlineData("#0A2A33B0", 10, 42, 51, 176)]
    public void Hex_colours_read_with_or_without_a_hash_in_either_case(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Theory]
    [InlineData("#FF8C4")]
    [InlineData("#GG8C42")]
    [InlineData("")]
    [InlineData("#FF8C42F")]
    public void Anything_else_is_not_a_colour(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));
}

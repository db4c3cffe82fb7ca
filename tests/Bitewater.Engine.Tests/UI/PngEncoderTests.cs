/*
 * Checks that an image written by PngEncoder.Save comes back through UiTexture.FromFile with the
 * same size and pixel bytes, working in a temporary directory that is deleted even when an
 * assertion fails.
 */
namespace Bitewater.Engine.Tests.UI;

public class PngEncoderTests
{
    [Fact]
    public void A_saved_png_reads_back_with_the_same_pixels_and_leaves_no_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("bw-png-");
        try
        {
            var rgba = new byte[3 * 2 * 4];
            for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + 11); // every byte different, alpha too
            var path = Path.Combine(dir.FullName, "sub", "icon.png");

            // The "sub" folder does not exist yet, so Save has to create it.
            PngEncoder.Save(UiTexture.FromPixels("probe", 3, 2, rgba), path);
            var back = UiTexture.FromFile(path);

            Assert.NotNull(back);
            Assert.Equal((3, 2), (back.Width, back.Height));
            Assert.Equal(rgba, back.Pixels.ToArray());
            Assert.Equal(["icon.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally { dir.Delete(recursive: true); }
    }
}

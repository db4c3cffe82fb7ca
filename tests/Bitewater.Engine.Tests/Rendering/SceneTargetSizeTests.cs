/*
 * Checks that window size times scale is shrunk evenly to the limit, so 40000 by 20000 under 8192
 * gives 8192 by 4096, with at least 64 a side.
 */
namespace Bitewater.Engine.Tests.Rendering;

public class SceneTargetSizeTests
{
    [Theory]
    [InlineData(1280, 720, 0.75f, 16384, 960, 540)]
    [InlineData(50000, 50000, 0.75f, 16384, 16384, 16384)]
    [InlineData(40000, 20000, 1f, 8192, 8192, 4096)]
    [InlineData(10, 10, 0.75f, 16384, 64, 64)]
    public void The_scaled_picture_never_asks_for_more_than_the_GL_makes_and_keeps_the_windows_shape(int w, int h, float scale, int max, int ew, int eh)
    {
        Assert.Equal((ew, eh), RaylibRenderer.SceneTargetSize(w, h, scale, max));
    }
}

/*
 * Checks that Letterbox.Fit centres the screen in the window at the smaller of the two axis
 * ratios, and that WindowToScreen undoes that placement.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720, 0, 0, 1)]
    [InlineData(1920, 1080, 1280, 720, 0, 0, 1.5f)]
    [InlineData(1280, 1024, 1280, 720, 0, 152, 1)]      // bars above and below
    [InlineData(2000, 720, 1280, 720, 360, 0, 1)]       // bars left and right
    [InlineData(1280, 720, 640, 360, 0, 0, 2)]          // a lowered internal resolution scales up
    public void FitsTheScreenCentredAtTheLargestScale(int ww, int wh, int sw, int sh, float x, float y, float scale)
    {
        var b = Letterbox.Fit(ww, wh, sw, sh);
        Assert.Equal(x, b.X, 3);
        Assert.Equal(y, b.Y, 3);
        Assert.Equal(scale, b.Scale, 3);
        Assert.Equal(sw * scale, b.Width, 3);
        // The picture's far corner must map back to the full screen size: in the 1280 by 1024
        // window, (1280, 152 + 720) gives (1280, 720).
        var (gx, gy) = b.WindowToScreen(b.X + b.Width, b.Y + b.Height);
        Assert.Equal(sw, gx, 2);
        Assert.Equal(sh, gy, 2);
    }
}

/*
 * Checks how Letterbox.Fit places a 1280x720 canvas in a window, and how the resulting box turns
 * window points back into canvas pixels.
 */
using System.Numerics;
using Singoff.Desktop.Window;

namespace Singoff.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The smaller ratio wins: 1920x1200 gives 1.5 and 1.667, so the scale is 1.5, the height 1080
    /// and each bar (1200 - 1080) / 2 = 60. At 1000 wide the height is 562.5, expected as 563.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0, 0, 1280, 720)]
    [InlineData(2560, 1440, 2f, 0, 0, 2560, 1440)]
    [InlineData(1920, 1200, 1.5f, 0, 60, 1920, 1080)] // bars above and below
    [InlineData(1000, 720, 0.78125f, 0, 78, 1000, 563)]
    [InlineData(1600, 720, 1f, 160, 0, 1280, 720)] // bars on the sides
    public void CanvasIsScaledToFitAndCentred(int ww, int wh, float scale, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh, 1280, 720);
        Assert.Equal(scale, box.scale, 4);
        Assert.Equal((x, y, w, h), (box.x, box.y, box.width, box.height));
        Assert.True(box.isDrawable);
    }

    /// <summary>
    /// Take off the bar, then divide by the scale: (1199 - 60) / 1.5 = 759.33. Points over a bar
    /// are not clamped to the canvas.
    /// </summary>
    [Theory]
    [InlineData(1600, 720, 160, 0, 0, 0)]
    [InlineData(1600, 720, 800, 360, 640, 360)]
    [InlineData(1600, 720, 40, 100, -120, 100)] // over the left bar: off the canvas
    [InlineData(1920, 1200, 960, 1199, 640, 759.333f)] // over the bottom bar
    [InlineData(2560, 1440, 2559, 1439, 1279.5f, 719.5f)]
    public void WindowPointsMapToCanvasPixels(int ww, int wh, float px, float py, float cx, float cy)
    {
        var p = Letterbox.Fit(ww, wh, 1280, 720).WindowToCanvas(new Vector2(px, py));
        Assert.Equal(cx, p.X, 2);
        Assert.Equal(cy, p.Y, 2);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 720)]
    public void AWindowWithNoAreaIsNotDrawn(int ww, int wh) => Assert.False(Letterbox.Fit(ww, wh, 1280, 720).isDrawable);
}

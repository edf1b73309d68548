using Zarvine.Desktop.Rendering;

namespace Zarvine.Desktop.Tests;

/// <summary>The size of the scene's picture and how it is stretched over the window.</summary>
public class SceneStretchTests
{
    [Theory]
    // Big windows at half or a third: whole squares, the picture rounded up to cover the window.
    [InlineData(3840, 2160, 0.5, 2, 1920, 1080)]
    [InlineData(3840, 2160, 1.0 / 3, 3, 1280, 720)]
    [InlineData(3841, 2161, 0.5, 2, 1921, 1081)]
    // A 4K screen's window, less its frame and the desktop's bars; the smallest that counts as big.
    [InlineData(3840, 2054, 0.5, 2, 1920, 1027)]
    [InlineData(3200, 1800, 1.0 / 3, 3, 1067, 600)]
    // Scales that do not divide: filtered, rounded.
    [InlineData(3840, 2160, 0.85, 0, 3264, 1836)]
    [InlineData(3840, 2160, 0.70, 0, 2688, 1512)]
    // Smaller windows are filtered at any scale: their pixels are big enough for squares to show.
    [InlineData(1920, 1080, 0.5, 0, 960, 540)]
    [InlineData(540, 960, 0.5, 0, 270, 480)]
    [InlineData(2560, 1440, 0.5, 0, 1280, 720)]
    [InlineData(3199, 1800, 0.5, 0, 1600, 900)]
    public void PictureSizeAndFactorFollowTheWindow(int w, int h, double scale, int factor, int pw, int ph)
    {
        Assert.Equal(factor, SceneStretch.SquareFactor(w, h, scale));
        Assert.Equal((pw, ph), SceneStretch.PictureSize(w, h, scale));
        // Squares always cover the whole window, by less than one square.
        if (factor > 0)
        {
            Assert.InRange(pw * factor - w, 0, factor - 1);
            Assert.InRange(ph * factor - h, 0, factor - 1);
        }
    }

    [Fact]
    public void EveryOfferedScaleHasAPictureOfAtLeastOnePixel()
    {
        foreach (var s in ScalePolicy.Steps)
        {
            var (pw, ph) = SceneStretch.PictureSize(1, 1, s);
            Assert.True(pw >= 1 && ph >= 1);
        }
    }
}

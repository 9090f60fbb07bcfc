/*
 * Checks how the render scale in percent reacts to its setting and to frame times. Setting 0
 * starts automatic control at 100, while other values are held between 50 and 100. Frame is fed
 * made-up durations in seconds, so no window is needed.
 */
using Shiftbot.Desktop.Rendering;

namespace Shiftbot.Desktop.Tests;

public class RenderScaleControlTests
{
    [Theory]
    [InlineData(75, 75)]
    [InlineData(10, 50)]
    [InlineData(250, 100)]
    [InlineData(-1, 50)]
    public void AFixedScaleAppliesAtOnceHeldToItsRange(int setting, int expected)
    {
        var scale = new RenderScaleControl();
        scale.Set(setting);
        Assert.Equal(expected, scale.Current);
        // Frames of 0.2 s are far too slow, yet a fixed scale must ignore them.
        for (int i = 0; i < 1000; i++) scale.Frame(0.2);
        Assert.Equal(expected, scale.Current);
    }

    [Fact]
    public void AutoLowersWhenFramesRunLongAndComesBackWhenTheyAreShort()
    {
        var scale = new RenderScaleControl();
        scale.Set(0);
        Assert.Equal(100, scale.Current);
        // One frame short of LowerAfter changes nothing; the next one takes 100 down to 90.
        for (int i = 0; i < RenderScaleControl.LowerAfter - 1; i++) scale.Frame(0.030);
        Assert.Equal(100, scale.Current);
        scale.Frame(0.030);
        Assert.Equal(90, scale.Current);
        for (int i = 0; i < 2000; i++) scale.Frame(0.030);
        Assert.Equal(RenderScaleControl.Min, scale.Current);
        // A single slow frame among quick ones does not lower it again.
        for (int i = 0; i < RenderScaleControl.RaiseAfter - 1; i++) scale.Frame(i == 50 ? 0.05 : 1.0 / 60);
        // The loop ended one frame before RaiseAfter, so no step up is due yet.
        Assert.Equal(RenderScaleControl.Min, scale.Current);
        for (int i = 0; i < 20 * RenderScaleControl.RaiseAfter; i++) scale.Frame(1.0 / 60);
        Assert.Equal(RenderScaleControl.Max, scale.Current);
    }

    /// <summary>
    /// Half of a 1×1 window would round down to nothing, hence the floor of one pixel.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 50, 640, 360)]
    [InlineData(320, 240, 50, 160, 120)]
    [InlineData(3840, 2160, 75, 2880, 1620)]
    [InlineData(1, 1, 50, 1, 1)]
    public void TheTargetKeepsTheWindowsShapeAndAtLeastOnePixel(int w, int h, int percent, int tw, int th) =>
        Assert.Equal((tw, th), RenderScaleControl.Target(w, h, percent));
}

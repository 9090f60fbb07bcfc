/*
 * Checks that StepClock turns frame times into 60 steps per second, carries fractions over to
 * later frames and caps the steps of one frame.
 */
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class StepClockTests
{
    [Theory]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(1000)]
    public void TenSecondsOfFramesRunSixHundredStepsAtAnyDrawingRate(int fps)
    {
        var clock = new StepClock();
        int steps = 0, most = 0;
        for (int frame = 0; frame < fps * 10; frame++)
        {
            int due = clock.Advance(1.0 / fps);
            steps += due;
            most = Math.Max(most, due);
        }
        // At 24 frames per second a frame is worth 2.5 steps, so the largest count is 3. Exactly
        // 600 also requires that rounding errors in the summed frame times cost no step.
        Assert.Equal(600, steps);
        Assert.Equal((int)Math.Ceiling(60.0 / fps), most);
        Assert.Equal(0, clock.Dropped);
    }

    [Fact]
    public void AFrameSlowerThanAHandfulOfStepsDropsTheRestAndSaysSo()
    {
        var clock = new StepClock();
        Assert.Equal(StepClock.MaxStepsPerFrame, clock.Advance(0.5));
        // Half a second is worth 30 steps; those above the cap are reported once.
        Assert.Equal(30 - StepClock.MaxStepsPerFrame, clock.TakeDropped());
        Assert.Equal(0, clock.TakeDropped());
        // Nothing of the slow frame is owed afterwards: the next short frame runs one step.
        Assert.Equal(1, clock.Advance(1.0 / 60));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    [InlineData(0.0)]
    public void NoTimeOrBadTimeRunsNoStep(double seconds)
    {
        var clock = new StepClock();
        Assert.Equal(0, clock.Advance(seconds));
        Assert.Equal(0, clock.Pending);
    }
}

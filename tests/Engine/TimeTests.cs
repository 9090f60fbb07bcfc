/*
 * Checks how the world's clock turns host steps into scaled, unscaled and real time, and how
 * delayed calls, sequences and physics follow it. The tests pass a step length per frame, and
 * TimeScale multiplies it for scaled time only. Expected totals are sums of those steps, except
 * where the wall clock is switched on.
 */
using System.Collections;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class TimeTests
{
    [Fact]
    public void ScaledUnscaledAndRealTimeAdvancePerFrame()
    {
        using var t = TestWorld.Engine();
        var time = t.World.Time;
        Assert.Equal(0, time.FrameCount);
        t.Frames(4, 0.1f);
        time.TimeScale = 0.5f;
        t.Frames(2, 0.1f);

        Assert.Equal(6, time.FrameCount);
        Assert.Equal(0.05f, time.DeltaTime, 5);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
        // Four full steps and two halved ones give 4 × 0.1 + 2 × 0.05 = 0.5 scaled, against 6 ×
        // 0.1 = 0.6 unscaled.
        Assert.Equal(0.5, time.Time, 4);
        Assert.Equal(0.6, time.UnscaledTime, 4);
        // Headless real time is the sum of the steps, so runs repeat exactly.
        Assert.Equal(0.6, time.RealTime, 4);
    }

    [Fact]
    public void RealTimeFollowsTheWallClockWhenAsked()
    {
        using var t = TestWorld.Engine(o => o.WallClockRealTime = true);
        // Zero-length steps add nothing themselves, so a rise in RealTime can only come from the
        // wall clock.
        t.Frames(1, 0f);
        double first = t.World.Time.RealTime;
        Thread.Sleep(30);
        t.Frames(1, 0f);
        // The bound is 5 ms below the sleep, which leaves room for coarse timers.
        Assert.True(t.World.Time.RealTime - first >= 0.025, $"{first} -> {t.World.Time.RealTime}");
        Assert.Equal(0, t.World.Time.UnscaledTime);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f)]
    public void TimeScaleIsNeverNegative(float set, float expected)
    {
        using var t = TestWorld.Engine();
        t.World.Time.TimeScale = set;
        Assert.Equal(expected, t.World.Time.TimeScale);
    }

    [Fact]
    public void ChangingTheScaleMidFrameActsFromTheNextFrame()
    {
        using var t = TestWorld.Engine();
        var deltas = new List<float>();
        t.World.Create("o").Add(new Probe
        {
            OnUpdateDo = self => { deltas.Add(self.Time.DeltaTime); self.Time.TimeScale = 0f; },
        });
        t.Frames(3, 0.1f);
        // The first frame keeps its 0.1 although its update sets the scale to 0, because the delta
        // is settled before updates run.
        Assert.Equal(new[] { 0.1f, 0f, 0f }, deltas);
    }

    [Fact]
    public void ScaleZeroFreezesScaledTimeButNotRealWaits()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var p = t.World.Create("o").Add(new Probe());
        t.Frames(1);
        p.Invoke(() => log.Add("delayed"), 0.1f);
        p.StartSequence(Waits(log));
        long steps = t.World.Physics.Steps;
        t.World.Time.TimeScale = 0f;
        double frozen = t.World.Time.Time;
        // Outlasts the 0.5 s real wait, while the 0.1 s delayed call stays pending because scaled
        // time stands still.
        t.Frames(60);

        Assert.Equal(frozen, t.World.Time.Time);
        Assert.Equal(0f, t.World.Time.DeltaTime);
        Assert.Equal(steps, t.World.Physics.Steps);
        Assert.Equal(new[] { "real" }, log);

        t.World.Time.TimeScale = 1f;
        t.Frames(12);
        // The sequence reached its scaled wait during the freeze, so both delays count from the
        // same frozen time and 0.1 s ends before 0.15 s.
        Assert.Equal(new[] { "real", "delayed", "scaled" }, log);
    }

    private static IEnumerator Waits(List<string> log)
    {
        yield return new WaitRealSeconds(0.5f);
        log.Add("real");
        yield return new WaitSeconds(0.15f);
        log.Add("scaled");
    }

    [Fact]
    public void HostStepOfZeroOrGarbageRunsAFrameWithoutTime()
    {
        using var t = TestWorld.Engine();
        t.World.Step(float.NaN);
        t.World.Step(-1f);
        // NaN and -1 each count as a frame but add no time.
        Assert.Equal(2, t.World.Time.FrameCount);
        Assert.Equal(0, t.World.Time.UnscaledTime);
    }
}

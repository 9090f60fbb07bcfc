/*
 * Checks small services of a world: the quit flag, the screen sleep setting, the platform profile
 * and random numbers. Apart from the seed test, which compares two random sources directly, the
 * tests build a world and read the service from it.
 */
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class WorldServicesTests
{
    [Fact]
    public void QuitIsARequestTheHostReads()
    {
        using var t = TestWorld.Engine();
        Assert.False(t.World.QuitRequested);
        // Quit only raises a flag; the world can still step a frame afterwards, and ending the
        // program is left to the host.
        t.World.Quit();
        t.Frames(1);
        Assert.True(t.World.QuitRequested);
    }

    [Fact]
    public void ScreenSleepTimeoutStartsAtTheSystemSetting()
    {
        using var t = TestWorld.Engine();
        Assert.Equal(World.SystemSleepSetting, t.World.ScreenSleepTimeout);
        t.World.ScreenSleepTimeout = World.NeverSleep;
        Assert.Equal(-1, t.World.ScreenSleepTimeout);
    }

    /// <summary>
    /// The maximum is exclusive, so (0, 3) yields 0, 1 and 2. When max is not above min, as in (4,
    /// 4) or (7, 3), the result is min. With at most four possible values, 500 draws make a missing
    /// one extremely unlikely.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 6)]
    [InlineData(-2, 2)]
    [InlineData(4, 4)]
    [InlineData(7, 3)]
    public void IntegerRangeNeverReachesItsMaximum(int min, int max)
    {
        using var t = TestWorld.Engine();
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(t.World.Random.Range(min, max));
        var expected = max <= min ? new[] { min } : Enumerable.Range(min, max - min).ToArray();
        Assert.Equal(expected.OrderBy(v => v), seen.OrderBy(v => v));
    }

    [Theory]
    [InlineData(PlatformProfile.Phone, true)]
    [InlineData(PlatformProfile.Desktop, false)]
    public void PlatformProfileComesFromTheOptions(PlatformProfile profile, bool phone)
    {
        using var t = TestWorld.Engine(o => o.Profile = profile);
        Assert.Equal(profile, t.World.Platform.Profile);
        Assert.Equal(phone, t.World.Platform.IsPhone);
    }

    [Fact]
    public void SameSeedGivesTheSameNumbers()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        float f = a.Range(2f, 3f);
        Assert.InRange(f, 2f, 3f);
    }
}

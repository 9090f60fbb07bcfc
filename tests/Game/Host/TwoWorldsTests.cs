using System.Globalization;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Tests;

/// <summary>
/// Two worlds in one process play two different missions and never see each other: mission index,
/// pause and flight flags, hit count, the ad SDK's lists, analytics and stored keys stay with their
/// world, whether the worlds are stepped in turn or on two threads at once.
/// </summary>
public class TwoWorldsTests
{
    /// <summary>What a world ends with; equal fingerprints mean equal play.</summary>
    private sealed record Fingerprint(
        int Mission, bool Paused, bool PauseLock, bool TimeOver, int Hits, bool Flying, string Clock,
        string Sdk, string Events, string Keys, string Player);

    /// <summary>One mission played frame by frame: yields after every frame so two can be interleaved.</summary>
    private static IEnumerable<int> Play(TestWorld t, int mission, bool pause)
    {
        var controls = CityPlay.Load(t, mission);
        var timer = t.World.FindWithTag("MainCamera")!.Get<TimeController>()!;
        VerdantAds.Of(t.World).arlist.Add($"http://127.0.0.1:1/icons/com.mission.m{mission}.png");
        t.World.Keys.SetInt("PlayedMission", mission);
        for (int f = 0; f < 240; f++)
        {
            if (f % 40 == 0) controls.onfire();
            if (f == 200 && pause) timer.Pasue(); // the pause button
            t.Frames(1);
            yield return f;
        }
    }

    private static Fingerprint Of(TestWorld t)
    {
        var w = t.World;
        var timer = w.FindWithTag("MainCamera")!.Get<TimeController>()!;
        var player = CityPlay.Controls(t).SceneObject.Transform.Position;
        return new Fingerprint(
            GlobalScripts.Of(w).CurrLevelIndex,
            TimeController.Of(w).isGamePaused,
            startmission.Of(w).again,
            TimeController.Of(w).isTimeOver,
            RoboTransformControler.Of(w).carshitcount,
            RoboTransformControler.Of(w).flymode,
            timer.timeTM?.Text ?? "",
            string.Join(",", VerdantAds.Of(w).arlist),
            string.Join(",", t.AppAnalytics.Events),
            w.Keys.GetInt("PlayedMission").ToString(CultureInfo.InvariantCulture),
            FormattableString.Invariant($"{player.X:0.000} {player.Y:0.000} {player.Z:0.000}"));
    }

    private static Fingerprint Alone(int mission, bool pause)
    {
        using var t = new TestWorld();
        foreach (var _ in Play(t, mission, pause)) { }
        return Of(t);
    }

    [Fact]
    public void SideBySideStepByStepEachWorldPlaysAsIfAlone()
    {
        var soloA = Alone(2, pause: true);
        var soloB = Alone(7, pause: false);
        Assert.NotEqual(soloA.Mission, soloB.Mission);
        Assert.True(soloA.Paused && !soloB.Paused, "the fixture pauses only the first mission");
        Assert.Contains("level_started_Pause_2", soloA.Events);

        using var a = new TestWorld();
        using var b = new TestWorld();
        using var playA = Play(a, 2, pause: true).GetEnumerator();
        using var playB = Play(b, 7, pause: false).GetEnumerator();
        while (true)
        {
            bool more = playA.MoveNext() | playB.MoveNext();
            if (!more) break;
            // between any two frames, each world still holds only its own state
            Assert.Equal(2, GlobalScripts.Of(a.World).CurrLevelIndex);
            Assert.Equal(7, GlobalScripts.Of(b.World).CurrLevelIndex);
            Assert.False(TimeController.Of(b.World).isGamePaused);
        }
        Assert.Equal(soloA, Of(a));
        Assert.Equal(soloB, Of(b));
    }

    [Fact]
    public void TwoThreadsAtOnceNeverInterfere()
    {
        var soloA = Alone(3, pause: false);
        var soloB = Alone(8, pause: true);

        var results = new Fingerprint?[2];
        using var start = new Barrier(2);
        var threads = new[] { (3, false), (8, true) }.Select((m, i) => new Thread(() =>
        {
            using var t = new TestWorld();
            start.SignalAndWait();
            foreach (var _ in Play(t, m.Item1, m.Item2)) { }
            results[i] = Of(t);
        })).ToArray();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();

        Assert.Equal(soloA, results[0]);
        Assert.Equal(soloB, results[1]);
    }
}

using System.Numerics;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Tests;

/// <summary>From the second start on, the splash gives way to a key, a click or pad A; the ad SDK's start-up goes on as if it had not.</summary>
public sealed class SplashSkipTests : IDisposable
{
    private readonly List<TestWorld> _tests = new();

    public void Dispose() { foreach (var t in _tests) t.Dispose(); }

    private TestWorld Start(int storedConsent)
    {
        var test = ConsentFlowTests.WithPackagedData(PlatformProfile.Desktop);
        _tests.Add(test);
        test.Keys.SetInt("ConsentAd", storedConsent);
        test.World.Scenes.Register(ConsentScene.Name, ConsentScene.Build);
        test.World.Scenes.Register("Main Menu", w => w.Create("MenuMarker"));
        test.World.Scenes.Load(0);
        return test;
    }

    private static void Press(TestWorld test, string how, bool held)
    {
        var input = test.World.Input;
        switch (how)
        {
            case "enter": input.InjectKey(Key.Enter, held); break;
            case "esc": input.InjectKey(Key.Escape, held); break;
            case "pad A": input.InjectPad(PadButton.A, held); break;
            case "click": input.InjectPointer(new Vector2(640, 300), held); break;
        }
    }

    /// <summary>Every line the run logged, in order, with its own folder's name taken out.</summary>
    private static List<string> LogLines(TestWorld test) =>
        test.Log.Tail(5000).Select(l => $"{l.Level} {l.Text.Replace(test.Folder, "FOLDER", StringComparison.Ordinal)}").ToList();

    [Theory]
    [InlineData("enter")]
    [InlineData("esc")]
    [InlineData("click")]
    [InlineData("pad A")]
    public void TheSplashGivesWayAtOnceAndTheSdkStartUpRunsOnAsWithoutTheSkip(string how)
    {
        // One world at a time (the SDK's state is the running world's), the second with the downloads
        // of the first completing in the same steps, so the two differ only by the skip.
        const int Steps = 9 * 60;
        var plain = Start(storedConsent: 1);
        var deliveries = new List<int[]>();
        for (int step = 0; step < Steps; step++)
        {
            plain.Frames(1);
            deliveries.Add(plain.World.Web.DeliveredThisStep.ToArray());
            if (step == 8 * 60 - 10) Assert.Equal(0, plain.World.Scenes.ActiveIndex);
        }
        Assert.Equal(1, plain.World.Scenes.ActiveIndex);

        var skipped = Start(storedConsent: 1);
        for (int step = 0; step < Steps; step++)
        {
            Press(skipped, how, held: step == 60);
            skipped.World.Web.PlannedDeliveries = deliveries[step];
            skipped.Frames(1);
            if (step == 62)
            {
                Assert.Equal(1, skipped.World.Scenes.ActiveIndex);
                Assert.NotNull(skipped.World.Find("MenuMarker"));
            }
            // Until the splash would have ended the SDK's start-up runs on in the main menu, then it goes as it would have with its scene.
            if (step == 8 * 60 - 10) Assert.NotNull(skipped.World.FindObjectOfType<Verdantlocal>());
        }
        Assert.Null(skipped.World.FindObjectOfType<Verdantlocal>());

        Assert.Equal(plain.AppAnalytics.Events, skipped.AppAnalytics.Events);
        Assert.Equal(plain.GameAnalytics.Calls, skipped.GameAnalytics.Calls);
        Assert.Equal(LogLines(plain), LogLines(skipped));
    }

    [Fact]
    public void OnTheFirstStartTheKeyThatConfirmsTheConsentDoesNotAlsoSkipTheSplash()
    {
        var test = Start(storedConsent: 0);
        test.Frames(1);
        var page = test.World.Objects.First(o => o.Path.EndsWith("ConsentCanvas/ConsentPage", StringComparison.Ordinal));
        Assert.True(test.StepUntilLoaded(() => page.ActiveSelf, maxFrames: 300));
        Press(test, "enter", held: true);
        test.Frames(1);
        Press(test, "enter", held: false);
        test.Frames(60);
        Press(test, "enter", held: true);
        test.Frames(1);
        Press(test, "enter", held: false);
        test.Frames(60);
        Assert.Equal(0, test.World.Scenes.ActiveIndex);
        test.Frames(8 * 60);
        Assert.Equal(1, test.World.Scenes.ActiveIndex);
    }
}

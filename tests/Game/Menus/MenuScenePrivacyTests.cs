/*
 * Opens the privacy view from the main menu and closes it again, on phone and desktop. Along the
 * way it checks three things that must change together: which objects are visible, the last banner
 * call made to the ad service, and whether the menu behind still reacts to keys. Closing has to
 * restore all three.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Host;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Tests;

public sealed class MenuScenePrivacyTests
{
    /// <summary>
    /// Looks only at calls that name the banner, so other ad traffic in between does not matter.
    /// Last throws when there is none, which also fails the test.
    /// </summary>
    private static string LastBannerCall(TestWorld t) => t.Ads.Calls.Last(c => c.Contains("Banner", StringComparison.Ordinal));

    [Theory]
    [InlineData(PlatformProfile.Phone)]
    [InlineData(PlatformProfile.Desktop)]
    public void ThePrivacyViewShowsTheNoticeOwnsTheInputAndGivesTheBannerBackWhenClosed(PlatformProfile profile)
    {
        using var t = ConsentFlowTests.WithPackagedData(profile);
        t.Keys.SetString("GameId", ConsentLayout.GameIdPrefix);
        BuildList.Register(t.World);
        PlexoAds.EnsureInScene(t.World);
        t.Frames(1);
        t.World.Scenes.Load(1);
        t.Frames(1);

        var open = t.World.Find("Privacy")!;
        var view = t.World.FindIncludingHidden("PrivacyView")!;
        Assert.False(view.ActiveSelf);
        Assert.Equal("ShowBanner(1)", LastBannerCall(t));

        Assert.True(open.Get<UiButton>()!.Click());
        t.Frames(1);
        Assert.True(view.ActiveSelf);
        Assert.False(open.ActiveSelf);
        Assert.Equal("HideBanner()", LastBannerCall(t));
        var page = t.World.Find("PrivacyText")!.Get<UiText>()!;
        // The notice is not there in the frame the view opens, so its first words are awaited for
        // up to five game seconds.
        Assert.True(t.StepUntil(() => page.Text.StartsWith("SHIFTBOT PRIVACY NOTICE", StringComparison.Ordinal), maxGameSeconds: 5));

        // The menu's hot keys stay still behind the view.
        t.World.Input.InjectKey(Key.Enter, true);
        t.Frames(2);
        t.World.Input.InjectKey(Key.Enter, false);
        t.Frames(2);
        // Enter would otherwise act on the menu and leave scene 1; it is held and released with
        // frames after each, so either edge would show.
        Assert.Equal(1, t.World.Scenes.ActiveIndex);

        Assert.True(t.World.Find("PrivacyClose")!.Get<UiButton>()!.Click());
        t.Frames(1);
        Assert.False(view.ActiveSelf);
        Assert.True(open.ActiveSelf);
        Assert.Equal("ShowBanner(1)", LastBannerCall(t));
        // A modal left behind would keep the input from the menu even though the view is hidden.
        Assert.Null(t.World.Ui.Modal);
        Assert.DoesNotContain(t.Log.Tail(), l => l.Level == LogLevel.Error);
    }
}

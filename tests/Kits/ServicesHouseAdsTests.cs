/*
 * Checks the built-in house ads: full-screen ads, banners, and icons or native ads drawn inside a
 * host object. Each test creates the ads on its own world, calls the show and hide methods, steps
 * frames and inspects the resulting UI objects, and several also read the list of recorded
 * requests. Most use a helper that adds a game button in the middle of the screen, which reveals
 * whether input leaks through an ad. Some checks wait a frame after hiding, so that removal has
 * taken effect.
 */
using Shiftbot.Engine;
using Shiftbot.Kits.Services;

namespace Shiftbot.Kits.Tests;

public class ServicesHouseAdsTests
{
    private static (HouseAds Ads, UiButton GameButton) Setup(ServicesWorld s)
    {
        var ads = new HouseAds(s.World, "com.example.shiftbot");
        var ui = s.World.Create("game ui");
        ui.Add(new Canvas());
        ui.Add(RectTransform.Stretch());
        var button = s.World.Create("menu button", ui);
        button.Add(RectTransform.At(new(0.5f, 0.5f), default, new(400, 200)));
        // The button answers both a click at the screen centre and Escape, the same two inputs
        // that the tests send to a full-screen ad.
        var gameButton = button.Add(new UiButton { HotKey = Key.Escape });
        return (ads, gameButton);
    }

    [Fact]
    public void InterstitialOwnsPointerAndKeysUntilEscClosesIt()
    {
        using var s = new ServicesWorld();
        var (ads, gameButton) = Setup(s);
        ads.ShowInterstitial(2);
        var screen = ads.FullScreen!;
        Assert.Same(screen, s.World.Ui.Modal);
        Assert.True(screen.Parent!.SurvivesSceneLoad);
        Assert.True(screen.Parent!.Get<Canvas>()!.SortOrder > 100);

        // A press and a release in separate frames make a click. The point is the middle of the
        // 1280 by 720 screen, right over the game button.
        s.World.Input.InjectPointer(new(640, 360), true);
        s.Frames(1);
        s.World.Input.InjectPointer(new(640, 360), false);
        s.Frames(1);
        Assert.Equal(0, gameButton.ClickCount);
        Assert.NotNull(ads.FullScreen);

        s.Tap(Key.Escape);
        Assert.Null(ads.FullScreen);
        // The Escape that closes the ad must be used up by it. Only the next Escape, with no modal
        // left, reaches the button.
        Assert.Equal(0, gameButton.ClickCount);
        Assert.Null(s.World.Ui.Modal);
        Assert.Contains("Closed()", ads.Requests);

        s.Tap(Key.Escape);
        Assert.Equal(1, gameButton.ClickCount);
    }

    [Fact]
    public void BannerStaysOneStripAtTheBottomAcrossSceneLoads()
    {
        using var s = new ServicesWorld();
        var (ads, _) = Setup(s);
        ads.ShowBanner(1);
        // The second call replaces the first banner's content rather than adding a strip, so the
        // title checked below is that of index 4.
        ads.ShowBanner(4);
        s.World.Scenes.Load(1);
        s.Frames(2);
        var strips = s.World.Objects.Where(o => o.Name == "House Banner" && o.ActiveInHierarchy).ToList();
        var strip = Assert.Single(strips);
        var rect = strip.Get<RectTransform>()!.Rect;
        // The strip's lower edge lies on the screen's bottom at 720, and its centre at half of the
        // 1280 width.
        Assert.Equal(720f, rect.Y + rect.Height, 1);
        Assert.Equal(640f, rect.Center.X, 1);
        Assert.Equal(HouseCreatives.For(4).Title, strip.FindChild("Title")!.Get<UiText>()!.Text);

        ads.HideBanner();
        s.Frames(1);
        Assert.DoesNotContain(s.World.Objects, o => o.Name.StartsWith("House Banner", StringComparison.Ordinal));
        Assert.Equal(new[] { "ShowBanner(1)", "ShowBanner(4)", "HideBanner()" }, ads.Requests);
    }

    [Fact]
    public void NativeAndIconAreDrawnInsideTheirHostsAndTakenDown()
    {
        using var s = new ServicesWorld();
        var (ads, _) = Setup(s);
        var host = s.World.Create("icon host", s.World.Find("game ui"));
        host.Add(RectTransform.At(new(0, 0), new(20, 20), new(96, 96), new(0, 0)));
        ads.ShowIcon(host, 3);
        ads.ShowIcon(host, 3);
        Assert.Single(host.Children, c => c.Name == HouseAds.IconName);
        Assert.Equal(host.Get<RectTransform>()!.Rect, host.FindChild(HouseAds.IconName)!.Get<RectTransform>()!.Rect);
        // Hiding and showing again within one frame must leave one active icon. The count below
        // skips inactive children.
        ads.HideIcon(host, 3);
        ads.ShowIcon(host, 3);
        s.Frames(1);
        Assert.Single(host.Children, c => c.ActiveSelf && c.Name == HouseAds.IconName);

        ads.ShowNative(host, 5);
        Assert.NotNull(host.FindChild(HouseAds.NativeName));
        // Native ads are hidden by index alone, so the ads object has to remember which host it
        // drew into.
        ads.HideNative(5);
        s.Frames(1);
        Assert.Null(host.FindChild(HouseAds.NativeName));
    }

    [Fact]
    public void AnIconRefreshedForHoursKeepsOneIconAndABoundedRequestList()
    {
        using var s = new ServicesWorld();
        var (ads, _) = Setup(s);
        var host = s.World.Create("icon host", s.World.Find("game ui"));
        host.Add(RectTransform.At(new(0, 0), new(20, 20), new(96, 96), new(0, 0)));
        ads.ShowIcon(host, 1);
        var icon = host.FindChild(HouseAds.IconName)!;
        var picture = icon.Get<UiImage>()!.Sprite;
        // Each pass adds two requests, so the loop makes about twice as many as the list may keep
        // and forces it to drop old entries.
        for (int i = 0; i < HouseAds.KeptRequests; i++)
        {
            ads.HideIcon(host, 1);
            s.Frames(1);
            Assert.False(icon.ActiveInHierarchy);
            ads.ShowIcon(host, 1);
        }
        // Both entries are the same show request with a hide between them. Being the same string
        // object shows that the text is reused, not built anew each time.
        Assert.Same(ads.Requests[^1], ads.Requests[^3]);
        // The lower bound allows old entries to be dropped in bulk, down to half of the limit.
        Assert.InRange(ads.Requests.Count, HouseAds.KeptRequests / 2, HouseAds.KeptRequests);
        Assert.Equal("HideIcon(icon host, 1)", ads.Requests[^2]);

        // shown again for another index: the same icon with that index's picture
        ads.HideIcon(host, 1);
        ads.ShowIcon(host, 2);
        s.Frames(1);
        Assert.Same(icon, Assert.Single(host.Children, c => c.Name == HouseAds.IconName && !c.IsDestroyed));
        Assert.True(icon.ActiveInHierarchy);
        Assert.NotSame(picture, icon.Get<UiImage>()!.Sprite);
        Assert.Equal("ShowIcon(icon host, 2)", ads.Requests[^1]);
    }

    [Fact]
    public void RewardedVideoCountsDownInRealTimeThenOffersItsCloseButton()
    {
        using var s = new ServicesWorld();
        var (ads, _) = Setup(s);
        // With game time stopped, the countdown can only advance if it runs on real time.
        s.World.Time.TimeScale = 0f;
        ads.ShowRewardedVideo(1);
        var screen = ads.FullScreen!;
        var close = screen.FindDescendant("Close")!;
        var label = screen.FindDescendant("Countdown")!.Get<UiText>()!;
        // At sixty frames a second this is 1.1 seconds, and the label reads 4. The 240 frames
        // further down take the total past five seconds.
        s.Frames(66);
        Assert.Equal("Reward in 4", label.Text);
        // Escape is ignored while the countdown runs, and the close button stays hidden.
        s.Tap(Key.Escape);
        Assert.NotNull(ads.FullScreen);
        Assert.False(close.ActiveSelf);

        s.Frames(4 * 60);
        Assert.True(close.ActiveSelf);
        s.Tap(Key.Escape);
        Assert.Null(ads.FullScreen);
    }

    [Fact]
    public void LinksAndAvailabilityForTheFacade()
    {
        using var s = new ServicesWorld();
        var ads = new HouseAds(s.World, "com.example.shiftbot", "Shiftbot Games");
        Assert.Equal("market://details?id=com.example.shiftbot", ads.RateAppLink());
        Assert.Equal("market://search?q=pub:Shiftbot%20Games", ads.MoreAppsLink());
        Assert.True(ads.HasNativeBridge);
        ads.Initialize(true);
        Assert.True(ads.Initialized && ads.UserConsent);
        // The smallest int has no positive counterpart, and Math.Abs throws on it, so choosing a
        // creative by index has to cope with it as well as with plain negatives.
        Assert.NotEqual("", HouseCreatives.For(int.MinValue).Title);
        Assert.NotEqual("", HouseCreatives.For(-1).Title);
    }
}

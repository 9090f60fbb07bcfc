/*
 * Checks how the PlexoAds facade drives the ads, analytics and link services, and also covers
 * PlayerPrefManager and the ad test panel. The services of TestWorld record their calls as text
 * and fail with the message in FailWith while it is set, so a test compares exact call lists and
 * then repeats the call against a failing service. Creating the facade already makes calls of its
 * own, so tests that compare a whole list clear it first. The log is read alongside, because a
 * service failure has to end there as an error line instead of reaching the caller.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Tests;

public class FacadeAdsTests
{
    /// <summary>
    /// Relies on LoadScene running the callback before it returns; the facade is captured there and
    /// would still be null otherwise.
    /// </summary>
    private static PlexoAds Facade(TestWorld t, bool consent = false)
    {
        PlexoAds? ads = null;
        t.LoadScene(w => ads = PlexoAds.EnsureInScene(w, consent), "menu");
        return ads!;
    }

    [Fact]
    public void CreationInitialisesAnalyticsThenTheAdsBeforeTheFirstFrame()
    {
        using var t = new TestWorld();
        var ads = Facade(t, consent: true);
        Assert.Same(ads, PlexoAds.Instance(t.World));
        Assert.Equal(new[] { "Initialize()" }, t.GameAnalytics.Calls);
        // The consent flag given at creation reaches the service as its argument, and a banner is
        // hidden right after initialisation.
        Assert.Equal(new[] { "Initialize(True)", "HideBanner()" }, t.Ads.Calls);
        Assert.True(t.Log.Contains("HideBanner", LogLevel.Debug));
    }

    [Fact]
    public void SecondFacadeOfALaterSceneDestroysItselfAndTheFirstKeepsItsFlags()
    {
        using var t = new TestWorld();
        var first = Facade(t);
        first.SelectionSceneAds = true;
        SceneObject? second = null;
        t.LoadScene(w =>
        {
            second = w.Create("PlexoAds (scene copy)");
            // Another component is added to the same object after the facade, and the last
            // assertion makes sure that this leaves no exception in the log.
            second.Add(new PlexoAds());
            second.Add(new Canvas());
        }, "level");
        Assert.True(second!.IsDestroyed);
        Assert.Same(first, PlexoAds.Instance(t.World));
        Assert.True(PlexoAds.Instance(t.World)!.SelectionSceneAds);
        // The copy still initialises analytics, which makes two, but gives way before it reaches
        // the ads service, which stays at one.
        Assert.Equal(1, t.Ads.Count("Initialize("));
        Assert.Equal(2, t.GameAnalytics.Count("Initialize("));
        Assert.False(t.Log.Contains("Exception", LogLevel.Error));
    }

    [Fact]
    public void InstanceForgetsADestroyedFacade()
    {
        using var t = new TestWorld();
        PlexoAds? ads = null;
        // Added to a plain scene object instead of through EnsureInScene, so the facade goes away
        // with its scene. Instance must then give null, not the destroyed component.
        t.LoadScene(w => ads = w.Create("facade").Add(new PlexoAds()), "a");
        Assert.Same(ads, PlexoAds.Instance(t.World));
        t.LoadScene(_ => { }, "b");
        Assert.Null(PlexoAds.Instance(t.World));
    }

    /// <summary>
    /// Each row holds the call, the log line it must leave and the call the service must record.
    /// The -3 and int.MaxValue rows show that indices pass through unchecked and unchanged, and the
    /// MoreApps rows end in the same icon calls as the plain ones.
    /// </summary>
    public static TheoryData<Action<PlexoAds, SceneObject>, string, string> Forwarding => new()
    {
        { (a, _) => a.HideBanner(), "HideBanner", "HideBanner()" },
        { (a, _) => a.ShowInterstitial(-3), "ShowInterstitial", "ShowInterstitial(-3)" },
        { (a, h) => a.ShowNativeAd(h, 4), "ShowNativeAd", "ShowNative(host, 4)" },
        { (a, _) => a.HideNativeAd(4), "HideNativeAd", "HideNative(4)" },
        { (a, h) => a.ShowAdIcon(h, 5), "ShowAdIcon", "ShowIcon(host, 5)" },
        { (a, h) => a.HideAdIcon(h, 5), "HideAdIcon", "HideIcon(host, 5)" },
        { (a, h) => a.MoreAppsShowAdIcon(h, 6), "MoreAppsShowAdIcon", "ShowIcon(host, 6)" },
        { (a, h) => a.MoreAppsHideAdIcon(h, 6), "MoreAppsHideAdIcon", "HideIcon(host, 6)" },
        { (a, _) => a.ShowRewardedVideo(int.MaxValue), "ShowRewardedVideo", "ShowRewardedVideo(2147483647)" },
    };

    [Theory]
    [MemberData(nameof(Forwarding))]
    public void OperationsLogThenForwardAndAbsorbFailures(Action<PlexoAds, SceneObject> call, string line, string serviceCall)
    {
        using var t = new TestWorld();
        var ads = Facade(t);
        var host = t.World.Create("host");
        t.Ads.Calls.Clear();
        call(ads, host);
        Assert.Equal(new[] { serviceCall }, t.Ads.Calls);
        Assert.Equal(line, t.Log.Tail(1)[0].Text);

        // The second call must return normally although the service fails, and the failure's own
        // message must be the newest log line, at error level.
        t.Ads.FailWith = "service down";
        call(ads, host);
        Assert.Equal(("service down", LogLevel.Error), (t.Log.Tail(1)[0].Text, t.Log.Tail(1)[0].Level));
    }

    [Fact]
    public void SmartBannerHidesTheCurrentBannerFirst()
    {
        using var t = new TestWorld();
        var ads = Facade(t);
        t.Ads.Calls.Clear();
        ads.ShowSmartBanner(2);
        ads.ShowSmartBanner(2);
        // Repeating the same index is not skipped: the banner is hidden and shown again.
        Assert.Equal(new[] { "HideBanner()", "ShowBanner(2)", "HideBanner()", "ShowBanner(2)" }, t.Ads.Calls);
        ads.LoadRewardedVideo(2);
        Assert.Equal("LoadRewardedVideo(2)", t.Ads.Calls[^1]);
        // LoadRewardedVideo was forwarded without a log line of its own, so the newest line is
        // still the banner's.
        Assert.Equal("ShowSmartBanner", t.Log.Tail(1)[0].Text);
    }

    [Fact]
    public void RateUsAndMoreAppsOpenTheServiceLinks()
    {
        using var t = new TestWorld();
        var ads = Facade(t);
        ads.RateUs();
        ads.MoreApps();
        Assert.Equal(new[] { "market://details?id=test.app", "market://search?q=pub:Test" }, t.Links.Opened);
        Assert.Single(t.Log.Matching("RateUs"));

        // The count of RateUs lines stays at one after the failure, so here the line is written
        // only once the link has opened, unlike the ad operations, which log first.
        t.Links.FailWith = "no opener";
        ads.RateUs();
        Assert.Single(t.Log.Matching("RateUs"));
        Assert.True(t.Log.Contains("no opener", LogLevel.Error));
    }

    [Fact]
    public void RewardedVideoAvailabilityNeedsTheNativeBridge()
    {
        using var t = new TestWorld();
        var ads = Facade(t);
        t.Ads.RewardedReady = true;
        Assert.True(ads.IsRewardedVideoAvailable(1));
        // The service still reports a video as ready; the missing bridge alone turns the answer to
        // false.
        t.Ads.HasNativeBridge = false;
        Assert.False(ads.IsRewardedVideoAvailable(1));
    }

    [Fact]
    public void FailingInitialisationLeavesTheFacadeUsable()
    {
        using var t = new TestWorld();
        // Both failures are set before the facade exists, so they strike during creation. Both
        // messages must appear, which shows that failing analytics does not keep the ads from
        // being initialised.
        t.Ads.FailWith = "not ready";
        t.GameAnalytics.FailWith = "no analytics";
        var ads = Facade(t);
        Assert.True(t.Log.Contains("not ready", LogLevel.Error));
        Assert.True(t.Log.Contains("no analytics", LogLevel.Error));
        t.Ads.FailWith = null;
        ads.ShowInterstitial(1);
        Assert.Equal("ShowInterstitial(1)", t.Ads.Calls[^1]);
    }

    [Fact]
    public void PlayerPrefsAddToTheStoredBalancesUnderOneInstance()
    {
        using var t = new TestWorld();
        t.Keys.SetInt("Coins", 5);
        PlayerPrefManager? first = null;
        t.LoadScene(w =>
        {
            first = w.Create("prefs").Add(new PlayerPrefManager());
            // The second manager neither replaces the first nor logs another initialisation line.
            w.Create("prefs 2").Add(new PlayerPrefManager());
        });
        Assert.Same(first, PlayerPrefManager.Instance(t.World));
        PlayerPrefManager.Instance(t.World)!.SetGameReward(10, 2, -1);
        // Rewards are added to what is stored: 5 + 10 = 15 coins. Diamonds and gems have no stored
        // value and count from 0, and the gems' -1 shows that a balance is not held at zero.
        Assert.Equal((15, 2, -1), (first!.GetGameCoins(), first.GetGameDiamonds(), first.GetGameGems()));
        Assert.Single(t.Log.Matching("initialized PlayerPrefManager"));
    }

    [Fact]
    public void TestPanelShowsItsBannerAndReloadsTheMenuAfterFiveSeconds()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("consent", w => PlexoAds.EnsureInScene(w));
        // Registered second, after index 0, which gives it the index 1 expected at the end.
        t.World.Scenes.Register("menu", w => PlexoAds.EnsureInScene(w));
        SceneObject? loading = null;
        t.LoadScene(w =>
        {
            PlexoAds.EnsureInScene(w);
            loading = w.Create("loading");
            loading.SetActive(false);
            w.Create("panel").Add(new TestAdsScript { SceneIndex = 4, BigSceneIndex = 9, LoadingAd = loading });
        }, "ads test");
        // The panel uses SceneIndex for both calls, not BigSceneIndex.
        Assert.Contains("ShowBanner(4)", t.Ads.Calls);
        Assert.Contains("LoadRewardedVideo(4)", t.Ads.Calls);
        t.World.FindObjectOfType<TestAdsScript>()!.Reload();
        Assert.True(loading!.ActiveSelf);
        // 4.9 seconds and then 0.2 more bracket the five-second delay: still on the panel's scene
        // before it, on the menu just after.
        t.Seconds(4.9f);
        Assert.Equal("ads test", t.World.Scenes.ActiveName);
        t.Seconds(0.2f);
        Assert.Equal(1, t.World.Scenes.ActiveIndex);
    }
}

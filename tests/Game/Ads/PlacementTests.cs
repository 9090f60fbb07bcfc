/*
 * Checks the advertisement placement components by the calls they cause when their object is
 * shown, hidden or unloaded. Place loads a scene holding the facade and one placement, then
 * empties the recorded calls, so a test sees only what happens afterwards. Tests usually place the
 * object hidden and switch it on themselves, because showing it is what sets off the requests. The
 * timed components are checked by stepping game time.
 */
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace Shiftbot.Game.Tests;

public class PlacementTests
{
    /// <summary>
    /// With shown left true, the first showing happens during the load and its calls are wiped
    /// below; pass false to observe them. The load count goes into the scene name, so a second
    /// placement in the same test gets a scene name of its own.
    /// </summary>
    private static T Place<T>(TestWorld t, T placement, bool shown = true) where T : Component
    {
        t.LoadScene(w =>
        {
            PlexoAds.EnsureInScene(w);
            var obj = w.Create("placement");
            obj.Add(placement);
            obj.SetActive(shown);
        }, "screen " + t.World.Scenes.LoadCount);
        // Has to come after the load, which may itself record calls, among them those of a
        // placement in the scene being replaced.
        t.Ads.Calls.Clear();
        return placement;
    }

    [Fact]
    public void PanelShownTwiceAsksForTwoFullScreenAdvertisements()
    {
        using var t = new TestWorld();
        var panel = Place(t, new PanelAds { PanelAdsIndex = 3, SmartBannerIndex = 1 }, shown: false);
        panel.SceneObject.SetActive(true);
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        // A banner change is recorded as a hide followed by a show. Showing the panel uses
        // PanelAdsIndex, 3, and adds the full-screen request; hiding it goes back to
        // SmartBannerIndex, 1.
        Assert.Equal(new[]
        {
            "HideBanner()", "ShowBanner(3)", "ShowInterstitial(3)",
            "HideBanner()", "ShowBanner(1)",
            "HideBanner()", "ShowBanner(3)", "ShowInterstitial(3)",
        }, t.Ads.Calls);
    }

    /// <summary>
    /// When armed, the full-screen request comes ahead of the banner pair; otherwise the banner
    /// pair stands alone.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "ShowInterstitial(2)", "HideBanner()", "ShowBanner(2)" })]
    [InlineData(false, new[] { "HideBanner()", "ShowBanner(2)" })]
    public void SelectionScreenShowsTheRequestedFullScreenOnceAndClearsTheFlag(bool armed, string[] calls)
    {
        using var t = new TestWorld();
        var placement = Place(t, new SelectionSceneAds { sceneIndex = 2 }, shown: false);
        // Set while the placement is still hidden, since the flag is consumed at the moment of
        // showing.
        PlexoAds.Instance(t.World)!.SelectionSceneAds = armed;
        placement.SceneObject.SetActive(true);
        Assert.Equal(calls, t.Ads.Calls);
        Assert.False(PlexoAds.Instance(t.World)!.SelectionSceneAds);
    }

    [Fact]
    public void MainMenuSkipsTheFullScreenOnItsFirstShowingOnly()
    {
        using var t = new TestWorld();
        var menu = Place(t, new BackToMainMenuAd { sceneIndex = 1 }, shown: false);
        var ads = PlexoAds.Instance(t.World)!;
        // First showing: the flag is set but isBack is not yet, so the advertisement is skipped,
        // the flag cleared and isBack set.
        ads.show_MainMenu_Ad = true;
        menu.SceneObject.SetActive(true);
        Assert.Equal(0, t.Ads.Count("ShowInterstitial"));
        Assert.False(ads.show_MainMenu_Ad);
        Assert.True(BackToMainMenuAd.Of(t.World).isBack);

        // Second showing: isBack now holds but the flag is clear, so there is still no full-screen
        // request.
        menu.SceneObject.SetActive(false);
        menu.SceneObject.SetActive(true);
        Assert.Equal(0, t.Ads.Count("ShowInterstitial"));

        // Third showing: flag and isBack are both set, which gives the one request. The banner was
        // asked for on all three showings.
        ads.show_MainMenu_Ad = true;
        menu.SceneObject.SetActive(false);
        menu.SceneObject.SetActive(true);
        Assert.Equal(1, t.Ads.Count("ShowInterstitial(1)"));
        Assert.Equal(3, t.Ads.Count("ShowBanner(1)"));
    }

    [Fact]
    public void IconIsRefreshedAtEightAndAHalfSecondIntervalsWhileShown()
    {
        using var t = new TestWorld();
        var icon = Place(t, new PlexoIconAd { sceneIndex = 6 }, shown: false);
        var log = new List<(double Time, string Call)>();
        icon.SceneObject.SetActive(true);
        double start = t.World.Time.Time;
        // 1200 frames make twenty seconds at sixty a second. That covers two refreshes of 8.5
        // seconds; the third would begin at 25.0.
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            int before = t.Ads.Calls.Count;
            t.Frames(1);
            // Stamps each call made during this frame with the time since showing. The first
            // ShowIcon came from SetActive before the loop, so it is absent from the log and
            // checked separately as Calls[0].
            for (int i = before; i < t.Ads.Calls.Count; i++) log.Add((t.World.Time.Time - start, t.Ads.Calls[i]));
        }
        Assert.Equal(new[] { "HideIcon(placement, 6)", "ShowIcon(placement, 6)", "HideIcon(placement, 6)", "ShowIcon(placement, 6)" },
            log.Select(l => l.Call));
        var times = log.Select(l => l.Time).ToArray();
        // Rounds to the nearest twentieth of a second to absorb frame granularity: 8.02 becomes
        // 160.4, then 160, then 8.0.
        Assert.Equal(new[] { 8.0, 8.5, 16.5, 17.0 }, times.Select(x => Math.Round(x * 20) / 20));
        Assert.Equal("ShowIcon(placement, 6)", t.Ads.Calls[0]);

        icon.SceneObject.SetActive(false);
        Assert.Equal("HideIcon(placement, 6)", t.Ads.Calls[^1]);
        int count = t.Ads.Calls.Count;
        // Twenty seconds is longer than two refresh intervals, so an unchanged count shows that
        // the cycle stopped with the object.
        t.Seconds(20f);
        Assert.Equal(count, t.Ads.Calls.Count);
    }

    [Fact]
    public void IconIsTakenDownWhenItsSceneGoes()
    {
        using var t = new TestWorld();
        Place(t, new PlexoIconAd { sceneIndex = 6 });
        t.LoadScene(_ => { }, "next");
        // Replacing the scene records the hide call twice, and the comparison expects both.
        Assert.Equal(new[] { "HideIcon(placement, 6)", "HideIcon(placement, 6)" }, t.Ads.Calls);
    }

    [Fact]
    public void NativeAdFollowsItsObject()
    {
        using var t = new TestWorld();
        var native = Place(t, new PlexoNativeAd { sceneIndex = 5 }, shown: false);
        native.SceneObject.SetActive(true);
        native.SceneObject.SetActive(false);
        Assert.Equal(new[] { "ShowNative(placement, 5)", "HideNative(5)" }, t.Ads.Calls);
    }

    [Fact]
    public void BannerPlacementsShowAndLoadingHidesItsBanner()
    {
        using var t = new TestWorld();
        var loading = Place(t, new LoadingAd { sceneIndex = 8 }, shown: false);
        loading.SceneObject.SetActive(true);
        loading.SceneObject.SetActive(false);
        Assert.Equal(new[] { "HideBanner()", "ShowBanner(8)", "HideBanner()" }, t.Ads.Calls);

        // Place empties the list again, so nothing from the loading screen appears in the second
        // comparison.
        Place(t, new ShowSmartBanner { sceneIndex = 9 }, shown: false).SceneObject.SetActive(true);
        Assert.Equal(new[] { "HideBanner()", "ShowBanner(9)" }, t.Ads.Calls);
    }

    [Fact]
    public void SwapIconBlinksItsFirstChild()
    {
        using var t = new TestWorld();
        SceneObject? child = null;
        t.LoadScene(w =>
        {
            PlexoAds.EnsureInScene(w);
            var obj = w.Create("swap");
            child = w.Create("first", obj);
            w.Create("second", obj);
            // Added after both children exist, so the component has its first child from the
            // start.
            obj.Add(new SwapIcon());
        });
        // The checks fall at 6.1, 6.6 and 12.6 seconds in all: hidden, visible again, then hidden
        // for the second time.
        t.Seconds(6.1f);
        Assert.False(child!.ActiveSelf);
        t.Seconds(0.5f);
        Assert.True(child.ActiveSelf);
        t.Seconds(6.0f);
        Assert.False(child.ActiveSelf);
    }

    [Fact]
    public void NativePanelShowsItsCloseButtonAfterFiveSecondsAndReports()
    {
        using var t = new TestWorld();
        // Three scenes registered beforehand give the test scene index 3, the number that appears
        // in the expected event name.
        for (int i = 0; i < 3; i++) t.World.Scenes.Register("filler " + i, _ => { });
        SceneObject? cross = null;
        t.LoadScene(w =>
        {
            var panel = w.Create("native");
            cross = w.Create("cross", panel);
            cross.SetActive(false);
            panel.Add(new NativePanel { Cross = cross });
        });
        // Makes analytics fail on purpose: the event must still be attempted, and the failure must
        // not be logged as an error.
        t.AppAnalytics.FailWith = "offline";
        t.Seconds(4.9f);
        Assert.False(cross!.ActiveSelf);
        // Brings the total to 5.1 seconds, so the two checks stand on either side of the
        // five-second mark.
        t.Seconds(0.2f);
        Assert.True(cross.ActiveSelf);
        Assert.Equal(new[] { "LogEvent(NativeAd_OnScene3)" }, t.AppAnalytics.Calls);
        Assert.False(t.Log.Contains("offline", LogLevel.Error));
    }
}

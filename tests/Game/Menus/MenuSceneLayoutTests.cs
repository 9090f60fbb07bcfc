/*
 * Loads real scenes from the build list and checks what the player would see: that buttons and
 * advertisement spots keep clear of each other and of the banner, and that notices, dialogs and
 * tips appear when they should. Positions are compared as rectangles through the helpers of
 * UiLayout, after a few frames have placed the elements. The ad service, stored keys and page
 * addresses are set before the scene loads, because the scene is judged by how it comes up with
 * them.
 */
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Host;
using Shiftbot.Game.Menus;
using Shiftbot.Kits.Services;
using static Shiftbot.Game.Tests.UiLayout;

namespace Shiftbot.Game.Tests;

public sealed class MenuSceneLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void NoButtonOrAdvertisementSpotOverlapsAnotherOrSitsUnderTheBannerStrip(int index)
    {
        using var t = new TestWorld();
        var house = new HouseAds(t.World);
        // The house ads must be in place before the ads object and the scene are made; the banner
        // measured below is the one they draw.
        t.Services.Ads = house;
        BuildList.Register(t.World);
        PlexoAds.EnsureInScene(t.World);
        t.Frames(1);
        t.World.Scenes.Load(index);
        t.Frames(2);
        var banner = house.Banner!.Get<RectTransform>()!.Rect;

        // Collects what is visible now: buttons, both kinds of ad spot and the cross promotion.
        // Objects that share the banner's parent are left out, or the banner's own parts would
        // count as lying under it.
        var spots = t.World.Objects
            .Where(o => !o.IsDestroyed && o.ActiveInHierarchy && !IsUnder(o, house.Banner!.Parent!)
                        && (o.Has<UiButton>() || o.Has<PlexoNativeAd>() || o.Has<PlexoIconAd>() || o.Name == "CrossPromo"))
            .ToList();
        // With an empty list the loops below would pass without checking anything.
        Assert.NotEmpty(spots);
        foreach (var a in spots)
        {
            var ra = a.Get<RectTransform>()!.Rect;
            Assert.False(Overlap(ra, banner), $"{a.Path} lies under the banner");
            // An object and its own ancestor are allowed to overlap, since a child normally lies
            // inside its parent. Other pairs must be apart; touching edges are fine because
            // Overlap compares strictly.
            foreach (var b in spots)
                if (a != b && !IsUnder(a, b) && !IsUnder(b, a))
                    Assert.False(Overlap(ra, b.Get<RectTransform>()!.Rect), $"{a.Path} overlaps {b.Path}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMainMenuSaysWhenProgressIsNotBeingSaved(bool writable)
    {
        using var t = new TestWorld(configure: o =>
        {
            if (writable) return;
            // A file where the data folder should be: no folder can be made there, even by root.
            string blocker = Path.Combine(Path.GetDirectoryName(o.PersistentDataPath!)!, "blocker");
            File.WriteAllText(blocker, "");
            o.PersistentDataPath = Path.Combine(blocker, "data");
        });
        BuildList.Register(t.World);
        PlexoAds.EnsureInScene(t.World);
        t.World.Keys.SetInt("Tank1", 1);
        t.Frames(1);
        t.World.Scenes.Load(1);
        t.Frames(2);
        var notice = t.World.FindIncludingHidden("NotSaving");
        Assert.NotNull(notice);
        Assert.Equal(!writable, notice.ActiveInHierarchy);
        Assert.Equal(SavingNotice.Text, notice.Get<UiText>()!.Text);
        // When the folder cannot be written, the warning must be logged exactly once, not once per
        // failed save.
        Assert.Equal(!writable, t.Log.Matching("Progress is not being saved").Count == 1);
    }

    [Fact]
    public void TheExitDialogClearsTheWholeMenuColumnAndStayGivesItBack()
    {
        using var t = new TestWorld();
        BuildList.Register(t.World);
        PlexoAds.EnsureInScene(t.World);
        t.Frames(1);
        // With the web pages of Rate us and More apps set, the column has all its buttons.
        Shiftbot.Game.Services.AGameUtils.Of(t.World).RATE_US_ADDRESS = "https://www.example.com/rate";
        Shiftbot.Game.Services.AGameUtils.Of(t.World).MORE_APPS_ADDRESS = "https://www.example.com/more";
        t.World.Scenes.Load(1);
        t.Frames(2);
        var column = t.World.Find("MenuCanvas/Buttons")!;
        // The list is taken while the buttons are showing and keeps the objects themselves, so the
        // same six can be checked again while hidden and after they return.
        var buttons = t.World.Objects.Where(o => !o.IsDestroyed && IsUnder(o, column) && o.Has<UiButton>()).ToList();
        Assert.Equal(6, buttons.Count);

        void Tap(Key key)
        {
            t.World.Input.InjectKey(key, true);
            t.Frames(1);
            t.World.Input.InjectKey(key, false);
            t.Frames(1);
        }

        Tap(Shiftbot.Game.Settings.ControlBindings.MenuExit.Key);
        Assert.True(t.World.Find("ExitDialog")!.ActiveInHierarchy);
        Assert.DoesNotContain(buttons, b => b.ActiveInHierarchy);

        Tap(Shiftbot.Game.Settings.ControlBindings.ExitNo.Key);
        // Find passes over hidden objects, so null here means that the dialog is closed, not that
        // it is gone.
        Assert.Null(t.World.Find("ExitDialog"));
        Assert.All(buttons, b => Assert.True(b.ActiveInHierarchy, b.Path));
    }

    [Fact]
    public void TheSplashLoadingTipsShowAboveTheBannerStrip()
    {
        using var t = ConsentFlowTests.WithPackagedData(PlatformProfile.Phone);
        var house = new HouseAds(t.World);
        t.Services.Ads = house;
        // A stored consent makes the scene go to the splash instead of stopping at the consent
        // page, where no tip would show.
        t.Keys.SetInt("ConsentAd", 1);
        BuildList.Register(t.World);
        t.World.Scenes.Load(0);
        t.Frames(1);
        var tip = t.World.Find("ConsentCanvas/UserSplash/LoadingTip")!;
        // The tip's text arrives some frames after the scene, so the test waits up to 300 frames
        // for it before comparing positions.
        Assert.True(t.StepUntilLoaded(() => tip.Get<UiText>()!.Text != "", maxFrames: 300));
        Assert.True(house.Banner!.ActiveInHierarchy);
        Assert.False(Overlap(tip.Get<RectTransform>()!.Rect, house.Banner.Get<RectTransform>()!.Rect), "the tip lies under the banner");
    }
}

/*
 * Checks which banner and full-screen advertisement calls the menu scenes make, by reading the
 * recorded list in _t.Ads.Calls. Start registers the scenes, brings up the facade and loads one
 * scene by index; Click then moves between scenes as a player would. The number inside a recorded
 * call is the index of the scene that asked. Calls pile up over a whole test, so the expected
 * counts are running totals and not counts per visit.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Host;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public sealed class MenuSceneInterstitialTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>The game's build list with the facade already up, as the consent screen leaves it.</summary>
    private PlexoAds Start(int index)
    {
        BuildList.Register(_t.World);
        // The facade comes before the scene load, so the scene finds one already up; the tests
        // confirm with Assert.Same that this instance stays in use.
        var ads = PlexoAds.EnsureInScene(_t.World);
        _t.Frames(1);
        _t.World.Scenes.Load(index);
        _t.Frames(1);
        return ads;
    }

    private void Click(string name)
    {
        Assert.True(_t.World.Find(name)!.Get<UiButton>()!.Click(), "click " + name);
        // Gives a scene change started by the button time to finish before the caller reads the
        // active index or the calls.
        _t.Frames(2);
    }

    /// <summary>
    /// Matches HideBanner as well as ShowBanner, so a scene that ended by hiding its banner would
    /// fail the comparison. Last throws when no banner call was made at all.
    /// </summary>
    private string LastBannerCall() => _t.Ads.Calls.Last(c => c.Contains("Banner", StringComparison.Ordinal));

    private int Interstitials(int index) => _t.Ads.Calls.Count(c => c == $"ShowInterstitial({index})");

    [Fact]
    public void TheMainMenuShowsOneInterstitialOnlyWhenReachedThroughTheInLevelMainMenuButton()
    {
        var ads = Start(0);
        // Even with the flag set by hand, the first arrival at the main menu only clears it and
        // shows no full-screen advertisement.
        ads.show_MainMenu_Ad = true;
        _t.World.Scenes.Load(1);
        _t.Frames(2);
        Assert.Equal(0, Interstitials(1));
        Assert.False(ads.show_MainMenu_Ad);
        Assert.Equal("ShowBanner(1)", LastBannerCall());

        _t.World.Scenes.Load(5);
        _t.Frames(2);
        Assert.Same(ads, PlexoAds.Instance(_t.World));
        // Leaving the level through its own dialog is the route that earns the advertisement,
        // taking the total from 0 to 1.
        _t.World.FindObjectOfType<GameDialogs_220_update>()!.Btn_Main();
        _t.Frames(2);
        Assert.Equal(1, _t.World.Scenes.ActiveIndex);
        Assert.Equal(1, Interstitials(1));
        Assert.Equal("ShowBanner(1)", LastBannerCall());

        // Coming back to the main menu from another menu screen leaves the total at 1.
        Click("Continue");
        Click("Back");
        Assert.Equal(1, _t.World.Scenes.ActiveIndex);
        Assert.Equal(1, Interstitials(1));
    }

    [Fact]
    public void TheModeScreenShowsAnInterstitialAfterPlayAndOnlyTheBannerAfterContinue()
    {
        Start(1);
        Click("Play");
        Assert.Equal(2, _t.World.Scenes.ActiveIndex);
        Assert.Equal(1, Interstitials(2));
        Assert.Equal("ShowBanner(2)", LastBannerCall());

        // The second arrival on scene 2 comes through Continue, so the total stays at the one that
        // Play caused.
        Click("Back");
        Click("Continue");
        Assert.Equal(2, _t.World.Scenes.ActiveIndex);
        Assert.Equal(1, Interstitials(2));
        Assert.Equal("ShowBanner(2)", LastBannerCall());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void EachMissionScreenAsksForItsOwnBannerAndNoInterstitial(int index)
    {
        var ads = Start(index);
        Assert.Same(ads, PlexoAds.Instance(_t.World));
        Assert.Equal($"ShowBanner({index})", LastBannerCall());
        Assert.DoesNotContain(_t.Ads.Calls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void EveryMenuScreenBringsTheFacadeWhenNoneIsUp(int index)
    {
        // Start is not used here because it would bring up the facade itself; in this test the
        // loaded scene has to do that.
        _t.WriteSettings("Abcdefgh12345678");
        BuildList.Register(_t.World);
        _t.World.Scenes.Load(index);
        _t.Frames(1);
        Assert.NotNull(PlexoAds.Instance(_t.World));
        Assert.DoesNotContain(_t.Log.Tail(), l => l.Level == LogLevel.Error);
    }
}

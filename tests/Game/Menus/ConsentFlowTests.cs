/*
 * Plays the consent screen through to the main menu with the shipped files and checks what is
 * visible, what ConsentAd holds and when the scene changes. Start prepares the world, stores the
 * earlier answer, registers the scenes and loads the first one. Obj, Click and Tap then act on the
 * world kept in _test, so that field must be set before they are used. xUnit makes a new instance
 * for each case and disposes it afterwards, which disposes the world too.
 */
using System.Text.Json.Nodes;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Menus;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Tests;

public sealed class ConsentFlowTests : IDisposable
{
    private TestWorld? _test;

    public void Dispose() => _test?.Dispose();

    /// <summary>
    /// Walks up from the test binaries until a folder holds Shiftbot.slnx, so the assets are found
    /// whatever the build output path is. It throws when the root of the drive is passed without a
    /// match.
    /// </summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shiftbot.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    /// <summary>A world with the shipped packaged files and settings (the probe pointed at a closed local port).</summary>
    public static TestWorld WithPackagedData(PlatformProfile profile)
    {
        var test = new TestWorld(profile);
        var assets = Path.Combine(RepositoryRoot(), "assets");
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "shiftbot")))
        {
            Directory.CreateDirectory(Path.Combine(test.Packaged, "shiftbot"));
            // File.Copy throws if the target exists, so this relies on the new world's packaged
            // folder not holding these files yet. Only files directly in assets/shiftbot are
            // copied, not those in subfolders.
            File.Copy(file, Path.Combine(test.Packaged, "shiftbot", Path.GetFileName(file)));
        }
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "settings", "app.json")))!;
        settings["connectivityProbe"] = "http://127.0.0.1:1/";
        test.WritePackaged("settings/app.json", settings.ToJsonString());
        return test;
    }

    private TestWorld Start(PlatformProfile profile, int storedConsent)
    {
        _test = WithPackagedData(profile);
        // Stored before the scene loads, because the flow picks its first view from it: 0 leads to
        // the consent page, 1 straight to the splash.
        _test.Keys.SetInt("ConsentAd", storedConsent);
        // The order of registration gives the scene numbers the tests compare with: the consent
        // scene is 0 and the main menu is 1.
        _test.World.Scenes.Register(ConsentScene.Name, ConsentScene.Build);
        _test.World.Scenes.Register("Main Menu", w =>
        {
            var text = w.Create("MenuPrivacyText").Add<UiText>();
            w.Create("MenuPrivacy").Add(new Privacy_PolicyUIText { privacyUI = { text } });
            w.Create("MenuConsent").Add<AdsConsentFirstController>();
        });
        _test.World.Scenes.Load(0);
        _test.Frames(1);
        return _test;
    }

    /// <summary>
    /// Finds hidden objects as well as visible ones, by the end of their path. Both the page and
    /// the overlay have an OkButton, so callers include the parent's name to choose one. First
    /// throws when nothing matches.
    /// </summary>
    private SceneObject Obj(string path) => _test!.World.Objects.First(o => !o.IsDestroyed && o.Path.EndsWith(path, StringComparison.Ordinal));

    private void Click(string path) => Assert.True(Obj(path).Get<UiButton>()!.Click(), "click " + path);

    /// <summary>
    /// Accepts either outcome of the banner request: without a PlexoAds instance the failure must
    /// be in the debug log, with one the call must have reached the ads backend.
    /// </summary>
    private void AssertBannerAskedOrFailureLogged()
    {
        if (PlexoAds.Instance(_test!.World) == null) Assert.True(_test!.Log.Contains("Pre Splash Screen Fail ShowBigBannerTopLeft", LogLevel.Debug));
        else Assert.Contains("ShowBanner(0)", _test!.Ads.Calls);
    }

    /// <summary>
    /// Both rows follow the same path but leave by different buttons: with the box ticked the
    /// overlay's OK is used, otherwise the page's own. The earlier tick and untick clicks check
    /// that the overlay can be opened and closed before an answer is given.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Phone, true)]
    [InlineData(PlatformProfile.Desktop, false)]
    public void FirstRunShowsThePageOnceLoadedAndOkLeadsToTheMainMenuEightSecondsLater(PlatformProfile profile, bool tick)
    {
        var test = Start(profile, storedConsent: 0);
        var page = Obj("ConsentCanvas/ConsentPage");
        var ticked = Obj("ConsentCanvas/ConsentTicked");
        var splash = Obj("ConsentCanvas/UserSplash");
        Assert.False(page.ActiveSelf);
        Assert.False(splash.ActiveSelf);

        // The page stays hidden until its image has loaded, so the test steps frames until it
        // appears instead of expecting it at once.
        Assert.True(test.StepUntilLoaded(() => page.ActiveSelf, maxFrames: 300));
        Assert.Equal(1280, page.Get<UiImage>()!.Sprite!.Texture.Width);
        Assert.True(test.StepUntilLoaded(() => ticked.Get<UiImage>()!.Sprite != null, maxFrames: 300));
        Assert.False(ticked.ActiveSelf);

        Click("ConsentPage/TickButton");
        Assert.True(ticked.ActiveSelf);
        Click("ConsentTicked/UntickButton");
        Assert.False(ticked.ActiveSelf);
        if (tick) Click("ConsentPage/TickButton");

        Click(tick ? "ConsentTicked/OkButton" : "ConsentPage/OkButton");
        Assert.True(splash.ActiveSelf);
        Assert.False(page.ActiveSelf);
        Assert.False(ticked.ActiveSelf);
        // The stored value is 1 in both rows, so it says that the page was answered and not
        // whether the box was ticked.
        Assert.Equal(1, test.Keys.GetInt("ConsentAd"));
        AssertBannerAskedOrFailureLogged();

        // The two waits enclose the eight seconds: at 7.9 the consent scene is still active, at
        // 8.1 the menu is.
        test.Seconds(7.9f);
        Assert.Equal(0, test.World.Scenes.ActiveIndex);
        test.Seconds(0.2f);
        Assert.Equal(1, test.World.Scenes.ActiveIndex);

        Assert.True(Privacy_PolicyUIText.Of(test.World).check);
        Assert.StartsWith("SHIFTBOT PRIVACY NOTICE", Privacy_PolicyUIText.Of(test.World).result);
        // The menu's text object is filled from the shared result, and the frame gives the new
        // scene time to copy it.
        test.Frames(1);
        Assert.Equal(Privacy_PolicyUIText.Of(test.World).result, test.World.Find("MenuPrivacyText")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void SecondRunShowsOnlyTheSplashAndLoadsThePrivacyTextOnTheNextScreen()
    {
        var test = Start(PlatformProfile.Phone, storedConsent: 1);
        var page = Obj("ConsentCanvas/ConsentPage");
        var splash = Obj("ConsentCanvas/UserSplash");
        Assert.True(splash.ActiveSelf);
        Assert.True(test.StepUntilLoaded(() => splash.Get<UiImage>()!.Sprite != null, maxFrames: 300));
        AssertBannerAskedOrFailureLogged();
        Assert.False(page.ActiveSelf);
        // On this path the consent scene does not read the privacy notice, so check is still false
        // and the source text is empty. The menu's own Privacy_PolicyUIText fetches it later,
        // which is why the test waits for menuText below.
        Assert.False(Privacy_PolicyUIText.Of(test.World).check);
        Assert.Equal("", Obj("PrivacyView/PrivacyTextSource").Get<UiText>()!.Text);

        Assert.True(test.StepUntilLoaded(() => test.World.Scenes.ActiveIndex == 1, maxFrames: 492));
        // The frame limit above bounds the wait from one side; this bounds it from the other,
        // since the menu must not come before eight seconds of game time.
        Assert.True(test.World.Time.Time >= 8f);
        Assert.False(page.ActiveSelf);

        var menuText = test.World.Find("MenuPrivacyText")!.Get<UiText>()!;
        Assert.True(test.StepUntilLoaded(() => menuText.Text != "", maxFrames: 300));
        Assert.StartsWith("SHIFTBOT PRIVACY NOTICE", menuText.Text);
    }

    [Fact]
    public void WithdrawingOnAnotherScreenShowsTheConsentPageAtTheNextStart()
    {
        var test = Start(PlatformProfile.Desktop, storedConsent: 1);
        test.StepUntilLoaded(() => test.World.Scenes.ActiveIndex == 1, maxFrames: 540);
        var menuConsent = test.World.Find("MenuConsent")!.Get<AdsConsentFirstController>()!;
        // Confirming on the menu leaves the stored 1 as it is, so the 0 after On_withdraw can only
        // come from the withdrawal. Neither call changes the scene.
        menuConsent.On_consentokMainbutton();
        Assert.Equal(1, test.Keys.GetInt("ConsentAd"));
        menuConsent.On_withdraw();
        Assert.Equal(0, test.Keys.GetInt("ConsentAd"));
        Assert.Equal(1, test.World.Scenes.ActiveIndex);

        test.World.Scenes.Load(0);
        test.Frames(1);
        var page = Obj("ConsentCanvas/ConsentPage");
        Assert.True(test.StepUntilLoaded(() => page.ActiveSelf, maxFrames: 300));
        // Nine seconds is longer than the splash's eight, so staying in scene 0 shows that the
        // page waits for an answer and no timer is running.
        test.Seconds(9f);
        Assert.Equal(0, test.World.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees both. Without the release
    /// a second Tap of the same key would find it already held down.
    /// </summary>
    private void Tap(Key key)
    {
        _test!.World.Input.InjectKey(key, true);
        _test.Frames(1);
        _test.World.Input.InjectKey(key, false);
        _test.Frames(1);
    }

    [Fact]
    public void AKeyboardPlayerTicksUnticksAndConfirmsWithTheKeysTheButtonsShow()
    {
        var test = Start(PlatformProfile.Desktop, storedConsent: 0);
        var page = Obj("ConsentCanvas/ConsentPage");
        var ticked = Obj("ConsentCanvas/ConsentTicked");
        var privacy = Obj("ConsentCanvas/PrivacyButton");
        // The page and the overlay load separate images, so both must be there before keys are
        // sent.
        Assert.True(test.StepUntilLoaded(() => page.ActiveSelf && ticked.Get<UiImage>()!.Sprite != null, maxFrames: 300));

        var tick = Obj("ConsentPage/TickButton").Get<UiButton>()!;
        // Tick and untick show the same key, and so do the two OK buttons; one key therefore
        // toggles the box and one confirms, whichever of the two views is on top.
        Assert.Equal(ControlBindings.ConsentTick.KeyHint, tick.KeyHint);
        Assert.Equal(tick.KeyHint, Obj("ConsentTicked/UntickButton").Get<UiButton>()!.KeyHint);
        Assert.Equal(ControlBindings.Confirm.KeyHint, Obj("ConsentPage/OkButton").Get<UiButton>()!.KeyHint);
        Assert.Equal(ControlBindings.Confirm.KeyHint, Obj("ConsentTicked/OkButton").Get<UiButton>()!.KeyHint);

        // An odd number of taps leaves the overlay open, so the Confirm below is pressed while
        // both OK buttons exist.
        foreach (bool shown in new[] { true, false, true })
        {
            Tap(ControlBindings.ConsentTick.Key);
            Assert.Equal(shown, ticked.ActiveSelf);
        }
        Assert.True(privacy.ActiveSelf);

        Tap(ControlBindings.Confirm.Key);
        Assert.Equal(1, test.Keys.GetInt("ConsentAd"));
        Assert.True(Obj("ConsentCanvas/UserSplash").ActiveSelf);
        Assert.False(ticked.ActiveSelf);
        // One answer, one splash: the overlay's OK behind the key does not answer a second time.
        Assert.Equal(1, test.Ads.Count("ShowBanner(0)"));
        // The splash has its banner; the privacy notice waits for the main menu.
        Assert.False(privacy.ActiveSelf);
        test.Seconds(8.1f);
        Assert.Equal(1, test.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void ThePrivacyViewOnTheConsentPageHoldsTheKeysAndAsksForNoBanner()
    {
        var test = Start(PlatformProfile.Phone, storedConsent: 0);
        var page = Obj("ConsentCanvas/ConsentPage");
        var view = Obj("ConsentCanvas/PrivacyView");
        Assert.True(test.StepUntilLoaded(() => page.ActiveSelf, maxFrames: 300));
        // Starting the scene may already have made banner calls, so the test compares with this
        // count and not with zero.
        int bannerCalls = test.Ads.Calls.Count(c => c.Contains("Banner", StringComparison.Ordinal));

        Tap(ControlBindings.MenuPrivacy.Key);
        Assert.True(view.ActiveSelf);
        // While the view is open, neither key may reach the page behind it: the box stays unticked
        // and nothing is stored. The same Confirm key works again after Back has closed the view,
        // as the last lines check.
        Tap(ControlBindings.ConsentTick.Key);
        Tap(ControlBindings.Confirm.Key);
        Assert.False(Obj("ConsentCanvas/ConsentTicked").ActiveSelf);
        Assert.Equal(0, test.Keys.GetInt("ConsentAd"));

        Tap(ControlBindings.Back.Key);
        Assert.False(view.ActiveSelf);
        Assert.True(Obj("ConsentCanvas/PrivacyButton").ActiveSelf);
        Assert.Equal(bannerCalls, test.Ads.Calls.Count(c => c.Contains("Banner", StringComparison.Ordinal)));
        Tap(ControlBindings.Confirm.Key);
        Assert.Equal(1, test.Keys.GetInt("ConsentAd"));
    }

    [Theory]
    [InlineData(PlatformProfile.Phone, "")]
    [InlineData(PlatformProfile.Desktop, "file:///")]
    public void AGameIdWithoutSeparatorIsGluedToTheFileNameAndMissingImagesNeverShowThePage(PlatformProfile profile, string scheme)
    {
        _test = WithPackagedData(profile);
        AdsConsentFirstController? controller = null;
        SceneObject? page = null;
        _test.LoadScene(w =>
        {
            w.Create("GameId").Add(new PlexoAdSdk.GameId { gameid = "shiftbot" });
            page = w.Create("Page");
            page.Add<UiImage>();
            page.SetActive(false);
            controller = w.Create("Consent").Add(new AdsConsentFirstController { consentad_untickpanel = page, UserSplash = w.Create("Splash") });
        });
        // The failed loads have to finish first; a page that is hidden only because its image is
        // still loading would prove nothing.
        Assert.True(_test.AwaitTransfers());
        _test.Frames(3);

        Assert.Equal(scheme + _test.Packaged + "/shiftbotConsentS1.jpg", controller!.imagePath1);
        Assert.Equal(scheme + _test.Packaged + "/shiftbotConsentS2.jpg", controller.imagePath2);
        // Two images are requested, so at least one line for each is expected.
        Assert.True(_test.Log.Matching("filenotfound").Count >= 2);
        Assert.False(page!.ActiveSelf);
    }
}

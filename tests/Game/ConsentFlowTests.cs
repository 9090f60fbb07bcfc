/*
 * Plays the consent scene through a first run, a second run, a withdrawal and a run whose images
 * are missing. Start builds a world over a copy of the shipped files, stores the ConsentAd value,
 * registers the consent scene and a small menu, and loads the first. The tests then click buttons,
 * step game time and read active flags, stored keys and the log. The helpers that find objects or
 * check the banner read the _test field, so Start has to run before them.
 */
using System.Text.Json.Nodes;
using Shiftbot.Engine;
using Shiftbot.Game.Facades;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Tests;

public sealed class ConsentFlowTests : IDisposable
{
    private TestWorld? _test;

    public void Dispose() => _test?.Dispose();

    /// <summary>
    /// Climbs from the test's output folder to the first parent that holds Shiftbot.slnx, so the
    /// tests have to run from inside the source tree; passing the drive root without a match
    /// throws.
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
        // GetFiles lists only the top level of the folder, so files in a subfolder would not reach
        // the test world.
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "shiftbot")))
        {
            Directory.CreateDirectory(Path.Combine(test.Packaged, "shiftbot"));
            File.Copy(file, Path.Combine(test.Packaged, "shiftbot", Path.GetFileName(file)));
        }
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "settings", "app.json")))!;
        // The change is made to the parsed settings and written to the test's own packaged folder;
        // the shipped app.json stays as it is.
        settings["connectivityProbe"] = "http://127.0.0.1:1/";
        test.WritePackaged("settings/app.json", settings.ToJsonString());
        return test;
    }

    /// <summary>
    /// The stored value has to be in place before scene 0 loads, because it decides how that scene
    /// opens: 0 leads to the page, 1 to the splash alone. Registration order gives the indexes the
    /// tests compare with ActiveIndex: consent is 0, the menu is 1.
    /// </summary>
    private TestWorld Start(PlatformProfile profile, int storedConsent)
    {
        _test = WithPackagedData(profile);
        _test.Keys.SetInt("ConsentAd", storedConsent);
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
    /// Matches the end of the path and includes inactive objects, which the tests need for pages
    /// that are still hidden. Destroyed objects are skipped, and First throws if nothing matches.
    /// </summary>
    private SceneObject Obj(string path) => _test!.World.Objects.First(o => !o.IsDestroyed && o.Path.EndsWith(path, StringComparison.Ordinal));

    private void Click(string path) => Assert.True(Obj(path).Get<UiButton>()!.Click(), "click " + path);

    /// <summary>
    /// Accepts either outcome of the banner request: with no PlexoAds.Instance a debug line reports
    /// the failure, otherwise the recorded ad calls contain ShowBanner(0).
    /// </summary>
    private void AssertBannerAskedOrFailureLogged()
    {
        if (PlexoAds.Instance == null) Assert.True(_test!.Log.Contains("Pre Splash Screen Fail ShowBigBannerTopLeft", LogLevel.Debug));
        else Assert.Contains("ShowBanner(0)", _test!.Ads.Calls);
    }

    /// <summary>
    /// The tick flag picks which OK button is pressed, the one on the ticked panel or the one on
    /// the plain page; both have to store consent and lead on in the same way.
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

        Assert.True(test.StepUntil(() => page.ActiveSelf, maxGameSeconds: 5));
        Assert.Equal(1280, page.Get<UiImage>()!.Sprite!.Texture.Width);
        // The ticked panel's image is loaded while the panel is still hidden, so its sprite is
        // awaited rather than its active flag.
        Assert.True(test.StepUntil(() => ticked.Get<UiImage>()!.Sprite != null, maxGameSeconds: 5));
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
        Assert.Equal(1, test.Keys.GetInt("ConsentAd"));
        AssertBannerAskedOrFailureLogged();

        // The two waits bracket the delay: at 7.9 seconds the consent scene is still active, and
        // by 8.1 the menu is.
        test.Seconds(7.9f);
        Assert.Equal(0, test.World.Scenes.ActiveIndex);
        test.Seconds(0.2f);
        Assert.Equal(1, test.World.Scenes.ActiveIndex);

        // check and result are static, which is how the text loaded in the consent scene reaches
        // the menu, where one frame is enough to show it.
        Assert.True(Privacy_PolicyUIText.check);
        Assert.StartsWith("SHIFTBOT PRIVACY NOTICE", Privacy_PolicyUIText.result);
        test.Frames(1);
        Assert.Equal(Privacy_PolicyUIText.result, test.World.Find("MenuPrivacyText")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void SecondRunShowsOnlyTheSplashAndLoadsThePrivacyTextOnTheNextScreen()
    {
        var test = Start(PlatformProfile.Phone, storedConsent: 1);
        var page = Obj("ConsentCanvas/ConsentPage");
        var splash = Obj("ConsentCanvas/UserSplash");
        Assert.True(splash.ActiveSelf);
        Assert.True(test.StepUntil(() => splash.Get<UiImage>()!.Sprite != null, maxGameSeconds: 5));
        AssertBannerAskedOrFailureLogged();
        Assert.False(page.ActiveSelf);
        // Nothing has fetched the privacy text at this point, so the menu's own
        // Privacy_PolicyUIText has to load it after the scene change.
        Assert.False(Privacy_PolicyUIText.check);
        Assert.Equal("", Obj("PrivacyView/PrivacyTextSource").Get<UiText>()!.Text);

        Assert.True(test.StepUntil(() => test.World.Scenes.ActiveIndex == 1, maxGameSeconds: 8.2f));
        Assert.True(test.World.Time.Time >= 8f);
        Assert.False(page.ActiveSelf);

        var menuText = test.World.Find("MenuPrivacyText")!.Get<UiText>()!;
        Assert.True(test.StepUntil(() => menuText.Text != "", maxGameSeconds: 5));
        Assert.StartsWith("SHIFTBOT PRIVACY NOTICE", menuText.Text);
    }

    [Fact]
    public void WithdrawingOnAnotherScreenShowsTheConsentPageAtTheNextStart()
    {
        var test = Start(PlatformProfile.Desktop, storedConsent: 1);
        test.StepUntil(() => test.World.Scenes.ActiveIndex == 1, maxGameSeconds: 9);
        var menuConsent = test.World.Find("MenuConsent")!.Get<AdsConsentFirstController>()!;
        menuConsent.On_consentokMainbutton();
        Assert.Equal(1, test.Keys.GetInt("ConsentAd"));
        menuConsent.On_withdraw();
        Assert.Equal(0, test.Keys.GetInt("ConsentAd"));
        // Withdrawing only resets the stored key; the player stays on the menu until scene 0 is
        // loaded again.
        Assert.Equal(1, test.World.Scenes.ActiveIndex);

        test.World.Scenes.Load(0);
        test.Frames(1);
        var page = Obj("ConsentCanvas/ConsentPage");
        Assert.True(test.StepUntil(() => page.ActiveSelf, maxGameSeconds: 5));
        // Nine seconds is longer than the eight-second splash delay, which shows that the page
        // does not move on without an OK.
        test.Seconds(9f);
        Assert.Equal(0, test.World.Scenes.ActiveIndex);
    }

    /// <summary>
    /// The game id is joined directly to the file name, so "shiftbot" gives
    /// "/shiftbotConsentS1.jpg" where "shiftbot/" would give "/shiftbot/ConsentS1.jpg". No packaged
    /// file has the joined name, so both loads fail and the page stays hidden.
    /// </summary>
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
        _test.SettleWeb();
        _test.Frames(3);

        Assert.Equal(scheme + _test.Packaged + "/shiftbotConsentS1.jpg", controller!.imagePath1);
        Assert.Equal(scheme + _test.Packaged + "/shiftbotConsentS2.jpg", controller.imagePath2);
        Assert.True(_test.Log.Matching("filenotfound").Count >= 2);
        Assert.False(page!.ActiveSelf);
    }
}

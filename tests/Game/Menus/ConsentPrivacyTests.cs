/*
 * Checks how the privacy notice is read, deciphered, shared between screens and shown, and how the
 * view that shows it treats the ad banner. Most tests build a small scene holding only the
 * component under test, while the last one opens the full consent scene. PrivacyScene is the
 * common start for the notice tests: it copies the shipped files, lets the caller alter them,
 * loads the scene and waits for the transfers to end.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Tests;

public sealed class ConsentPrivacyTests : IDisposable
{
    private TestWorld? _test;

    public void Dispose() => _test?.Dispose();

    private UiText PrivacyScene(PlatformProfile profile, Action<TestWorld>? prepare = null)
    {
        _test = ConsentFlowTests.WithPackagedData(profile);
        // This id ends with a slash, so the file name glued to it gives
        // "shiftbot/UserContent.txt".
        _test.Keys.SetString("GameId", "shiftbot/");
        // Runs after the shipped files are in place and before the scene reads them, so a test can
        // replace or delete one here.
        prepare?.Invoke(_test);
        UiText? text = null;
        _test.World.Scenes.Register("build index 0", _ => { });
        _test.LoadScene(w =>
        {
            // The text starts with a known value, so a test can tell "left alone" from "filled
            // with nothing".
            text = w.Create("Text").Add(new UiText { Text = "as built" });
            w.Create("Privacy").Add(new Privacy_PolicyUIText { privacyUI = { text } });
        }, "menu");
        _test.SettleWeb();
        _test.Frames(2);
        return text!;
    }

    [Theory]
    [InlineData(PlatformProfile.Phone)]
    [InlineData(PlatformProfile.Desktop)]
    public void ThePrivacyTextIsDecipheredOnceAndReusedByLaterScreens(PlatformProfile profile)
    {
        var text = PrivacyScene(profile);
        Assert.StartsWith("SHIFTBOT PRIVACY NOTICE", text.Text);
        Assert.Contains("personalised advertisements", text.Text);
        Assert.Equal(_test!.Packaged + "/shiftbot/UserContent.txt", _test.World.FindObjectOfType<Privacy_PolicyUIText>()!.filePath);

        // With the file gone, the second screen can only get its text from what the first one left
        // in memory.
        File.Delete(Path.Combine(_test.Packaged, "shiftbot", "UserContent.txt"));
        UiText? again = null;
        _test.LoadScene(w =>
        {
            again = w.Create("Text2").Add<UiText>();
            w.Create("Privacy2").Add(new Privacy_PolicyUIText { privacyUI = { again } });
        }, "later");
        Assert.Equal(text.Text, again!.Text);
    }

    [Fact]
    public void AnUndecipherableTextKeepsTheRawTextAndFillsNothing()
    {
        var text = PrivacyScene(PlatformProfile.Desktop, t => t.WritePackaged("shiftbot/UserContent.txt", "not an envelope"));
        Assert.Equal("as built", text.Text);
        // The shared result holds the raw file content even though deciphering failed, so a filled
        // result does not mean a readable notice. The screen's own text is left untouched.
        Assert.Equal("not an envelope", Privacy_PolicyUIText.Of(_test!.World).result);
        Assert.True(_test!.Log.Contains("Privacy text not deciphered"));
    }

    [Theory]
    [InlineData(PlatformProfile.Phone, "filenotfound")]
    [InlineData(PlatformProfile.Desktop, "UserContent.txt")]
    public void AMissingTextIsLoggedAndLeavesTheTextsAsBuilt(PlatformProfile profile, string line)
    {
        var text = PrivacyScene(profile, t => File.Delete(Path.Combine(t.Packaged, "shiftbot", "UserContent.txt")));
        Assert.Equal("as built", text.Text);
        // check is true although no file was found, so it must not be taken as a sign that a text
        // is present.
        Assert.True(Privacy_PolicyUIText.Of(_test!.World).check);
        Assert.True(_test!.Log.Contains(line));
    }

    [Theory]
    [InlineData(PlatformProfile.Phone, false)]
    [InlineData(PlatformProfile.Desktop, true)]
    public void TheTextGetterKeepsTheTextAndOffThePhoneAlsoTheSplash(PlatformProfile profile, bool splash)
    {
        _test = ConsentFlowTests.WithPackagedData(profile);
        _test.Keys.SetString("GameId", "shiftbot/");
        PrivacyTextGetter? getter = null;
        _test.LoadScene(w =>
        {
            var image = w.Create("Splash");
            image.Add<UiImage>();
            getter = w.Create("Getter").Add(new PrivacyTextGetter { G_loadingsplash = image });
        });
        getter!.onloadprivacycontent();
        _test.SettleWeb();
        _test.Frames(2);
        Assert.StartsWith("SHIFTBOT PRIVACY NOTICE", PrivacyTextGetter.Of(_test!.World).privacy_Content);
        Assert.Equal(splash, getter.tempaddsprite != null);
        Assert.Equal(splash ? "file:///" + _test.Packaged + "/shiftbot/UserSplash.jpg" : _test.Packaged + "/shiftbot/UserSplash.jpg", getter.imagePath);
    }

    /// <summary>
    /// Index 0 is reported as an error, as if no index had been set, yet closing the view still
    /// asks for ShowBanner(0). Index 3 gives no complaint and asks for ShowBanner(3).
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void ThePrivacyViewHidesTheBannerWhileOpenAndAsksForItsOwnWhenClosed(int sceneIndex, bool complaint)
    {
        _test = new TestWorld();
        SceneObject? view = null;
        _test.LoadScene(w =>
        {
            Shiftbot.Game.Ads.PlexoAds.EnsureInScene(w);
            view = w.Create("PrivacyView");
            view.Add(new PrivacyPolicyAd { sceneIndex = sceneIndex });
            view.SetActive(false);
        });
        // Building the scene may have recorded calls; clearing them makes sure the last entry
        // comes from opening or closing the view.
        _test.Ads.Calls.Clear();

        view!.SetActive(true);
        _test.Frames(1);
        Assert.Equal(complaint, _test.Log.Contains("Add Scene Index in PrivacyPolicyAd", LogLevel.Error));
        Assert.Equal("HideBanner()", _test.Ads.Calls.Last());

        view.SetActive(false);
        _test.Frames(1);
        Assert.Equal($"ShowBanner({sceneIndex})", _test.Ads.Calls.Last());
    }

    [Fact]
    public void ThePrivacyViewOpensClosesAndScrolls()
    {
        _test = ConsentFlowTests.WithPackagedData(PlatformProfile.Desktop);
        _test.World.Scenes.Register(ConsentScene.Name, ConsentScene.Build);
        _test.World.Scenes.Load(0);
        _test.Frames(1);
        _test.SettleWeb();
        _test.Frames(2);
        // The view and its buttons take turns being hidden, so the search has to include hidden
        // objects.
        SceneObject Obj(string name) => _test.World.FindIncludingHidden(name)!;

        Assert.True(Obj("PrivacyButton").Get<UiButton>()!.Click());
        Assert.True(Obj("PrivacyView").ActiveSelf);
        Assert.True(Obj("CloseButton").ActiveSelf);
        Assert.False(Obj("PrivacyButton").ActiveSelf);

        _test.Frames(1);
        var scroll = Obj("PrivacyView").Get<ScrollText>()!;
        var shown = Obj("PrivacyText").Get<UiText>()!;
        Assert.StartsWith("SHIFTBOT PRIVACY NOTICE", shown.Text);
        // Scrolling can move only if the notice is longer than one page, so this is checked before
        // the click. Afterwards the first visible line is past the heading, which is why the
        // heading must be gone from the shown text.
        Assert.True(scroll.LineCount > scroll.linesPerPage);
        Obj("ScrollDown").Get<UiButton>()!.Click();
        Assert.True(scroll.FirstLine > 0);
        Assert.DoesNotContain("SHIFTBOT PRIVACY NOTICE", shown.Text);

        Assert.True(Obj("CloseButton").Get<UiButton>()!.Click());
        Assert.False(Obj("PrivacyView").ActiveSelf);
        Assert.False(Obj("CloseButton").ActiveSelf);
        Assert.True(Obj("PrivacyButton").ActiveSelf);
    }
}

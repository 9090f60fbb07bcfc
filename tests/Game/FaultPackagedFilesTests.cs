/*
 * Removes one packaged file per case before the consent scene starts, then checks that the loss is
 * logged, the game keeps running and saved progress survives. FaultTests supplies the world, the
 * scene start and the shared checks. After twelve seconds the cases part: without ConsentS1.jpg
 * the page stays hidden and no consent is stored, while the others accept consent and reach the
 * main menu.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Tests;

public sealed class FaultPackagedFilesTests : IDisposable
{
    private TestWorld? _test;

    public void Dispose() => _test?.Dispose();

    /// <summary>
    /// The same loss can be logged differently by profile, as with UserContent.txt, so each case
    /// carries its own expected text.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Phone, "shiftbot/UserDetails.xml", "shiftbot/UserDetails.xml failed: Cannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/LoadText.txt", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/Disclaimer.png", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/UserSplash.jpg", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/ConsentS1.jpg", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/ConsentS2.jpg", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/UserContent.txt", "shiftbot/UserContent.txt failed: Cannot find file")]
    [InlineData(PlatformProfile.Phone, "settings/app.json", "Settings file not found")]
    [InlineData(PlatformProfile.Desktop, "shiftbot/UserDetails.xml", "Ads Not Initialized: Could not find file")]
    [InlineData(PlatformProfile.Desktop, "LoadText.txt", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Desktop, "shiftbot/UserSplash.jpg", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Desktop, "shiftbot/UserContent.txt", "Could not find file")]
    [InlineData(PlatformProfile.Desktop, "settings/app.json", "Settings file not found")]
    public void AMissingPackagedFileIsLoggedAndTheConsentScreenGoesOn(PlatformProfile profile, string missing, string logged)
    {
        _test = FaultTests.WithShippedData(profile);
        var test = _test;
        File.Delete(Path.Combine(test.Packaged, missing));
        if (missing == AGameUtils.SettingsFile)
        {
            // The game reads the missing file itself; the probe is kept off the internet all the same.
            AGameUtils.EnsureLoaded(test.World);
            // Set after EnsureLoaded, so that loading the settings does not replace this address.
            AGameUtils.ConnectivityProbe = $"http://127.0.0.1:{FaultTests.ClosedPort()}/";
        }
        FaultTests.SeedProgress(test.Keys);
        FaultTests.StartConsent(test);
        test.Seconds(12f);
        if (test.World.Web.InFlight > 0) test.SettleWeb(maxRealSeconds: 5);
        test.Frames(2);

        string file = Path.GetFileName(missing);
        // Several files share the text "filenotfoundCannot find file", so the line also has to
        // contain the file's name, or another file's failure could satisfy the case. The settings
        // message has no name in it and is exempt.
        var lines = test.Log.Matching(logged).Where(l => l.Text.Contains(file, StringComparison.Ordinal) || missing.StartsWith("settings", StringComparison.Ordinal));
        Assert.True(lines.Any(), $"the log names {missing}:\n" + string.Join("\n", test.Log.Tail(60).Select(l => l.Text)));
        FaultTests.AssertRunning(test);
        // Nobody has pressed OK yet, so even after twelve seconds the consent scene has to be the
        // active one.
        Assert.Equal(0, test.World.Scenes.ActiveIndex);

        var page = FaultTests.Obj(test, "ConsentCanvas/ConsentPage");
        if (file == "ConsentS1.jpg")
        {
            // Without its image the page stays hidden; the screen waits and nothing is stored.
            Assert.False(page.ActiveSelf);
            Assert.Equal(0, test.Keys.GetInt(AdsConsentFirstController.ConsentKey));
        }
        else
        {
            Assert.True(page.ActiveSelf);
            // Without the second image the ticked panel has no sprite, but ticking and unticking
            // still have to work.
            if (file == "ConsentS2.jpg")
            {
                Assert.True(FaultTests.Obj(test, "ConsentPage/TickButton").Get<UiButton>()!.Click());
                Assert.Null(FaultTests.Obj(test, "ConsentCanvas/ConsentTicked").Get<UiImage>()!.Sprite);
                Assert.True(FaultTests.Obj(test, "ConsentTicked/UntickButton").Get<UiButton>()!.Click());
            }
            // Losing either of these files leaves the privacy text empty, yet consent can still be
            // accepted below.
            if (file is "UserContent.txt" or "app.json")
                Assert.Equal("", FaultTests.Obj(test, "PrivacyView/PrivacyTextSource").Get<UiText>()!.Text);
            FaultTests.AcceptConsentAndReachTheMainMenu(test);
        }
        FaultTests.AssertRunning(test);
        FaultTests.AssertProgressIntact(test);
    }
}

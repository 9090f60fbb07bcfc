/*
 * Checks the text that the store links and the feedback mail hand to the link and mail services,
 * which only record it here. The identity strings are set through AGameUtils.Of for the world,
 * after the scene is loaded, and the methods are called on the component in the scene.
 */
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Tests;

public class StoreLinkTests
{
    [Theory]
    [InlineData("", "", "market://details?id=", "market://search?q=pub:")]
    [InlineData("com.shiftbot.game", "Shiftbot Studio", "market://details?id=com.shiftbot.game", "market://search?q=pub:Shiftbot Studio")]
    public void StoreLinksAppendTheIdentityStrings(string package, string developer, string rate, string more)
    {
        using var t = new TestWorld();
        AGameUtils? utils = null;
        t.LoadScene(w => utils = w.Create("utils").Add<AGameUtils>());
        AGameUtils.Of(t.World).PACKAGE_NAME = package;
        AGameUtils.Of(t.World).MORE_APPS_DN = developer;
        utils!.rateUsLink();
        utils.moreAppsLink();
        // The list must match in full, so each call opens one link, in the order of the calls.
        Assert.Equal(new[] { rate, more }, t.Links.Opened);
    }

    [Fact]
    public void FeedbackMailCarriesTheFourStringsInOrder()
    {
        using var t = new TestWorld();
        AGameUtils? utils = null;
        t.LoadScene(w => utils = w.Create("utils").Add<AGameUtils>());
        AGameUtils.Of(t.World).PRODUCT_NAME = "Shiftbot";
        AGameUtils.Of(t.World).PACKAGE_NAME = "com.shiftbot.game";
        AGameUtils.Of(t.World).EMAIL_VERSION = "1.0";
        AGameUtils.Of(t.World).EMAIL_ID = "feedback@shiftbot.example";
        utils!.SendFeedbackMail();
        // The four values all differ, so two swapped arguments would show. Single also fails if
        // more than one mail is sent.
        Assert.Equal("SendEmail(Shiftbot, com.shiftbot.game, 1.0, feedback@shiftbot.example)", t.Mail.Calls.Single());
    }
}

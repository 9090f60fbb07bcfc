/*
 * Checks the desktop versions of device services: feedback mail, the list of installed apps,
 * network reachability, and the installer that fills a world's service slots. Mail is tested
 * through a recording link opener, so nothing is launched, and the app list is a text file in a
 * temporary folder.
 */
using Shiftbot.Engine;
using Shiftbot.Kits.Services;

namespace Shiftbot.Kits.Tests;

public class ServicesDeviceTests
{
    private sealed class RecordingLinks : ILinkOpener
    {
        public List<string> Opened { get; } = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    [Fact]
    public void FeedbackMailIsAnEncodedMailtoLinkFromTheFourStrings()
    {
        var links = new RecordingLinks();
        new DesktopMailComposer(links).SendEmail("Shiftbot & Co", "com.example.shiftbot", "1.0", "team@example.org");
        var link = Assert.Single(links.Opened);
        Assert.StartsWith("mailto:team@example.org?subject=", link);
        Assert.DoesNotContain(" ", link);
        Assert.DoesNotContain("\n", link);
        // Splitting on raw '&' and '=' works only because the values are percent-encoded. The '&'
        // in the product name would otherwise cut the subject short.
        var query = link[(link.IndexOf('?') + 1)..].Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.Equal("Shiftbot & Co 1.0 feedback", query["subject"]);
        Assert.Contains("Package: com.example.shiftbot", query["body"]);
        Assert.True(DesktopLinkOpener.IsAllowed(link, out _, out _));
    }

    [Fact]
    public void RecipientCannotAddFieldsToTheMail()
    {
        // The '?', '&' and '=' in the address become %3F, %26 and %3D, so the one '&' left is the
        // separator between subject and body.
        var link = DesktopMailComposer.BuildLink("P", "p", "1", "a@example.org?bcc=x@example.org&body=spam");
        Assert.Equal(1, link.Count(c => c == '&'));
        Assert.StartsWith("mailto:a@example.org%3Fbcc%3Dx@example.org%26body%3Dspam?subject=", link);
    }

    [Fact]
    public void InstalledAppsComeFromTheListFile()
    {
        using var s = new ServicesWorld();
        var apps = new DesktopInstalledApps(s.Persistent);
        // Neither the folder nor the list exists yet. A missing list means nothing is installed,
        // which is reported by the same exception as an unknown package.
        Assert.Throws<InvalidOperationException>(() => apps.GetPackageInfo("com.example.one", 0));

        Directory.CreateDirectory(s.Persistent);
        File.WriteAllText(apps.FilePath, "# installed\ncom.example.one\n  com.example.two  # trailing note\n\n");
        // Sets the write time ahead, so the file is plainly newer than the lookup made before it
        // existed.
        File.SetLastWriteTimeUtc(apps.FilePath, DateTime.UtcNow.AddSeconds(5));
        apps.GetPackageInfo("com.example.one", 0);
        apps.GetPackageInfo("com.example.two", 128);
        Assert.Throws<InvalidOperationException>(() => apps.GetPackageInfo("com.example.three", 0));
        // Text after '#' is dropped and the rest trimmed, so a comment line never counts as a
        // package.
        Assert.Throws<InvalidOperationException>(() => apps.GetPackageInfo("# installed", 0));
    }

    [Theory]
    [InlineData("none", Reachability.NotReachable)]
    [InlineData("carrier", Reachability.ViaCarrierData)]
    [InlineData(" LOCAL ", Reachability.ViaLocalArea)]
    public void ReachabilitySettingOverridesTheProbe(string setting, Reachability expected)
    {
        var network = new DesktopNetworkReachability(DesktopNetworkReachability.ParseSetting(setting));
        Assert.Equal(expected, network.Current);
        // An unknown word parses to null, which leaves the choice to the probe. The probe's answer
        // depends on the machine, so only its being a defined value is checked next.
        Assert.Null(DesktopNetworkReachability.ParseSetting("maybe"));
        Assert.True(Enum.IsDefined(new DesktopNetworkReachability().Current));
    }

    [Fact]
    public void StandInsFillTheEmptySlotsOfAWorld()
    {
        using var s = new ServicesWorld();
        var links = new RecordingLinks();
        s.World.Services.Links = links;
        StandIns.Install(s.World);
        var r = s.World.Services;
        Assert.Same(links, r.Links);
        Assert.IsType<HouseAds>(r.Ads);
        Assert.IsType<JsonLinesAppAnalytics>(r.AppAnalytics);
        Assert.IsType<JsonLinesGameAnalytics>(r.GameAnalytics);
        Assert.IsType<InboxPushMessaging>(r.Push);
        Assert.IsType<DesktopInstalledApps>(r.InstalledApps);
        Assert.IsType<DesktopMailComposer>(r.Mail);
        Assert.IsType<DesktopNetworkReachability>(r.Network);
    }
}

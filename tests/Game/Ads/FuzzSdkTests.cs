/*
 * Feeds generated and hand-picked odd input to the advertisement code and checks that no failure,
 * stray file or overlong log line comes out. Each test builds its own world through World. One
 * test hands the seeded FuzzInputs to FuzzSdk and judges its report, one sends a single huge
 * attribute through temp_parsingxml, and one queues addresses in arlist for LoadAdIcon to fetch
 * from an IconHost before inspecting the disk.
 */
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Fuzz;
using Shiftbot.Kits.Services;
using Shiftbot.Tools;
using Shiftbot.Tools.Imaging;

namespace Shiftbot.Game.Tests;

[Collection(ProcessWideCollection.Name)]
public sealed class FuzzSdkTests
{
    private const string PassPhrase = "Fz0123456789abcd";

    /// <summary>A world whose persistent folder lies three levels below the test folder, so a ".." that got through would land in sight.</summary>
    private static TestWorld World(PlatformProfile profile)
    {
        var test = new TestWorld(profile, o =>
        {
            o.LogFile = "";
            o.PersistentDataPath = Path.Combine(Path.GetDirectoryName(o.PersistentDataPath!)!, "a", "b", "c", "persistent");
        });
        // WriteAllText does not create directories, so the folder has to exist before the
        // installed-apps list is written into it.
        Directory.CreateDirectory(test.Persistent);
        File.WriteAllText(Path.Combine(test.Persistent, DesktopInstalledApps.FileName), "com.fuzz.app3\n");
        test.Services.InstalledApps = new DesktopInstalledApps(test.Persistent);
        return test;
    }

    [Theory]
    [InlineData(PlatformProfile.Phone, 1701, 1300)]
    [InlineData(PlatformProfile.Desktop, 1702, 400)]
    public void GeneratedInputsNeverEscapeTheEntryPointsAndStayInBounds(PlatformProfile profile, int seed, int cases)
    {
        using var test = World(profile);
        var report = new FuzzSdk(test.World, new FuzzInputs(seed, PassPhrase)).Run(cases, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(90));

        Assert.True(report.FailureCount == 0, report + "\n" + string.Join("\n", report.Failures.Take(10)));
        // An equal count shows that the run got through its whole quota instead of stopping early.
        Assert.Equal(cases, report.Cases);
        Assert.True(report.MemoryGrowth < 48L * 1024 * 1024, report.ToString());
        Assert.True(report.LongestLogLine < Log.MaxLineChars + 40, report.ToString());
        // Each entry point needs more than a tenth of the cases: over 130 calls on the phone
        // profile, over 40 on the desktop one.
        Assert.All(report.PerEntryPoint.Values, n => Assert.True(n > cases / 10));
    }

    [Fact]
    public void DocumentValuesOfHalfAMegabyteReachTheLogCutShort()
    {
        using var test = World(PlatformProfile.Phone);
        var address = "http://h/" + new string('a', 500_000) + ".png";
        VerdantAds.Of(test.World).temp_parsingxml($"<r><IDs NativePopupCount=\"1\" Package1=\"{address}\" DN=\"d\" UR=\"u\" AUR=\"a\"/></r>");

        // The list keeps the whole address; only the log line is shortened.
        Assert.Equal(new[] { address }, VerdantAds.Of(test.World).arlist);
        var line = Assert.Single(test.Log.Matching("getstringname")).Text;
        // The ellipsis sits at index MaxLineChars, so exactly that many characters were kept in
        // front of it.
        Assert.Equal(Log.MaxLineChars, line.IndexOf('…'));
        // The suffix gives the uncut length: 18 characters of label plus 500,013 of address make
        // "(500031 characters)".
        Assert.EndsWith($"({("getstringname     " + address).Length} characters)", line);
    }

    [Fact]
    public void ThePrefetcherCachesOddlyNamedIconsOnlyAsPlainFilesInThePersistentFolder()
    {
        using var test = World(PlatformProfile.Phone);
        var inputs = new FuzzInputs(1703, PassPhrase, envelopePool: 1);
        var icons = Path.Combine(test.Folder, "icons");
        Directory.CreateDirectory(icons);
        var png = ImageEncoders.Png(Artwork.Icon(PromotedApps.All[0]));
        // These fixed names guarantee the shapes the assertions rely on; generated ones fill the
        // set up to 40, and the set drops duplicates.
        var names = new HashSet<string> { "com.fuzz.plain.png", "..evil.png", "a\\..\\..\\evil.png", "...png", ".hidden.png", "x y.png" };
        while (names.Count < 40)
        {
            var address = inputs.PackageAddress();
            // Takes what follows the last slash. Without a slash LastIndexOf gives -1, so the
            // slice starts at 0 and keeps the whole text.
            var segment = address[(address.LastIndexOf('/') + 1)..];
            // URL handling collapses a segment of "." or ".." and reads '%' as an escape, so such
            // names would not reach the host as written. The length limit counts UTF-8 bytes, not
            // characters.
            if (segment is not ("." or "..") && segment.Contains('.') && segment.IndexOfAny(['\0', '%', '&']) < 0
                && System.Text.Encoding.UTF8.GetByteCount(segment) < 250) names.Add(segment);
        }
        // Icons come over http only; the host answers every path with the same picture.
        using var host = new IconHost(png);
        foreach (var name in names) VerdantAds.Of(test.World).arlist.Add(host.BaseUrl + name);
        LoadAdIcon? loader = null;
        test.LoadScene(w => loader = w.Create("LoadAdIcon").Add<LoadAdIcon>());

        loader!.loadAddsicon();
        // The counter has to reach the full number of names, so an icon that is refused must still
        // be stepped past and may not stall the queue.
        Assert.True(test.StepUntil(() => loader.iterateicon == names.Count, maxGameSeconds: 60), $"{loader.iterateicon} of {names.Count}");

        var cached = Directory.GetFiles(test.Persistent, "*.png").Select(Path.GetFileName).ToList();
        Assert.Contains("com.fuzz.plain.png", cached);
        Assert.All(cached, f => Assert.True(IconCache.IsPlainName(Path.GetFileNameWithoutExtension(f)), f));
        // Only files directly in the persistent folder are exempt there; one in a subfolder of it
        // has a different directory name and counts as outside.
        var outside = Directory.EnumerateFiles(test.Folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(icons + "/", StringComparison.Ordinal) && Path.GetDirectoryName(f) != test.Persistent
                        && !f.StartsWith(test.Packaged + "/", StringComparison.Ordinal));
        Assert.Empty(outside);
        Assert.True(test.Log.Contains("Icon cache refused package identifier '..evil'"));
    }
}

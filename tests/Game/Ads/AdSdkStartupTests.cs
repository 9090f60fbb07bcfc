/*
 * Plays the SDK's whole start-up in a scene: read the packaged local document, download the
 * account and then the global one, and hand the candidates to the icon prefetch, all inside a
 * window of ten game seconds. Start builds the server folder and the packaged files, and Scene
 * creates the objects that run the sequence by themselves. Tests step the world and follow
 * progress through onetimecall, xmltype and the log, which the server shares. Missing documents,
 * slow answers and lost connectivity each end the sequence at a different point.
 */
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;
using Shiftbot.Tools;
using Shiftbot.Tools.Imaging;
using Server = Shiftbot.ConfigServer.ConfigServer;

namespace Shiftbot.Game.Tests;

public sealed class AdSdkStartupTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shiftbot-startup-test-" + Guid.NewGuid().ToString("N"));
    private readonly string _pass = Guid.NewGuid().ToString("N")[..16];
    private TestWorld? _test;
    private Server? _server;

    public void Dispose()
    {
        // The server goes first, since it logs into the world's log and serves the folder deleted
        // last. Start has to have run, because it creates that folder.
        _server?.Dispose();
        _test?.Dispose();
        Directory.Delete(_root, true);
    }

    private TestWorld Start(PlatformProfile profile, bool withLocalDocument = true)
    {
        _test = new TestWorld(profile);
        Directory.CreateDirectory(Path.Combine(_root, "shiftbot"));
        // Started before the documents are written, because they contain addresses with the port
        // that the system has just assigned.
        _server = Server.Start(_root, 0, _test.Log);
        int port = _server.Port;
        File.WriteAllText(Path.Combine(_root, AdDocuments.AccountPath), TextCipher.Encipher(AdDocuments.Account(port), _pass));
        File.WriteAllText(Path.Combine(_root, AdDocuments.GlobalPath), TextCipher.Encipher(AdDocuments.Global(port), _pass));
        Directory.CreateDirectory(Path.Combine(_root, AdDocuments.IconFolder));
        foreach (var app in PromotedApps.All)
            File.WriteAllBytes(Path.Combine(_root, AdDocuments.IconFolder, app.Package + ".png"), ImageEncoders.Png(Artwork.Icon(app)));

        // Points the connectivity probe at the local server and stores the pass phrase used to
        // encipher the documents below.
        _test.WriteSettings(_pass, probe: _server.BaseUrl + "probe");
        if (withLocalDocument) _test.WritePackaged("shiftbot/UserDetails.xml", TextCipher.Encipher(AdDocuments.Local(port), _pass));
        var tips = TextCipher.Encipher("first tip\r\nsecond tip", _pass);
        _test.WritePackaged("shiftbot/LoadText.txt", tips);
        _test.WritePackaged("LoadText.txt", tips);
        return _test;
    }

    /// <summary>
    /// The gameid matches the folder that Start writes the packaged documents into.
    /// </summary>
    private static void Scene(World w)
    {
        w.Create("GameId").Add(new GameId { gameid = "shiftbot/" });
        w.Create("Verdantlocal").Add<Verdantlocal>();
        w.Create("LoadAdIcon").Add<LoadAdIcon>();
    }

    private int Fetches(string path) => _test!.Log.Matching("GET /" + path + " -> 200").Count;

    private string CacheFile(PromotedApp app) => Path.Combine(_test!.Persistent, app.Package + ".png");

    [Fact]
    public void TheWholeSequenceEndsInTheIconPrefetchWithinTheWindow()
    {
        var test = Start(PlatformProfile.Phone);
        // One of the promoted apps counts as installed, so it must drop out of the prefetch; five
        // candidates remain.
        test.InstalledApps.Installed.Add(PromotedApps.All[2].Package);
        test.LoadScene(Scene);

        Assert.True(test.StepUntil(() => test.Log.Contains("LoadAdIcon Call loadAddsicon "), maxGameSeconds: 10));
        var sdk = test.World.FindObjectOfType<Verdantlocal>()!;
        Assert.InRange(sdk.time, 0f, 10f);
        Assert.Equal(XML.Global, Verdantlocal.Of(test.World).xmltype);
        Assert.Equal(-1, test.World.ScreenSleepTimeout);
        var lines = test.Log.Tail(2000).Select(l => l.Text).ToList();
        int call = lines.IndexOf("LoadAdIcon Call loadAddsicon ");
        // The counter stands at 2 only once the global document is read, and the log must show the
        // prefetch call ahead of this line.
        int after = lines.IndexOf("VerdantAds.isadIDS_loadcounter 2 loadstart_upads 2");
        Assert.True(call >= 0 && after > call);
        Assert.Equal((1, 1), (Fetches(AdDocuments.AccountPath), Fetches(AdDocuments.GlobalPath)));
        Assert.Equal(PromotedApps.DeveloperName, AGameUtils.Of(test.World).MORE_APPS_DN);

        // The last app's icon is the last to arrive, so its file marks the end of the prefetch. A
        // timeout is not checked here; the loop below would fail instead.
        test.StepUntil(() => File.Exists(CacheFile(PromotedApps.All[5])), maxGameSeconds: 20);
        test.SettleWeb();
        Assert.Equal(5, VerdantAds.Of(test.World).arlist.Count);
        // Each icon must be cached exactly when its app is not the installed one.
        foreach (var app in PromotedApps.All)
            Assert.Equal(app != PromotedApps.All[2], File.Exists(CacheFile(app)));
        Assert.Equal(5, test.World.Find("LoadAdIcon")!.Get<LoadAdIcon>()!.iterateicon);
        Assert.Equal(new[] { "first tip", "second tip" }, sdk.loading_Words);
        Assert.True(sdk.NetConnected);

        // A later scene with the component neither reads the document nor downloads anything.
        int reads = test.Log.Matching("XML Type Changed Local to AGlobal").Count;
        test.LoadScene(Scene, "later scene");
        // Longer than the ten-second window, so a second sequence would have had time to show
        // itself. The state belongs to the world and outlives the first scene.
        test.Seconds(12);
        test.SettleWeb();
        Assert.Equal(reads, test.Log.Matching("XML Type Changed Local to AGlobal").Count);
        Assert.Equal((1, 1), (Fetches(AdDocuments.AccountPath), Fetches(AdDocuments.GlobalPath)));
    }

    [Fact]
    public void OffThePhoneTheSequenceRunsButThePrefetchHasNothingToFetch()
    {
        var test = Start(PlatformProfile.Desktop);
        test.LoadScene(Scene);
        Assert.True(test.StepUntil(() => test.Log.Contains("LoadAdIcon Call loadAddsicon "), maxGameSeconds: 10));
        // The candidate list is empty off the phone, and the loader ends with the same message as
        // after a failed download.
        test.StepUntil(() => test.Log.Contains("Internet not connected-- couldnot find icon"), maxGameSeconds: 5);
        Assert.True(test.Log.Contains("Else Android AdIcon", LogLevel.Error));
        Assert.Empty(VerdantAds.Of(test.World).arlist);
        Assert.Empty(Directory.GetFiles(test.Persistent, "*.png"));
        Assert.Equal(new[] { "first tip", "second tip" }, test.World.FindObjectOfType<Verdantlocal>()!.loading_Words);
    }

    [Fact]
    public void DownloadsSlowerThanTheWindowStartNoPrefetch()
    {
        var test = Start(PlatformProfile.Phone);
        // The delay runs in real time, while the frames below advance game time as fast as they
        // can be computed. Eleven seconds at 60 frames each thus pass before the first answer
        // arrives.
        _server!.ResponseDelay = TimeSpan.FromSeconds(1.5);
        test.LoadScene(Scene);
        Assert.True(test.StepUntil(() => Verdantlocal.Of(test.World).xmltype == XML.AGlobal, maxGameSeconds: 5));
        test.Frames(11 * 60);
        Assert.False(Verdantlocal.Of(test.World).onetimecall);

        // Lets the late answer arrive, gives the scene frames to process it, then waits again so
        // that a follow-up request would have been logged before the checks.
        test.SettleWeb();
        test.Frames(5);
        test.SettleWeb();
        Assert.True(test.Log.Contains("Acount type complete"), "a download that lands after the window is still read");
        Assert.False(test.Log.Contains("loadstart_upads"));
        Assert.Equal(0, Fetches(AdDocuments.GlobalPath));
        Assert.Empty(Directory.GetFiles(test.Persistent, "*.png"));
    }

    [Theory]
    [InlineData(PlatformProfile.Phone, "filenotfound")]
    [InlineData(PlatformProfile.Desktop, "Ads Not Initialized")]
    public void AMissingPackagedDocumentStallsUntilTheWindowCloses(PlatformProfile profile, string line)
    {
        var test = Start(profile, withLocalDocument: false);
        test.LoadScene(Scene);
        test.StepUntil(() => test.Log.Contains(line), maxGameSeconds: 5);
        Assert.True(test.Log.Contains(line));
        // onetimecall is true while the sequence is open and turns false when the window closes;
        // 10.5 seconds step just past that limit.
        Assert.True(Verdantlocal.Of(test.World).onetimecall);
        test.Seconds(10.5f);
        Assert.False(Verdantlocal.Of(test.World).onetimecall);
        Assert.Equal(XML.Local, Verdantlocal.Of(test.World).xmltype);
        Assert.Equal(0, Fetches(AdDocuments.AccountPath));
    }

    [Fact]
    public void WithoutConnectivityTheAccountPhaseEndsTheSequenceWithoutPrefetch()
    {
        var test = Start(PlatformProfile.Phone);
        // Has to be set before the scene loads, because the sequence starts with it.
        test.Network.Current = Reachability.NotReachable;
        test.LoadScene(Scene);
        Assert.True(test.StepUntil(() => !Verdantlocal.Of(test.World).onetimecall, maxGameSeconds: 5));
        var sdk = test.World.FindObjectOfType<Verdantlocal>()!;
        // Well short of ten seconds, so the failed account phase ended the sequence and not the
        // closing window.
        Assert.True(sdk.time < 5f);
        Assert.Equal(1, VerdantAds.Of(test.World).isadIDS_loadcounter);
        Assert.False(test.Log.Contains("loadstart_upads"));
        Assert.Equal(0, Fetches(AdDocuments.AccountPath));
    }
}

/*
 * Runs LoadAdIcon against a real ConfigServer on a temporary folder and judges it by the files
 * that appear in the persistent folder and by the requests the server logs. The constructor writes
 * one icon per package; a test then fills arlist, creates the component in a scene, calls
 * loadAddsicon and steps the world until the loader has moved on or given up. Server and world
 * share one log, which is what lets Fetches count requests.
 */
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Tools;
using Shiftbot.Tools.Imaging;
using Server = Shiftbot.ConfigServer.ConfigServer;

namespace Shiftbot.Game.Tests;

public sealed class AdSdkPrefetchTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shiftbot-prefetch-test-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld _test = new();
    private readonly Server _server;
    private readonly string[] _packages = ["com.a.one", "com.b.two", "com.c.three"];

    public AdSdkPrefetchTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "icons"));
        // The index only picks differing artwork; the file name comes from _packages.
        // PromotedApps.All therefore needs at least as many entries as _packages.
        for (int i = 0; i < _packages.Length; i++)
            File.WriteAllBytes(Path.Combine(_root, "icons", _packages[i] + ".png"), ImageEncoders.Png(Artwork.Icon(PromotedApps.All[i])));
        // Port 0 lets the system choose a free port, so addresses can be built only from BaseUrl
        // once the server runs.
        _server = Server.Start(_root, 0, _test.Log);
    }

    public void Dispose()
    {
        _server.Dispose();
        _test.Dispose();
        Directory.Delete(_root, true);
    }

    private string Address(string package) => _server.BaseUrl + "icons/" + package + ".png";

    private string CacheFile(string package) => Path.Combine(_test.Persistent, package + ".png");

    /// <summary>
    /// Counts successful answers only; a request for a missing icon does not show up here.
    /// </summary>
    private int Fetches(string package) => _test.Log.Matching($"GET /icons/{package}.png -> 200").Count;

    /// <summary>
    /// Relies on LoadScene running the callback before it returns, since loader is null until then.
    /// </summary>
    private LoadAdIcon Prefetcher()
    {
        LoadAdIcon? loader = null;
        _test.LoadScene(w => loader = w.Create("LoadAdIcon").Add<LoadAdIcon>());
        return loader!;
    }

    [Fact]
    public void CandidatesAreFetchedInOrderAndACachedOneIsSkippedAfterAFrame()
    {
        foreach (var p in _packages) VerdantAds.Of(_test.World).arlist.Add(Address(p));
        Directory.CreateDirectory(_test.Persistent);
        // These three bytes are no image. That they survive unchanged shows that the presence of
        // the file decides the skip, not its content.
        File.WriteAllBytes(CacheFile("com.b.two"), [1, 2, 3]);
        var loader = Prefetcher();

        loader.loadAddsicon();
        // The counter also advances past the skipped candidate, so it reaches 3 with only two
        // downloads.
        Assert.True(_test.StepUntil(() => loader.iterateicon == 3, maxGameSeconds: 10));
        _test.Frames(5);
        // The server writes its line once it has answered, on its own thread: wait for the last one.
        SpinWait.SpinUntil(() => Fetches("com.c.three") > 0, TimeSpan.FromSeconds(30));

        Assert.Equal((1, 0, 1), (Fetches("com.a.one"), Fetches("com.b.two"), Fetches("com.c.three")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "icons", "com.a.one.png")), File.ReadAllBytes(CacheFile("com.a.one")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "icons", "com.c.three.png")), File.ReadAllBytes(CacheFile("com.c.three")));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(CacheFile("com.b.two")));
        // The 1 before "tempaddpackage" is the zero-based position of com.b.two in the list.
        Assert.True(_test.Log.Contains("LoadAdIcon   iterateicon    1tempaddpackage   com.b.two", LogLevel.Error));
        Assert.True(loader.SceneObject.SurvivesSceneLoad);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/icons/com.x.gone.png")]
    [InlineData("SERVER/icons/com.x.missing.png")]
    public void AFailedFirstFetchLeavesEveryCandidateUnfetched(string first)
    {
        // Attribute arguments must be constants and the port is known only at run time, so
        // "SERVER/" is swapped in here. One case fails to connect, the other reaches the server
        // and finds no such icon.
        VerdantAds.Of(_test.World).arlist.Add(first.Replace("SERVER/", _server.BaseUrl));
        VerdantAds.Of(_test.World).arlist.Add(Address("com.b.two"));
        VerdantAds.Of(_test.World).arlist.Add(Address("com.c.three"));
        var loader = Prefetcher();

        loader.loadAddsicon();
        Assert.True(_test.StepUntil(() => _test.Log.Contains("Internet not connected-- couldnot find icon"), maxGameSeconds: 10));
        _test.SettleWeb();
        _test.Frames(5);

        // A failure does not advance the counter, so the loader stays at the first candidate and
        // the two good ones behind it are never requested.
        Assert.Equal(0, loader.iterateicon);
        Assert.Equal((0, 0), (Fetches("com.b.two"), Fetches("com.c.three")));
        // The folder may not exist when nothing was saved, and GetFiles would throw on a missing
        // one.
        Assert.False(Directory.Exists(_test.Persistent) && Directory.GetFiles(_test.Persistent, "*.png").Length > 0);
    }
}

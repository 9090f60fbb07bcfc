/*
 * Tests the config server and the ad SDK's NetworkHandler over real loopback HTTP. The constructor
 * writes a small site into a temporary folder, with one file outside the served root, and starts
 * the server on it. The server tests query it with HttpClient or a raw socket. The handler tests
 * point the world's ad addresses at it, call seturl, start the request and step the world until
 * the RecordingDelegate has heard something.
 */
using System.Net.Sockets;
using System.Text;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Tools;
using Shiftbot.Tools.Imaging;
using Server = Shiftbot.ConfigServer.ConfigServer;

namespace Shiftbot.Game.Tests;

/// <summary>
/// Keeps each callback's message, so a test can check how many came as well as what they said. It
/// is added to a scene object like any other component.
/// </summary>
public sealed class RecordingDelegate : PlexoNetworkHandlerDelegate
{
    public List<string> Failures { get; } = new();
    public List<string> Successes { get; } = new();
    public override void NetworkCallFailure(string errorMsg) => Failures.Add(errorMsg);
    public override void NetworkCallSuccess(string data) => Successes.Add(data);
}

public sealed class AdSdkDownloadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, and the Guid gives each its own folder, so
    /// cases can't see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shiftbot-server-test-" + Guid.NewGuid().ToString("N"));
    private readonly Server _server;

    public AdSdkDownloadTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "site", "icons"));
        File.WriteAllText(Path.Combine(_root, "site", "doc.xml"), "QUJD");
        // Contains the words that mark the server's page for missing paths, so the handler must
        // report it as no ad file although the file exists.
        File.WriteAllText(Path.Combine(_root, "site", "trap.xml"), "ok but mentions site-info");
        File.WriteAllBytes(Path.Combine(_root, "site", "icons", "com.x.app.png"), ImageEncoders.Png(Artwork.Icon(PromotedApps.All[0])));
        // Lies one level above the served folder. Its text turning up in an answer would prove
        // that a path had climbed out.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside the root");
        // Port 0 lets the system pick a free port, so the tests take the address from BaseUrl or
        // Port.
        _server = Server.Start(Path.Combine(_root, "site"), 0, null);
    }

    public void Dispose()
    {
        // The server goes first, so that it no longer uses the folder when that is deleted.
        _server.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Sends the request line exactly as given, whereas HttpClient would resolve "/../" before
    /// sending. ReadToEnd returns only when the server closes the connection.
    /// </summary>
    private static string RawGet(int port, string requestLine)
    {
        using var client = new TcpClient("127.0.0.1", port);
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(requestLine + "\r\nHost: 127.0.0.1\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public async Task ServesDocumentsAndIconsAndTheSiteInfoPageForMissingPaths()
    {
        using var http = new HttpClient();
        Assert.Equal("QUJD", await http.GetStringAsync(_server.BaseUrl + "doc.xml"));

        var icon = await http.GetByteArrayAsync(_server.BaseUrl + "icons/com.x.app.png");
        var texture = Texture.Decode(icon);
        Assert.Equal((128, 128), (texture.Width, texture.Height));

        var missing = await http.GetAsync(_server.BaseUrl + "shiftbot/nothing.xml");
        // A missing path is answered with status 200 and the site-info page, so a client can't
        // tell by the status and has to look at the text.
        Assert.Equal(200, (int)missing.StatusCode);
        Assert.Contains("site-info", await missing.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The forms cover plain and percent-encoded dots, encoded slash and backslash, a doubled
    /// slash, an absolute address and an encoded zero byte. All must get the page for missing
    /// paths.
    /// </summary>
    [Theory]
    [InlineData("GET /../secret.txt HTTP/1.1")]
    [InlineData("GET /icons/../../secret.txt HTTP/1.1")]
    [InlineData("GET /%2e%2e/secret.txt HTTP/1.1")]
    [InlineData("GET /..%2fsecret.txt HTTP/1.1")]
    [InlineData("GET /..%5csecret.txt HTTP/1.1")]
    [InlineData("GET //etc/passwd HTTP/1.1")]
    [InlineData("GET http://127.0.0.1/../secret.txt HTTP/1.1")]
    [InlineData("GET /doc.xml%00.png HTTP/1.1")]
    public void PathsOutsideTheRootAreNeverServed(string requestLine)
    {
        var answer = RawGet(_server.Port, requestLine);
        Assert.DoesNotContain("outside the root", answer);
        // This would come from a served /etc/passwd, whose entry for the root user begins that
        // way.
        Assert.DoesNotContain("root:", answer);
        Assert.Contains("site-info", answer);
    }

    [Fact]
    public void OnlyGetIsServedAndOversizedFilesAreRefused()
    {
        Assert.StartsWith("HTTP/1.1 405", RawGet(_server.Port, "POST /doc.xml HTTP/1.1"));
        Assert.StartsWith("HTTP/1.1 400", RawGet(_server.Port, "GARBAGE"));
        // One byte over the limit, the smallest size that must be refused.
        File.WriteAllBytes(Path.Combine(_root, "site", "huge.xml"), new byte[Server.MaxFileBytes + 1]);
        var answer = RawGet(_server.Port, "GET /huge.xml HTTP/1.1");
        Assert.StartsWith("HTTP/1.1 500", answer);
        // Shows that the file's content did not follow the error status.
        Assert.True(answer.Length < 1000);
        var head = RawGet(_server.Port, "GET /doc.xml HTTP/1.1");
        Assert.Contains("Content-Length: 4\r\n", head);
    }

    /// <summary>
    /// The delegate is created while the scene loads and handed out through d. The caller owns the
    /// world and must dispose it, hence the "using var _ = test" in each test.
    /// </summary>
    private (TestWorld Test, RecordingDelegate Delegate) Handler()
    {
        var test = new TestWorld();
        RecordingDelegate? d = null;
        test.LoadScene(w => d = w.Create("Delegate").Add<RecordingDelegate>());
        return (test, d!);
    }

    [Theory]
    [InlineData(XML.AGlobal, "doc.xml", null, "QUJD")]
    [InlineData(XML.Global, "trap.xml", "No Ad File Found", null)]
    [InlineData(XML.Global, "missing.xml", "No Ad File Found", null)]
    [InlineData(XML.AGlobal, "", "Empty address", null)]
    public void HandlerReportsExactlyOneResultForTheCurrentTypesAddress(XML type, string file, string? failure, string? success)
    {
        var (test, d) = Handler();
        using var _ = test;
        Verdantlocal.Of(test.World).xmltype = type;
        // Global reads UR and AGlobal reads AUR. The field not in use gets a useless address, so
        // reading the wrong one would change the result. Both are set before seturl, which picks
        // the address.
        VerdantAds.Of(test.World).UR = type == XML.Global ? _server.BaseUrl + file : "wrong";
        VerdantAds.Of(test.World).AUR = type == XML.AGlobal ? (file == "" ? "" : _server.BaseUrl + file) : "wrong";
        var handler = new NetworkHandler(d);
        handler.seturl();
        // Assigning Package is what sends the request. Its value plays no part in the result.
        handler.Package = "ignored";
        test.StepUntil(() => d.Failures.Count + d.Successes.Count > 0);
        // The loop above stops at the first callback. Settling the web and running three more
        // frames gives a second one the chance to appear, and the exact lists below would then
        // fail.
        test.SettleWeb();
        test.Frames(3);

        if (failure != null) Assert.Equal(new[] { failure }, d.Failures);
        else Assert.Empty(d.Failures);
        if (success != null) Assert.Equal(new[] { success }, d.Successes);
        else Assert.Empty(d.Successes);
        Assert.Null(handler.networkDelegate);
        Assert.False(test.Log.Contains("URL is: ") || test.Log.Contains("WWW Ok!: "), "the SDK log is off unless debugging");
    }

    [Fact]
    public void AHandlerMadeWhileLocalRequestsNothingAndFails()
    {
        // Unlike the other handler tests this one sets no xmltype, so seturl finds no address.
        // SendRequest must still report one failure and not leave the delegate waiting.
        var (test, d) = Handler();
        using var _ = test;
        var handler = new NetworkHandler(d);
        handler.seturl();
        Assert.Equal("", handler.url);
        handler.SendRequest();
        test.StepUntil(() => d.Failures.Count > 0);
        Assert.Single(d.Failures);
    }

    [Fact]
    public void WithoutConnectivityAssigningPackageSendsNothingAndCallsNoOne()
    {
        var (test, d) = Handler();
        using var _ = test;
        test.Network.Current = Reachability.NotReachable;
        Verdantlocal.Of(test.World).xmltype = XML.AGlobal;
        VerdantAds.Of(test.World).AUR = _server.BaseUrl + "doc.xml";
        var handler = new NetworkHandler(d);
        handler.seturl();
        // Started is compared before and after, which shows that no request was even begun. The
        // empty lists alone would also fit a request that got no answer.
        int before = test.World.Web.Started;
        handler.Package = "x";
        test.Frames(30);
        Assert.Equal(before, test.World.Web.Started);
        Assert.True(test.Log.Contains("Internet Not Available...", LogLevel.Debug));
        Assert.Empty(d.Failures);
        Assert.Empty(d.Successes);
    }

    [Fact]
    public void TheDelegatesSequenceEndsWithItsObjectSoNoCallbackFollows()
    {
        var (test, d) = Handler();
        using var _ = test;
        // The delay keeps the answer back until the delegate's object has been switched off below.
        _server.ResponseDelay = TimeSpan.FromMilliseconds(300);
        Verdantlocal.Of(test.World).xmltype = XML.AGlobal;
        VerdantAds.Of(test.World).AUR = _server.BaseUrl + "doc.xml";
        var handler = new NetworkHandler(d);
        handler.seturl();
        handler.Package = "x";
        d.SceneObject.SetActive(false);
        // Lets the transfer run to its end, so the empty lists can't be explained by an answer
        // still on its way.
        test.SettleWeb();
        test.Frames(3);
        Assert.Empty(d.Successes);
        Assert.Empty(d.Failures);
    }
}

/*
 * Starts the game against configuration servers that refuse, send garbage, send far too much or
 * answer too late, and checks that the start-up of the ads SDK ends while the game stays playable
 * with its saved progress. StartWithProgress prepares the world; the test then steps frames until
 * the sequence has ended, reads the log and walks on through consent to the main menu. One further
 * test measures a single oversized download by itself. The servers and the world are kept in
 * fields so that Dispose can release them even after a failed assertion.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Kits.Cipher;
using Shiftbot.Tools;
using Server = Shiftbot.ConfigServer.ConfigServer;

namespace Shiftbot.Game.Tests;

[Collection(ProcessWideCollection.Name)]
public sealed class FaultNetworkTests : IDisposable
{
    /// <summary>
    /// 52,428,800 bytes, the number that the refusal message quotes when the length is declared.
    /// </summary>
    private const long FiftyMegabytes = 50L * 1024 * 1024;
    private TestWorld? _test;
    private RawServer? _raw;
    private Server? _server;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shiftbot-fault-server-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test starts only what it needs, so each field may be null and the folder may be missing.
    /// The servers stop before the world is disposed.
    /// </summary>
    public void Dispose()
    {
        _raw?.Dispose();
        _server?.Dispose();
        _test?.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// A fixed seed gives the same bytes on every run, so a failure can be repeated.
    /// </summary>
    private static byte[] Noise(int n, int seed)
    {
        var bytes = new byte[n];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static Func<RawServer, NetworkStream, Task> Answer(string kind) => kind switch
    {
        "not HTTP" => (s, stream) => s.Send(stream, Noise(2000, 1)),
        "HTTP 200 with random bytes" => async (s, stream) =>
        {
            var body = Noise(3000, 2);
            await s.Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await s.Send(stream, body);
        }
        ,
        "50 MB with its length" => async (s, stream) =>
        {
            // Here the declared length lets the client refuse before it has read the body.
            await s.Send(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {FiftyMegabytes}\r\nConnection: close\r\n\r\n");
            await s.Stream(stream, FiftyMegabytes);
        }
        ,
        "50 MB without a length" => async (s, stream) =>
        {
            // Without a length the end of the body is marked by closing the connection, so the
            // client can notice the size only by counting what arrives.
            await s.Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n");
            await s.Stream(stream, FiftyMegabytes);
        }
        ,
        _ => throw new ArgumentException(kind),
    };

    private TestWorld StartWithProgress(int port, Action<WorldOptions>? configure = null)
    {
        // The progress is stored before the consent scene starts, so the final check covers the
        // whole start-up.
        _test = FaultTests.WithShippedData(PlatformProfile.Phone, port, configure);
        FaultTests.SeedProgress(_test.Keys);
        FaultTests.StartConsent(_test);
        return _test;
    }

    [Theory]
    [InlineData("refused", "Connection refused")]
    [InlineData("not HTTP", "Received an invalid status line")]
    [InlineData("HTTP 200 with random bytes", "Ads Not Initialized")]
    [InlineData("50 MB with its length", "Response too large: 52428800 bytes")]
    [InlineData("50 MB without a length", "Response too large (limit 8388608 bytes)")]
    public void ABadConfigurationServerEndsTheSdkStartUpAndTheGameGoesOn(string kind, string logged)
    {
        // For the refused case no server is made: the port has no listener and _raw stays null,
        // which also skips the count of bytes sent below.
        int port = kind == "refused" ? FaultTests.ClosedPort() : (_raw = new RawServer(Answer(kind))).Port;
        var test = StartWithProgress(port);

        Assert.True(test.StepUntil(() => FaultTests.SdkSequenceEnded(test.World), maxGameSeconds: 12), "the start-up sequence ends");
        test.SettleWeb();
        Assert.Equal(XML.AGlobal, Verdantlocal.Of(test.World).xmltype);
        Assert.True(test.Log.Contains(logged), $"the log says '{logged}':\n" + string.Join("\n", test.Log.Tail(40).Select(l => l.Text)));
        Assert.False(test.Log.Contains("loadstart_upads"));
        // Bytes from a server can end up in an error message; no control character among them may
        // reach the log.
        Assert.All(test.Log.Matching(" failed: "), l => Assert.DoesNotContain(l.Text, char.IsControl));
        // Half is 26,214,400 bytes, well above the limit of 8,388,608. The gap leaves room for
        // data already in the socket buffers when the client hangs up.
        if (_raw != null && kind.StartsWith("50 MB", StringComparison.Ordinal)) Assert.True(_raw.BytesSent < FiftyMegabytes / 2, $"{_raw.BytesSent} bytes sent");

        FaultTests.AssertRunning(test);
        FaultTests.AcceptConsentAndReachTheMainMenu(test);
        FaultTests.AssertProgressIntact(test);
    }

    [Fact]
    public void ADownloadFiftyMegabytesLongIsRefusedAtTheSizeCapWithoutBufferingIt()
    {
        // The test means something only while the default limit lies below the size sent.
        Assert.True(new WebRequestOptions().MaxBytes < FiftyMegabytes);
        _raw = new RawServer(Answer("50 MB without a length"));
        using var test = new TestWorld();
        // Counts what the whole process allocates, including memory already collected again, so
        // buffering the download would show even if it were freed at once.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var request = test.World.Web.Get($"http://127.0.0.1:{_raw.Port}/big", WebResultKind.Text);
        Assert.True(test.StepUntil(() => request.IsDone, maxGameSeconds: 600));
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;

        Assert.StartsWith("Response too large", request.Error);
        // The part received before the refusal is not handed out.
        Assert.Equal("", request.Text);
        Assert.True(allocated < 32L * 1024 * 1024, $"{allocated} bytes allocated for the refused download");
        Assert.True(_raw.BytesSent < FiftyMegabytes / 2, $"{_raw.BytesSent} bytes sent before the hang-up");
    }

    [Fact]
    public void AServerSlowerThanTheWindowAndTheRequestTimeOutLeavesTheGameRunning()
    {
        Assert.Equal(10, new WebRequestOptions().TimeoutSeconds);
        Directory.CreateDirectory(Path.Combine(_root, "shiftbot"));
        _server = Server.Start(_root, 0, null);
        var pass = FaultTests.ShippedPassPhrase();
        // The documents contain the server's port, so the server has to be running before they can
        // be written.
        File.WriteAllText(Path.Combine(_root, AdDocuments.AccountPath), TextCipher.Encipher(AdDocuments.Account(_server.Port), pass));
        File.WriteAllText(Path.Combine(_root, AdDocuments.GlobalPath), TextCipher.Encipher(AdDocuments.Global(_server.Port), pass));
        // Longer than the 2 seconds set for requests below, so a request ends by timing out and
        // not with an answer.
        _server.ResponseDelay = TimeSpan.FromSeconds(4);
        var test = StartWithProgress(_server.Port, o => o.Web.TimeoutSeconds = 2);
        // Makes sure that a request is really on its way before the window is timed.
        Assert.True(test.StepUntil(() => Verdantlocal.Of(test.World).xmltype == XML.AGlobal && test.World.Web.InFlight > 0, maxGameSeconds: 2));

        // The frames run on while the request waits: the window closes before any answer.
        for (int i = 0; i < 12 * 60 && Verdantlocal.Of(test.World).onetimecall; i++) test.Frames(1);
        Assert.False(Verdantlocal.Of(test.World).onetimecall);
        Assert.True(test.World.Web.InFlight > 0, "the account document is still on its way when the window closes");
        var sdk = test.World.FindObjectOfType<Verdantlocal>()!;
        Assert.True(sdk.time > sdk.scenetime);
        // The request is allowed to end only now, after the window has closed. Its late time-out
        // must not move the sequence on, which the unchanged state and the absent loadstart_upads
        // line confirm.
        test.SettleWeb();
        test.Frames(2);

        Assert.True(test.Log.Contains("Request timed out after 2 s"), string.Join("\n", test.Log.Tail(30).Select(l => l.Text)));
        Assert.Equal(1, VerdantAds.Of(test.World).isadIDS_loadcounter);
        Assert.Equal(XML.AGlobal, Verdantlocal.Of(test.World).xmltype);
        Assert.False(test.Log.Contains("loadstart_upads"));
        FaultTests.AssertRunning(test);
        FaultTests.AcceptConsentAndReachTheMainMenu(test);
        FaultTests.AssertProgressIntact(test);
    }
}

/*
 * Runs the configuration server over a temporary folder and sends it real requests, to show that
 * links out of the root, a FIFO and clients that never finish a request do not stop it from
 * answering. The constructor lays out a served folder and a sibling outside it; a test adds its
 * own links or pipe before starting the server on port 0 and reads the actual port back. The later
 * tests go through GameServer.Start instead, which settles the port and ties a world's document
 * addresses to it. Being in one xUnit collection keeps these tests from running in parallel with
 * others of that collection.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Shiftbot.ConfigServer;
using Shiftbot.Engine;
using Server = Shiftbot.ConfigServer.ConfigServer;

namespace Shiftbot.Game.Tests;

/// <summary>The configuration server against hostile folders and slow clients, and the game's own server against a held port.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class FaultConfigServerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one works in its own folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shiftbot-server-" + Guid.NewGuid().ToString("N"));
    private string Site => Path.Combine(_root, "site");
    private string Outside => Path.Combine(_root, "outside");

    public FaultConfigServerTests()
    {
        Directory.CreateDirectory(Path.Combine(Site, "icons"));
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "secret.txt"), "secret");
        // The known good document: getting DOC back after a refused request shows that the server
        // still works.
        File.WriteAllText(Path.Combine(Site, "doc.xml"), "DOC");
    }

    public void Dispose()
    {
        // An IOException during the clean-up leaves the folder behind instead of failing a test
        // that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static async Task<string> Get(string url)
    {
        // GetStringAsync throws on an error status and the time-out bounds a hung server, so a
        // returned body means a successful answer.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        return await http.GetStringAsync(url);
    }

    [Theory]
    [InlineData("folder link", "/linked/secret.txt")]
    [InlineData("file link", "/secret.txt")]
    [InlineData("link to a folder link", "/icons/deep/secret.txt")]
    public async Task APathThatResolvesOutsideTheRootIsNotServed(string kind, string target)
    {
        switch (kind)
        {
            case "folder link": File.CreateSymbolicLink(Path.Combine(Site, "linked"), Outside); break;
            case "file link": File.CreateSymbolicLink(Path.Combine(Site, "secret.txt"), Path.Combine(Outside, "secret.txt")); break;
            case "link to a folder link":
                // Takes two hops to resolve: icons/deep leads to hop, and hop leads to the outside
                // folder.
                File.CreateSymbolicLink(Path.Combine(_root, "hop"), Outside);
                File.CreateSymbolicLink(Path.Combine(Site, "icons", "deep"), Path.Combine(_root, "hop"));
                break;
        }
        using var server = Server.Start(Site, 0, null);
        Assert.Null(server.Resolve(target));
        var body = await Get(server.BaseUrl.TrimEnd('/') + target);
        // The refusal is no error status, or Get would have thrown: a page containing site-info
        // comes back in place of the file.
        Assert.Contains("site-info", body);
        Assert.DoesNotContain("secret", body.Replace("site-info", ""));
        Assert.Equal("DOC", await Get(server.BaseUrl + "doc.xml"));
    }

    [Fact]
    public async Task AFifoInTheRootIsNotReadAndTheServerGoesOn()
    {
        // Needs the mkfifo command. Opening a FIFO for reading normally blocks until a writer
        // appears, and none ever does here, so a server that simply opened the file would hang
        // until the client's 5 seconds ran out.
        using (var p = Process.Start(new ProcessStartInfo("mkfifo", [Path.Combine(Site, "stuck.xml")]) { UseShellExecute = false })!) p.WaitForExit();
        using var server = Server.Start(Site, 0, null);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var answer = await http.GetAsync(server.BaseUrl + "stuck.xml");
        Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
        Assert.Equal("DOC", await Get(server.BaseUrl + "doc.xml"));
    }

    // Slow clients that never finish their head lose their slot at the deadline; real requests are answered.
    [Theory]
    [InlineData(50)]
    [InlineData(200)]
    [InlineData(400)]
    public async Task SlowClientsDoNotStarveRealRequests(int slow)
    {
        using var server = Server.Start(Site, 0, null);
        var sockets = new List<TcpClient>();
        try
        {
            for (int i = 0; i < slow; i++)
            {
                var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, server.Port);
                // The request line is complete, but the blank line that ends an HTTP head never
                // follows, so the server is left waiting on this connection.
                await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes("GET /doc.xml HTTP/1.1\r\n"));
                sockets.Add(c);
            }
            var clock = Stopwatch.StartNew();
            // The real requests start together once the slow sockets are connected. The limit of 8
            // seconds lies below the 10 seconds of Get, so a merely slow answer fails with the
            // measured time and not with a time-out.
            var real = Enumerable.Range(0, 36).Select(_ => Get(server.BaseUrl + "doc.xml")).ToArray();
            var results = await Task.WhenAll(real);
            Assert.All(results, r => Assert.Equal("DOC", r));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), clock.Elapsed.ToString());
        }
        finally
        {
            foreach (var c in sockets) c.Dispose();
        }
    }

    // An attacker holding a thousand connections open, each sending half a head and connecting
    // again the moment it is closed: every one of the game's requests is still answered at once.
    [Fact]
    public async Task AThousandSlowClientsThatComeBackNeverKeepTheGameWaiting()
    {
        using var server = Server.Start(Site, 0, null);
        // Stops the loops after 30 seconds even if the test never gets to cancel them.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        async Task Slow()
        {
            var half = Encoding.ASCII.GetBytes("GET /doc.xml HTTP/1.1\r\n");
            var one = new byte[1];
            while (!stop.IsCancellationRequested)
            {
                using var c = new TcpClient();
                try
                {
                    await c.ConnectAsync(IPAddress.Loopback, server.Port, stop.Token);
                    await c.GetStream().WriteAsync(half, stop.Token);
                    // The read gives 0 when the server closes the connection; the loop ends, the
                    // socket is disposed and the outer loop connects again at once. A refused or
                    // reset connection takes the same way through the catch, and cancellation ends
                    // the outer loop at its condition.
                    while (await c.GetStream().ReadAsync(one, stop.Token) > 0) { }
                }
                catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException) { }
            }
        }
        var attackers = Enumerable.Range(0, 1000).Select(_ => Task.Run(Slow)).ToArray();
        try
        {
            // Gives the slow clients time to take up connections before anything is measured.
            await Task.Delay(1500);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var slowest = TimeSpan.Zero;
            for (int i = 0; i < 10; i++)
            {
                var clock = Stopwatch.StartNew();
                using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "doc.xml");
                // Without this the client could reuse one connection for the ten requests; now
                // each has to win a new one against the slow clients.
                request.Headers.ConnectionClose = true;
                using var response = await http.SendAsync(request);
                Assert.Equal("DOC", await response.Content.ReadAsStringAsync());
                if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            }
            // The slowest request is judged, not the average, so a single stall fails the test.
            Assert.True(slowest < TimeSpan.FromSeconds(1.5), $"the slowest of the game's requests took {slowest}");
            // Shows that the server did drop connections during the run, so the times were taken
            // under real pressure.
            Assert.True(server.Evicted > 0);
        }
        finally
        {
            // Cancelling comes first, or the wait would last until the 30 seconds are over.
            await stop.CancelAsync();
            await Task.WhenAll(attackers);
        }
    }

    /// <summary>
    /// A data folder of its own for each world, so two worlds in one test share no saved files.
    /// </summary>
    private World NewWorld() => new(new WorldOptions { LogToStderr = false, PersistentDataPath = Path.Combine(_root, "game-" + Guid.NewGuid().ToString("N")) });

    [Fact]
    public void WhenTheDefaultPortIsHeldTheGamesServerTakesAFreePortAndTheDocumentsFollow()
    {
        TcpListener? holder = null;
        try
        {
            try { holder = new TcpListener(IPAddress.Loopback, Server.DefaultPort); holder.Start(); }
            catch (SocketException) { holder = null; } // someone else holds it: the same case
            using var world = NewWorld();
            // With no port given, the default is tried first and a free one is taken when it is
            // held, which the log has to say.
            var server = GameServer.Start(world, Site, off: false, port: null);
            Assert.NotNull(server);
            Assert.NotEqual(Server.DefaultPort, server!.Port);
            Assert.True(world.Log.Contains($"port {Server.DefaultPort} is held by another program; serving on port {server.Port}"));
            // Documents are addressed by a named origin that is mapped to the port actually in
            // use; an address naming some other local port resolves to null.
            Assert.Equal($"http://127.0.0.1:{server.Port}/doc.xml", world.Web.Documents.Resolve(GameServer.NamedOrigin + "/doc.xml", out _));
            Assert.Null(world.Web.Documents.Resolve($"http://127.0.0.1:{Server.DefaultPort + 1}/doc.xml", out _));
        }
        finally { holder?.Stop(); }
    }

    [Fact]
    public void TwoInstancesOnTheirOwnPortsEachDownloadFromTheirOwnServer()
    {
        using var a = NewWorld();
        using var b = NewWorld();
        int portA = FaultTests.ClosedPort(), portB = FaultTests.ClosedPort();
        var sa = GameServer.Start(a, Site, off: false, port: portA)!;
        var sb = GameServer.Start(b, Site, off: false, port: portB)!;
        Assert.Equal((portA, portB), (sa.Port, sb.Port));
        Assert.Equal($"http://127.0.0.1:{portA}/doc.xml", a.Web.Documents.Resolve(GameServer.NamedOrigin + "/doc.xml", out _));
        Assert.Equal($"http://127.0.0.1:{portB}/doc.xml", b.Web.Documents.Resolve(GameServer.NamedOrigin + "/doc.xml", out _));
        // The other server is up and reachable, yet world a does not resolve its address.
        Assert.Null(a.Web.Documents.Resolve($"http://127.0.0.1:{portB}/doc.xml", out _));
    }

    [Fact]
    public void WithNoServerNoDocumentAddressReachesALocalPort()
    {
        using var world = NewWorld();
        Assert.Null(GameServer.Start(world, Site, off: true, port: null));
        // With the server off, the named origin leads nowhere and the reason names the option
        // responsible.
        Assert.Null(world.Web.Documents.Resolve(GameServer.NamedOrigin + "/doc.xml", out var why));
        Assert.Contains("--no-server", why);
        // Once a settings origin is accepted, the same named address resolves to it, with the path
        // kept.
        Assert.True(world.Web.Documents.UseSettingsOrigin("https://ads.example.org"));
        Assert.Equal("https://ads.example.org/doc.xml", world.Web.Documents.Resolve(GameServer.NamedOrigin + "/doc.xml", out _));
    }
}

/*
 * Checks which addresses taken from a configuration document may be fetched, and where a fetch
 * really goes. The rules are tested alone through the address table, then through whole web
 * requests, where a refusal arrives as a failed request a few frames later. The redirect tests run
 * real loopback servers, so they step frames until the network answers.
 */
namespace Shiftbot.Engine.Tests;

/// <summary>Addresses read from a configuration document: http(s) only, and only to the game's own server on this machine.</summary>
public class FaultDocumentAddressTests
{
    [Theory]
    [InlineData("file:///dev/zero?x/z.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("relative/icon.png")]
    [InlineData("ftp://example.org/a.png")]
    [InlineData("data:image/png;base64,AAAA")]
    [InlineData("javascript:alert(1)")]
    public void ADocumentAddressThatIsNotHttpIsRefusedOnceAndFailsLikeADownload(string address)
    {
        using var t = TestWorld.Engine();
        File.WriteAllText(Path.Combine(t.Folder, "secret.txt"), "secret");
        var first = t.World.Web.GetFromDocument(address, WebResultKind.Image);
        var second = t.World.Web.GetFromDocument(address, WebResultKind.Image);
        // A refusal is not reported inside the call itself; the request completes during later
        // frames, as a download would, so callers need one path for both.
        Assert.False(first.IsDone);
        t.Frames(2);
        Assert.All(new[] { first, second }, r => Assert.StartsWith("Refused address: only http and https", r.Error));
        // Two requests for the same address leave a single log line, while each request still
        // carries its own error.
        var line = Assert.Single(t.Log.Tail(), l => l.Text.Contains("Refused the address"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Empty(t.Log.Matching("failed:"));
        Assert.Empty(first.Bytes);
    }

    /// <summary>
    /// The origin that documents are written with. It is a name to be mapped, not necessarily the
    /// port where the server listens.
    /// </summary>
    private const string Named = "http://127.0.0.1:47615";

    // (what the host mapped, the document's address, what is fetched or null when refused)
    public static TheoryData<string?, string?, string, string?> Mappings => new()
    {
        { "http://127.0.0.1:50001", null, Named + "/shiftbot/a.xml?x=1", "http://127.0.0.1:50001/shiftbot/a.xml?x=1" },
        { Named, null, Named + "/icons/com.a.png", Named + "/icons/com.a.png" },
        { null, null, Named + "/shiftbot/a.xml", null },
        { null, "https://ads.example.org", Named + "/shiftbot/a.xml", "https://ads.example.org/shiftbot/a.xml" },
        { "http://127.0.0.1:50001", "https://ads.example.org", Named + "/a.xml", "http://127.0.0.1:50001/a.xml" },
        { "http://127.0.0.1:50001", null, "http://127.0.0.1:50002/a.xml", null },
        { "http://127.0.0.1:50001", null, "http://localhost:50001/a.xml", null },
        { null, null, "http://[::1]:47615/a.xml", null },
        { null, null, "http://0.0.0.0:8080/a.xml", null },
        { "http://127.0.0.1:50001", null, "http://127.0.0.1:50001/a.xml", "http://127.0.0.1:50001/a.xml" },
        { null, null, "https://cdn.example.org/icons/a.png", "https://cdn.example.org/icons/a.png" },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void TheNamedOriginGoesToTheGamesOwnServerAndNoOtherLocalPortIsAsked(string? served, string? settings, string address, string? fetched)
    {
        var rules = new DocumentAddresses();
        rules.Map(Named, served, "the configuration server is off (--no-server)");
        if (settings != null) Assert.True(rules.UseSettingsOrigin(settings));
        Assert.Equal(fetched, rules.Resolve(address, out var refusal));
        if (fetched == null) Assert.NotEqual("", refusal);
    }

    /// <summary>
    /// A loopback host is turned down whether given by number or by name, and so is text that is
    /// not a web origin.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9000")]
    [InlineData("http://localhost")]
    [InlineData("file:///srv")]
    [InlineData("not an origin")]
    public void SettingsCannotNameALocalOrNonWebOrigin(string origin) => Assert.False(new DocumentAddresses().UseSettingsOrigin(origin));

    [Fact]
    public void ANoServerRefusalSaysWhy()
    {
        using var t = TestWorld.Engine();
        t.World.Web.Documents.Map(Named, null, "the configuration server is off (--no-server)");
        var r = t.World.Web.GetFromDocument(Named + "/shiftbot/a.xml");
        t.Frames(2);
        // The reason given to Map has to reach both the request's error and the log, so that the
        // player learns which option caused the refusal.
        Assert.Contains("--no-server", r.Error);
        Assert.Equal(0, t.World.Web.InFlight);
        Assert.True(t.Log.Contains("127.0.0.1:47615 and the configuration server is off", LogLevel.Error));
    }

    /// <summary>
    /// Network answers arrive in real time, not in frame time, so this steps frames with short
    /// sleeps between them. The limit of ten seconds turns a request that never ends into a failed
    /// assertion instead of a hung run.
    /// </summary>
    private static void AwaitDone(TestWorld t, WebRequest r)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed.TotalSeconds < 10) { t.Frames(1); Thread.Sleep(2); }
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// Writes a bare 302 answer with no body and closes the connection, so the client has nothing
    /// but the Location header to act on.
    /// </summary>
    private static Func<System.Net.Sockets.NetworkStream, Task> RedirectTo(string location) => async s =>
        await s.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

    // A redirect is an address too: it passes the same rules before it is followed.
    [Theory]
    [InlineData("other local port", false)]
    [InlineData("file", false)]
    [InlineData("own server", true)]
    public void ARedirectFromADocumentAddressIsCheckedBeforeItIsFollowed(string target, bool followed)
    {
        using var own = new LoopbackServer().Text("/doc.xml", "DOC");
        using var other = new LoopbackServer().Text("/doc.xml", "OTHER");
        using var t = TestWorld.Engine();
        // Maps the named origin to the first server, so the request for /hop starts at an allowed
        // address and the redirect target alone decides the outcome.
        t.World.Web.Documents.Map(Named, own.Url(""));
        string location = target switch
        {
            "other local port" => other.Url("/doc.xml"),
            "file" => "file:///etc/passwd",
            _ => own.Url("/doc.xml"),
        };
        own.Route("/hop", RedirectTo(location));
        var r = t.World.Web.GetFromDocument(Named + "/hop");
        AwaitDone(t, r);
        if (followed) Assert.Equal("DOC", r.Text);
        else
        {
            Assert.Contains("Refused the redirect", r.Error);
            // The second server would answer OTHER, so an empty text shows that its answer never
            // reached the request.
            Assert.Equal("", r.Text);
        }
    }
}

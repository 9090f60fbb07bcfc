/*
 * Checks which addresses taken from a configuration document are fetched and which are refused.
 * The rules in DocumentAddresses are tested alone first: Map ties the origin written in documents
 * to the server really running, UseSettingsOrigin offers a public replacement, Resolve returns the
 * address to fetch or null with a reason, and LocalKind names the kind of a local IP address,
 * including IPv4 addresses carried inside IPv6 ones. The other tests send requests through a test
 * world's Web to loopback servers, so that redirects and host names are checked on real
 * connections. Those requests complete while frames are stepped.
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
        // The same address is asked for twice: both requests must fail, but the log may hold one
        // line about it.
        var first = t.World.Web.GetFromDocument(address, WebResultKind.Image);
        var second = t.World.Web.GetFromDocument(address, WebResultKind.Image);
        // A refusal is not reported inside the call. It arrives with later frames, as a download's
        // failure does, so a caller can treat both alike.
        Assert.False(first.IsDone);
        t.Frames(2);
        Assert.All(new[] { first, second }, r => Assert.StartsWith("Refused address: only http and https", r.Error));
        var line = Assert.Single(t.Log.Tail(), l => l.Text.Contains("Refused the address"));
        Assert.Equal(LogLevel.Error, line.Level);
        // The refusal line stands in for the usual failure line, so the log does not report the
        // same event twice.
        Assert.Empty(t.Log.Matching("failed:"));
        Assert.Empty(first.Bytes);
    }

    /// <summary>
    /// The origin that documents write, whatever port the server really got. In the first row of
    /// the mappings the port changes from 47615 to 50001, while the path and the query stay as they
    /// were.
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
        // The running server goes before the settings' origin: with both given, the fifth row
        // fetches from port 50001. With neither, the address is refused. The server's own address
        // may also be used directly, but localhost with the same port may not, since the origin
        // has to match as written.
        rules.Map(Named, served, "the configuration server is off (--no-server)");
        if (settings != null) Assert.True(rules.UseSettingsOrigin(settings));
        Assert.Equal(fetched, rules.Resolve(address, out var refusal));
        // A null result must come with a reason, because the reason is what ends up in the
        // request's error.
        if (fetched == null) Assert.NotEqual("", refusal);
    }

    /// <summary>
    /// The last row is not an address at all: bad text gives false, not an exception.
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
        // A null server address means that the named origin has nowhere to go. The text passed
        // with it becomes part of both the request's error and the log line.
        t.World.Web.Documents.Map(Named, null, "the configuration server is off (--no-server)");
        var r = t.World.Web.GetFromDocument(Named + "/shiftbot/a.xml");
        t.Frames(2);
        Assert.Contains("--no-server", r.Error);
        // Nothing is left in flight after the refusal.
        Assert.Equal(0, t.World.Web.InFlight);
        Assert.True(t.Log.Contains("127.0.0.1:47615 and the configuration server is off", LogLevel.Error));
    }

    /// <summary>
    /// Steps frames while waiting, since a request is completed by the frame loop; sleeping alone
    /// would never finish it. The short sleep gives the socket work time, and after ten seconds the
    /// assertion fails instead of the test hanging.
    /// </summary>
    private static void AwaitDone(TestWorld t, WebRequest r)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed.TotalSeconds < 10) { t.Frames(1); Thread.Sleep(2); }
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// Writes the bare reply by hand so that the Location can hold anything, even a file address.
    /// The zero length and the close tell the client that no body follows.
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
        // The server picks its port when it starts, so the mapping is made from its real address.
        t.World.Web.Documents.Map(Named, own.Url(""));
        // The last case names the own server by its real port, not by the origin used in
        // documents, and is still followed because the mapping's target is allowed.
        string location = target switch
        {
            "other local port" => other.Url("/doc.xml"),
            "file" => "file:///etc/passwd",
            _ => own.Url("/doc.xml"),
        };
        own.Route("/hop", RedirectTo(location));
        var r = t.World.Web.GetFromDocument(Named + "/hop");
        AwaitDone(t, r);
        // Both servers offer the same path with different text, so the text shows which one
        // answered: DOC from the own server, OTHER from the one that must not be asked.
        if (followed) Assert.Equal("DOC", r.Text);
        else
        {
            Assert.Contains("Refused the redirect", r.Error);
            Assert.Equal("", r.Text);
        }
    }

    // (address, what kind of local address it is, or null for the public internet)
    [Theory]
    [InlineData("127.0.0.2", "a loopback")]
    [InlineData("127.255.255.254", "a loopback")]
    [InlineData("0.0.0.0", "an unspecified")]
    [InlineData("0.1.2.3", "an unspecified")]
    [InlineData("10.1.2.3", "a private")]
    [InlineData("172.16.0.1", "a private")]
    [InlineData("172.31.255.255", "a private")]
    [InlineData("192.168.1.1", "a private")]
    [InlineData("100.64.0.1", "a shared (carrier NAT)")]
    [InlineData("169.254.169.254", "a link-local")]
    [InlineData("224.0.0.1", "a multicast")]
    [InlineData("255.255.255.255", "a reserved")]
    [InlineData("::", "an unspecified")]
    [InlineData("::1", "a loopback")]
    [InlineData("::ffff:127.0.0.2", "a loopback")]
    [InlineData("::ffff:7f00:2", "a loopback")]
    [InlineData("::ffff:0.0.0.0", "an unspecified")]
    [InlineData("::ffff:10.0.0.1", "a private")]
    [InlineData("::127.0.0.1", "a loopback")]
    [InlineData("::7f00:1", "a loopback")]
    [InlineData("::169.254.169.254", "a link-local")]
    [InlineData("64:ff9b::7f00:1", "a loopback")]
    [InlineData("2002:7f00:1::", "a loopback")]
    [InlineData("2002:c0a8:101::1", "a private")]
    [InlineData("fe80::1", "a link-local")]
    [InlineData("fc00::1", "a private (unique local)")]
    [InlineData("fd12:3456::1", "a private (unique local)")]
    [InlineData("fec0::1", "a site-local")]
    [InlineData("ff02::1", "a multicast")]
    [InlineData("2001:0:4136:e378::1", "a tunnelled (Teredo)")]
    [InlineData("8.8.8.8", null)]
    [InlineData("172.32.0.1", null)]
    [InlineData("100.128.0.1", null)]
    [InlineData("2606:4700::1111", null)]
    [InlineData("::ffff:8.8.8.8", null)]
    [InlineData("2002:808:808::", null)]
    public void EveryFormOfALocalAddressIsKnownForWhatItIs(string address, string? kind) =>
        Assert.Equal(kind, DocumentAddresses.LocalKind(System.Net.IPAddress.Parse(address)));

    [Theory]
    [InlineData("http://[::ffff:127.0.0.2]:50002/a.xml")]
    [InlineData("http://[::ffff:0.0.0.0]:50002/a.xml")]
    [InlineData("http://[::ffff:7f00:2]:50002/a.xml")]
    [InlineData("http://[::127.0.0.1]:50001/a.xml")]
    [InlineData("http://[fe80::1]/a.xml")]
    [InlineData("http://169.254.169.254/latest/meta-data/")]
    [InlineData("http://10.0.0.1/a.xml")]
    [InlineData("http://192.168.0.1:80/a.xml")]
    [InlineData("http://127.1:50002/a.xml")]
    [InlineData("http://2130706433:50002/a.xml")]
    public void ALiteralLocalAddressInAnyFormIsRefusedOnceMapped(string address)
    {
        var rules = new DocumentAddresses();
        rules.Map(Named, "http://127.0.0.1:50001");
        Assert.Null(rules.Resolve(address, out var refusal));
        Assert.NotEqual("", refusal);
    }

    /// <summary>A name that this machine resolves to one of its own addresses (its host name here), or null.</summary>
    private static string? LocalName()
    {
        foreach (var name in new[] { System.Net.Dns.GetHostName(), "localhost." })
        {
            try
            {
                var all = System.Net.Dns.GetHostAddresses(name);
                // All addresses must be local: a name that also has a public one could rightly be
                // connected to, and the test could not expect a refusal.
                if (all.Length > 0 && all.All(a => DocumentAddresses.LocalKind(a) != null)) return name;
            }
            catch (System.Net.Sockets.SocketException) { }
        }
        return null;
    }

    // The name is resolved where the socket connects: the address connected to is the one checked.
    [Theory]
    [InlineData("direct")]
    [InlineData("redirect")]
    [InlineData("mapped form")]
    public void AHostNameOrFormThatLandsOnThisMachineNeverReachesALocalService(string how)
    {
        string? name = LocalName();
        // Without a local name two of the cases have nothing to ask for and end here. The mapped
        // form is a literal address and needs no name.
        if (name == null && how != "mapped form") return;
        using var own = new LoopbackServer().Text("/doc.xml", "DOC");
        using var service = new LoopbackServer().Text("/doc.xml", "SECRET");
        using var t = TestWorld.Engine();
        t.World.Web.Documents.Map(Named, own.Url(""));
        // The port is one where a server really listens, so a request that slipped through would
        // succeed and bring back SECRET.
        string target = how == "mapped form" ? $"http://[::ffff:127.0.0.1]:{service.Port}/doc.xml" : $"http://{name}:{service.Port}/doc.xml";
        own.Route("/hop", RedirectTo(target));
        // In the redirect case the first address is allowed and the forbidden one comes from the
        // own server's reply. In the other two the document names it directly.
        var r = t.World.Web.GetFromDocument(how == "redirect" ? Named + "/hop" : target);
        AwaitDone(t, r);
        Assert.Equal("", r.Text);
        Assert.Contains("Refused", r.Error);
        // Stronger than the empty text: the service must not even see a connection, so the check
        // has to come before the socket connects and not after the reply.
        Assert.Equal(0, service.Connections);
        // Whichever way the address came in, the refusal leaves one line in the log.
        Assert.Single(t.Log.Matching("Refused the address"));
    }
}

/*
 * Runs web requests against a loopback server, local files and addresses that must fail. Web.Get
 * hands back a WebRequest at once, and its result appears only as the world's frames run, so most
 * tests step the world through AwaitDone before they look at it. A finished request carries either
 * its text, bytes or image, or an Error. The last two tests pin down the frame, and the place
 * within it, where completion becomes visible to components and sequences.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class WebRequestTests
{
    /// <summary>
    /// Two by two pixels of four bytes each. The last pixel has 128 as its fourth byte, so a
    /// decoder that drops or changes that channel fails the comparison.
    /// </summary>
    private static readonly byte[] Pixels =
    {
        255, 0, 0, 255,   0, 255, 0, 255,
        0, 0, 255, 255,   255, 255, 255, 128,
    };

    /// <summary>
    /// The limit is real time, not a number of frames, because transfers run outside the world's
    /// clock. The short sleep gives them time, and the frame is what delivers the result.
    /// </summary>
    private static void AwaitDone(TestWorld t, WebRequest r, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed.TotalSeconds < seconds)
        {
            t.Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(r.IsDone, $"{r} did not finish");
    }

    [Fact]
    public void TextBytesAndImageOverHttp()
    {
        // The "ü" takes two bytes in UTF-8, so reading the body in a single-byte encoding would
        // give a different text.
        using var server = new LoopbackServer()
            .Text("/doc.xml", "<root>ü</root>")
            .Body("/raw", new byte[] { 0, 1, 2, 255 })
            .Body("/icon.png", TinyPng.Encode(2, 2, Pixels));
        using var t = TestWorld.Engine();
        var text = t.World.Web.Get(server.Url("/doc.xml"));
        var bytes = t.World.Web.Get(server.Url("/raw"), WebResultKind.Bytes);
        var image = t.World.Web.Get(server.Url("/icon.png"), WebResultKind.Image);
        // All three requests have been started before the first wait, so they are under way
        // together. InFlight must be back at zero once the last is delivered.
        foreach (var r in new[] { text, bytes, image }) AwaitDone(t, r);

        Assert.Null(text.Error);
        Assert.True(text.Succeeded);
        Assert.Equal(200, text.StatusCode);
        Assert.Equal("<root>ü</root>", text.Text);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, bytes.Bytes);
        Assert.Null(image.Error);
        Assert.Equal((2, 2), (image.Image!.Width, image.Image.Height));
        Assert.Equal(Pixels, image.Image.Pixels);
        Assert.Equal(0, t.World.Web.InFlight);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("plain")]
    public void LocalFilesByAddressOrPath(string form)
    {
        using var t = TestWorld.Engine();
        // The space matters in the "file" form: the address then holds "%20", which has to be
        // turned back into a space before the file can be found.
        string path = Path.Combine(t.Folder, "local text.txt");
        File.WriteAllText(path, "LoadText");
        string png = Path.Combine(t.Folder, "Disclaimer.png");
        File.WriteAllBytes(png, TinyPng.Encode(2, 2, Pixels));
        string Address(string p) => form == "file" ? new Uri(p).AbsoluteUri : p;

        var text = t.World.Web.Get(Address(path));
        var image = t.World.Web.Get(Address(png), WebResultKind.Image);
        AwaitDone(t, text);
        AwaitDone(t, image);
        Assert.Null(text.Error);
        Assert.Equal("LoadText", text.Text);
        Assert.Equal(Pixels, image.Image!.Pixels);
    }

    [Theory]
    [InlineData("missing file", "Cannot find file")]
    [InlineData("missing file address", "Cannot find file")]
    [InlineData("refused port", "refused")]
    [InlineData("unknown host", "")]
    [InlineData("not found", "HTTP/1.1 404 Not Found")]
    [InlineData("server error", "HTTP/1.1 503 Service Unavailable")]
    [InlineData("unsupported scheme", "Unsupported address scheme")]
    [InlineData("empty", "Empty address")]
    [InlineData("bad image", "Cannot decode")]
    public void FailuresCarryAnErrorText(string kind, string expected)
    {
        using var server = new LoopbackServer()
            .Text("/busy", "come back later", "503 Service Unavailable")
            .Text("/notpng", "hello");
        using var t = TestWorld.Engine();
        // Turns the case name into an address that fails in that way. The last arm serves "bad
        // image": the download succeeds, and only the decoding of "hello" fails.
        string url = kind switch
        {
            "missing file" => Path.Combine(t.Folder, "nothing.txt"),
            "missing file address" => new Uri(Path.Combine(t.Folder, "nothing.txt")).AbsoluteUri,
            "refused port" => $"http://127.0.0.1:{ClosedPort()}/x",
            "unknown host" => "http://nonexistent.invalid/config.xml",
            "not found" => server.Url("/nowhere"),
            "server error" => server.Url("/busy"),
            "unsupported scheme" => "ftp://example.org/file",
            "empty" => "",
            _ => server.Url("/notpng"),
        };
        var r = t.World.Web.Get(url, kind == "bad image" ? WebResultKind.Image : WebResultKind.Text);
        AwaitDone(t, r);
        Assert.False(r.Succeeded);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
        Assert.Contains(expected, r.Error!, StringComparison.OrdinalIgnoreCase);
        // For HTTP errors the text must be exactly the status line, with nothing added. The
        // Contains check above would let extra words through.
        if (kind == "not found") Assert.Equal((expected, 404), (r.Error, r.StatusCode));
        if (kind == "server error") Assert.Equal(expected, r.Error);
        // A bad image is left out because its body did arrive before decoding failed.
        if (kind != "bad image") Assert.Empty(r.Bytes);
        Assert.Null(r.Image);
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. Once the listener has stopped nothing listens
    /// there, so a connection is refused at once instead of timing out.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Runs with withLength on and off, since a cap that looked only at a declared length would
    /// miss a body sent without one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyOverTheSizeCapFails(bool withLength)
    {
        using var server = new LoopbackServer()
            .Body("/big", new byte[3000], withLength: withLength)
            .Body("/fits", new byte[1000], withLength: withLength);
        // The cap is inclusive: the body of exactly 1000 bytes passes, the one of 3000 fails and
        // leaves no partial bytes behind.
        using var t = TestWorld.Engine(o => o.Web.MaxBytes = 1000);
        var big = t.World.Web.Get(server.Url("/big"), WebResultKind.Bytes);
        var fits = t.World.Web.Get(server.Url("/fits"), WebResultKind.Bytes);
        AwaitDone(t, big);
        AwaitDone(t, fits);
        Assert.Contains("too large", big.Error);
        Assert.Empty(big.Bytes);
        Assert.Null(fits.Error);
        Assert.Equal(1000, fits.Bytes.Length);
    }

    [Fact]
    public void FileOverTheSizeCapFails()
    {
        using var t = TestWorld.Engine(o => o.Web.MaxBytes = 10);
        string path = Path.Combine(t.Folder, "big.bin");
        // One byte more than the cap of 10, so the limit for files is tested right at its edge.
        File.WriteAllBytes(path, new byte[11]);
        var r = t.World.Web.Get(path, WebResultKind.Bytes);
        AwaitDone(t, r);
        Assert.Contains("too large", r.Error);
    }

    [Fact]
    public void SilentServerTimesOut()
    {
        // The answer would take 5 seconds and the timeout is 0.3. Finishing in under 4 shows that
        // the request gave up by itself and did not wait for the server.
        using var server = new LoopbackServer().Route("/slow", async _ => await Task.Delay(5000));
        using var t = TestWorld.Engine(o => o.Web.TimeoutSeconds = 0.3);
        var clock = Stopwatch.StartNew();
        var r = t.World.Web.Get(server.Url("/slow"));
        AwaitDone(t, r);
        Assert.Contains("timed out", r.Error);
        Assert.True(clock.Elapsed.TotalSeconds < 4);
    }

    [Fact]
    public void CompletionIsSeenOnlyFromStepSixOfALaterFrame()
    {
        using var t = TestWorld.Engine();
        string path = Path.Combine(t.Folder, "fast.txt");
        File.WriteAllText(path, "fast");
        WebRequest? r = null;
        var seen = new List<string>();
        t.World.Create("o").Add(new Probe
        {
            OnUpdateDo = self =>
            {
                // The request starts in the update of frame 2, and the spin holds that update
                // until the transfer has ended. A result that was ready in time must still not
                // show in the late callback of frame 2.
                if (self.Time.FrameCount == 2)
                {
                    r = self.World.Web.Get(path);
                    // the transfer is over before this frame's step 6: its completion waits for a later frame
                    SpinWait.SpinUntil(() => self.World.Web.Transferring == 0, TimeSpan.FromSeconds(60));
                }
                if (r != null) seen.Add($"update {self.Time.FrameCount} {r.IsDone} '{r.Text}'");
            },
            OnLateDo = self => { if (r != null) seen.Add($"late {self.Time.FrameCount} {r.IsDone} '{r.Text}'"); },
        });
        // Frame 1 records nothing because r is still null. Frames 2 and 3 give two entries each,
        // and IsDone turns true between the update and the late callback of frame 3.
        t.Frames(3);
        Assert.Equal(new[]
        {
            "update 2 False ''", "late 2 False ''",
            "update 3 False ''", "late 3 True 'fast'",
        }, seen);
    }

    [Fact]
    public void SequenceWaitingForARequestResumesInTheDeliveringFrame()
    {
        using var server = new LoopbackServer().Text("/a", "A");
        using var t = TestWorld.Engine();
        var p = t.World.Create("o").Add(new Probe());
        string? got = null;
        long resumedAt = -1, doneSeenAt = -1;
        WebRequest? r = null;
        // Runs up to the yield when the sequence starts, and continues only when the request is
        // done. The frame of that moment is kept in resumedAt.
        IEnumerator<object?> Fetch()
        {
            r = p.World.Web.Get(server.Url("/a"));
            yield return new WaitUntilDone(r);
            got = r.Text;
            resumedAt = p.Time.FrameCount;
        }
        // Keeps the first frame in which a late callback sees the finished request. The doneSeenAt
        // < 0 test stops later frames from overwriting it.
        p.OnLateDo = self => { if (r is { IsDone: true } && doneSeenAt < 0) doneSeenAt = self.Time.FrameCount; };
        t.Frames(1);
        p.StartSequence(Fetch());
        var clock = Stopwatch.StartNew();
        while (got == null && clock.Elapsed.TotalSeconds < 15) { t.Frames(1); Thread.Sleep(2); }
        Assert.Equal("A", got);
        // A sequence resumed one frame after delivery would make resumedAt larger by one.
        Assert.Equal(doneSeenAt, resumedAt);
    }
}

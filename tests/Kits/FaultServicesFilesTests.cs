/*
 * Puts pipes, devices, huge files and symbolic links where the services read or write, and checks
 * that each is refused, reported in one log line and without effect on what a link points to. The
 * first class plants files, and also covers the rotation of the analytics file; the second plants
 * folder links. Each test has its own ServicesWorld, which supplies the folders and the log. Calls
 * are repeated on purpose, to show that the report is not. The tests need a Unix-like system for
 * mkfifo and /dev/zero.
 */
using System.Diagnostics;
using Shiftbot.Engine;
using Shiftbot.Kits.Services;

namespace Shiftbot.Kits.Tests;

/// <summary>Hostile files in the push inbox and at the analytics file's name.</summary>
public sealed class FaultServicesFilesTests : IDisposable
{
    private readonly ServicesWorld _s = new();
    /// <summary>
    /// Serves as a link target; its unchanged content shows that nothing was written through the
    /// link.
    /// </summary>
    private readonly string _outside;
    private const string OutsideText = "outside\n";

    public FaultServicesFilesTests()
    {
        _outside = Path.Combine(_s.Folder, "outside.txt");
        File.WriteAllText(_outside, OutsideText);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Waits for mkfifo to end, so the pipe is there before a service looks. Opening a pipe to read
    /// normally blocks until a writer comes, which is why the callers set time limits.
    /// </summary>
    private static void Fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    /// <summary>
    /// Each kind would upset a plain read in its own way: the pipe blocks, the device never ends,
    /// and the sparse file reports 1 GB while taking up hardly any disk space.
    /// </summary>
    [Theory]
    [InlineData("fifo", "FIFO")]
    [InlineData("link to /dev/zero", "a device")]
    [InlineData("sparse 1 GB", "too large")]
    public async Task AHostileInboxFileIsNotReadAndIsMovedAsideOnceWithOneLine(string kind, string reason)
    {
        var push = new InboxPushMessaging(_s.Persistent, _s.Log);
        var got = new List<PushMessage>();
        // Comes before the files are planted, as the test writes to the inbox folder without
        // creating it.
        push.CheckDependencies(_ => { });
        push.MessageReceived += got.Add;
        string bad = Path.Combine(push.InboxFolder, "a-bad.json");
        switch (kind)
        {
            case "fifo": Fifo(bad); break;
            case "link to /dev/zero": File.CreateSymbolicLink(bad, "/dev/zero"); break;
            case "sparse 1 GB": using (var fs = new FileStream(bad, FileMode.Create)) fs.SetLength(1L << 30); break;
        }
        // A good file beside the bad one must still be delivered, so a refusal may not end the
        // poll.
        File.WriteAllText(Path.Combine(push.InboxFolder, "b-good.json"), """{"sender":"ok"}""");

        // A blocked poll times out here instead of hanging the test.
        await Task.Run(push.Poll).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(new[] { "ok" }, got.Select(m => m.Sender));
        var line = Assert.Single(_s.Log.Tail(), l => l.Text.Contains("a-bad.json"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reason, line.Text);
        // LinkTarget looks at the link itself, so a link that was moved aside counts whatever it
        // points to.
        Assert.True(File.Exists(Path.Combine(push.MalformedFolder, "a-bad.json")) || new FileInfo(Path.Combine(push.MalformedFolder, "a-bad.json")).LinkTarget != null);

        // The bad file has left the inbox, so further polls have nothing to report.
        for (int i = 0; i < 3; i++) push.Poll();
        Assert.Single(_s.Log.Tail(), l => l.Text.Contains("a-bad.json"));
        Assert.Equal(OutsideText, File.ReadAllText(_outside));
    }

    [Fact]
    public async Task AnInstalledAppListThatIsAFifoIsRefusedInOneLineAndNoAppCounts()
    {
        var apps = new DesktopInstalledApps(_s.Persistent, _s.Log);
        Directory.CreateDirectory(_s.Persistent);
        Fifo(apps.FilePath);
        for (int i = 0; i < 3; i++)
        {
            // The lookup throws on each of the three calls, but the log gets one line in all. It
            // runs on another thread so that a blocked read ends as a timeout.
            var lookup = Task.Run(() => Assert.ThrowsAny<Exception>(() => apps.GetPackageInfo("com.a.b", 0)));
            await lookup.WaitAsync(TimeSpan.FromSeconds(5));
        }
        var line = Assert.Single(_s.Log.Tail(), l => l.Text.Contains("Installed-app list"));
        Assert.Contains("FIFO", line.Text);
    }

    [Fact]
    public void AnAnalyticsFileLinkedOutsideIsRefusedInOneLineAndNothingIsWrittenThrough()
    {
        var file = JsonLinesFile.InPersistentFolder(_s.Persistent, _s.Log);
        Directory.CreateDirectory(Path.GetDirectoryName(file.Path)!);
        // The link appears only after the object was made, so the check has to come with the
        // writing.
        File.CreateSymbolicLink(file.Path, _outside);
        // Append must not throw here: the events are dropped and the caller carries on.
        for (int i = 0; i < 5; i++) file.Append(("name", "event" + i));
        Assert.Equal(OutsideText, File.ReadAllText(_outside));
        var line = Assert.Single(_s.Log.Tail(), l => l.Text.Contains("Analytics: cannot write"));
        Assert.Contains("symbolic link", line.Text);
        file.Dispose();
    }

    [Fact]
    public void TheAnalyticsFileRotatesAtItsCapKeepingTwoEarlierFiles()
    {
        using var file = new JsonLinesFile(Path.Combine(_s.Persistent, "analytics", "events.jsonl"), _s.Log, maxFileBytes: 2000);
        // Even at a bare 34 bytes or so per line, 200 events come to over 6000 bytes, more than
        // three files of 2000 can hold, so the oldest must be dropped.
        for (int i = 0; i < 200; i++) file.Append(("service", "app"), ("name", "event" + i));
        var names = Directory.GetFiles(Path.GetDirectoryName(file.Path)!).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "events.jsonl", "events.jsonl.1", "events.jsonl.2" }, names);
        Assert.All(names, n => Assert.True(new FileInfo(Path.Combine(Path.GetDirectoryName(file.Path)!, n!)).Length <= 2000));
        // The newest event is in the file without a number; the numbered ones hold earlier events.
        Assert.Contains("\"event199\"", File.ReadAllText(file.Path));
    }
}

/// <summary>Folder links planted inside the data folder: nothing is written or moved through them.</summary>
public sealed class FaultPlantedFolderTests : IDisposable
{
    private readonly ServicesWorld _s = new();
    private string Elsewhere => Path.Combine(_s.Folder, "elsewhere");

    /// <summary>
    /// The folder must exist before a link points to it, so that a write through the link would
    /// succeed and be noticed.
    /// </summary>
    public FaultPlantedFolderTests() => Directory.CreateDirectory(Elsewhere);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void AnAnalyticsFolderLinkIsRefusedAndNothingLandsOutside()
    {
        Directory.CreateDirectory(_s.Persistent);
        // The link is the parent folder and the file name itself is ordinary, so looking at the
        // last part of the path alone would miss it.
        Directory.CreateSymbolicLink(Path.Combine(_s.Persistent, "analytics"), Elsewhere);
        using var file = JsonLinesFile.InPersistentFolder(_s.Persistent, _s.Log);
        for (int i = 0; i < 3; i++) file.Append(("name", "e" + i));
        Assert.Empty(Directory.GetFileSystemEntries(Elsewhere));
        var line = Assert.Single(_s.Log.Tail(), l => l.Text.Contains("Analytics: cannot write"));
        Assert.Contains("is a symbolic link", line.Text);
    }

    [Theory]
    [InlineData("processed")]
    [InlineData("malformed")]
    public void AnInboxWhoseSubfolderIsALinkIsNotReadAndSaysSoOnce(string sub)
    {
        var push = new InboxPushMessaging(_s.Persistent, _s.Log);
        push.CheckDependencies(_ => { });
        var got = new List<PushMessage>();
        push.MessageReceived += got.Add;
        Directory.CreateSymbolicLink(Path.Combine(push.InboxFolder, sub), Elsewhere);
        // One good and one broken message, so both subfolders would be wanted. A link at either
        // one stops the whole inbox, and even the good message is not delivered.
        File.WriteAllText(Path.Combine(push.InboxFolder, "m.json"), """{"sender":"x"}""");
        File.WriteAllText(Path.Combine(push.InboxFolder, "bad.json"), "{");
        push.Poll();
        push.Poll();
        Assert.Empty(got);
        Assert.Empty(Directory.GetFileSystemEntries(Elsewhere));
        Assert.Single(_s.Log.Tail(), l => l.Text.Contains("is a symbolic link; the inbox is not read"));
    }
}

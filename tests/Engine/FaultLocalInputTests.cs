/*
 * Plants FIFOs, devices, sockets, folders, links and oversized files where the game reads or
 * writes, then checks the outcome. Each test has its own temporary root with a file outside the
 * data folder, whose text must stay the same. The tests go from the file helpers up through stored
 * keys, the log and web requests to image decoding. A planted object is held by a using variable,
 * so it lasts until its test ends.
 */
using System.Diagnostics;
using System.Text;

namespace Shiftbot.Engine.Tests;

/// <summary>
/// Hostile files planted in the data folder: every read takes a regular file under its cap and
/// never blocks, every write replaces a planted link instead of writing through it, every refusal
/// is one log line, the loop goes on and nothing outside the data folder changes.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FaultLocalInputTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each one gets its own root and
    /// cases cannot see each other's planted files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shiftbot-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside;
    private const string OutsideText = "outside the data folder\n";

    public FaultLocalInputTests()
    {
        Directory.CreateDirectory(_root);
        _outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(_outside, OutsideText);
    }

    public void Dispose()
    {
        // Cleanup is best effort: a leftover that cannot be deleted must not turn a passing test
        // into a failure.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The constructor does not create this folder, so a test that writes into it directly has to
    /// create it first.
    /// </summary>
    private string Persistent => Path.Combine(_root, "persistent");

    private World NewWorld(string? logFile = null) => new(new WorldOptions
    {
        PersistentDataPath = Persistent,
        PackagedDataPath = Path.Combine(_root, "packaged"),
        LogFile = logFile ?? "",
        LogToStderr = false,
    });

    private void AssertOutsideUnchanged() => Assert.Equal(OutsideText, File.ReadAllText(_outside));

    /// <summary>
    /// Each row pairs a kind of planted object with words that the refusal must contain; both the
    /// plain read and the stored keys run through the whole table.
    /// </summary>
    public static TheoryData<string, string> HostileReads => new()
    {
        { "fifo", "a FIFO" },
        { "link to a fifo", "a FIFO" },
        { "link to /dev/zero", "a device" },
        { "socket", "socket" },
        { "folder", "a folder" },
        { "huge sparse file", "too large" },
    };

    [Theory]
    [MemberData(nameof(HostileReads))]
    public void ALocalReadTakesRegularFilesOnlyAndNeverBlocks(string kind, string reason)
    {
        string path = Path.Combine(Persistent, "planted.json");
        using var keep = Hostile.Plant(kind, path, _outside);
        // The clock starts after planting, so the two seconds cover the read itself. Opening a
        // FIFO with no writer would normally wait forever, and /dev/zero has no end.
        var clock = Stopwatch.StartNew();
        var read = Hostile.Within(() => LocalFiles.Read(path, 1024 * 1024));
        Assert.Equal(LocalReadStatus.Refused, read.Status);
        Assert.Contains(reason, read.Problem);
        Assert.Empty(read.Bytes);
        Assert.True(clock.Elapsed.TotalSeconds < 2, clock.Elapsed.ToString());
    }

    [Fact]
    public void ALinkToARegularFileIsReadAndAMissingFileIsMissing()
    {
        string path = Path.Combine(_root, "link.txt");
        Hostile.LinkTo(path, _outside);
        // Reading follows a link and judges its target. The text is 24 bytes, well under the cap
        // of 100.
        Assert.Equal(OutsideText, LocalFiles.Read(path, 100).Text);
        Assert.Equal(LocalReadStatus.Missing, LocalFiles.Read(Path.Combine(_root, "none"), 100).Status);
    }

    [Theory]
    [MemberData(nameof(HostileReads))]
    public void AHostileStoredKeysFileIsRefusedInOneLineAndTheGameStartsFromDefaults(string kind, string reason)
    {
        string prefs = Path.Combine(Persistent, StoredKeys.FileName);
        using var keep = Hostile.Plant(kind, prefs, _outside);
        using var world = Hostile.Within(() => NewWorld());
        var line = Assert.Single(world.Log.Tail(), l => l.Text.Contains("Stored keys"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reason, line.Text);
        // Moving the planted object aside frees the name, so the save below can succeed even where
        // a folder stood.
        Assert.Contains("moved aside", line.Text);

        world.Keys.SetInt("Tank1", 4);
        world.Step(1f / 60f);
        Assert.False(world.Keys.IsDirty);
        // A second world on the same folder shows that the value reached the disk and not just the
        // first world's memory.
        using var next = NewWorld();
        Assert.Equal(4, next.Keys.GetInt("Tank1"));
        AssertOutsideUnchanged();
    }

    [Fact]
    public void AStoredKeysFileOverTheCapIsRefusedWithAClearLine()
    {
        Directory.CreateDirectory(Persistent);
        var big = new StringBuilder("{\"pad\": {\"type\": \"string\", \"value\": \"");
        // The padding alone is as long as the cap, so the JSON around it takes the file over the
        // limit.
        big.Append('x', (int)StoredKeys.MaxFileBytes).Append("\"}}");
        File.WriteAllText(Path.Combine(Persistent, StoredKeys.FileName), big.ToString());
        using var world = NewWorld();
        Assert.True(world.Log.Contains("too large", LogLevel.Error));
        Assert.Empty(world.Keys.All());
    }

    // A link planted under a temporary or appended name is never written through.
    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json")]
    public void AStoredKeysWriteReplacesAPlantedLinkAndStaleTemporariesGo(string planted)
    {
        Directory.CreateDirectory(Persistent);
        Hostile.LinkTo(Path.Combine(Persistent, planted), _outside);
        using var world = NewWorld();
        world.Keys.SetInt("Tank1", 5);
        world.Step(1f / 60f);
        AssertOutsideUnchanged();
        string prefs = Path.Combine(Persistent, StoredKeys.FileName);
        // When the link was planted under the final name, a plain write would have followed it; a
        // null link target shows that a real file now stands there.
        Assert.Null(new FileInfo(prefs).LinkTarget);
        Assert.Contains("\"Tank1\"", File.ReadAllText(prefs));
        // The pattern also matches the planted temporary name, so neither that link nor the save's
        // own temporary file may remain.
        Assert.Empty(Directory.GetFiles(Persistent, "*.tmp"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(prefs));
    }

    [Fact]
    public void NewFilesAndFoldersAreTheOwnersOnly()
    {
        string folder = Path.Combine(_root, "fresh", "deeper");
        LocalFiles.WriteAtomic(Path.Combine(folder, "a.bin"), [1, 2, 3]);
        Assert.Equal(LocalFiles.OwnerFolder, File.GetUnixFileMode(folder));
        Assert.Equal(LocalFiles.OwnerFile, File.GetUnixFileMode(Path.Combine(folder, "a.bin")));
        // The stream is closed before the mode is read, and the appended file must get the same
        // owner-only mode as the one written whole.
        using (var s = LocalFiles.OpenAppend(Path.Combine(folder, "b.log"))) s.WriteByte(1);
        Assert.Equal(LocalFiles.OwnerFile, File.GetUnixFileMode(Path.Combine(folder, "b.log")));
    }

    /// <summary>
    /// Appending is stricter than reading: a link is refused for being a link, whatever it points
    /// to, which is why /dev/zero gives the link reason here. A FIFO needs its own check, since
    /// opening one for writing normally blocks until a reader appears.
    /// </summary>
    [Theory]
    [InlineData("link outside", "symbolic link")]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to /dev/zero", "symbolic link")]
    public void AnAppendRefusesALinkOrAFifo(string kind, string reason)
    {
        string path = Path.Combine(Persistent, "events.jsonl");
        using var keep = Hostile.Plant(kind, path, _outside);
        var ex = Hostile.Within(() => Assert.Throws<IOException>(() => LocalFiles.OpenAppend(path).Dispose()));
        Assert.Contains(reason, ex.Message);
        AssertOutsideUnchanged();
    }

    [Fact]
    public void ALogFileLinkedOutsideIsNotWrittenThroughAndTheLogGoesOnInMemory()
    {
        Directory.CreateDirectory(Persistent);
        string logFile = Path.Combine(Persistent, Log.DefaultFileName);
        Hostile.LinkTo(logFile, _outside);
        // Creating the world has to succeed although its log file is refused; the line logged
        // afterwards is then looked up in memory.
        using var world = NewWorld(logFile);
        world.Log.Error("a line after the refusal");
        world.Step(1f / 60f);
        Assert.True(world.Log.Contains("a line after the refusal"));
        AssertOutsideUnchanged();
    }

    [Fact]
    public void AnAppendedFileRotatesAtItsCapKeepingTwoEarlierFiles()
    {
        string path = Path.Combine(Persistent, "rotating.log");
        // A line is 49 characters and a newline, so 1000 bytes hold at most 20 lines. A hundred
        // lines need at least five files, and since three are kept, the oldest lines are dropped.
        using (var file = new RotatingAppendFile(path, maxBytes: 1000, keep: 2))
            for (int i = 0; i < 100; i++) file.WriteLine($"line {i:000} " + new string('x', 40));
        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(new FileInfo(path + ".1").Length <= 1000);
        Assert.True(File.Exists(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
        Assert.EndsWith("line 099 " + new string('x', 40), File.ReadAllText(path).TrimEnd());
        var total = File.ReadAllLines(path + ".2").Concat(File.ReadAllLines(path + ".1")).Concat(File.ReadAllLines(path)).ToList();
        Assert.Equal(Enumerable.Range(100 - total.Count, total.Count).Select(i => $"line {i:000} " + new string('x', 40)), total);
    }

    [Fact]
    public void AFileRequestOnAFifoOrADeviceFailsAtOnce()
    {
        using var t = TestWorld.Engine();
        string fifo = Path.Combine(t.Folder, "doc.xml");
        Hostile.Fifo(fifo);
        string zero = Path.Combine(t.Folder, "zero.png");
        Hostile.LinkTo(zero, "/dev/zero");
        // One request uses a plain path and the other a file address, so both forms have to pass
        // the same check on the kind of file.
        var requests = new[] { t.World.Web.Get(fifo), t.World.Web.Get("file://" + zero, WebResultKind.Image) };
        var clock = Stopwatch.StartNew();
        while (requests.Any(r => !r.IsDone) && clock.Elapsed.TotalSeconds < 5) { t.Frames(1); Thread.Sleep(2); }
        Assert.All(requests, r => Assert.StartsWith("File refused: ", r.Error));
    }

    [Fact]
    public void APngThatInflatesPastItsHeaderIsRefusedBeforeItsPixelsAreAllocated()
    {
        // The header promises a single pixel while the data inflates to 256 MiB, yet the
        // compressed file stays under 1 MiB.
        var bomb = TinyPng.Bomb(1, 1, 256L << 20);
        Assert.True(bomb.Length < 1 << 20);
        // This counter covers the current thread alone, so it measures the decoder as long as
        // decoding stays on the calling thread. The bound of 16 MiB lies far below the inflated
        // size, so inflating everything into memory first would fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<InvalidDataException>(() => Texture.Decode(bomb));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("inflates past", ex.Message);
        Assert.True(allocated < 16L << 20, $"{allocated} bytes allocated");

        // A well-formed image, interlaced or not, still decodes.
        var ok = Texture.Decode(TinyPng.Encode(3, 2, new byte[3 * 2 * 4]));
        Assert.Equal((3, 2), (ok.Width, ok.Height));
    }
}

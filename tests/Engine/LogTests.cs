using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class LogTests
{
    [Fact]
    public void LinesOfBothLevelsGoToTheFileInThePersistentFolder()
    {
        using var t = TestWorld.Engine();
        // Three frames of 0.5 s bring the game time to 1.5, which the last line's time stamp is
        // checked against below.
        t.Frames(3, 0.5f);
        t.Log.Debug("loading icons");
        t.Log.Error("filenotfound UserDetails.xml");
        string file = Path.Combine(t.World.Folders.Persistent, Log.DefaultFileName);
        Assert.Equal(file, t.Log.FilePath);
        var lines = File.ReadAllLines(file);
        Assert.Contains(lines, l => l.Contains("[debug] loading icons"));
        Assert.Contains(lines, l => l.Contains("[error] filenotfound UserDetails.xml"));

        var tail = t.Log.Tail(2);
        Assert.Equal(new[] { LogLevel.Debug, LogLevel.Error }, tail.Select(l => l.Level));
        Assert.Equal(1.5, tail[1].Time, 3);
        Assert.True(t.Log.Contains("filenotfound", LogLevel.Error));
        // The text is in the log, but only as an error, so asking for it at debug level must fail.
        Assert.False(t.Log.Contains("filenotfound", LogLevel.Debug));
        Assert.Single(t.Log.Matching("loading"));
    }

    [Fact]
    public void FileLinesAreStampedKeepTheirTextWhateverItsSizeAndCostNoGarbage()
    {
        using var t = TestWorld.Engine();
        string longLine = "long " + new string('x', 5000);
        t.Log.Debug("größe – ünïcode ✓");
        t.Log.Error(longLine);
        // Warms up the logging path, so that one-time allocations on first use don't count in the
        // measurement below.
        for (int i = 0; i < 10; i++) t.Log.Debug("warm");
        // Counts only what this thread allocates. The measured loop logs a constant string, so any
        // bytes counted would come from the logging itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++) t.Log.Debug("ShowAdIcon");
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        var lines = File.ReadAllLines(Path.Combine(t.World.Folders.Persistent, Log.DefaultFileName));
        Assert.Contains(lines, l => l.EndsWith(" [debug] größe – ünïcode ✓", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" [error] " + longLine, StringComparison.Ordinal));
        Assert.Equal(3000, lines.Count(l => l.EndsWith(" [debug] ShowAdIcon", StringComparison.Ordinal)));
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(debug|error)\] ", l));
        Assert.Equal(0, used);
    }

    [Theory]
    [InlineData("evil\n2027-01-05 05:00:00.000 [error] forged", "evil\\n2027-01-05 05:00:00.000 [error] forged")]
    [InlineData("name\u001b[2J\u0007\0end", "name\\x1b[2J\\x07\\0end")]
    [InlineData("cr\rover\u2028line", "cr\\rover\\u2028line")]
    [InlineData("pair 😀 stays", "pair 😀 stays")]
    public void NamesFromOutsideAreEscapedAndNoTextForgesALine(string name, string escaped)
    {
        Assert.Equal(escaped, Log.Escape(name));
        using var t = TestWorld.Engine();
        t.Log.Error("Push inbox: " + name);
        t.Log.Error("raw: " + name);
        var lines = File.ReadAllLines(Path.Combine(t.World.Folders.Persistent, Log.DefaultFileName));
        Assert.All(lines, l => Assert.Matches(@"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(debug|error)\] |    )", l));
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
        Assert.Equal(2, lines.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d{4}.*\] (Push inbox|raw): ")));
        Assert.DoesNotContain(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d{4}.*\[error\] forged"));
        Assert.Equal("lone \\ud800 \\udc00", Log.Escape("lone \ud800 \udc00"));
    }

    [Fact]
    public void TailKeepsTheMostRecentLinesOldestFirst()
    {
        using var t = TestWorld.Engine(o => o.LogFile = "");
        for (int i = 0; i < 2500; i++) t.Log.Debug("line " + i);
        Assert.Equal(2500, t.Log.Count);
        Assert.Equal(new[] { "line 2497", "line 2498", "line 2499" }, t.Log.Tail(3).Select(l => l.Text));
        var all = t.Log.Tail(10000);
        Assert.Equal(2000, all.Count);
        Assert.Equal("line 500", all[0].Text);
        Assert.Empty(t.Log.Tail(0));
        Assert.True(string.IsNullOrEmpty(t.Log.FilePath));
    }

    [Fact]
    public void AnUnopenableLogFileLeavesTheMemoryLog()
    {
        using var t = TestWorld.Engine(o =>
        {
            string blocker = Path.Combine(o.PersistentDataPath! + "-blocker");
            Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
            // Puts a plain file where the log path needs a folder, so the log file below it can't
            // be opened.
            File.WriteAllText(blocker, "");
            o.LogFile = Path.Combine(blocker, "game.log");
        });
        t.Log.Error("still kept");
        Assert.True(t.Log.Contains("still kept"));
    }

    [Theory]
    [InlineData(false, "the start\n[error] a real failure\n")]
    [InlineData(true, "[debug] the start\n[error] a real failure\n[debug] progress\n[error] sdk progress at error level\n")]
    public void TheTerminalShowsTheStartLineAndRealFailuresUnlessVerbose(bool verbose, string expected)
    {
        var terminal = new StringWriter();
        // The error writer belongs to the whole process, so it is put back in the finally block;
        // otherwise later output would go to this test's writer.
        var previous = Console.Error;
        Console.SetError(terminal);
        try
        {
            using var log = new Log(null, stderr: true) { Verbose = verbose };
            log.Announce("the start");
            log.Failure("a real failure");
            log.Debug("progress");
            log.Error("sdk progress at error level");
            // Verbose affects only the terminal: memory keeps all four lines in both cases, two of
            // them as errors.
            Assert.Equal(4, log.Count);
            Assert.Equal(2, log.Tail().Count(l => l.Level == LogLevel.Error));
        }
        finally
        {
            Console.SetError(previous);
        }
        // The expected text uses plain line feeds, which are changed to the platform's line ending
        // before comparing.
        Assert.Equal(expected.Replace("\n", Environment.NewLine), terminal.ToString());
    }
}

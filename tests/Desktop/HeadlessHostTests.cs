/*
 * Tests the headless host from the outside: options and their errors, what goes to stdout and
 * stderr, when a run stops, and what it leaves in the data folder. Most tests run the entry point
 * in-process and then read the snapshot it wrote; a few call the parser or GameHost directly. The
 * run helpers put the test's data folder in front of the arguments, and add the Demo scene unless
 * the test names one. Runs within one test share that folder, so a later run sees what an earlier
 * one stored.
 */
using System.Text.Json;
using Shiftbot.Game.Host;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// These tests redirect the console of the whole process, so they must not run beside others that
/// do the same.
/// </summary>
[Collection(ProcessConsole.Name)]
public sealed class HeadlessHostTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The element reads from its JsonDocument, so the document has to stay undisposed while a test
    /// uses the result.
    /// </summary>
    private JsonElement ReadSnapshot(string name) => JsonDocument.Parse(File.ReadAllText(_folder.PathOf(name))).RootElement;

    /// <summary>
    /// The first string need only occur somewhere in stderr. The row that ends in "--script" leaves
    /// out the option's value, and the "Nowhere" row names its own scene, so the Demo default is
    /// not added.
    /// </summary>
    [Theory]
    [InlineData("--frames needs a whole number of at least 0, not 'soon'", "--headless", "--frames", "soon")]
    [InlineData("--frames needs a whole number of at least 0, not '-1'", "--frames=-1")]
    [InlineData("--fps needs a whole number from 1 to 1000, not '0'", "--headless", "--fps", "0")]
    [InlineData("--fps needs a whole number from 1 to 1000, not '1001'", "--headless", "--fps=1001")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--server-port needs a whole number from 1 to 65535, not '65536'", "--server-port", "65536")]
    [InlineData("--size needs WIDTHxHEIGHT from 320x240 to 7680x4320, not '300x200'", "--size=300x200")]
    [InlineData("'--bogus'", "--bogus")]
    [InlineData("unknown profile 'tablet'", "--profile", "tablet")]
    [InlineData("--script", "--headless", "--script")]
    [InlineData("unknown scene 'Nowhere' (scenes: ConsentSplash, MainMenu", "--headless", "--scene", "Nowhere")]
    public void BadOptionsExitWith2AndSayWhy(string message, params string[] args)
    {
        var (code, stdout, stderr) = _folder.RunMainWithOutput(args);

        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Equal("", stdout);
        Assert.Contains("Usage:", stderr);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageOnStdoutAndExitsWith0(string option)
    {
        var (code, stdout, stderr) = _folder.RunMainWithOutput(option);

        Assert.Equal(0, code);
        foreach (var name in new[] { "--headless", "--frames", "--fps", "--record", "--replay", "--seed", "--data-dir", "--verbose", "--version" })
            Assert.Contains(name, stdout);
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// The limits are tested one step outside, at 0 and 1001. A valid rate of 30 is still refused
    /// without --headless, and --record with --replay is refused as a pair.
    /// </summary>
    [Theory]
    [InlineData("--fps needs a whole number from 1 to 1000", "--headless", "--fps", "0")]
    [InlineData("--fps needs a whole number from 1 to 1000", "--headless", "--fps", "1001")]
    [InlineData("--fps needs a whole number from 1 to 1000", "--headless", "--fps", "fast")]
    [InlineData("--fps is for headless runs", "--fps", "30")]
    [InlineData("--seed needs a whole number", "--headless", "--seed", "1.5")]
    [InlineData("--record and --replay do not go together", "--headless", "--record", "a", "--replay", "b")]
    [InlineData("no such replay file", "--headless", "--replay", "missing.replay")]
    public void Bad_drawing_rates_and_replays_exit_with_2_and_write_nothing(string message, params string[] args)
    {
        var (code, stderr) = _folder.RunMain(args);

        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        // The data folder is named on every run but must not exist afterwards: these errors have
        // to be found before anything is written.
        Assert.False(Directory.Exists(_folder.DataDir), "the data folder was created");
    }

    [Fact]
    public void VersionPrintsTheVersionAlone()
    {
        var output = new StringWriter();
        // Calling the parser directly keeps out the data folder and scene arguments that the run
        // helper would add.
        int? code = GameCommandLine.Parse(["--version"], output, TextWriter.Null, out _);
        string stdout = output.ToString();

        Assert.Equal(0, code);
        Assert.Equal(GameCommandLine.Version, stdout.Trim());
        // The pattern is anchored only at the start, so a suffix may follow the three numbers.
        Assert.Matches(@"^\d+\.\d+\.\d+", stdout);
    }

    [Fact]
    public void ValuesFollowAnEqualsSignAsWellAsASpace()
    {
        // Null means parsing succeeded and the run may go on. "--seed=-4" shows that a negative
        // value is not taken for another option.
        Assert.Null(GameCommandLine.Parse(["--headless", "--frames=7", "--fps", "30", "--seed=-4", "--record=r.txt", "--size=800x600", "--profile=desktop"], TextWriter.Null, TextWriter.Null, out var o));
        // Comparing tuples checks all the options in one assertion, and a failure shows them side
        // by side.
        Assert.Equal((7, 30, -4, "r.txt", 800, 600, Shiftbot.Engine.PlatformProfile.Desktop), (o.Frames, o.Fps, o.Seed, o.Record, o.Width, o.Height, o.Profile));

        Assert.Null(GameCommandLine.Parse(["--replay=p.txt", "--data-dir", "d d"], TextWriter.Null, TextWriter.Null, out o));
        Assert.Equal(("p.txt", "d d"), (o.Replay, o.DataDir));
    }

    [Fact]
    public void ANormalRunPrintsOnlyTheStartLine()
    {
        var (code, stdout, stderr) = _folder.RunMainWithOutput("--headless", "--scene", "ConsentSplash", "--frames", "120", "--no-server");

        Assert.Equal(0, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Any extra line is a failure, and stderr is passed as the message so that the unexpected
        // text is shown.
        Assert.True(lines.Length == 1, stderr);
        string line = lines[0];
        Assert.Contains($"Shiftbot {GameCommandLine.Version}", line);
        Assert.Contains(_folder.DataDir, line);

        // The same run with --verbose must print debug lines, which shows that they are otherwise
        // held back.
        var (_, _, verbose) = _folder.RunMainWithOutput("--headless", "--scene", "ConsentSplash", "--frames", "120", "--no-server", "--verbose");
        Assert.Contains("[debug] ", verbose);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void FramesStopARunWithoutAScript(int frames)
    {
        // No scene is named here, so the helper starts the run in Demo.
        var (code, stderr) = _folder.RunMain("--headless", "--frames", frames.ToString(), "--snapshot", _folder.PathOf("s.json"));

        Assert.True(code == 0, stderr);
        var snapshot = ReadSnapshot("s.json");
        Assert.Equal(frames, snapshot.GetProperty("frame").GetInt64());
        Assert.Equal("Demo", snapshot.GetProperty("sceneName").GetString());
    }

    [Fact]
    public void FramesAlsoCapAScriptAndQuitStopsEarlier()
    {
        // The script alone would last 500 frames, so a count of exactly 20 shows that --frames cut
        // it off.
        string longScript = _folder.Write("long.txt", "frames 500");
        Assert.Equal(0, _folder.RunMain("--headless", "--script", longScript, "--frames", "20", "--snapshot", _folder.PathOf("cap.json")).Code);
        Assert.Equal(20, ReadSnapshot("cap.json").GetProperty("frame").GetInt64());

        string quitting = _folder.Write("quit.txt", "frames 3\nquit\nframes 500");
        Assert.Equal(0, _folder.RunMain("--headless", "--script", quitting, "--frames", "1000", "--snapshot", _folder.PathOf("quit.json")).Code);
        // The count is one more than the 3 frames waited for before quit. Neither the 500 frames
        // after it nor the cap of 1000 is reached.
        Assert.Equal(4, ReadSnapshot("quit.json").GetProperty("frame").GetInt64());
    }

    [Fact]
    public void AScriptErrorExitsWith2NamesTheLineAndStillWritesTheSnapshot()
    {
        string script = _folder.Write("bad.txt", "frames 2\n# next line is wrong\ncall Demo Nothing Here");

        var (code, stderr) = _folder.RunMain("--headless", "--script", script, "--snapshot", _folder.PathOf("s.json"));

        Assert.Equal(2, code);
        Assert.Contains($"{script} line 3: no component 'Nothing' on 'Demo'", stderr);
        // The snapshot is written despite the error, and again stands one frame past the 2 that
        // were waited for.
        Assert.Equal(3, ReadSnapshot("s.json").GetProperty("frame").GetInt64());
    }

    [Fact]
    public void StoredKeysAndTheLogLandInTheDataFolderAndComeBackNextRun()
    {
        // The words after call are the object, the component, the method and its argument.
        string set = _folder.Write("set.txt", "call Demo DemoController SetMood 2");
        Assert.Equal(0, _folder.RunMain("--headless", "--script", set).Code);
        Assert.Contains("\"DemoMood\"", File.ReadAllText(Path.Combine(_folder.DataDir, "prefs.json")));
        Assert.Contains("'Demo'", File.ReadAllText(Path.Combine(_folder.DataDir, GameHost.LogFileName)));

        // This run has no script, so the night status can only come from the mood the first run
        // stored.
        Assert.Equal(0, _folder.RunMain("--headless", "--frames", "1", "--snapshot", _folder.PathOf("s.json")).Code);
        var status = ReadSnapshot("s.json").GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "DemoCanvas/Panel/Status");
        Assert.StartsWith("Light: Night", status.GetProperty("text").GetString());
    }

    /// <summary>
    /// The variable is set in both cases. With the option given, the option must win; with a null
    /// option, the folder must come from the variable.
    /// </summary>
    [Theory]
    [InlineData(true, "option")]
    [InlineData(false, "environment")]
    public void TheDataFolderComesFromTheOptionBeforeTheEnvironment(bool option, string expected)
    {
        string fromOption = _folder.PathOf("option"), fromEnvironment = _folder.PathOf("environment");
        // The variable belongs to the whole process, so its old value is kept and put back. If it
        // was unset, the null put back removes it again.
        string? previous = Environment.GetEnvironmentVariable("SHIFTBOT_DATA_DIR");
        Environment.SetEnvironmentVariable("SHIFTBOT_DATA_DIR", fromEnvironment);
        try
        {
            // The world is disposed at the end of the try block, before the variable is restored.
            using var world = GameHost.Create((new DesktopOptions { Headless = true, DataDir = option ? fromOption : null }).HostOptions());
            Assert.Equal(_folder.PathOf(expected), world.Folders.Persistent);
            Assert.Equal(Path.Combine(_folder.PathOf(expected), GameHost.LogFileName), world.Log.FilePath);
            // The packaged data stays next to the program, whichever folder is chosen for stored
            // data.
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "data"), world.Folders.Packaged);
        }
        finally
        {
            Environment.SetEnvironmentVariable("SHIFTBOT_DATA_DIR", previous);
        }
    }
}

using System.Text.Json;
using Shiftbot.Game.Host;

namespace Shiftbot.Desktop.Tests;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    private JsonElement ReadSnapshot(string name) => JsonDocument.Parse(File.ReadAllText(_folder.PathOf(name))).RootElement;

    [Theory]
    [InlineData("--frames needs a whole number", "--headless", "--frames", "soon")]
    [InlineData("--frames needs a whole number", "--frames", "-1")]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown profile 'tablet'", "--profile", "tablet")]
    [InlineData("--script needs a value", "--headless", "--script")]
    [InlineData("unknown scene 'Nowhere' (scenes: ConsentSplash, MainMenu", "--headless", "--scene", "Nowhere")]
    public void BadOptionsExitWith2AndSayWhy(string message, params string[] args)
    {
        var (code, stderr) = _folder.RunMain(args);

        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }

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
        Assert.False(Directory.Exists(_folder.DataDir), "the data folder was created");
    }

    [Fact]
    public void HelpPrintsTheUsageAndExitsWith0()
    {
        var (code, stderr) = _folder.RunMain("--help");

        Assert.Equal(0, code);
        Assert.Contains("--headless", stderr);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void FramesStopARunWithoutAScript(int frames)
    {
        var (code, stderr) = _folder.RunMain("--headless", "--frames", frames.ToString(), "--snapshot", _folder.PathOf("s.json"));

        Assert.True(code == 0, stderr);
        var snapshot = ReadSnapshot("s.json");
        Assert.Equal(frames, snapshot.GetProperty("frame").GetInt64());
        Assert.Equal("Demo", snapshot.GetProperty("sceneName").GetString());
    }

    [Fact]
    public void FramesAlsoCapAScriptAndQuitStopsEarlier()
    {
        string longScript = _folder.Write("long.txt", "frames 500");
        Assert.Equal(0, _folder.RunMain("--headless", "--script", longScript, "--frames", "20", "--snapshot", _folder.PathOf("cap.json")).Code);
        Assert.Equal(20, ReadSnapshot("cap.json").GetProperty("frame").GetInt64());

        string quitting = _folder.Write("quit.txt", "frames 3\nquit\nframes 500");
        Assert.Equal(0, _folder.RunMain("--headless", "--script", quitting, "--frames", "1000", "--snapshot", _folder.PathOf("quit.json")).Code);
        Assert.Equal(4, ReadSnapshot("quit.json").GetProperty("frame").GetInt64());
    }

    [Fact]
    public void AScriptErrorExitsWith2NamesTheLineAndStillWritesTheSnapshot()
    {
        string script = _folder.Write("bad.txt", "frames 2\n# next line is wrong\ncall Demo Nothing Here");

        var (code, stderr) = _folder.RunMain("--headless", "--script", script, "--snapshot", _folder.PathOf("s.json"));

        Assert.Equal(2, code);
        Assert.Contains($"{script} line 3: no component 'Nothing' on 'Demo'", stderr);
        Assert.Equal(3, ReadSnapshot("s.json").GetProperty("frame").GetInt64());
    }

    [Fact]
    public void StoredKeysAndTheLogLandInTheDataFolderAndComeBackNextRun()
    {
        string set = _folder.Write("set.txt", "call Demo DemoController SetMood 2");
        Assert.Equal(0, _folder.RunMain("--headless", "--script", set).Code);
        Assert.Contains("\"DemoMood\"", File.ReadAllText(Path.Combine(_folder.DataDir, "prefs.json")));
        Assert.Contains("'Demo'", File.ReadAllText(Path.Combine(_folder.DataDir, GameHost.LogFileName)));

        Assert.Equal(0, _folder.RunMain("--headless", "--frames", "1", "--snapshot", _folder.PathOf("s.json")).Code);
        var status = ReadSnapshot("s.json").GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "DemoCanvas/Panel/Status");
        Assert.StartsWith("Light: Night", status.GetProperty("text").GetString());
    }

    [Theory]
    [InlineData(true, "option")]
    [InlineData(false, "environment")]
    public void TheDataFolderComesFromTheOptionBeforeTheEnvironment(bool option, string expected)
    {
        string fromOption = _folder.PathOf("option"), fromEnvironment = _folder.PathOf("environment");
        string? previous = Environment.GetEnvironmentVariable("SHIFTBOT_DATA_DIR");
        Environment.SetEnvironmentVariable("SHIFTBOT_DATA_DIR", fromEnvironment);
        try
        {
            using var world = GameHost.Create((new DesktopOptions { Headless = true, DataDir = option ? fromOption : null }).HostOptions());
            Assert.Equal(_folder.PathOf(expected), world.Folders.Persistent);
            Assert.Equal(Path.Combine(_folder.PathOf(expected), GameHost.LogFileName), world.Log.FilePath);
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "data"), world.Folders.Packaged);
        }
        finally
        {
            Environment.SetEnvironmentVariable("SHIFTBOT_DATA_DIR", previous);
        }
    }
}

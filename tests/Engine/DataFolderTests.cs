using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("/data/override", "/xdg", "/data/override")]
    [InlineData(null, "/xdg", "/xdg/shiftbot")]
    [InlineData("  ", "/xdg", "/xdg/shiftbot")]
    [InlineData(null, null, "/home/player/.local/share/shiftbot")]
    [InlineData("", "", "/home/player/.local/share/shiftbot")]
    public void PersistentFolderComesFromTheEnvironment(string? shiftbotDataDir, string? xdgDataHome, string expected)
    {
        var env = new Dictionary<string, string?> { ["SHIFTBOT_DATA_DIR"] = shiftbotDataDir, ["XDG_DATA_HOME"] = xdgDataHome };
        Assert.Equal(expected, DataFolders.DefaultPersistent(name => env.GetValueOrDefault(name), "/home/player"));
    }

    [Fact]
    public void PackagedFolderIsDataNextToTheExecutable()
    {
        var folders = new DataFolders(null, "/tmp/p/");
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "data"), folders.Packaged);
        Assert.Equal(("/tmp/p", "/tmp/p"), (folders.Persistent, folders.Cache));
        Assert.Equal("/tmp/c", new DataFolders(null, "/tmp/p/", cache: "/tmp/c/").Cache);
    }

    [Fact]
    public void WorldOptionsOverrideBothFolders()
    {
        using var t = TestWorld.Engine();
        Assert.Equal(Path.Combine(t.Folder, "persistent"), t.World.Folders.Persistent);
        Assert.Equal(Path.Combine(t.Folder, "packaged"), t.World.Folders.Packaged);
        Assert.Equal(t.World.Folders.Persistent, t.World.Keys.Folder);
    }

    [Theory]
    [InlineData("/run/dir", null, null, null, "/run/dir", "/run/dir", "/run/dir", "/run/dir")]
    [InlineData(null, "/all", "/x", "/y", "/all", "/all", "/all", "/all")]
    [InlineData(null, null, null, null, "/home/player/.local/share/shiftbot", "/home/player/.config/shiftbot", "/home/player/.local/state/shiftbot", "/home/player/.cache/shiftbot")]
    [InlineData(null, "", "/d", "/c", "/d/shiftbot", "/c/shiftbot", "/home/player/.local/state/shiftbot", "/k/shiftbot")]
    [InlineData(null, null, "rel/data", "./conf", "/home/player/.local/share/shiftbot", "/home/player/.config/shiftbot", "/home/player/.local/state/shiftbot", "/home/player/.cache/shiftbot")]
    public void EachKindOfFileHasItsFolder(string? dataDir, string? shiftbotDataDir, string? xdgData, string? xdgConfig,
        string data, string settings, string state, string cache)
    {
        var env = new Dictionary<string, string?>
        {
            ["SHIFTBOT_DATA_DIR"] = shiftbotDataDir,
            ["XDG_DATA_HOME"] = xdgData,
            ["XDG_CONFIG_HOME"] = xdgConfig,
            ["XDG_CACHE_HOME"] = xdgData == "/d" ? "/k" : null,
        };
        var choice = FolderChoice.FromEnvironment(dataDir, name => env.GetValueOrDefault(name), "/home/player", probe: false);

        Assert.Equal((data, settings, state, cache), (choice.Data, choice.Settings, choice.State, choice.Cache));
        bool relative = xdgData?.StartsWith('/') == false;
        Assert.Equal(relative ? 2 : 0, choice.Problems.Count);
        if (relative) Assert.Contains("XDG_DATA_HOME is a relative path (rel/data)", choice.Problems[0]);
    }

    [Fact]
    public void AnXdgFolderThatCannotBeUsedIsPassedOverWithAClearLine()
    {
        using var t = TestWorld.Engine();
        string home = Path.Combine(t.Folder, "home");
        string aFile = Path.Combine(t.Folder, "not-a-folder");
        File.WriteAllText(aFile, "x");
        var env = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = aFile,
            // Not even root may make a folder in /proc.
            ["XDG_STATE_HOME"] = "/proc/shiftbot-no-such",
            ["XDG_DATA_HOME"] = Path.Combine(t.Folder, "xdg-data"),
        };

        var choice = FolderChoice.FromEnvironment(null, name => env.GetValueOrDefault(name), home, probe: true);

        Assert.Equal(Path.Combine(t.Folder, "xdg-data", "shiftbot"), choice.Data);
        Assert.Equal(Path.Combine(home, ".config", "shiftbot"), choice.Settings);
        Assert.Equal(Path.Combine(home, ".local", "state", "shiftbot"), choice.State);
        Assert.Equal(2, choice.Problems.Count);
        Assert.Contains($"XDG_CONFIG_HOME points at {aFile}, where {aFile} is a file, not a folder: the settings go to {choice.Settings}", choice.Problems);
        Assert.StartsWith("XDG_STATE_HOME points at /proc/shiftbot-no-such, where ", choice.Problems[1]);
        Assert.Empty(Directory.GetFiles(choice.Data));
    }
}

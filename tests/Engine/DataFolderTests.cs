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
        Assert.Equal("/tmp/p", folders.Persistent);
    }

    [Fact]
    public void WorldOptionsOverrideBothFolders()
    {
        using var t = TestWorld.Engine();
        Assert.Equal(Path.Combine(t.Folder, "persistent"), t.World.Folders.Persistent);
        Assert.Equal(Path.Combine(t.Folder, "packaged"), t.World.Folders.Packaged);
        Assert.Equal(t.World.Folders.Persistent, t.World.Keys.Folder);
    }
}

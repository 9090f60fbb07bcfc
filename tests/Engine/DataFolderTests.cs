/*
 * Checks where the game keeps its files: which environment variable or home default wins, and what
 * happens when the chosen folder cannot be used. Variables are handed in as a lookup function and
 * the home as a path, so the tests leave the process environment alone. With probe off,
 * FolderChoice is tested on made-up paths; with probe on, it works on real folders below a test
 * world's temporary folder. The ownership tests need Unix file modes, and one of them needs root.
 */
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
        // The game's own variable is used as it stands, while the XDG one gets a shiftbot folder
        // below it. Null, empty and blank values count as unset, so two spaces in the first
        // variable let /xdg win.
        var env = new Dictionary<string, string?> { ["SHIFTBOT_DATA_DIR"] = shiftbotDataDir, ["XDG_DATA_HOME"] = xdgDataHome };
        Assert.Equal(expected, DataFolders.DefaultPersistent(name => env.GetValueOrDefault(name), "/home/player"));
    }

    [Fact]
    public void PackagedFolderIsDataNextToTheExecutable()
    {
        var folders = new DataFolders(null, "/tmp/p/");
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "data"), folders.Packaged);
        // The trailing slash is dropped, and without a cache argument the cache shares the
        // persistent folder.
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
        // XDG_STATE_HOME is left out, so the lookup returns null and the state falls back to the
        // home folder unless one folder is given for everything. The cache variable is set in the
        // /d row, which shows that it is read apart from the data one.
        var env = new Dictionary<string, string?>
        {
            ["SHIFTBOT_DATA_DIR"] = shiftbotDataDir,
            ["XDG_DATA_HOME"] = xdgData,
            ["XDG_CONFIG_HOME"] = xdgConfig,
            ["XDG_CACHE_HOME"] = xdgData == "/d" ? "/k" : null,
        };
        // Without probing, the rows can name folders such as /run/dir that need not exist on the
        // machine running the test.
        var choice = FolderChoice.FromEnvironment(dataDir, name => env.GetValueOrDefault(name), "/home/player", probe: false);

        Assert.Equal((data, settings, state, cache), (choice.Data, choice.Settings, choice.State, choice.Cache));
        // A null value makes the comparison null == false, which is false, so an unset variable
        // does not count as relative. In the row with rel/data and ./conf both variables are
        // relative, hence two problems, the data folder's first.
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

        // Each kind of folder falls back by itself: the bad config and state variables send those
        // two to the home, while the data folder stays where its variable put it.
        var choice = FolderChoice.FromEnvironment(null, name => env.GetValueOrDefault(name), home, probe: true);

        Assert.Equal(Path.Combine(t.Folder, "xdg-data", "shiftbot"), choice.Data);
        Assert.Equal(Path.Combine(home, ".config", "shiftbot"), choice.Settings);
        Assert.Equal(Path.Combine(home, ".local", "state", "shiftbot"), choice.State);
        Assert.Equal(2, choice.Problems.Count);
        // The path appears twice because the line names both the variable's value and the thing in
        // the way, which here are the same file.
        Assert.Contains($"XDG_CONFIG_HOME points at {aFile}, where {aFile} is a file, not a folder: the settings go to {choice.Settings}", choice.Problems);
        // Only the start is compared, since the rest gives the reason the folder could not be
        // used.
        Assert.StartsWith("XDG_STATE_HOME points at /proc/shiftbot-no-such, where ", choice.Problems[1]);
        // GetFiles throws on a missing folder, so this also shows that probing created the data
        // folder, and that no trial file was left in it.
        Assert.Empty(Directory.GetFiles(choice.Data));
    }

    [Fact]
    public void EveryFolderTheGameMakesIsItsOwnersOnlyUpToTheHome()
    {
        if (OperatingSystem.IsWindows()) return;
        using var t = TestWorld.Engine();
        string home = Path.Combine(t.Folder, "home");
        Directory.CreateDirectory(home);
        var choice = FolderChoice.FromEnvironment(null, _ => null, home, probe: true);
        LocalFiles.CreateFolder(Path.Combine(choice.Data, "push-inbox", "processed"));
        LocalFiles.CreateFolder(choice.Settings);
        LocalFiles.CreateFolder(choice.State);
        // The parents are listed too, because a folder made on the way down must get the owner's
        // mode as well. The home is not in the list: the test made it with the ordinary call.
        var made = new[] { ".local", ".local/share", ".local/share/shiftbot", ".local/share/shiftbot/push-inbox", ".local/share/shiftbot/push-inbox/processed",
            ".config", ".config/shiftbot", ".local/state", ".local/state/shiftbot" };
        // Pairing the name with the mode makes a failure say which folder is wrong.
        foreach (var f in made) Assert.Equal((f, LocalFiles.OwnerFolder), (f, File.GetUnixFileMode(Path.Combine(home, f))));
    }

    [Fact]
    public void AFolderOfAnotherUserIsRefusedWithALine()
    {
        // Only root can hand a folder to another user.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return;
        using var t = TestWorld.Engine();
        string home = Path.Combine(t.Folder, "home");
        string shared = Path.Combine(t.Folder, "shared");
        Directory.CreateDirectory(Path.Combine(shared, "shiftbot"));
        Chown(Path.Combine(shared, "shiftbot"));
        Chown(shared);
        // Anyone may write here now, so a refusal can come from the ownership alone and not from a
        // failed write.
        File.SetUnixFileMode(shared, (UnixFileMode)0x1FF); // 0777, as a shared /tmp folder
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = shared };

        var choice = FolderChoice.FromEnvironment(null, name => env.GetValueOrDefault(name), home, probe: true);
        Assert.Equal(Path.Combine(home, ".local", "share", "shiftbot"), choice.Data);
        Assert.Contains(choice.Problems, p => p.Contains("belongs to another user (uid 4242") && p.Contains(choice.Data));

        // The same folder given outright as the data folder is refused too, with a line that
        // speaks of the data folder instead of a variable.
        var given = FolderChoice.FromEnvironment(shared, _ => null, home, probe: true);
        Assert.NotEqual(Path.GetFullPath(shared), given.Data);
        Assert.Contains(given.Problems, p => p.Contains($"The data folder {shared} belongs to another user"));

        // The fallback in the home now belongs to the other user as well. Nothing is left to fall
        // back to, so the choice throws instead of adding a problem line. The folder is created
        // first so that there is something to hand over.
        LocalFiles.CreateFolder(choice.Data);
        Chown(choice.Data);
        var ex = Assert.Throws<FolderRefusedException>(() => FolderChoice.FromEnvironment(null, _ => null, home, probe: true));
        Assert.Contains("belongs to another user", ex.Message);
    }

    /// <summary>
    /// Numeric ids work without such an account on the machine. The exit code is checked because a
    /// failed chown would leave the folder with its old owner and the refusals untested.
    /// </summary>
    private static void Chown(string path)
    {
        using var p = System.Diagnostics.Process.Start("chown", ["4242:4242", path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/*
 * Checks how ScreenshotFolder chooses the screenshot folder and claims a new file name in it.
 * Resolve gets its environment lookup and home path as arguments, so the tests need not touch the
 * real environment. NewFile returns the path of a file it has already created, or null with a
 * reason in the out parameter. xUnit builds a new instance for each test, so the constructor and
 * Dispose give every case its own temporary home.
 */
namespace Shiftbot.Desktop.Tests;

public sealed class ScreenshotFolderTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "shiftbot-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotFolderTests() => Directory.CreateDirectory(_home);

    public void Dispose()
    {
        try
        {
            // The locked-folder test takes write permission away, so directories get owner rights
            // back before the recursive delete.
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.GetDirectories(_home, "*", SearchOption.AllDirectories))
                    File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_home, true);
        }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("/srv/pics", null, "/srv/pics/Shiftbot")]
    [InlineData("relative/pics", null, "HOME/Bilder/Shiftbot")]          // not absolute: the user-dirs file decides
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "HOME/Bilder/Shiftbot")]
    [InlineData(null, "# nothing here", "HOME/Pictures/Shiftbot")]
    [InlineData(null, null, "HOME/Pictures/Shiftbot")]
    public void ThePicturesFolderComesFromTheVariableTheUserDirsFileOrHome(string? variable, string? userDirs, string expected)
    {
        string config = Path.Combine(_home, ".config");
        Directory.CreateDirectory(config);
        // A null row still leaves an empty user-dirs file, so those cases cover a file without the
        // entry, not an absent file.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs ?? "");
        // Overwrites the empty file for the relative row, so its expected Bilder can come from
        // nowhere but the user-dirs entry.
        if (variable == "relative/pics") File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = variable };
        Assert.Equal(expected.Replace("HOME", _home), ScreenshotFolder.Resolve(k => env.GetValueOrDefault(k), _home));
    }

    [Fact]
    public void AMissingFolderIsMadeAndEveryShotGetsANewFile()
    {
        string folder = Path.Combine(_home, "Pictures", ScreenshotFolder.SubFolder);
        // Both calls get the same second, which forces a name clash: the first file takes the
        // plain name and the second gets the suffix -2.
        var at = new DateTime(2027, 1, 5, 6, 30, 0);
        var first = ScreenshotFolder.NewFile(folder, at, out var p1);
        var second = ScreenshotFolder.NewFile(folder, at, out var p2);
        Assert.Equal((null, null), (p1, p2));
        Assert.Equal(Path.Combine(folder, "shiftbot-20270105-063000.png"), first);
        Assert.Equal(Path.Combine(folder, "shiftbot-20270105-063000-2.png"), second);
        Assert.True(File.Exists(first) && File.Exists(second));
    }

    [Fact]
    public void AFileInTheWayOrALinkAtTheNameIsRefusedWithAReason()
    {
        string pictures = Path.Combine(_home, "Pictures");
        File.WriteAllText(pictures, "not a folder");
        Assert.Null(ScreenshotFolder.NewFile(Path.Combine(pictures, ScreenshotFolder.SubFolder), DateTime.Now, out var problem));
        Assert.Contains("is a file, not a folder", problem);

        string folder = Path.Combine(_home, "shots");
        Directory.CreateDirectory(folder);
        var at = new DateTime(2027, 1, 5, 6, 30, 0);
        string target = Path.Combine(_home, "elsewhere.png");
        // The link dangles, since elsewhere.png was never made. The taken name must be skipped,
        // and nothing may be created through the link at its target.
        File.CreateSymbolicLink(Path.Combine(folder, "shiftbot-20270105-063000.png"), target);
        var path = ScreenshotFolder.NewFile(folder, at, out _);
        Assert.EndsWith("-2.png", path);
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesAReason()
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = Path.Combine(_home, "locked");
        Directory.CreateDirectory(folder);
        // Read and execute without write: the folder can be opened and listed, but no file can be
        // created in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // root writes into read-only folders, but not into /proc
        if (Environment.UserName == "root") folder = "/proc/shiftbot-shots/" + ScreenshotFolder.SubFolder;
        Assert.Null(ScreenshotFolder.NewFile(folder, DateTime.Now, out var problem));
        Assert.Contains("cannot write into", problem);
    }
}

/*
 * Runs tools/install-desktop.sh through bash against a small fake build and checks what it leaves
 * on disk. Each test has a temporary root holding the build and its made-up home folders; Install
 * and Run start the script with HOME set to one of those and inherited path settings removed. Tree
 * lists what lies under the root apart from the build, so equal lists before and after show that
 * an uninstall or a failed install left no trace. The desktop entry is read back through
 * EntryValues, Unescape and ExecArguments, which throw on anything a launcher would not accept, so
 * wrong quoting by the script fails the test.
 */
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;

namespace Shiftbot.Desktop.Tests;

/// <summary>A test that runs the install script: skipped off Linux or without bash.</summary>
public sealed class InstallerTheoryAttribute : TheoryAttribute
{
    public InstallerTheoryAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped without creating the test class,
        // so the constructor of InstallTests, which sets Unix file modes, does not run on other
        // systems.
        if (!OperatingSystem.IsLinux() || WindowSmokeTests.OnPath("bash") == null) Skip = "the install script is for Linux and needs bash";
    }
}

/// <summary>A test that runs the install script: skipped off Linux or without bash.</summary>
public sealed class InstallerFactAttribute : FactAttribute
{
    public InstallerFactAttribute()
    {
        // The condition has to stay the same as in the theory attribute; xUnit needs a separate
        // attribute type for tests without data rows.
        if (!OperatingSystem.IsLinux() || WindowSmokeTests.OnPath("bash") == null) Skip = "the install script is for Linux and needs bash";
    }
}

/// <summary>
/// The install script on a stand-in for a published build (a small executable, the icons and the
/// app settings): any path in the desktop entry, rollback, a manifest, and nothing of the player's touched.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallTests : IDisposable
{
    /// <summary>
    /// The base name of the installed desktop entry, icon and metainfo file, and the expected value
    /// of the entry's Icon key.
    /// </summary>
    private const string Id = "com.shiftbot.game";
    /// <summary>
    /// The prefix itself holds spaces, so even the "plain" row tests a path that needs quoting.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("shiftbot install ").FullName;
    private readonly string _build;

    /// <summary>
    /// xUnit creates a new instance for each test and each data row, so every case starts with its
    /// own root and an untouched build.
    /// </summary>
    public InstallTests()
    {
        _build = Path.Combine(_root, "published");
        Directory.CreateDirectory(_build);
        File.WriteAllText(Path.Combine(_build, "Shiftbot.Desktop"), "#!/bin/sh\necho \"started with $# arguments\"\n");
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        // Yields four sized PNG paths such as icons/48x48/shiftbot.png and the scalable SVG; the
        // same relative path serves as source and as target.
        foreach (var icon in new[] { 48, 64, 128, 256 }.Select(s => Path.Combine("icons", $"{s}x{s}", "shiftbot.png")).Append(Path.Combine("icons", "scalable", "shiftbot.svg")))
        {
            // File.Copy does not create missing folders, so the icon's folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_build, "data", icon))!);
            File.Copy(Path.Combine(data, icon), Path.Combine(_build, "data", icon));
        }
        Directory.CreateDirectory(Path.Combine(_build, "data", "settings"));
        File.Copy(Path.Combine(data, "settings", "app.json"), Path.Combine(_build, "data", "settings", "app.json"));
        // As a temporary folder from mktemp is: only its owner may read it.
        File.SetUnixFileMode(Path.Combine(_build, "Shiftbot.Desktop"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // With owner-only modes on the build, an install that merely kept the source's modes would
        // fail the umask test, which expects 755 for folders and the program.
        File.SetUnixFileMode(_build, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        // Clean-up is best effort: an exception here would fail a test whose checks had passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Each row is a piece of a folder name and whether the install gets a separate PREFIX. The
    /// names hold characters that mean something to a shell, to the entry's string escapes, to Exec
    /// quoting or to % codes. Linux allows them in a file name. In C# source "back\\slash" is one
    /// backslash, and the last quoted row is quote, backslash, double quote, mix and two
    /// backslashes.
    /// </summary>
    public static TheoryData<string, bool> Paths => new()
    {
        { "plain", false },
        { "with space", false },
        { "it's", false },
        { "semi;colon & ampersand", true },
        { "back\\slash", false },
        { "100% and %f %U", false },
        { "new\nline", true },
        { "tab\there", false },
        { "double \"quote\"", false },
        { "dollar $HOME ${x}", true },
        { "back`tick`", false },
        { "hash # (parens) *?", false },
        { "<less> |pipe| ~tilde", false },
        { "quote\\\"mix\\\\", true },
        { "é ü 日本", false },
    };

    /// <summary>
    /// Follows one awkward path through the whole cycle: install, read the entry back, start the
    /// program from it, uninstall.
    /// </summary>
    [InstallerTheory]
    [MemberData(nameof(Paths))]
    public void AnyPathEndsUpExactlyInTheDesktopEntryAndUninstallsToNothing(string name, bool prefixOfItsOwn)
    {
        string home = Path.Combine(_root, "home " + name);
        Directory.CreateDirectory(home);
        string? prefix = prefixOfItsOwn ? Path.Combine(_root, "prefix " + name) : null;
        // Taken once the home exists but before the prefix does, so the uninstall has to remove
        // the prefix folder as well for the last comparison to hold.
        var before = Tree();

        var (code, output) = Install(home, prefix);

        Assert.True(code == 0, output);
        string exe = Path.Combine(prefix ?? Path.Combine(home, ".local"), "lib", "shiftbot", "Shiftbot.Desktop");
        // The entry is looked for under the home even when a prefix is set; only the program moves
        // with the prefix.
        string entry = Path.Combine(home, ".local", "share", "applications", Id + ".desktop");
        var values = EntryValues(entry);
        // Exec has one more layer than TryExec. A folder named 100% must be written 100%% in Exec,
        // where ExecArguments halves it, but stays 100% in TryExec, which only goes through
        // Unescape.
        Assert.Equal([exe], ExecArguments(values["Exec"]));
        Assert.Equal(exe, Unescape(values["TryExec"]));
        Assert.Equal(Id, values["Icon"]);
        // The validator is optional, but where it is installed any output at all fails the test,
        // so warnings count as well as errors.
        if (WindowSmokeTests.OnPath("desktop-file-validate") is { } validate)
        {
            var (valid, problems) = Run(validate, [entry], home, null);
            Assert.True(valid == 0 && problems.Trim() == "", problems);
        }
        // Starts the program by the path decoded from Exec, not by the one the test worked out, so
        // the entry itself is shown to lead to a file that runs.
        var (ran, said) = Run(ExecArguments(values["Exec"])[0], [], home, null);
        Assert.Equal((0, "started with 0 arguments"), (ran, said.Trim()));

        var (removed, told) = Run("bash", [Script(), "--uninstall"], home, prefix);
        Assert.True(removed == 0, told);
        // The lists hold path, kind, mode and size, so a leftover folder or a changed permission
        // shows up as well as a leftover file.
        Assert.Equal(before, Tree());
    }

    /// <summary>
    /// A umask of 077 would take group and other access from newly created files; the installed
    /// modes must come out the same as under 022.
    /// </summary>
    [InstallerTheory]
    [InlineData("022")]
    [InlineData("077")]
    public void EverythingInstalledIsReadableByEveryoneWhateverTheUmask(string umask)
    {
        string home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);

        // A umask is inherited by child processes, so an outer bash sets it and then replaces
        // itself with the script's bash. The arguments after the -c text become $0 and $1; the
        // quotes around them keep the spaces in the paths, and the paths never become part of the
        // command text.
        var (code, output) = Run("bash", ["-c", $"umask {umask}; exec bash \"$0\" --from \"$1\"", Script(), _build], home, null);

        Assert.True(code == 0, output);
        // The enumeration lists what is inside .local but not .local itself, so that folder is
        // added by hand.
        foreach (var path in Directory.EnumerateFileSystemEntries(Path.Combine(home, ".local"), "*", SearchOption.AllDirectories).Append(Path.Combine(home, ".local")))
        {
            var info = new FileInfo(path);
            // Linux gives a symbolic link no permissions that can be set, so only real files and
            // folders are checked.
            if (info.LinkTarget != null) continue;
            var mode = File.GetUnixFileMode(path);
            // A folder needs the execute bit to be entered; among the files only the program
            // should have it.
            bool executable = Directory.Exists(path) || path.EndsWith("Shiftbot.Desktop", StringComparison.Ordinal);
            // The mode is printed in octal as chmod takes it: 493 appears as 755, and 420 as 644.
            Assert.True(mode == (executable ? Mode755 : Mode644), $"{path}: {Convert.ToString((int)mode, 8)}");
        }
    }

    /// <summary>
    /// Makes the install fail at a chosen folder, first in an almost empty home and then over a
    /// working install, and expects the state before each run to come back.
    /// </summary>
    [InstallerTheory]
    [InlineData("applications")]
    [InlineData("metainfo")]
    public void AFailedInstallIsUndoneAndAnEarlierOneKept(string blocked)
    {
        string home = Path.Combine(_root, "home");
        // .local/share has to exist for the blocking file to be written into it, and it belongs to
        // the state a rollback must leave in place.
        Directory.CreateDirectory(Path.Combine(home, ".local", "share"));
        var fresh = Tree();
        // A file where a folder must be: the install fails half-way, the game already copied.
        File.WriteAllText(Path.Combine(home, ".local", "share", blocked), "not a folder");
        var before = Tree();

        var (code, output) = Install(home, null);

        Assert.NotEqual(0, code);
        Assert.Contains("the install failed; what it had done is undone", output);
        Assert.Equal(before, Tree());

        // Over an earlier install, a failure half-way leaves that one as it was.
        File.Delete(Path.Combine(home, ".local", "share", blocked));
        // Confirms that the second half starts from the first state again, so nothing of the
        // failed run can help the next install.
        Assert.Equal(fresh, Tree());
        Assert.Equal(0, Install(home, null).Code);
        string folder = Path.Combine(home, ".local", "share", blocked);
        // Swapping a folder of the good install for a file makes the repeated run fail at that
        // same place.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "not a folder");
        // Taken after the damage, so the failed run has to give back exactly this state, blocking
        // file included.
        var installed = Tree();

        var (again, said) = Install(home, null);

        Assert.NotEqual(0, again);
        Assert.Contains("undone", said);
        Assert.Equal(installed, Tree());
    }

    /// <summary>
    /// Each row is a place the installer writes to, already taken by a plain file. For
    /// .local/lib/shiftbot a file stands where the program's folder would go.
    /// </summary>
    [InstallerTheory]
    [InlineData(".local/bin/shiftbot")]
    [InlineData(".local/share/applications/com.shiftbot.game.desktop")]
    [InlineData(".local/share/icons/hicolor/48x48/apps/com.shiftbot.game.png")]
    [InlineData(".local/lib/shiftbot")]
    public void ThePlayersOwnFilesAreNeverReplacedOrRemoved(string own)
    {
        string home = Path.Combine(_root, "home");
        string path = Path.Combine(home, own);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "mine");
        var before = Tree();

        var (code, output) = Install(home, null);

        // The exact code matters here: the script must refuse with 1 and name the path in the way,
        // not just fail somehow.
        Assert.Equal(1, code);
        Assert.Contains($"{path} is not from an earlier install", output);
        Assert.Equal(before, Tree());

        // Beside an install: the uninstall takes its manifest and nothing else.
        home = Path.Combine(_root, "home 2");
        Directory.CreateDirectory(home);
        Assert.Equal(0, Install(home, null).Code);
        Assert.Equal(0, Install(home, null).Code);   // over itself
        // This file lies in the same folder as the installed entry and has the name an older entry
        // had, but its text does not point to the installed program, so it counts as the player's.
        string beside = Path.Combine(home, ".local", "share", "applications", "shiftbot.desktop");
        File.WriteAllText(beside, "[Desktop Entry]\nmine\n");
        var (removed, told) = Run("bash", [Script(), "--uninstall"], home, null);
        Assert.Equal(0, removed);
        Assert.Equal("[Desktop Entry]\nmine\n", File.ReadAllText(beside));
        Assert.Contains($"kept {Path.GetDirectoryName(beside)}: other files are in it", told);
        // Folders left empty must go too; only the applications folder stays, because of the
        // player's file in it.
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib")));
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "share", "icons")));
    }

    /// <summary>
    /// Builds the older layout by hand: the icon straight in the icons folder, an entry and icon
    /// named plain shiftbot, and no manifest. The install must accept these as its own, where the
    /// test above expects it to refuse unknown files.
    /// </summary>
    [InstallerFact]
    public void AnInstallFromBeforeTheManifestIsTakenOverAndItsOldNamesGo()
    {
        string home = Path.Combine(_root, "home");
        string app = Path.Combine(home, ".local", "lib", "shiftbot");
        string exe = Path.Combine(app, "Shiftbot.Desktop");
        Directory.CreateDirectory(Path.Combine(app, "data", "icons"));
        File.Copy(Path.Combine(_build, "Shiftbot.Desktop"), exe);
        File.Copy(Path.Combine(_build, "data", "icons", "256x256", "shiftbot.png"), Path.Combine(app, "data", "icons", "shiftbot.png"));
        string link = Path.Combine(home, ".local", "bin", "shiftbot");
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        // The link and the old entry both point to the program in the app folder, which ties them
        // to the earlier install.
        File.CreateSymbolicLink(link, exe);
        string oldEntry = Path.Combine(home, ".local", "share", "applications", "shiftbot.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(oldEntry)!);
        File.WriteAllText(oldEntry, $"[Desktop Entry]\nExec={exe}\nTryExec={exe}\n");
        string oldIcon = Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "shiftbot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(oldIcon)!);
        File.Copy(Path.Combine(app, "data", "icons", "shiftbot.png"), oldIcon);

        var (code, output) = Install(home, null);

        Assert.True(code == 0, output);
        Assert.False(File.Exists(oldEntry) || File.Exists(oldIcon), "the old entry or icon is left: two entries in the application list");
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "applications", Id + ".desktop")));
        Assert.Equal(exe, new FileInfo(link).LinkTarget);
        Assert.True(File.Exists(Path.Combine(app, "install-manifest")));
    }

    /// <summary>
    /// The uninstall must keep the folders made by playing and tell the player where each one is,
    /// and must not mention folders that are not there.
    /// </summary>
    [InstallerTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheUninstallNamesEveryFolderItLeaves(bool played)
    {
        string home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        Assert.Equal(0, Install(home, null).Code);
        // These are the default XDG places under HOME; they apply because Run removes the XDG
        // variables.
        string[] folders = [".local/share/shiftbot", ".config/shiftbot", ".local/state/shiftbot", ".cache/shiftbot"];
        if (played)
            foreach (var f in folders) Directory.CreateDirectory(Path.Combine(home, f));

        var (code, told) = Run("bash", [Script(), "--uninstall"], home, null);

        Assert.Equal(0, code);
        // Comparing with played checks both directions: each folder is named when it exists and
        // left out when it does not.
        foreach (var f in folders) Assert.Equal(played, told.Contains(Path.Combine(home, f), StringComparison.Ordinal));
        Assert.Equal(played, told.Contains($"kept log: {Path.Combine(home, ".local/state/shiftbot")}", StringComparison.Ordinal));
        Assert.Equal(played, told.Contains($"kept {Path.Combine(home, ".local/share")}: other files are in it", StringComparison.Ordinal));
        // The four folders made above are the only ones that may end in "shiftbot"; a program
        // folder left in .local/lib would make it five.
        Assert.Equal(played ? 4 : 0, Directory.EnumerateDirectories(home, "*", SearchOption.AllDirectories).Count(d => d.EndsWith("shiftbot", StringComparison.Ordinal)));
        // The home was empty before the install, so even .local has to be gone.
        if (!played) Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }

    /// <summary>
    /// Reads the installed metainfo back as XML and checks it against the entry beside it and the
    /// game's own version.
    /// </summary>
    [InstallerFact]
    public void TheMetainfoIsValidAndNamesTheEntryAndTheRelease()
    {
        string home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        Assert.Equal(0, Install(home, null).Code);
        string path = Path.Combine(home, ".local", "share", "metainfo", Id + ".metainfo.xml");

        var component = XDocument.Load(path).Root!;
        Assert.Equal(("component", "desktop-application"), (component.Name.LocalName, (string?)component.Attribute("type")));
        // A missing element gives null and an empty one gives blank text, so both fail here. Value
        // joins the text of nested elements, so a description made of paragraphs counts as filled.
        foreach (var required in new[] { "id", "name", "summary", "metadata_license", "project_license", "description" })
            Assert.False(string.IsNullOrWhiteSpace(component.Element(required)?.Value), $"no <{required}>");
        Assert.Equal(Id, component.Element("id")!.Value);
        Assert.Equal(Id + ".desktop", component.Element("launchable")!.Value);
        // Drops build metadata, so 1.2.3+abc is compared as 1.2.3. Element returns the first
        // match, so the current release has to stand first in the list.
        Assert.Equal(GameCommandLine.Version.Split('+')[0], (string?)component.Element("releases")!.Element("release")!.Attribute("version"));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "applications", component.Element("launchable")!.Value)));
        // An extra check where the tool is installed; --no-net keeps the result from depending on
        // a connection.
        if (WindowSmokeTests.OnPath("appstreamcli") is { } appstream)
        {
            var (valid, problems) = Run(appstream, ["validate", "--no-net", "--no-color", path], home, null);
            Assert.True(valid == 0, problems);
        }
    }

    private const UnixFileMode Mode644 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Adds the three execute bits to 644, which gives 755.
    /// </summary>
    private const UnixFileMode Mode755 = Mode644 | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private (int Code, string Output) Install(string home, string? prefix) => Run("bash", [Script(), "--from", _build], home, prefix);

    /// <summary>Every path under the test's folder but the build, with its kind and mode.</summary>
    private List<string> Tree() =>
        [.. Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(_build, StringComparison.Ordinal))
            .Select(p => $"{p} {(Directory.Exists(p) ? "d" : "f")} {File.GetUnixFileMode(p)} {(File.Exists(p) ? new FileInfo(p).Length : 0)}")
            .Order(StringComparer.Ordinal)];

    /// <summary>
    /// Walks up from the test's output folder to the one that holds the solution file, so it works
    /// at whatever depth the build output lies.
    /// </summary>
    private static string Script()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shiftbot.slnx"))) return Path.Combine(dir.FullName, "tools", "install-desktop.sh");
        // Reached when the walk passes the file system's root, which means the tests run outside
        // the repository.
        throw new DirectoryNotFoundException("repository root");
    }

    /// <summary>
    /// Runs a program with a controlled environment and returns its exit code with stdout followed
    /// by stderr, so a failed assertion can show what was said.
    /// </summary>
    private static (int Code, string Output) Run(string file, IEnumerable<string> args, string home, string? prefix)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList hands each argument over whole, without a shell in between, so quotes,
        // newlines and $ in the test paths arrive unchanged.
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        // Left in place, these variables from the developer's own session could send the script
        // outside the test's home. They go first, so that a PREFIX the test asks for is set
        // afterwards.
        foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "SHIFTBOT_DATA_DIR", "PREFIX" }) psi.Environment.Remove(v);
        if (prefix != null) psi.Environment["PREFIX"] = prefix;
        using var process = Process.Start(psi)!;
        // Both pipes are read while the program runs. If one filled up unread, the program would
        // block on writing and the wait below would run out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), $"{file} did not end");
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The keys and raw values of the entry's main group.</summary>
    private static Dictionary<string, string> EntryValues(string entry)
    {
        var values = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines(entry))
        {
            // Splits at the first equals sign, so a value may hold more of them. Group headers and
            // blank lines have none and are skipped; a repeated key keeps its last value.
            int eq = line.IndexOf('=');
            if (eq > 0) values[line[..eq]] = line[(eq + 1)..];
        }
        return values;
    }

    /// <summary>A string value of a desktop entry as a launcher reads it: \s \n \t \r \\.</summary>
    private static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            // A backslash at the very end has nothing to escape and is kept as it is.
            if (value[i] != '\\' || i + 1 == value.Length) { text.Append(value[i]); continue; }
            // Both characters are consumed together, so two backslashes followed by n give a
            // backslash and the letter n, not a newline.
            char next = value[++i];
            text.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"\\{next} in a string value") });
        }
        return text.ToString();
    }

    /// <summary>
    /// The program and arguments an Exec value stands for, read the way a desktop launcher reads it: the
    /// string escapes first, then double-quoted arguments (\" \` \$ \\ inside), then %% for a
    /// literal %. A reserved character outside quotes, or a field code, fails.
    /// </summary>
    private static List<string> ExecArguments(string exec)
    {
        // The order matters. A dollar sign in a path is written in the file as two backslashes and
        // $; this step leaves one backslash and $, and the quoted branch below turns that into $.
        string value = Unescape(exec);
        var args = new List<string>();
        var current = new StringBuilder();
        // inArgument is kept apart from the collected text so that an empty pair of quotes still
        // counts as an argument.
        bool quoted = false, inArgument = false;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < value.Length && "\"`$\\".Contains(value[i + 1])) current.Append(value[++i]);
                else if (c == '\\') throw new FormatException("a lone \\ in a quoted argument");
                else if (c == '"') quoted = false;
                else current.Append(c);
            }
            else if (c == ' ')
            {
                // Only a started argument is added, so several spaces in a row do not produce
                // empty ones.
                if (inArgument) args.Add(current.ToString());
                current.Clear();
                inArgument = false;
            }
            else if (c == '"')
            {
                // A quote may open in the middle of an argument; the text inside joins what is
                // already collected.
                quoted = inArgument = true;
            }
            else
            {
                // Space and double quote were handled above; the remaining characters here must be
                // quoted, so meeting one means the script left it bare.
                if (" \t\n\"'\\><~|&;$*?#()`".Contains(c)) throw new FormatException($"'{c}' outside quotes");
                current.Append(c);
                inArgument = true;
            }
        }
        Assert.False(quoted, "an argument's quote is never closed");
        if (inArgument) args.Add(current.ToString());
        // Percent signs are resolved last, on arguments already split. For example 100%% and %%f
        // becomes 100% and %f, each pair giving one sign.
        return args.Select(a =>
        {
            var plain = new StringBuilder();
            for (int i = 0; i < a.Length; i++)
            {
                if (a[i] != '%') { plain.Append(a[i]); continue; }
                if (i + 1 < a.Length && a[i + 1] == '%') { plain.Append('%'); i++; continue; }
                // A single % would make a launcher insert something of its own; at the end of an
                // argument the message shows a space in place of the code.
                throw new FormatException($"a field code %{(i + 1 < a.Length ? a[i + 1] : ' ')} in the argument");
            }
            return plain.ToString();
        }).ToList();
    }
}

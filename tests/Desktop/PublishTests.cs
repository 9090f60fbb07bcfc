/*
 * Installs the game with the repository's shell script into a throwaway home folder, runs the
 * installed command, then uninstalls it and checks what is gone and what stays. The single test is
 * one ordered chain: each step works on the files the step before left in that home. Script,
 * validators and game are all started through the same helper, which points the child's
 * environment at the throwaway home and returns its exit code with its output. That output doubles
 * as the failure message of most assertions.
 */
using System.Diagnostics;

namespace Shiftbot.Desktop.Tests;

/// <summary>The install script publishes the game, puts it in the application list, and the published game starts.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PublishTests : IDisposable
{
    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(6);
    /// <summary>
    /// The space in the prefix puts a space in each installed path, so the script's quoting is
    /// exercised too.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("shiftbot home ").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted is left behind rather than failing the test.
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Returns the exit code and standard output followed by standard error, not interleaved. A
    /// timeout gives code -1, so a caller that expects 0 fails with the partial output as its
    /// message.
    /// </summary>
    private (int Code, string Output) Run(string file, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _home;
        // With these unset, programs that follow the XDG convention fall back to folders under
        // HOME, which is where the test looks. A value inherited from the developer's session
        // could send files to the real profile.
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_CONFIG_HOME");
        psi.Environment.Remove("XDG_STATE_HOME");
        psi.Environment.Remove("SHIFTBOT_DATA_DIR");
        psi.Environment.Remove("PREFIX");
        // The script's own dotnet publish must use the real NuGet cache, not one under the fake home.
        psi.Environment["NUGET_PACKAGES"] = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        // Keeps the dotnet command's own per-user files in the real profile although HOME is
        // replaced.
        psi.Environment["DOTNET_CLI_HOME"] = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Puts the dotnet that the skip check found first on PATH, so the script picks up the same
        // one.
        if (PublishFactAttribute.Dotnet() is { } dotnet)
            psi.Environment["PATH"] = Path.GetDirectoryName(dotnet) + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        using var process = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a child that fills an unread pipe would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Children inherit the pipes, so killing only the parent could leave the reads below
            // waiting for an end that doesn't come.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's build output folder until a parent holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shiftbot.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    [PublishFact]
    public void TheInstalledGameIsInTheApplicationListWithItsIconStartsAndUninstallsCleanly()
    {
        string script = Path.Combine(RepositoryRoot(), "tools", "install-desktop.sh");
        var (code, output) = Run("bash", [script], PublishTimeout);
        Assert.True(code == 0, output);

        string app = Path.Combine(_home, ".local", "lib", "shiftbot");
        string exe = Path.Combine(app, "Shiftbot.Desktop");
        string entry = Path.Combine(_home, ".local", "share", "applications", "com.shiftbot.game.desktop");
        string metainfo = Path.Combine(_home, ".local", "share", "metainfo", "com.shiftbot.game.metainfo.xml");
        string[] icons = [.. new[] { 48, 64, 128, 256 }.Select(s => Path.Combine(_home, ".local", "share", "icons", "hicolor", $"{s}x{s}", "apps", "com.shiftbot.game.png")),
            Path.Combine(_home, ".local", "share", "icons", "hicolor", "scalable", "apps", "com.shiftbot.game.svg")];
        string command = Path.Combine(_home, ".local", "bin", "shiftbot");
        Assert.True(File.Exists(exe) && icons.All(File.Exists) && File.Exists(entry) && File.Exists(metainfo), output);
        // Self-contained and a single file: the executable, raylib's native library and the data folder.
        Assert.False(File.Exists(Path.Combine(app, "Shiftbot.Game.dll")));
        Assert.True(File.Exists(Path.Combine(app, "libraylib.so")));
        // Others may run it: the publish folder the script made was its owner's only.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute,
            File.GetUnixFileMode(app));
        var lines = File.ReadAllLines(entry);
        Assert.Contains("Icon=com.shiftbot.game", lines);
        Assert.Contains("Type=Application", lines);
        Assert.Contains($"Exec=\"{exe}\"", lines);   // the temporary home's name has a space
        // The two validators are optional: where one is not installed, its check is skipped and
        // the test goes on.
        if (WindowSmokeTests.OnPath("desktop-file-validate") is { } validate)
        {
            var (valid, problems) = Run(validate, [entry], TimeSpan.FromSeconds(30));
            Assert.True(valid == 0 && problems.Trim() == "", problems);
        }
        if (WindowSmokeTests.OnPath("appstreamcli") is { } appstream)
        {
            var (valid, problems) = Run(appstream, ["validate", "--no-net", "--no-color", metainfo], TimeSpan.FromSeconds(30));
            Assert.True(valid == 0, problems);
        }

        var (version, printed) = Run(command, ["--version"], TimeSpan.FromSeconds(60));
        Assert.Equal((0, GameCommandLine.Version), (version, printed.Trim()));
        // This run creates the log and the saves folder, so it must come before the uninstall,
        // which is then checked to keep the saves.
        var (ran, log) = Run(command, ["--headless", "--frames", "30", "--no-server"], TimeSpan.FromSeconds(60));
        Assert.True(ran == 0, log);
        string saves = Path.Combine(_home, ".local", "share", "shiftbot");
        Assert.True(File.Exists(Path.Combine(_home, ".local", "state", "shiftbot", Shiftbot.Game.Host.GameHost.LogFileName)), log);
        Assert.True(Directory.Exists(saves), log);

        var (removed, said) = Run("bash", [script, "--uninstall"], TimeSpan.FromSeconds(60));
        Assert.True(removed == 0, said);
        Assert.False(Directory.Exists(app));
        Assert.False(File.Exists(entry) || icons.Any(File.Exists) || File.Exists(metainfo) || File.Exists(command));
        Assert.False(Directory.Exists(Path.Combine(_home, ".local", "share", "icons")), "the icon folders it made are left");
        Assert.Contains($"kept saves: {saves}", said);
        Assert.True(Directory.Exists(saves), "the saves went with the game");
    }
}

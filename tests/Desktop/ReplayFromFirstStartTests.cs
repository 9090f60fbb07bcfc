using System.Diagnostics;
using System.Text.Json;
using Xunit.Sdk;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// A player's session from the very first start (consent page, splash, menus, a won mission and back
/// to the main menu) recorded in one process and replayed in another: the replay must not leave
/// its recording, and must end where the recording ended.
/// </summary>
public sealed class ReplayFromFirstStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-firststart-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(11)]
    public void ASessionFromTheFirstStartReplaysInAnotherProcessToTheSameEnd(int seed)
    {
        // The mission script, then the outcome's main-menu key and the main menu's advertisement closed.
        string script = Path.Combine(_dir, "session.txt");
        File.WriteAllText(script, File.ReadAllText(Script("play-mission-0.txt"))
            + "\nwait 1\nkey m tap\nwaitfor \"House Ads/House Interstitial/Card/Close\" 15\nwait 0.5\nkey esc tap\nwaitfor MenuCanvas/Buttons/Play 5\nwait 1\n");
        string recording = Path.Combine(_dir, "session.replay");
        string recorded = Path.Combine(_dir, "recorded.json"), replayed = Path.Combine(_dir, "replayed.json");
        var (code, output) = Run(_dir, "--headless", "--seed", seed.ToString(), "--data-dir", Path.Combine(_dir, "first"),
            "--script", script, "--record", recording, "--snapshot", recorded);
        Assert.True(code == 0, $"recording: exit code {code}\n{output}");

        // No --data-dir: the replay makes its own folder in the temporary folder and removes it at the end.
        string temp = Directory.CreateDirectory(Path.Combine(_dir, "tmp")).FullName;
        (code, output) = Run(temp, "--headless", "--replay", recording, "--snapshot", replayed);
        Assert.True(code == 0, $"replay: exit code {code}\n{output}");
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp));

        var (expected, actual) = (EndState(recorded), EndState(replayed));
        Assert.Equal("MainMenu", expected.Scene);
        Assert.Contains("level_completed_Success_0", expected.Events);
        Assert.Equal(expected.Scene, actual.Scene);
        Assert.Equal(expected.Frame, actual.Frame);
        Assert.Equal(expected.Keys, actual.Keys);
        Assert.Equal(expected.Events, actual.Events);
        Assert.Equal(expected.Positions, actual.Positions);
    }

    [WindowFact]
    public void AShortSessionFromTheFirstStartReplaysInTheWindowToTheSameEnd()
    {
        // Consent, splash, menus, the first mission with a few rockets into the traffic, then pause and back to the main menu.
        var mission = File.ReadAllLines(Script("play-mission-0.txt"));
        int firstRockets = Array.FindIndex(mission, l => l.StartsWith("key a down", StringComparison.Ordinal)) + 12;
        string script = Path.Combine(_dir, "short.txt");
        File.WriteAllText(script, string.Join("\n", mission[..firstRockets])
            + "\nkey space up\nwait 3\nkey p tap\nwait 0.5\nkey m tap\nwaitfor \"House Ads/House Interstitial/Card/Close\" 15\nwait 0.5\nkey esc tap\nwaitfor MenuCanvas/Buttons/Play 5\nwait 1\n");
        var (launcher, prefix) = WindowSmokeTests.Launcher();
        foreach (int seed in new[] { 3, 7 })
        {
            string recording = Path.Combine(_dir, $"short-{seed}.replay");
            string recorded = Path.Combine(_dir, $"recorded-{seed}.json"), replayed = Path.Combine(_dir, $"window-{seed}.json");
            var (code, output) = Run(_dir, "--headless", "--seed", seed.ToString(), "--data-dir", Path.Combine(_dir, $"first-{seed}"),
                "--script", script, "--record", recording, "--snapshot", recorded);
            Assert.True(code == 0, $"recording: exit code {code}\n{output}");
            (code, output) = WindowSmokeTests.Run(launcher, prefix.Concat(new[]
            {
                WindowSmokeTests.Dotnet(), WindowSmokeTests.DesktopDll(), "--replay", recording, "--snapshot", replayed, "--data-dir", Path.Combine(_dir, $"window-{seed}"),
            }).ToList());
            Assert.True(code == 0, $"window replay, seed {seed}: exit code {code}\n{output}");
            var (expected, actual) = (EndState(recorded), EndState(replayed));
            Assert.Equal("MainMenu", expected.Scene);
            Assert.Contains("level_started_LevelSelection_0", expected.Events);
            Assert.Equal((expected.Scene, expected.Frame, expected.Keys), (actual.Scene, actual.Frame, actual.Keys));
            Assert.Equal(expected.Events, actual.Events);
            Assert.Equal(expected.Positions, actual.Positions);
        }
    }

    [Fact]
    public void ARecordingWhoseProcessIsKilledReplaysUpToItsLastBlock()
    {
        string script = Path.Combine(_dir, "long.txt"), recording = Path.Combine(_dir, "killed.replay");
        File.WriteAllText(script, "waitfor ConsentCanvas/ConsentPage 20\nkey enter tap\nwait 600\n");
        using (var process = Start(_dir, "--headless", "--fps", "60", "--data-dir", Path.Combine(_dir, "first"), "--script", script, "--record", recording))
        {
            // Headless runs faster than real time: a few seconds make thousands of steps.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && (!File.Exists(recording) || new FileInfo(recording).Length < 20_000)) Thread.Sleep(50);
            process.Kill();   // SIGKILL: nothing of the game's own shutdown runs
            process.WaitForExit();
        }
        var (code, output) = Run(_dir, "--headless", "--replay", recording, "--data-dir", Path.Combine(_dir, "replayed"));
        Assert.True(code == 0, $"replay: exit code {code}\n{output}");
        Assert.Contains("without its end (its run was stopped); it replayed up to there", output);
    }

    private static (string Scene, long Frame, string Keys, string[] Events, Dictionary<string, string> Positions) EndState(string snapshot)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(snapshot));
        var root = doc.RootElement;
        var positions = new Dictionary<string, string>();
        foreach (var o in root.GetProperty("objects").EnumerateArray())
            positions[o.GetProperty("path").GetString()!] = o.GetProperty("position").GetRawText();
        return (root.GetProperty("sceneName").GetString()!, root.GetProperty("frame").GetInt64(), root.GetProperty("keys").GetRawText(),
            root.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()!).ToArray(), positions);
    }

    /// <summary>The game in its own process (the physics library seeds its hashes per process), with its own temporary folder.</summary>
    internal static (int Code, string Output) Run(string temp, params string[] args)
    {
        using var process = Start(temp, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(240)))
        {
            process.Kill(entireProcessTree: true);
            throw new XunitException("the game did not finish within 240 s");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The game started in its own process with its own temporary folder, its output read by the caller.</summary>
    internal static Process Start(string temp, params string[] args)
    {
        var info = new ProcessStartInfo(WindowSmokeTests.Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(WindowSmokeTests.DesktopDll());
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("SHIFTBOT_DATA_DIR");
        info.Environment["TMPDIR"] = temp;
        return Process.Start(info)!;
    }
}

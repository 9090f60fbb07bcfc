using System.Diagnostics;

namespace Shiftbot.Desktop.Tests;

/// <summary>Two copies of the game started on one data folder: the second says so and stops, and the first keeps its progress.</summary>
public sealed class OneCopyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-onecopy-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndLeavesTheFirstCopysProgressAlone()
    {
        string data = Path.Combine(_dir, "data"), script = Path.Combine(_dir, "long.txt");
        // The first copy plays on for a long while.
        File.WriteAllText(script, "wait 100000\n");
        using var first = ReplayFromFirstStartTests.Start(_dir, "--headless", "--scene", "MainMenu", "--data-dir", data, "--script", script);
        try
        {
            string lockFile = Path.Combine(data, Shiftbot.Engine.DataFolderLock.FileName);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !File.Exists(Path.Combine(data, "shiftbot.log"))) Thread.Sleep(50);
            var prefs = Path.Combine(data, "prefs.json");
            var before = File.Exists(prefs) ? File.ReadAllBytes(prefs) : null;

            var (code, output) = ReplayFromFirstStartTests.Run(_dir, "--headless", "--scene", "MainMenu", "--data-dir", data, "--frames", "600");
            Assert.Equal(1, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal($"Shiftbot: another copy of Shiftbot (process {first.Id}) is already running on the data folder {data}; close it first, or give this one its own folder with --data-dir",
                Assert.Single(lines));
            Assert.False(first.HasExited, "the first copy stopped");
            Assert.Equal(before, File.Exists(prefs) ? File.ReadAllBytes(prefs) : null);
            Assert.Equal($"{first.Id}\n", Shiftbot.Engine.LocalFiles.Read(lockFile, 64).Text);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        // A killed copy holds nothing: the folder is free for the next one at once.
        var (next, nextOutput) = ReplayFromFirstStartTests.Run(_dir, "--headless", "--scene", "MainMenu", "--data-dir", data, "--frames", "30");
        Assert.True(next == 0, nextOutput);
    }
}

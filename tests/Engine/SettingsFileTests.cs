/*
 * Checks that settings live in a file of their own, survive a restart, and cope with damaged or
 * odd files without harm to stored progress. Run builds a world on fixed subfolders of a test
 * folder, so calling it twice on one folder acts as two runs of the game. Tests plant or inspect
 * the file between those runs and then ask the world for values, log lines and what is left on
 * disk. The outer TestWorld serves to provide the temporary folder.
 */
using System.Text.Json;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class SettingsFileTests
{
    /// <summary>
    /// Progress goes to "data" and settings to "config", so a test can check either file apart from
    /// the other. The caller disposes the world.
    /// </summary>
    private static World Run(string folder) => new(new WorldOptions
    {
        PersistentDataPath = Path.Combine(folder, "data"),
        SettingsPath = Path.Combine(folder, "config"),
        PackagedDataPath = Path.Combine(folder, "packaged"),
        LogToStderr = false,
    });

    [Fact]
    public void SettingsSurviveARestartInTheirOwnFileApartFromProgress()
    {
        using var t = TestWorld.Engine();
        using (var first = Run(t.Folder))
        {
            first.Settings.SetFloat("MasterVolume", 0.3f);
            first.Settings.SetInt("Music", 0);
            first.Settings.SetString("Fire", "G");
            first.Keys.SetInt("Tank1", 2);
            // The step and the disposal that follows come before the file is read, so what is
            // parsed below is what a finished run leaves.
            first.Step(1f / 60f);
        }
        string file = Path.Combine(t.Folder, "config", SettingsFile.FileName);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(SettingsFile.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
        // 0.3f widened to double is about 0.30000001, so the comparison stops at six decimals.
        Assert.Equal(0.3, doc.RootElement.GetProperty("settings").GetProperty("MasterVolume").GetDouble(), 6);
        // The file has to be readable and writable by its owner alone; Windows has no such mode to
        // ask for.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.DoesNotContain("Tank1", File.ReadAllText(file));

        using var next = Run(t.Folder);
        // Music was stored as 0 and is read with default 1, so a lost entry would show up as 1.
        Assert.Equal((0.3f, 0, "G", 2), (next.Settings.GetFloat("MasterVolume"), next.Settings.GetInt("Music", 1), next.Settings.GetString("Fire"), next.Keys.GetInt("Tank1")));
        Assert.Empty(Directory.GetFiles(Path.Combine(t.Folder, "config"), "*.tmp"));
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ not json", "is not a settings file" },
        { "[1, 2]", "is not a settings file" },
        { """{ "version": 9, "settings": { "Good": 3, "Volume": 0.5, "Added": "later" } }""", "written by a newer version of the game (format 9)" },
        { """{ "version": 1, "settings": { "Good": 3, "Volume": "loud", "Width": 12.5, "Name": 4, "List": [1], "Sub": {} } }""", "entries of no usable kind, dropped: List, Sub" },
        { """{ "version": "one", "settings": { "Good": 3, "Typo": 1 } }""", "no usable version" },
        { """{ "version": 1 }""", "holds no settings object" },
        { "\uFEFF" + """{ "version": 1, "settings": { "Good": 3, "Volume": 0.5, "Bad": "a\ud800" } }""", "dropped: Bad (it holds text that is not valid UTF-8 or has a lone surrogate)" },
        { """{ "version": 1, "settings": { "Good": 3, "\udc00": 1, "Volume": 0.5 } }""", "dropped: (a name that is not text)" },
        { """{ "version": 1, "settings": { "Good": 3, "Deep": DEEP, "Volume": 0.5 } }""".Replace("DEEP", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]"), "dropped: Deep (it is nested deeper than 32 levels)" },
        { """{ "version": 1, "settings": { "Good": 3, "Volume": 0.5, "Cut": [1, 2""", "the entries before the break are read" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadSettingsFileKeepsItsGoodEntriesFallsBackForTheRestAndNeverTouchesProgress(string text, string logged)
    {
        using var t = TestWorld.Engine();
        // Flush puts the progress on disk at once, so its bytes can be kept for the comparison at
        // the end.
        using (var first = Run(t.Folder)) { first.Keys.SetInt("Tank1", 4); first.Keys.Flush(); }
        string prefs = Path.Combine(t.Folder, "data", StoredKeys.FileName);
        byte[] progress = File.ReadAllBytes(prefs);
        Directory.CreateDirectory(Path.Combine(t.Folder, "config"));
        File.WriteAllText(Path.Combine(t.Folder, "config", SettingsFile.FileName), text);

        using (var world = Run(t.Folder))
        {
            var s = world.Settings;
            bool hadGood = text.Contains("\"Good\"");
            // The defaults differ from the planted values, so each result tells whether the entry
            // was used: 3 or 7 here, 0.5 or 0.8 below.
            Assert.Equal(hadGood ? 3 : 7, s.GetInt("Good", 7));
            Assert.Equal(text.Contains("0.5") ? 0.5f : 0.8f, s.GetFloat("Volume", 0.8f));
            // Width is 12.5 in one case and absent in the others, and Name is the number 4 or
            // absent, so both fall back to the default.
            Assert.Equal(640, s.GetInt("Width", 640));
            Assert.Equal("me", s.GetString("Name", "me"));
            // Has to follow the reads above: a name counts as known once it has been asked for,
            // which leaves Added and Typo to be reported.
            s.DropUnread();
            Assert.True(world.Log.Contains(logged), string.Join("\n", world.Log.Tail().Select(l => l.Text)));
            if (text.Contains("\"Volume\": \"loud\"")) Assert.True(world.Log.Contains("Settings: Volume holds the text \"loud\", not a number; dropped"));
            if (text.Contains("Added")) Assert.True(world.Log.Contains("names this version does not know, dropped: Added"));
            if (text.Contains("Typo")) Assert.True(world.Log.Contains("dropped: Typo"));
            world.Step(1f / 60f);
        }

        Assert.Equal(progress, File.ReadAllBytes(prefs));
        string settings = Path.Combine(t.Folder, "config", SettingsFile.FileName);
        // A text that is no JSON object has no entries to save, so the file is moved aside
        // unchanged and no new one takes its place.
        if (logged == "is not a settings file")
        {
            Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(t.Folder, "config"), SettingsFile.FileName + ".corrupt-*"))));
            Assert.False(File.Exists(settings));
            return;
        }
        // In the remaining cases the file has been rewritten in the current format, even where it
        // claimed version 9, and still holds Good if it had it.
        using var doc = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(SettingsFile.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(text.Contains("\"Good\""), doc.RootElement.GetProperty("settings").TryGetProperty("Good", out _));
    }

    [Fact]
    public void AFifoInPlaceOfTheSettingsFileIsRefusedWithoutWaiting()
    {
        // The test needs the mkfifo command, so on Windows it passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var t = TestWorld.Engine();
        string config = Path.Combine(t.Folder, "config");
        Directory.CreateDirectory(config);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(config, SettingsFile.FileName)))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // Opening a FIFO for reading normally waits for a writer, and none ever comes here. The
        // clock covers just the creation of the world, which is when the file is looked at.
        var started = System.Diagnostics.Stopwatch.StartNew();
        using var world = Run(t.Folder);

        Assert.True(started.Elapsed < TimeSpan.FromSeconds(5));
        Assert.Equal(0.8f, world.Settings.GetFloat("MasterVolume", 0.8f));
        Assert.True(world.Log.Contains("not a regular file"), string.Join("\n", world.Log.Tail().Select(l => l.Text)));
    }
}

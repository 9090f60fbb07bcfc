/*
 * Starts the whole program headless on a prepared data folder and checks which values end up in
 * the prefs file and which in the settings file. Each test writes its files first, calls RunMain
 * one or more times, then reads back the files, the log or a snapshot. Runs within a test share
 * the data folder, so a later start sees what an earlier one saved; that is how the move of old
 * settings and the withdrawn consent are checked across starts.
 */
using System.Text.Json;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters as RunMain
/// hands back what the process wrote to stderr.
/// </summary>
[Collection(ProcessConsole.Name)]
public sealed class SettingsFolderTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void SettingsKeptInPrefsMoveToTheSettingsFileOnceAndProgressStays()
    {
        Directory.CreateDirectory(_folder.DataDir);
        string prefs = Path.Combine(_folder.DataDir, StoredKeys.FileName);
        // Mixes two settings with two progress values. Floats are stored as text in this file, so
        // "0.4" has to come out as a number after the move.
        File.WriteAllText(prefs, """
            {
              "ConsentAd": { "type": "int", "value": 1 },
              "Settings.MasterVolume": { "type": "float", "value": "0.4" },
              "Settings.Music": { "type": "int", "value": 0 },
              "Tank1": { "type": "int", "value": 3 }
            }
            """);

        var (code, stderr) = _folder.RunMain("--headless", "--frames", "2");

        Assert.True(code == 0, stderr);
        // The moved names lose their "Settings." prefix, because they now sit inside the
        // "settings" object.
        using (var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder.DataDir, SettingsFile.FileName))))
        {
            var s = settings.RootElement.GetProperty("settings");
            Assert.Equal(0.4, s.GetProperty("MasterVolume").GetDouble(), 6);
            Assert.Equal(0, s.GetProperty("Music").GetInt32());
        }
        // Kept as the reference for the second run: the settings are gone from it, and the tank
        // and consent values remain.
        string progress = File.ReadAllText(prefs);
        Assert.DoesNotContain("Settings.", progress);
        Assert.Contains("\"Tank1\"", progress);
        Assert.Contains("\"ConsentAd\"", progress);

        // A later run changes a setting; nothing moves again and the progress is as it was.
        File.WriteAllText(Path.Combine(_folder.DataDir, SettingsFile.FileName), """{ "version": 1, "settings": { "MasterVolume": 0.9 } }""");
        var again = _folder.RunMain("--headless", "--frames", "2");
        Assert.True(again.Code == 0, again.Stderr);
        Assert.Contains("0.9", File.ReadAllText(Path.Combine(_folder.DataDir, SettingsFile.FileName)));
        // Compares the complete text, so a mere rewrite with another layout would fail as well.
        Assert.Equal(progress, File.ReadAllText(prefs));
    }

    [Fact]
    public void ConsentWithdrawnInTheSettingsBringsTheConsentPageBackAtTheNextStart()
    {
        // A player who consented: the start goes to the splash, not to the page.
        Directory.CreateDirectory(_folder.DataDir);
        File.WriteAllText(Path.Combine(_folder.DataDir, StoredKeys.FileName), """{ "ConsentAd": { "type": "int", "value": 1 } }""");
        // The frames between the commands let each key press or click take effect before the next
        // one. Names with a space need quotes in a script.
        string script = _folder.Write("withdraw.txt", "frames 2\nkey s tap\nframes 2\nclick \"Consent toggle\"\nframes 2\nsnapshot " + _folder.PathOf("menu.json"));
        Assert.Equal(0, _folder.RunMain("--headless", "--no-server", "--scene", "MainMenu", "--script", script).Code);
        using (var menu = JsonDocument.Parse(File.ReadAllText(_folder.PathOf("menu.json"))))
        {
            // Withdrawing stores 0 and does not remove the key, so GetProperty finds it.
            Assert.Equal(0, menu.RootElement.GetProperty("keys").GetProperty("ConsentAd").GetInt32());
            Assert.Contains(menu.RootElement.GetProperty("objects").EnumerateArray(),
                o => o.TryGetProperty("text", out var t) && t.GetString() == Shiftbot.Game.Settings.SettingsMenu.WithdrawnNote);
        }

        // The next start shows the consent page once its image is loaded, and stays there.
        string next = _folder.Write("next.txt", "waitfor ConsentPage 10\nwait 9\nsnapshot " + _folder.PathOf("start.json"));
        var (code, stderr) = _folder.RunMain("--headless", "--no-server", "--scene", "0", "--script", next);
        Assert.True(code == 0, stderr);
        using var start = JsonDocument.Parse(File.ReadAllText(_folder.PathOf("start.json")));
        Assert.Equal("ConsentSplash", start.RootElement.GetProperty("sceneName").GetString());
        // Matches the end of the path, so the test does not depend on the parents of the page.
        Assert.Contains(start.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString()!.EndsWith("ConsentPage", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownActionsAndKeyNamesInTheSettingsFileAreDroppedAndTheGoodBindingsKept()
    {
        Directory.CreateDirectory(_folder.DataDir);
        // One good binding, one known action with an unknown key, one unknown action, and a plain
        // setting that must survive beside them.
        File.WriteAllText(Path.Combine(_folder.DataDir, SettingsFile.FileName), """
            { "version": 1, "settings": { "Keys.rocket": "G", "Keys.weapon": "NoSuchKey", "Keys.teleport": "T", "MasterVolume": 0.5 } }
            """);

        var (code, stderr) = _folder.RunMain("--headless", "--frames", "2", "--no-server");

        Assert.True(code == 0, stderr);
        string log = File.ReadAllText(Path.Combine(_folder.DataDir, Shiftbot.Game.Host.GameHost.LogFileName));
        Assert.Contains("unknown Key 'NoSuchKey' for the action 'weapon'", log);
        Assert.Contains("names this version does not know, dropped: Keys.teleport", log);
        // Read after the run, so this is the file as the program left it: the unknown action is
        // gone and the good values are unchanged.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder.DataDir, SettingsFile.FileName)));
        var kept = settings.RootElement.GetProperty("settings");
        Assert.Equal("G", kept.GetProperty("Keys.rocket").GetString());
        Assert.Equal(0.5, kept.GetProperty("MasterVolume").GetDouble(), 6);
        Assert.False(kept.TryGetProperty("Keys.teleport", out _));
    }
}

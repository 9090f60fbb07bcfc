/*
 * Locates the repository by its solution file and reads the cipher pass phrase from a JSON
 * settings file. The default settings path is built on the repository root, so it fails when no
 * root is found. Expected failures are thrown as ToolException, which ToolCommands.Run prints as
 * one line.
 */
using System.Text.Json;

namespace Shiftbot.Tools;

/// <summary>Finds the repository and reads the cipher pass phrase from the settings file (never printed).</summary>
public static class ToolSettings
{
    public static string RepositoryRoot()
    {
        // The current folder and its parents come first, so the checkout one works in wins over
        // the one holding the executable, which is the fallback.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shiftbot.slnx"))) return dir.FullName;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shiftbot.slnx"))) return dir.FullName;
        throw new ToolException("Cannot find the repository (Shiftbot.slnx) above the current folder.");
    }

    public static string DefaultSettingsFile() => Path.Combine(RepositoryRoot(), "assets", "settings", "app.json");

    public static string ReadPassPhrase(string settingsFile)
    {
        if (!File.Exists(settingsFile)) throw new ToolException("Settings file not found: " + settingsFile);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(settingsFile));
            // A missing property, a JSON null and an empty string all fall through to the last
            // throw, so callers never receive an empty pass phrase.
            if (doc.RootElement.TryGetProperty("cipherPassphrase", out var v) && v.GetString() is { Length: > 0 } pass) return pass;
        }
        catch (JsonException ex) { throw new ToolException($"Settings file {settingsFile} is not JSON: {ex.Message}"); }
        throw new ToolException($"Settings file {settingsFile} names no cipher pass phrase (\"cipherPassphrase\").");
    }
}

/// <summary>A failure the tool reports in one line, without a stack trace.</summary>
public sealed class ToolException(string message) : Exception(message);

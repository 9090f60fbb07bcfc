namespace Shiftbot.Engine;

/// <summary>
/// Where a run keeps its files, by kind: progress in <c>$XDG_DATA_HOME/shiftbot</c>, the settings in
/// <c>$XDG_CONFIG_HOME/shiftbot</c>, the log in <c>$XDG_STATE_HOME/shiftbot</c>, what can be fetched
/// again (the icon cache) in <c>$XDG_CACHE_HOME/shiftbot</c> (each with its usual default under the
/// home folder). A data folder given on the command line or in <c>SHIFTBOT_DATA_DIR</c> holds them all. An XDG variable that is relative is ignored, as the
/// XDG rule says; one that points at a file or at a folder the game cannot write to is passed over
/// for the default. Each such decision is kept in <see cref="Problems"/> for the log.
/// </summary>
public sealed record FolderChoice(string Data, string Settings, string State, string Cache, IReadOnlyList<string> Problems)
{
    public const string AppFolder = "shiftbot";

    /// <summary>True when one folder holds everything (a data folder was given).</summary>
    public bool Single => Data == Settings && Data == State && Data == Cache;
    public const string DataDirVariable = "SHIFTBOT_DATA_DIR";

    /// <summary>The home folder of the current user.</summary>
    public static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The folders of the current process's environment.</summary>
    public static FolderChoice FromEnvironment(string? dataDir) =>
        FromEnvironment(dataDir, Environment.GetEnvironmentVariable, Home(), probe: true);

    /// <summary>
    /// The folders for <paramref name="dataDir"/> (from the command line; null or blank when not
    /// given), the given environment and home folder. With <paramref name="probe"/>, each XDG folder
    /// is created and tried with a small write before it is chosen.
    /// </summary>
    public static FolderChoice FromEnvironment(string? dataDir, Func<string, string?> environment, string home, bool probe)
    {
        var problems = new List<string>();
        string? single = !string.IsNullOrWhiteSpace(dataDir) ? dataDir : environment(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(single))
        {
            string all = Path.GetFullPath(single);
            string? foreign = probe ? LocalFiles.ForeignOwner(all) : null;
            if (foreign == null) return new FolderChoice(all, all, all, all, problems);
            problems.Add($"The data folder {foreign}: it is not used; the usual folders are used instead");
        }
        string data = Pick("XDG_DATA_HOME", Path.Combine(home, ".local", "share"), "progress goes", environment, probe, problems);
        string settings = Pick("XDG_CONFIG_HOME", Path.Combine(home, ".config"), "settings go", environment, probe, problems);
        string state = Pick("XDG_STATE_HOME", Path.Combine(home, ".local", "state"), "log goes", environment, probe, problems);
        string cache = Pick("XDG_CACHE_HOME", Path.Combine(home, ".cache"), "cached icons go", environment, probe, problems);
        return new FolderChoice(data, settings, state, cache, problems);
    }

    private static string Pick(string variable, string defaultBase, string what, Func<string, string?> environment, bool probe, List<string> problems)
    {
        string folder = PickFolder(variable, defaultBase, what, environment, probe, problems);
        return probe && LocalFiles.ForeignOwner(folder) is { } foreign ? Refuse(foreign) : folder;
    }

    private static string PickFolder(string variable, string defaultBase, string what, Func<string, string?> environment, bool probe, List<string> problems)
    {
        string fallback = Path.Combine(defaultBase, AppFolder);
        string? value = environment(variable);
        if (string.IsNullOrEmpty(value)) return fallback;
        if (!Path.IsPathFullyQualified(value))
        {
            problems.Add($"{variable} is a relative path ({value}); as the XDG rule says it is ignored: the {what} to {fallback}");
            return fallback;
        }
        string chosen = Path.Combine(value, AppFolder);
        if (!probe) return chosen;
        if (LocalFiles.ForeignOwner(chosen) is { } foreign)
        {
            problems.Add($"{variable} points at {value}, where {foreign}: the {what} to {fallback}");
            return fallback;
        }
        string? why = Unusable(chosen);
        if (why == null) return chosen;
        string? fallbackWhy = Unusable(fallback);
        problems.Add(fallbackWhy == null
            ? $"{variable} points at {value}, where {why}: the {what} to {fallback}"
            : $"{variable} points at {value}, where {why}, and {fallback} cannot be used either ({fallbackWhy}): nothing of that kind is kept");
        return fallback;
    }

    private static string Refuse(string why) => throw new FolderRefusedException($"The game's folder {why}; it is not used. Remove it, or give the game a folder of its own with --data-dir");

    /// <summary>Null when <paramref name="folder"/> exists or can be made, and takes a file; else why not.</summary>
    private static string? Unusable(string folder)
    {
        try
        {
            for (string? f = folder; f != null; f = Path.GetDirectoryName(f))
                if (File.Exists(f)) return $"{f} is a file, not a folder";
            if (LocalFiles.ForeignOwner(folder) is { } foreign) return foreign;
            LocalFiles.CreateFolder(folder);
            LocalFiles.ProbeWrite(folder);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex is UnauthorizedAccessException ? "the game may not write" : $"no folder can be made or written ({ex.Message.TrimEnd('.')})";
        }
    }
}

/// <summary>A folder the game would keep its files in cannot be used, and there is no other.</summary>
public sealed class FolderRefusedException(string message) : IOException(message);

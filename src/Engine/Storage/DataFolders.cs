namespace Shiftbot.Engine;

/// <summary>
/// The game's folders: the packaged data folder (read-only, data/ next to the executable), the
/// persistent data folder (progress, analytics, push inbox), the settings folder and the cache folder (icons).
/// Where they are on a player's machine is <see cref="FolderChoice"/>'s business.
/// </summary>
public sealed class DataFolders
{
    public DataFolders(string? packaged, string? persistent, string? settings = null, string? cache = null)
    {
        Packaged = Normalize(packaged ?? DefaultPackaged());
        Persistent = Normalize(persistent ?? DefaultPersistent());
        Settings = settings == null ? Persistent : Normalize(settings);
        Cache = cache == null ? Persistent : Normalize(cache);
    }

    /// <summary>Packaged data folder, without a trailing separator.</summary>
    public string Packaged { get; }

    /// <summary>Persistent data folder, without a trailing separator.</summary>
    public string Persistent { get; }

    /// <summary>Folder of the settings file, without a trailing separator (the persistent folder unless given).</summary>
    public string Settings { get; }

    /// <summary>Folder of what can be fetched again (the icon cache), without a trailing separator (the persistent folder unless given).</summary>
    public string Cache { get; }

    private static string Normalize(string folder) =>
        System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));

    public static string DefaultPackaged() => System.IO.Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The persistent folder chosen by the environment: SHIFTBOT_DATA_DIR, else XDG_DATA_HOME/shiftbot, else ~/.local/share/shiftbot.</summary>
    public static string DefaultPersistent() =>
        FolderChoice.FromEnvironment(null, Environment.GetEnvironmentVariable, FolderChoice.Home(), probe: false).Data;

    /// <summary>The persistent folder chosen by the given environment variables and home folder.</summary>
    public static string DefaultPersistent(Func<string, string?> environment, string home) =>
        FolderChoice.FromEnvironment(null, environment, home, probe: false).Data;
}

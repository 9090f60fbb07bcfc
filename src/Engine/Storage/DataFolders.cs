namespace Shiftbot.Engine;

/// <summary>
/// The packaged data folder (read-only, data/ next to the executable) and the persistent data
/// folder ($XDG_DATA_HOME/shiftbot, else ~/.local/share/shiftbot; --data-dir and SHIFTBOT_DATA_DIR override it).
/// </summary>
public sealed class DataFolders
{
    public DataFolders(string? packaged, string? persistent)
    {
        Packaged = Normalize(packaged ?? DefaultPackaged());
        Persistent = Normalize(persistent ?? DefaultPersistent());
    }

    /// <summary>Packaged data folder, without a trailing separator.</summary>
    public string Packaged { get; }

    /// <summary>Persistent data folder, without a trailing separator.</summary>
    public string Persistent { get; }

    private static string Normalize(string folder) =>
        System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));

    public static string DefaultPackaged() => System.IO.Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The persistent folder chosen by the environment: SHIFTBOT_DATA_DIR, else XDG_DATA_HOME/shiftbot, else ~/.local/share/shiftbot.</summary>
    public static string DefaultPersistent() =>
        DefaultPersistent(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The persistent folder chosen by the given environment variables and home folder.</summary>
    public static string DefaultPersistent(Func<string, string?> environment, string home)
    {
        var over = environment("SHIFTBOT_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(over)) return over;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return System.IO.Path.Combine(xdg, "shiftbot");
        return System.IO.Path.Combine(home, ".local", "share", "shiftbot");
    }
}

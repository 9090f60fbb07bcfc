namespace Shiftbot.Engine;

/// <summary>How a world is set up: folders, log, platform profile, services, random seed.</summary>
public sealed class WorldOptions
{
    /// <summary>Read-only packaged data folder; defaults to data/ next to the executable.</summary>
    public string? PackagedDataPath { get; set; }

    /// <summary>Persistent data folder; defaults to the folder DataFolders.DefaultPersistent picks.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>Folder of the settings file; defaults to the persistent data folder.</summary>
    public string? SettingsPath { get; set; }

    /// <summary>Folder of caches (the icon cache); defaults to the persistent data folder.</summary>
    public string? CachePath { get; set; }

    /// <summary>Log file path; null puts "shiftbot.log" into the persistent data folder, "" disables the file.</summary>
    public string? LogFile { get; set; }

    public bool LogToStderr { get; set; } = true;

    public PlatformProfile Profile { get; set; } = PlatformProfile.Phone;

    /// <summary>Services to use; null gives an empty registry (callers fall back to their stand-ins).</summary>
    public ServiceRegistry? Services { get; set; }

    /// <summary>Seed of the random generator; null picks one from the clock (<see cref="RandomSource.Seed"/> tells which).</summary>
    public int? RandomSeed { get; set; }

    public WebRequestOptions Web { get; set; } = new();

    /// <summary>
    /// Real time from the wall clock (the window host) instead of the sum of the steps taken
    /// (the headless host and tests, so runs repeat exactly).
    /// </summary>
    public bool WallClockRealTime { get; set; }
}

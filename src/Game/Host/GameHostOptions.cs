using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Host;

/// <summary>
/// What a game world is built with. The defaults are the player's world; a host or a test
/// changes only what differs for it (folders, fakes, the server, the seed, the first scene).
/// </summary>
public sealed class GameHostOptions
{
    /// <summary>
    /// Folder for everything of the run (progress, settings, log); null takes SHIFTBOT_DATA_DIR, else
    /// the user's folders by kind (<see cref="FolderChoice"/>).
    /// </summary>
    public string? DataDir { get; set; }

    /// <summary>Packaged data folder; null takes data/ next to the executable.</summary>
    public string? PackagedDir { get; set; }

    /// <summary>Log file; null puts <see cref="GameHost.LogFileName"/> into the log folder, "" writes none.</summary>
    public string? LogFile { get; set; }

    public bool LogToStderr { get; set; } = true;
    public bool Verbose { get; set; }

    public PlatformProfile Profile { get; set; } = PlatformProfile.Phone;

    /// <summary>Seed of the world's random generator; null picks one from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>
    /// The game itself: statics reset, build list and showcases, settings and the full-screen key,
    /// the desktop stand-ins for services not given. Off for a bare engine world (engine and kit tests).
    /// </summary>
    public bool Game { get; set; } = true;

    /// <summary>Registers the build list and the showcases; off for a test that registers the scenes it needs itself.</summary>
    public bool BuildList { get; set; } = true;

    /// <summary>Services handed in (test fakes); what is missing is filled by the desktop stand-ins when <see cref="StandIns"/> is on.</summary>
    public ServiceRegistry? Services { get; set; }

    /// <summary>Fills the services that were not handed in with the desktop stand-ins.</summary>
    public bool StandIns { get; set; } = true;

    /// <summary>Starts the in-process ad configuration server (data/server on 127.0.0.1).</summary>
    public bool Server { get; set; } = true;
    public int? ServerPort { get; set; }

    /// <summary>
    /// With the server off, refuses the documents' addresses of the configuration origin (and any
    /// other port on this machine) instead of fetching them from whatever listens there; the
    /// player's --no-server sets it, tests that serve documents themselves leave it off.
    /// </summary>
    public bool RefuseUnservedOrigin { get; set; }

    /// <summary>Scene to start in: a build-list name (any letter case) or index; null for the first of the build list.</summary>
    public string? Scene { get; set; }

    /// <summary>Requests the start scene (it is built in the first step); off leaves the world without a scene.</summary>
    public bool LoadScene { get; set; } = true;

    /// <summary>Real time from the wall clock (the window) instead of the sum of the steps.</summary>
    public bool WallClockRealTime { get; set; }

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Last word on the engine options (web limits and the like).</summary>
    public Action<WorldOptions>? Configure { get; set; }
}

using Shiftbot.Engine;
using Shiftbot.Game.Host;

namespace Shiftbot.Desktop;

/// <summary>What the command line asked for (<see cref="GameCommandLine"/> parses it).</summary>
public sealed class DesktopOptions
{
    public bool Headless { get; set; }
    public string? Script { get; set; }
    public string? Snapshot { get; set; }
    /// <summary>Scene to start in (a build-list name, or "demo" for the showcase).</summary>
    public string? Scene { get; set; }
    public string? Screenshot { get; set; }
    public bool Stats { get; set; }
    public bool Uncapped { get; set; }
    public string? DataDir { get; set; }
    public PlatformProfile Profile { get; set; } = PlatformProfile.Phone;
    /// <summary>Turns off the in-process ad configuration server.</summary>
    public bool NoServer { get; set; }
    public int? ServerPort { get; set; }
    /// <summary>Headless runs without a script stop after this many frames (0: run until quit).</summary>
    public int Frames { get; set; }
    /// <summary>Render scale for this run in percent (0: auto), in place of the stored setting; held to 50–100 when the world starts.</summary>
    public int? RenderScale { get; set; }
    /// <summary>Headless: the drawing rate to simulate (1–1000 frames a second); null runs one step per frame.</summary>
    public int? Fps { get; set; }
    /// <summary>Writes the player's input of every step to this file.</summary>
    public string? Record { get; set; }
    /// <summary>Plays the input recorded in this file instead of the devices.</summary>
    public string? Replay { get; set; }
    /// <summary>Seed of the world's random generator; null picks one from the clock.</summary>
    public int? Seed { get; set; }

    public const int MinFps = 1, MaxFps = 1000;
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Verbose { get; set; }

    /// <summary>The game world this command line asks for (the devices are the host's business).</summary>
    public GameHostOptions HostOptions() => new()
    {
        DataDir = DataDir,
        Profile = Profile,
        Seed = Seed,
        Server = !NoServer,
        ServerPort = ServerPort,
        RefuseUnservedOrigin = true,
        Scene = Scene,
        Verbose = Verbose,
        WallClockRealTime = !Headless,
        ScreenSize = new System.Numerics.Vector2(Width, Height),
    };
}

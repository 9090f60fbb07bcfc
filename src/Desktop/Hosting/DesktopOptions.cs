using Shiftbot.Engine;
using Shiftbot.Game.Host;

namespace Shiftbot.Desktop;

/// <summary>The command line of the executable.</summary>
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
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Verbose { get; set; }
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

    public const string Usage = """
        Usage: Shiftbot.Desktop [options]
          --headless            run without a window (1/60 s steps)
          --script FILE         run an automation script (in the window unless --headless)
          --snapshot FILE       write a JSON snapshot when the run ends
          --scene NAME          start in that scene ("demo" for the showcase)
          --screenshot FILE     save the window after the first second, then quit
          --stats               print frame rate, frame times and draw calls every few seconds
          --uncapped            lift the 60 fps cap (measurement)
          --frames N            headless: stop after N frames
          --data-dir DIR        persistent data folder (also SHIFTBOT_DATA_DIR)
          --profile phone|desktop
          --no-server           do not start the in-process ad configuration server
          --server-port N       port of the in-process ad configuration server
          --size WxH            window size (default 1280x720)
          --render-scale N|auto 3D resolution in percent of the window's (50-100) for this run
          --verbose             debug log lines on stderr too
          --fps N               headless: simulate a window drawing N frames a second (1-1000)
          --record FILE         write the player's input of every step to FILE (for bug reports)
          --replay FILE         play the input recorded in FILE, in the window or headless
          --seed N              seed of the game's random generator (default: from the clock)
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a clear message on bad input.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--script": o.Script = Next(); break;
                case "--snapshot": o.Snapshot = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--stats": o.Stats = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--no-server": o.NoServer = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--server-port":
                    o.ServerPort = int.TryParse(Next(), out var port) && port is > 0 and < 65536 ? port : throw new ArgumentException("--server-port needs a port number");
                    break;
                case "--frames":
                    o.Frames = int.TryParse(Next(), out var f) && f >= 0 ? f : throw new ArgumentException("--frames needs a whole number");
                    break;
                case "--fps":
                    o.Fps = int.TryParse(Next(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var fps) && fps is >= MinFps and <= MaxFps
                        ? fps : throw new ArgumentException($"--fps needs a whole number from {MinFps} to {MaxFps}");
                    break;
                case "--record": o.Record = Next(); break;
                case "--replay": o.Replay = Next(); break;
                case "--seed":
                    o.Seed = int.TryParse(Next(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new ArgumentException("--seed needs a whole number");
                    break;
                case "--profile":
                    o.Profile = Next() switch
                    {
                        "phone" => PlatformProfile.Phone,
                        "desktop" => PlatformProfile.Desktop,
                        var p => throw new ArgumentException($"unknown profile '{p}' (phone or desktop)"),
                    };
                    break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240)
                        throw new ArgumentException("--size needs WIDTHxHEIGHT, at least 320x240");
                    o.Width = w; o.Height = h;
                    break;
                case "--render-scale":
                    string scale = Next();
                    o.RenderScale = scale == "auto" ? 0 : int.TryParse(scale, out var pct) ? pct : throw new ArgumentException("--render-scale needs a percentage or auto");
                    break;
                case "--help" or "-h": throw new ArgumentException("");
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        if (o.Record != null && o.Replay != null) throw new ArgumentException("--record and --replay do not go together");
        if (o.Fps != null && !o.Headless) throw new ArgumentException("--fps is for headless runs (the window draws at its own rate)");
        return o;
    }
}

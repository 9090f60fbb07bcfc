using System.Net;
using System.Net.Sockets;

namespace Shiftbot.Desktop;

/// <summary>Whether a window can be opened at all, asked before the window library is (it crashes without one).</summary>
public static class Display
{
    /// <summary>Null when a display is there to open a window on; else what is missing.</summary>
    public static string? Missing()
    {
        if (Missing(Environment.GetEnvironmentVariable) is { } why) return why;
        // The window library crashes when the X server named by DISPLAY does not answer; look for it first.
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return XServerAnswers(x) ? null : $"the X display {x} does not answer";
    }

    /// <summary>
    /// True when something listens where <paramref name="display"/> ("[host]:N[.screen]") says the X
    /// server is: the local socket for N, or TCP port 6000 + N on the host. A display name of another
    /// form is left to the window library.
    /// </summary>
    internal static bool XServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)) return true;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                string path = $"/tmp/.X11-unix/X{number}";
                // Linux servers also listen on the abstract name, which works where the file is hidden.
                return Connects(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)));
            }
            if (host.StartsWith('/')) return true;   // a launchd socket path (macOS)
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(EndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>What the environment lacks for a window (no display variable at all), or null.</summary>
    public static string? Missing(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display (DISPLAY and WAYLAND_DISPLAY are not set)";
    }

    /// <summary>The one line the game answers with when it cannot open its window.</summary>
    public static string NoWindowLine(string why) =>
        $"Shiftbot cannot open a window: {why}. Run it under a virtual display (xvfb-run -a dotnet run --project src/Desktop) or without a window (--headless).";
}

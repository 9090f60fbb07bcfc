using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shiftbot.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: it crashes, saying
/// nothing, on every display it cannot use (none, a malformed or silent DISPLAY, Wayland only, no
/// OpenGL 3.3), so each of those is found here first and told to the player in one line.
/// </summary>
public static class Display
{
    /// <summary>Why no window can be opened, and the first thing to try about it.</summary>
    /// <param name="Why">What is wrong ("the X display :5 does not answer").</param>
    /// <param name="Advice">What to do about it, as the start of a sentence ("Check that DISPLAY names ...").</param>
    public sealed record Problem(string Why, string Advice);

    /// <summary>
    /// Null when a window can be opened here; else what stands in the way. Asking the display for
    /// an OpenGL context costs some tens of milliseconds of the start (the driver makes its screen
    /// twice), the price of never crashing on a display without OpenGL 3.3.
    /// </summary>
    public static Problem? Check() => Check(Environment.GetEnvironmentVariable, XServerAnswers, GlxProbe.Problem);

    /// <summary>
    /// The problem with the display that <paramref name="environment"/> names, in the order a
    /// player would look: a DISPLAY at all, one of the right form, an X server that answers there
    /// (<paramref name="answers"/>), and one that gives an OpenGL 3.3 context (<paramref name="openGl"/>).
    /// </summary>
    public static Problem? Check(Func<string, string?> environment, Func<string, bool> answers, Func<string, Problem?> openGl)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = environment("DISPLAY");
        string? wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland)
                ? new Problem("no display (DISPLAY is not set)", "Start it from a desktop session")
                : new Problem($"there is only a Wayland display ({Printable(wayland)}), no X display (DISPLAY is not set), and the game draws through X11",
                    "Turn on Xwayland in your desktop (it sets DISPLAY)");
        }
        if (Parse(x) == null)
            return new Problem($"DISPLAY={Printable(x)} is not an X display name (those look like :0 or host:0.0)", "Set DISPLAY to your X display (often :0)");
        if (!answers(x))
            return new Problem($"the X display {Printable(x)} does not answer", "Check that DISPLAY names an X server that is running");
        return openGl(x);
    }

    /// <summary>The one line the game answers with when it cannot open its window: what is wrong and what to do, for the command it was started with.</summary>
    public static string NoWindowLine(Problem problem, LaunchCommand command) =>
        $"Shiftbot cannot open a window: {problem.Why}. {problem.Advice}, run it under a virtual display (xvfb-run -a {command.Command}) or without a window ({command.With("--headless")}).";

    /// <summary>
    /// The parts of an X display name ("[protocol/][host]:N[.screen]"), or null when
    /// <paramref name="display"/> is not one. A host may be a name, an address, "[v6 address]", or
    /// a socket path (macOS).
    /// </summary>
    internal static (string Protocol, string Host, int Number)? Parse(string display)
    {
        string protocol = "";
        int slash = display.IndexOf('/');
        if (slash > 0 && display[..slash].All(char.IsAsciiLetterOrDigit))
        {
            protocol = display[..slash];
            display = display[(slash + 1)..];
        }
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string number = dot < 0 ? rest : rest[..dot];
        if (dot >= 0 && !IsDigits(rest[(dot + 1)..])) return null;
        if (!IsDigits(number) || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 59535) return null;
        if (host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return null;
        if (host.EndsWith(':') && !host.StartsWith('[')) return null;   // "host::0" is DECnet, which nothing speaks any more
        return (protocol, host, n);
    }

    private static bool IsDigits(string text) => text.Length > 0 && text.All(char.IsAsciiDigit);

    /// <summary>
    /// True when something listens where <paramref name="display"/> says the X server is: the
    /// local socket for N, or TCP port 6000 + N on the host (two seconds at most).
    /// </summary>
    internal static bool XServerAnswers(string display)
    {
        if (Parse(display) is not var (protocol, host, number)) return false;
        try
        {
            if (host.StartsWith('/')) return true;   // a launchd socket path (macOS)
            if (protocol is "unix" or "local" || (protocol.Length == 0 && host is "" or "unix"))
            {
                string path = $"/tmp/.X11-unix/X{number}";
                // Linux servers also listen on the abstract name, which works where the file is hidden.
                return Connects(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)));
            }
            if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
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

    /// <summary>A value from the environment as it can be printed on one line: control characters escaped, long values cut.</summary>
    internal static string Printable(string value)
    {
        var text = new StringBuilder();
        foreach (char c in value.Length > 80 ? value[..80] : value)
            text.Append(char.IsControl(c) ? $"\\x{(int)c:x2}" : c);
        if (value.Length > 80) text.Append('…');
        return text.ToString();
    }
}

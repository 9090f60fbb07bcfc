using System.Runtime.InteropServices;

namespace Shiftbot.Desktop;

/// <summary>Whether a window can be opened at all, asked before the window library is (it crashes without one).</summary>
public static class Display
{
    /// <summary>Null when a display is there to open a window on; else what is missing.</summary>
    public static string? Missing()
    {
        if (Missing(Environment.GetEnvironmentVariable) is { } why) return why;
        // The window library crashes when the X server named by DISPLAY does not answer; ask it first.
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return XServerAnswers(x) ? null : $"the X display {x} does not answer";
    }

    /// <summary>True when the X server of <paramref name="display"/> accepts a connection (or when libX11 cannot be asked).</summary>
    private static unsafe bool XServerAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
            nint name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                nint connection = ((delegate* unmanaged<nint, nint>)open)(name);
                if (connection == 0) return false;
                ((delegate* unmanaged<nint, int>)close)(connection);
                return true;
            }
            finally { Marshal.FreeCoTaskMem(name); }
        }
        finally { NativeLibrary.Free(lib); }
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

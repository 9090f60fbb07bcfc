namespace Shiftbot.Desktop;

/// <summary>Runs the game in a native window.</summary>
public static class WindowHost
{
    public static int Run(DesktopOptions options)
    {
        Console.Error.WriteLine("window host: not built yet");
        return 1;
    }
}

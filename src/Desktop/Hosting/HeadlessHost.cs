namespace Shiftbot.Desktop;

/// <summary>Runs the game without a window at fixed 1/60 s steps.</summary>
public static class HeadlessHost
{
    public static int Run(DesktopOptions options)
    {
        Console.Error.WriteLine("headless host: not built yet");
        return 1;
    }
}

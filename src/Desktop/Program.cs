using Shiftbot.Game.Host;

namespace Shiftbot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            if (ex.Message.Length > 0) Console.Error.WriteLine("Shiftbot: " + ex.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ex.Message.Length > 0 ? 2 : 0;
        }
        try
        {
            return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
        }
        catch (StartupException ex)
        {
            Console.Error.WriteLine("Shiftbot: " + ex.Message);
            return 2;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("Shiftbot stopped on an unexpected failure: " + ex);
            return 1;
        }
    }
}

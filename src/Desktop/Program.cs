/*
 * Checks the command line, then the files, then the display, and lets the chosen host's result
 * become the exit code.
 */
using Shiftbot.Game.Host;

namespace Shiftbot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Any number, even 0, ends the run here with that exit code; only null goes on.
        if (GameCommandLine.Parse(args, Console.Out, Console.Error, out var options) is int parsed) return parsed;
        if (GameCommandLine.FileProblem(options) is { } file)
        {
            Console.Error.WriteLine("Shiftbot: " + file);
            return GameCommandLine.UsageExitCode;
        }
        // A headless run short-circuits past the display check.
        if (!options.Headless && Display.Check() is { } problem)
        {
            Console.Error.WriteLine(Display.NoWindowLine(problem, LaunchCommand.Current));
            return 1;
        }
        try
        {
            return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
        }
        catch (StartupException ex)
        {
            Console.Error.WriteLine("Shiftbot: " + ex.Message);
            return GameCommandLine.UsageExitCode;
        }
        catch (Exception ex)
        {
            // Prints the stack trace too, unlike the message-only startup failure above.
            Console.Error.WriteLine("Shiftbot stopped on an unexpected failure: " + ex);
            return 1;
        }
    }
}

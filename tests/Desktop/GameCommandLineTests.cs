/*
 * Checks how the desktop command line is parsed, how a bad value or an unusable file is reported,
 * and how the program works out the command it was started with. The parsing tests go through one
 * helper that captures both output streams and passes a fixed launch command. Parsing and file
 * checks are separate steps: options must first parse without an exit code, and only then does
 * FileProblem look at the disk.
 */
namespace Shiftbot.Desktop.Tests;

public class GameCommandLineTests
{
    /// <summary>
    /// With false as the second value the usage reads "shiftbot [options]"; true puts " -- " before
    /// the options, as the usage test shows.
    /// </summary>
    private static readonly LaunchCommand Installed = new("shiftbot", false);

    /// <summary>
    /// A null code means the arguments were accepted and the run may go on; a number is the exit
    /// code to end with. The launch command is passed in, so the usage text does not depend on how
    /// the test process was started.
    /// </summary>
    private static (int? Code, string Stdout, string Stderr, DesktopOptions Options) Parse(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        int? code = GameCommandLine.Parse(args, output, error, () => Installed, out var options);
        return (code, output.ToString(), error.ToString(), options);
    }

    [Fact]
    public void TheUsageNamesTheCommandAndShowsValuesAsTheyAreTyped()
    {
        var (code, usage, _, _) = Parse("--help");

        Assert.Equal(0, code);
        Assert.Contains("Usage: shiftbot [options]", usage);
        Assert.Contains("--profile phone|desktop", usage);
        Assert.Contains("--render-scale N|auto", usage);
        Assert.Contains("from 320x240 to 7680x4320", usage);
        // The comparison is case-sensitive: "phone" must appear in the usage, while the
        // capitalised enum-style spelling must not.
        Assert.DoesNotContain("Phone", usage);
        Assert.DoesNotContain("[default", usage);
        Assert.DoesNotContain("Shiftbot.Desktop", usage);

        // dotnet run needs "--" before the program's options, otherwise it may take them as its
        // own.
        var writer = new StringWriter();
        GameCommandLine.WriteUsage(writer, new LaunchCommand("dotnet run --project src/Desktop", true));
        Assert.Contains("Usage: dotnet run --project src/Desktop -- [options]", writer.ToString());
    }

    /// <summary>
    /// The first string is the expected message and the rest are the arguments. 101, 7681 and 4321
    /// lie one past their limits. 2147483647 still fits an int and 99999999999 does not, yet both
    /// must give the same range message. "+800" is refused although int parsing would normally
    /// allow the sign, and an argument starting with "@" must be reported as typed, not opened as a
    /// file of arguments.
    /// </summary>
    [Theory]
    [InlineData("--render-scale needs a percentage from 50 to 100 or auto, not '30'", "--render-scale", "30")]
    [InlineData("--render-scale needs a percentage from 50 to 100 or auto, not '101'", "--render-scale=101")]
    [InlineData("--render-scale needs a percentage from 50 to 100 or auto, not '-50'", "--render-scale=-50")]
    [InlineData("--render-scale needs a percentage from 50 to 100 or auto, not 'Auto'", "--render-scale", "Auto")]
    [InlineData("--size needs WIDTHxHEIGHT from 320x240 to 7680x4320, not '2147483647x2147483647'", "--size", "2147483647x2147483647")]
    [InlineData("--size needs WIDTHxHEIGHT from 320x240 to 7680x4320, not '7681x720'", "--size", "7681x720")]
    [InlineData("--size needs WIDTHxHEIGHT from 320x240 to 7680x4320, not '1280x4321'", "--size", "1280x4321")]
    [InlineData("--size needs WIDTHxHEIGHT from 320x240 to 7680x4320, not '99999999999x720'", "--size", "99999999999x720")]
    [InlineData("--size needs WIDTHxHEIGHT from 320x240 to 7680x4320, not '+800x600'", "--size", "+800x600")]
    [InlineData("unknown profile 'Phone' (phone or desktop)", "--profile", "Phone")]
    [InlineData("Unrecognized command or argument '@/dev/zero'", "@/dev/zero")]
    [InlineData("Unrecognized command or argument '@args.txt'", "--headless", "@args.txt")]
    public void EveryBadValueGivesTheUsageAndExit2(string message, params string[] args)
    {
        var (code, stdout, stderr, _) = Parse(args);

        Assert.Equal(GameCommandLine.UsageExitCode, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("Shiftbot: " + message, stderr);
        Assert.Contains("Usage: shiftbot [options]", stderr);
    }

    /// <summary>
    /// "auto" is stored as 0, which cannot be mistaken for a percentage because those start at 50.
    /// </summary>
    [Theory]
    [InlineData("50", 50)]
    [InlineData("100", 100)]
    [InlineData("auto", 0)]
    public void TheRenderScaleTakesItsWholeRange(string value, int percent) =>
        Assert.Equal(percent, Parse("--render-scale", value).Options.RenderScale);

    [Theory]
    [InlineData("320x240")]
    [InlineData("7680x4320")]
    public void TheSizeTakesItsWholeRange(string size) => Assert.Null(Parse("--size", size).Code);

    [Fact]
    public void AFileTheRunNeedsIsNamedFirstAndAlone()
    {
        // The space in the prefix shows that paths are reported whole and unquoted.
        string folder = Directory.CreateTempSubdirectory("shiftbot cli ").FullName;
        try
        {
            // Each row breaks one rule: a missing input, a folder given as input, an output whose
            // parent folder is missing, and a folder given as output.
            foreach (var (args, line) in new (string[], string)[]
            {
                (["--replay", Path.Combine(folder, "gone.replay")], $"{Path.Combine(folder, "gone.replay")}: no such replay file"),
                (["--headless", "--script", folder], $"{folder}: a folder, not a script file"),
                (["--record", Path.Combine(folder, "no", "r.replay")], $"{Path.Combine(folder, "no", "r.replay")}: no folder {Path.Combine(folder, "no")} to write it in (--record)"),
                (["--headless", "--snapshot", folder], $"{folder}: a folder, not a file to write (--snapshot)"),
            })
            {
                var (code, _, _, options) = Parse(args);
                Assert.Null(code);
                Assert.Equal(line, GameCommandLine.FileProblem(options));
            }
            // An output file need not exist yet; it is enough that its folder does.
            Assert.Null(GameCommandLine.FileProblem(Parse("--headless", "--record", Path.Combine(folder, "new.replay")).Options));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row holds the program's own command line, its parent's command line or null, the
    /// expected command, and whether it came from dotnet run. A bash parent leaves the program's
    /// own words in charge. Under dotnet run the parent's words are used, cut before the program's
    /// options with or without a "--". Words with spaces get single quotes, and a quote inside them
    /// becomes '\'', so "it's here" turns into 'it'\''s here'.
    /// </summary>
    public static TheoryData<string[], string[]?, string, bool> Launches => new()
    {
        { ["shiftbot"], ["bash"], "shiftbot", false },
        { ["/home/p/.local/lib/shiftbot/Shiftbot.Desktop"], null, "/home/p/.local/lib/shiftbot/Shiftbot.Desktop", false },
        { ["./my games/Shiftbot.Desktop", "--size", "800x600"], ["bash"], "'./my games/Shiftbot.Desktop'", false },
        { ["dotnet", "bin/Shiftbot.Desktop.dll", "--headless"], ["bash"], "dotnet bin/Shiftbot.Desktop.dll", false },
        { ["/r/src/Desktop/bin/Debug/net10.0/Shiftbot.Desktop", "--help"], ["dotnet", "run", "--project", "src/Desktop", "--", "--help"], "dotnet run --project src/Desktop", true },
        { ["/r/src/Desktop/bin/Release/net10.0/Shiftbot.Desktop"], ["/usr/share/dotnet/dotnet", "run", "-c", "Release", "--project", "it's here/src/Desktop"], "dotnet run -c Release --project 'it'\\''s here/src/Desktop'", true },
        { ["/r/Shiftbot.Desktop", "--headless"], ["dotnet", "run", "--headless"], "dotnet run", true },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void TheCommandIsNamedAsItWasTyped(string[] self, string[]? parent, string command, bool dotnetRun) =>
        Assert.Equal(new LaunchCommand(command, dotnetRun), LaunchCommand.From(self, parent));
}

/*
 * Runs the tool commands in process through ToolCommands.Run, with string writers in place of the
 * console, and checks the exit codes, the text written and the files produced. The files a test
 * needs go in a temporary folder that Dispose deletes.
 */
using Shiftbot.Tools;

namespace Shiftbot.Game.Tests;

public sealed class ToolCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-tools-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ToolCommands.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void EncipherAndDecipherRoundTripWithEitherOptionForm()
    {
        string settings = Path.Combine(_dir, "app.json");
        File.WriteAllText(settings, """{ "cipherPassphrase": "a test pass phrase" }""");
        string plain = Path.Combine(_dir, "plain.txt"), sealedFile = Path.Combine(_dir, "sealed.txt"), back = Path.Combine(_dir, "back.txt");
        File.WriteAllText(plain, "Shiftbot privacy notice");

        // The settings path is joined with = here and given as a separate argument below, so both
        // forms must yield the same pass phrase for the text to come back.
        Assert.Equal(0, Run("encipher", plain, sealedFile, "--settings=" + settings).Code);
        Assert.Equal(0, Run("decipher", sealedFile, back, "--settings", settings).Code);

        Assert.Equal("Shiftbot privacy notice", File.ReadAllText(back));
        // Without this check a command that merely copied its input would pass the round trip.
        Assert.DoesNotContain("privacy", File.ReadAllText(sealedFile));
    }

    [Theory]
    [InlineData(0, "Commands:", "--help")]
    [InlineData(0, "<IN> <OUT>", "encipher", "--help")]
    [InlineData(2, "Required command was not provided")]
    [InlineData(2, "'bogus'", "bogus")]
    [InlineData(2, "Required argument missing", "encipher", "only-one")]
    [InlineData(2, "--port needs a number from 0 to 65535", "serve", "--port=70000")]
    [InlineData(2, "Settings file not found", "make-assets", "--settings", "/nonexistent/app.json")]
    public void HelpGoesToStdoutAndMistakesGetTheUsageAndExitCode2(int expected, string said, params string[] args)
    {
        // The port 70000 is above 65535, so that row expects code 2 and its message in the error
        // writer; help rows expect code 0, their text in the output writer and an empty error
        // writer.
        var (code, output, error) = Run(args);

        Assert.Equal(expected, code);
        Assert.Contains(said, expected == 0 ? output : error);
        if (expected == 0) Assert.Equal("", error);
    }
}

/*
 * Checks how the desktop program decides whether it can open a window. The first two tests call
 * the display helper directly, with a made-up environment or an address where no server is
 * expected. The last one starts the built program as a child process to see its exit code and
 * output.
 */
namespace Shiftbot.Desktop.Tests;

public class DisplayTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void AWindowNeedsADisplayVariable(string? display, string? wayland, bool enough)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // Missing returns null when nothing is missing, so null is compared with the expected
        // "enough". The lookup is passed in, which leaves the environment of the test process
        // untouched.
        Assert.Equal(enough, Display.Missing(name => env.GetValueOrDefault(name)) == null);
    }

    [Theory]
    [InlineData(":987")]
    [InlineData("unix:987.0")]
    [InlineData("127.0.0.1:987")]
    public void ADisplayNobodyServesDoesNotAnswer(string display) => Assert.False(Display.XServerAnswers(display));

    [Fact]
    public void WithoutADisplayTheGameSaysWhatToDoInOneLineAndExitsWith1()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shiftbot.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(Path.GetTempPath(), "shiftbot-nodisplay-" + Guid.NewGuid().ToString("N")));
        // Either variable alone counts as a display, so both must go or the child would get past
        // the check.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var process = System.Diagnostics.Process.Start(psi)!;
        string stderr = process.StandardError.ReadToEnd();
        string stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));

        Assert.Equal(1, process.ExitCode);
        Assert.Equal("", stdout);
        // Dropping empty entries removes the piece after the final newline, so Single fails on a
        // second line of text as well as on silence.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run -a dotnet run --project src/Desktop", line);
        Assert.Contains("--headless", line);
    }
}

/*
 * Checks what the game says and returns when it cannot open a window. The upper tests call Display
 * directly, with the environment and probes replaced by lambdas where the result must not depend
 * on the machine. The lower ones start the built game as a child process through RunGame and Run,
 * and compare its exit code, stdout and stderr. The last does so inside virtual displays that
 * refuse the game or lack the OpenGL it needs.
 */
using System.Diagnostics;

namespace Shiftbot.Desktop.Tests;

public class DisplayTests
{
    private static readonly Display.Problem NoOpenGl = new("no OpenGL here", "Install it");

    /// <summary>
    /// An empty variable counts as unset. The escape character in one row must come back as the
    /// visible text \x1b, so that a display name cannot send control codes to the terminal. A null
    /// reason means that the display is usable.
    /// </summary>
    [Theory]
    [InlineData(null, null, "no display (DISPLAY is not set)")]
    [InlineData("", "", "no display (DISPLAY is not set)")]
    [InlineData(null, "wayland-0", "only a Wayland display (wayland-0), no X display")]
    [InlineData("", "wayland-1", "only a Wayland display (wayland-1), no X display")]
    [InlineData("garbage", null, "DISPLAY=garbage is not an X display name")]
    [InlineData(":", null, "DISPLAY=: is not an X display name")]
    [InlineData(":0.", null, "not an X display name")]
    [InlineData(":0.x", null, "not an X display name")]
    [InlineData(":-1", null, "not an X display name")]
    [InlineData("host::0", null, "not an X display name")]
    [InlineData("my host:0", null, "not an X display name")]
    [InlineData("\u001b[2J:0", "wayland-0", "DISPLAY=\\x1b[2J:0 is not an X display name")]
    [InlineData(":9999999999", null, "not an X display name")]
    [InlineData(":987", "wayland-0", "the X display :987 does not answer")]
    [InlineData(":0", null, "no OpenGL here")]
    [InlineData(":0", "wayland-0", null)]
    [InlineData(":0.0", null, null)]
    [InlineData("unix:0", null, null)]
    [InlineData("localhost:10.0", null, null)]
    [InlineData("tcp/localhost:0", null, null)]
    [InlineData("[::1]:0", null, null)]
    [InlineData("/private/tmp/com.apple.launchd.x/org.xquartz:0", null, null)]
    public void EveryShapeOfDisplayGetsItsOwnReason(string? display, string? wayland, string? why)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The fake server answers for every name but :987, and the fake OpenGL probe fails only
        // for :0 without Wayland. The Wayland value thus switches between the two :0 rows: null
        // gives the OpenGL problem, wayland-0 gives none.
        var problem = Display.Check(name => env.GetValueOrDefault(name), x => x != ":987", x => x == ":0" && wayland == null ? NoOpenGl : null);

        // Rows may give just a part of the reason, as Contains is enough.
        if (why == null) Assert.Null(problem);
        else Assert.Contains(why, Assert.IsType<Display.Problem>(problem).Why);
    }

    /// <summary>
    /// Uses the real probe, so it relies on no X server running as display 987. A malformed name
    /// must give false and not throw.
    /// </summary>
    [Theory]
    [InlineData(":987")]
    [InlineData("unix:987.0")]
    [InlineData("127.0.0.1:987")]
    [InlineData("garbage")]
    public void ADisplayNobodyServesDoesNotAnswer(string display) => Assert.False(Display.XServerAnswers(display));

    [Fact]
    public void TheLineNamesTheCommandAsItWasStarted()
    {
        var problem = new Display.Problem("no display (DISPLAY is not set)", "Start it from a desktop session");

        Assert.Equal("Shiftbot cannot open a window: no display (DISPLAY is not set). Start it from a desktop session, run it under a virtual display (xvfb-run -a shiftbot) or without a window (shiftbot --headless).",
            Display.NoWindowLine(problem, new LaunchCommand("shiftbot", false)));
        // With dotnet run, the game's own options have to follow a bare --, or dotnet would try to
        // read them itself; the true flag asks for that separator.
        Assert.EndsWith("(xvfb-run -a dotnet run --project src/Desktop) or without a window (dotnet run --project src/Desktop -- --headless).",
            Display.NoWindowLine(problem, new LaunchCommand("dotnet run --project src/Desktop", true)));
    }

    /// <summary>
    /// These starts fail before OpenGL matters, so the real game can be run on them without any X
    /// server.
    /// </summary>
    public static TheoryData<string?, string?, string> StartsWithoutAUsableDisplay => new()
    {
        { null, null, "no display" },
        { "garbage", null, "DISPLAY=garbage is not an X display name" },
        { ":", null, "DISPLAY=: is not an X display name" },
        { null, "wayland-0", "there is only a Wayland display" },
        { ":987", "wayland-0", "the X display :987 does not answer" },
    };

    [Theory]
    [MemberData(nameof(StartsWithoutAUsableDisplay))]
    public void WithoutAUsableDisplayTheGameSaysWhatToDoInOneLineAndExitsWith1(string? display, string? wayland, string why)
    {
        // A fresh name that the test does not create, so if the folder exists afterwards the game
        // made it.
        string dataDir = Path.Combine(Path.GetTempPath(), "shiftbot-nodisplay-" + Guid.NewGuid().ToString("N"));
        var (code, stdout, stderr) = RunGame(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, "--data-dir", dataDir);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Single both requires exactly one non-empty line and returns it.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Shiftbot cannot open a window: " + why, line);
        string dll = Path.Combine(AppContext.BaseDirectory, "Shiftbot.Desktop.dll");
        Assert.Contains($"(xvfb-run -a dotnet {dll})", line);
        Assert.Contains($"(dotnet {dll} --headless)", line);
        Assert.False(Directory.Exists(dataDir), "the game made its data folder before it knew it could not run");
    }

    /// <summary>
    /// Both faults are present at once; exit code 2 and the lone replay message show which is
    /// checked first, where a missing display would give 1.
    /// </summary>
    [Fact]
    public void AMissingReplayIsReportedBeforeTheMissingDisplay()
    {
        var (code, _, stderr) = RunGame(new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--replay", "/nonexistent/bug.replay");

        Assert.Equal(2, code);
        Assert.Equal("Shiftbot: /nonexistent/bug.replay: no such replay file", stderr.Trim());
    }

    /// <summary>
    /// Server is appended to the virtual server's arguments, while Variable and Value are set for
    /// the game alone; an empty Variable sets nothing that matters.
    /// </summary>
    private static readonly (string Server, string Variable, string Value, string Why)[] DisplaysThatServeNoWindow =
    [
        ("-extension GLX", "", "", "it has no OpenGL (GLX) at all"),
        ("", "MESA_GL_VERSION_OVERRIDE", "2.1", "it offers no OpenGL 3.3 core context"),
        // What the X library says of a refusal is in the game's line, not a line of its own.
        ("", "XAUTHORITY", "/nonexistent", "refused the connection (\"Authorization required"),
    ];

    [WindowFact]
    public void ADisplayThatRefusesOrHasNoOpenGl33IsOneLineAndExit1NotACrash()
    {
        // Without xvfb-run on the path the test ends here and passes without checking anything.
        if (WindowSmokeTests.OnPath("xvfb-run") is not { } xvfb) return;
        foreach (var (server, variable, value, why) in DisplaysThatServeNoWindow)
        {
            // Null removes an inherited override, so that only the row that sets it runs with a
            // lowered version.
            var env = new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = null };
            // The variable is set inside the virtual display's session (xvfb-run sets XAUTHORITY itself), and the
            // game's own exit code is read apart from xvfb-run's (which also fails when its clean-up races another's).
            var (_, stdout, stderr) = Run(xvfb, env, ["-a", "-s", "-screen 0 640x480x24 " + server, "sh", "-c", "\"$@\"; echo \"exit $?\" >&2", "sh",
                "env", variable.Length > 0 ? $"{variable}={value}" : "SHIFTBOT_TEST=1", WindowSmokeTests.Dotnet(), Path.Combine(AppContext.BaseDirectory, "Shiftbot.Desktop.dll"), "--data-dir", Path.Combine(Path.GetTempPath(), "shiftbot-nogl-" + Guid.NewGuid().ToString("N"))]);

            // Lines from xvfb-run itself are dropped. What remains must be the game's one line and
            // then the "exit 1" echoed by the shell; a crash would add a stack trace or another
            // code.
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("xvfb-run:", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 2 && lines[1] == "exit 1", $"{server} {variable}={value}:\n{stderr}");
            Assert.Equal("", stdout);
            Assert.Contains(why, lines[0]);
        }
    }

    /// <summary>
    /// Runs the built dll through dotnet, with the same outcome tuple as Run.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) RunGame(Dictionary<string, string?> env, params string[] args) =>
        Run(WindowSmokeTests.Dotnet(), env, [Path.Combine(AppContext.BaseDirectory, "Shiftbot.Desktop.dll"), .. args]);

    /// <summary>
    /// Starts a process on top of the test's own environment and waits for it to end. Arguments go
    /// in one by one, so spaces in them need no quoting.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string file, Dictionary<string, string?> env, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in env)
        {
            // Null unsets the variable for the child, while an empty string is passed on as an
            // empty value; the two are different inputs to the game.
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var process = Process.Start(psi)!;
        // Both streams are read while the process runs. Reading one after the other, or only after
        // the exit, could leave the child blocked on a full pipe and the wait below would time
        // out.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the game did not end");
        // Result waits until each stream is read to its end, so no late output is lost.
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

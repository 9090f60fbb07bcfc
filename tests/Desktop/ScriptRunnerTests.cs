/*
 * Runs small text scripts through ScriptRunner against a headless demo world and checks frames,
 * game state and error reports. RunScript steps the world until the script is over and hands back
 * the runner, whose ExitCode and Error tell the outcome; the world stays usable, so some tests run
 * several scripts on it in turn. A script that cannot be read or parsed fails before any frame,
 * while a command that fails at run time stops the script at its line with exit code 2. Expected
 * numbers assume 60 steps per second.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.City;
using Shiftbot.Game.Showcase;

namespace Shiftbot.Desktop.Tests;

public sealed class ScriptRunnerTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Looks the component up afresh on each call, so after a load it yields the controller of the
    /// new scene, not a stale one.
    /// </summary>
    private static DemoController Controller(World world) => world.Find("Demo")!.Get<DemoController>()!;

    // The first frame builds the start scene; commands run from the frame after it.
    [Theory]
    [InlineData("frames 10", 10)]
    [InlineData("frames 0", 0)]
    [InlineData("wait 0.5", 30)]
    [InlineData("wait 0", 0)]
    [InlineData("frames 3\n# a comment\n\nframes 4  # and another", 7)]
    [InlineData("key a tap", 2)]
    [InlineData("back", 2)]
    [InlineData("stick 1 0 0.25", 15)]
    [InlineData("click DemoButton\nsnapshot \"{0}\"", 0)]
    public void CommandsStepTheFramesTheyName(string script, int frames)
    {
        var world = _folder.CreateWorld();
        // The {0} in a row becomes a path inside the test folder; rows without it pass through
        // string.Format unchanged.
        var runner = _folder.RunScript(world, string.Format(script, _folder.PathOf("s.json")));

        Assert.Equal(0, runner.ExitCode);
        Assert.Null(runner.Error);
        // The 1 is the frame that builds the start scene. Waits turn into steps of 1/60 s, so
        // "wait 0.5" gives 30 and the total is 31; clicks and snapshots cost no frame of their
        // own.
        Assert.Equal(1 + frames, world.Time.FrameCount);
    }

    /// <summary>
    /// Each press or call moves the mood on from 0. Holding space over five frames counts as one
    /// press, key and component names ignore case, and SetMood -1 ends at 2.
    /// </summary>
    [Theory]
    [InlineData("click DemoButton", 1)]
    [InlineData("click DemoCanvas/Panel/DemoButton", 1)]
    [InlineData("key space tap", 1)]
    [InlineData("key SPACE tap\nkey Space tap", 2)]
    [InlineData("key space down\nframes 5\nkey space up\nframes 1", 1)]
    [InlineData("call Demo DemoController NextMood", 1)]
    [InlineData("call Demo democontroller SetMood 2", 2)]
    [InlineData("call Demo DemoController SetMood -1", 2)]
    public void PressesAndCallsChangeTheLight(string script, int mood)
    {
        var world = _folder.CreateWorld();
        var runner = _folder.RunScript(world, script);

        Assert.Equal(0, runner.ExitCode);
        Assert.Equal(mood, Controller(world).Mood);
        // The fallback -1 matches none of the expected moods, so a value that was never stored
        // fails here.
        Assert.Equal(mood, world.Keys.GetInt(DemoController.MoodKey, -1));
    }

    [Fact]
    public void ClickingTheToggleByNameOrByPointerStopsTheCubes()
    {
        var world = _folder.CreateWorld();
        // The start scene must exist before the cube and the toggle can be looked up.
        world.Step(HeadlessHost.Step);
        var cube = world.Find("Cubes/Cube 1")!;
        var centre = world.Ui.ScreenRect(world.Find("ToggleCubes")!.Get<RectTransform>()!).Center;

        _folder.RunScript(world, "click ToggleCubes\nframes 1");
        // Taken one frame after the click, so the ten frames that follow must leave the cube
        // exactly here.
        var stoppedAt = cube.Transform.Position;
        _folder.RunScript(world, "frames 10");
        Assert.Equal(stoppedAt, cube.Transform.Position);
        Assert.Equal("Move cubes", world.Find("DemoCanvas/Panel/ToggleCubes/Label")!.Get<UiText>()!.Text);

        // Presses the same toggle through screen coordinates, with down and up in different
        // frames. The invariant format keeps a decimal point whatever the machine's culture, as
        // the script needs.
        _folder.RunScript(world, FormattableString.Invariant($"pointer {centre.X} {centre.Y} down\nframes 1\npointer {centre.X} {centre.Y} up\nframes 3"));
        Assert.True(Controller(world).CubesMoving);
        Assert.NotEqual(stoppedAt, cube.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.5f, 0.5f)]
    public void TheStickTurnsAndZoomsTheCameraForItsSecondsThenLetsGo(float x, float y)
    {
        var world = _folder.CreateWorld();
        world.Step(HeadlessHost.Step);
        var orbit = world.Find("Main Camera")!.Get<OrbitCamera>()!;
        // Starting values, read after the scene is built, because the expected results are changes
        // relative to them.
        float radius = orbit.Radius, angle = orbit.Bearing;

        var runner = _folder.RunScript(world, FormattableString.Invariant($"stick {x} {y} 1"));

        Assert.Equal(0, runner.ExitCode);
        // With the stick held for one second the change equals the speed: y = 1 shortens the
        // radius by StickZoomSpeed, and y = -1 lengthens it by as much.
        Assert.Equal(radius - y * orbit.StickZoomSpeed, orbit.Radius, 0.01f);
        // The camera also turns by itself, so one second adds DegreesPerSecond even when x is 0; x
        // = -0.5 takes half of StickTurnSpeed off that.
        Assert.Equal(angle + orbit.DegreesPerSecond + x * orbit.StickTurnSpeed, orbit.Bearing, 0.01f);
        // One more step after the script shows that the stick has gone back to zero and does not
        // stay held.
        world.Step(HeadlessHost.Step);
        Assert.Equal(Vector2.Zero, world.Input.LeftStick);
    }

    [Theory]
    [InlineData("load demo")]
    [InlineData("load DEMO")]
    [InlineData("load Demo")]
    public void LoadWaitsForTheNewSceneBeforeTheNextCommand(string load)
    {
        var world = _folder.CreateWorld();
        // Had the toggle been clicked before the load finished, the old scene would have taken it
        // and the new cubes would still be moving.
        var runner = _folder.RunScript(world, $"click DemoButton\n{load}\nclick ToggleCubes");

        Assert.Equal(0, runner.ExitCode);
        // Two loads: the start scene and the one the script asks for.
        Assert.Equal(2, world.Scenes.LoadCount);
        Assert.False(Controller(world).CubesMoving);
        Assert.Equal(1, Controller(world).Mood); // the stored mood came back with the new scene
    }

    [Theory]
    [InlineData("frames 1\njump", 2, "unknown command 'jump'", true)]
    [InlineData("frames", 1, "'frames' needs a frame count", true)]
    [InlineData("frames -3", 1, "not a whole number", true)]
    [InlineData("wait soon", 1, "'soon' is not a number", true)]
    [InlineData("key hyperspace tap", 1, "unknown key 'hyperspace'", true)]
    [InlineData("key a press", 1, "down, up or tap", true)]
    [InlineData("click \"Main Camera", 1, "not closed", true)]
    [InlineData("frames 2\nclick Nowhere", 2, "no active object 'Nowhere'", false)]
    [InlineData("click \"Main Camera\"", 1, "'Main Camera' has no UiButton", false)]
    [InlineData("back\nclick DemoButton", 2, "object 'DemoButton' is hidden", false)]
    [InlineData("call DemoButton UiButton set_Interactable false\nclick DemoButton", 2, "button 'DemoCanvas/Panel/DemoButton' is not interactable", false)]
    [InlineData("frames 1\n\n# c\ncall Demo Rocket Fire", 4, "no component 'Rocket' on 'Demo' (it has: DemoController)", false)]
    [InlineData("call Nowhere DemoController NextMood", 1, "no active object 'Nowhere'", false)]
    [InlineData("call Demo DemoController Explode", 1, "DemoController has no public method 'Explode'", false)]
    [InlineData("call Demo DemoController SetMood dusk", 1, "cannot pass 'dusk' to DemoController.SetMood (it takes Int32)", false)]
    [InlineData("call Demo DemoController SetMood", 1, "DemoController.SetMood needs an argument", false)]
    [InlineData("call Demo DemoController NextMood 3", 1, "DemoController.NextMood takes no argument", false)]
    [InlineData("load Nowhere", 1, "unknown scene 'Nowhere' (scenes: ConsentSplash, MainMenu", false)]
    public void ErrorsStopTheScriptWithExitCode2AndTheirLine(string script, int line, string message, bool beforeFirstFrame)
    {
        var world = _folder.CreateWorld();
        // The added snapshot would leave a file if the script went on after the error, so the
        // missing file proves that it stopped.
        var runner = _folder.RunScript(world, script + "\nsnapshot \"" + _folder.PathOf("after.json") + "\"");

        Assert.True(runner.Finished);
        Assert.Equal(2, runner.ExitCode);
        Assert.Contains($" line {line}: ", runner.Error);
        Assert.Contains(message, runner.Error);
        Assert.True(world.Log.Contains(runner.Error!, LogLevel.Error));
        Assert.False(File.Exists(_folder.PathOf("after.json")));
        // In "frames 1\njump" even the valid first line must not run, because the whole script is
        // parsed before the first step.
        if (beforeFirstFrame) Assert.Equal(0, world.Time.FrameCount);
    }

    [Theory]
    [InlineData("fifo", "FIFO")]
    [InlineData("/dev/zero", "a device")]
    public async Task AScriptThatIsNotARegularFileIsRefusedAtOnce(string kind, string reason)
    {
        var world = _folder.CreateWorld();
        string path = _folder.PathOf("script.txt");
        if (kind == "fifo")
        {
            // Opening a FIFO for reading normally blocks until a writer turns up, and none does
            // here, so the runner has to recognise the file kind before it reads.
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            await p.WaitForExitAsync();
        }
        else File.CreateSymbolicLink(path, "/dev/zero");
        // A blocked read times out here instead of hanging the test.
        var runner = await Task.Run(() => new ScriptRunner(world, path, null)).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(2, runner.ExitCode);
        Assert.Contains("cannot read the script", runner.Error);
        Assert.Contains(reason, runner.Error);
    }

    [Fact]
    public void AMissingScriptIsAnErrorBeforeTheFirstFrame()
    {
        var world = _folder.CreateWorld();
        // The constructor itself reads the script, so the runner is finished with its error
        // without a single step.
        var runner = new ScriptRunner(world, _folder.PathOf("missing.txt"), null);

        Assert.True(runner.Finished);
        Assert.Equal(2, runner.ExitCode);
        Assert.Contains("cannot read the script", runner.Error);
    }

    [Fact]
    public void ScreenshotsGoThroughTheWindowAndAreSkippedWithoutOne()
    {
        var world = _folder.CreateWorld();
        // Without a screenshot callback the command logs a message and the script goes on: 1 start
        // frame plus 2 makes 3.
        var runner = _folder.RunScript(world, "screenshot shot.png\nframes 2");
        Assert.Equal(0, runner.ExitCode);
        Assert.Equal(3, world.Time.FrameCount);
        Assert.True(world.Log.Contains("screenshot needs a window"));

        var taken = new List<string>();
        // The callback gets the full path, resolved against the working directory, and returns
        // null for success. Any text it returns, such as "disk full" below, becomes the script
        // error.
        runner = _folder.RunScript(world, "screenshot shots/a.png", file => { taken.Add(file); return null; });
        Assert.Equal(0, runner.ExitCode);
        Assert.Equal([Path.GetFullPath("shots/a.png")], taken);

        runner = _folder.RunScript(world, "frames 1\nscreenshot b.png\nframes 5", _ => "disk full");
        Assert.Equal(2, runner.ExitCode);
        Assert.Contains("line 2: ", runner.Error);
        Assert.Contains("disk full", runner.Error);
    }

    [Fact]
    public void TimeScaleAndQuitReachTheWorld()
    {
        var world = _folder.CreateWorld();
        // The 100 frames after quit must not run, which leaves 1 + 60 = 61.
        var runner = _folder.RunScript(world, "timescale 0.5\nframes 60\nquit\nframes 100");

        Assert.Equal(0, runner.ExitCode);
        Assert.True(world.QuitRequested);
        Assert.Equal(61, world.Time.FrameCount);
        // The first frame passes at full speed, the other 60 at half: 1/60 + 60 × 1/60 × 0.5 =
        // 1/60 + 0.5 seconds.
        Assert.Equal(1 / 60.0 + 0.5, world.Time.Time, 3);
    }
}

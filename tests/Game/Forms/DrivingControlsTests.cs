/*
 * Plays a city level and checks which on-screen controls are active: the pedals belong to the
 * driven car, and the movement stick leaves under a pause or outcome panel. EnterCity starts the
 * tests with touch controls forced on, so hiding can only come from the form or the panel. Both
 * tests then step in single frames around a change and look the controls up afresh.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;
using Shiftbot.Kits.Joystick;

namespace Shiftbot.Game.Tests;

public sealed class DrivingControlsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so no row inherits another's
    /// panels or held keys.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private SceneObject Pedals => CityPlay.Pedals(_t);

    // These tests follow the forms and panels; when the player's input shows the controls is TouchControlsTests'.
    private RoboTransformControler EnterCity(int index) => CityPlay.Enter(_t, index, TestWorld.Step, Settings.TouchControlsMode.Always);

    [Fact]
    public void ThePedalsShowOnlyWhileTheCarIsDriven()
    {
        var robot = EnterCity(5);
        // Looks before each of 720 frames, so pedals that flash up for a single frame fail too.
        for (int i = 0; i < 12 * 60; i++)
        {
            Assert.False(Pedals.ActiveSelf, $"pedals on screen in robot form at frame {i}");
            _t.Frames(1);
        }
        Assert.Equal("robo", robot.current_obj!.Name);

        _t.Tap(Key.Digit4);
        Assert.True(_t.World.Find("HUD/UnlockHeliplane") != null);
        for (int i = 0; i < 3 * 60; i++)
        {
            Assert.False(Pedals.ActiveSelf, "pedals on screen after the locked helicopter was asked for");
            _t.Frames(1);
        }

        _t.Tap(Key.Digit2);
        _t.Seconds(8);
        Assert.Equal("car", robot.current_obj!.Name);
        Assert.True(Pedals.ActiveInHierarchy);

        var dialogs = _t.World.FindObjectOfType<GameDialogs_220_update>()!;
        _t.World.FindObjectOfType<TimeController>()!.Pasue();
        _t.Frames(2);
        Assert.False(Pedals.ActiveSelf);
        dialogs.Btn_Resume();
        _t.Frames(2);
        Assert.True(Pedals.ActiveInHierarchy);

        // The pedals must go at the tap itself, before any frame runs; the robot form is only
        // checked five seconds later.
        _t.Tap(Key.Digit1);
        Assert.False(Pedals.ActiveSelf);
        _t.Seconds(5);
        Assert.Equal("robo", robot.current_obj!.Name);
        Assert.False(Pedals.ActiveSelf);
    }

    /// <summary>
    /// The lookup includes hidden objects because the stick is also read while a panel has switched
    /// it off.
    /// </summary>
    private SceneObject Stick => _t.World.FindIncludingHidden("playerjoystick")!;

    [Theory]
    [InlineData("paused")]
    [InlineData("success")]
    [InlineData("failed")]
    [InlineData("timesup")]
    [InlineData("gameover")]
    public void TheMovementStickLeavesTheScreenUnderThePauseAndOutcomePanels(string panel)
    {
        var robot = EnterCity(5);
        _t.Seconds(12);
        Assert.True(Stick.ActiveInHierarchy, "the stick is not on screen in play");
        var dialogs = _t.World.FindObjectOfType<GameDialogs_220_update>()!;
        var timer = _t.World.FindObjectOfType<TimeController>()!;
        switch (panel)
        {
            case "paused": _t.Tap(Key.P); break;
            case "success": dialogs.Dia_Success(); break;
            case "failed": dialogs.Dia_Failed(); break;
            // Cuts the time to 0.01 so that the timer itself raises the panel within the next
            // frame, instead of the test calling the dialog.
            case "timesup": timer.timeToCompleteLevel = 0.01f; break;
            case "gameover": dialogs.Dia_GameOver(); break;
        }
        _t.Frames(1);
        Assert.True(dialogs.PanelUp);
        Assert.False(Stick.ActiveInHierarchy, "the stick is on screen under the panel");

        // A drag where the stick was and the stick's keys reach nothing under the panel.
        var stick = Stick.Get<VirtualJoystick>()!;
        var where = Stick.Get<RectTransform>()!;
        var centre = _t.World.Ui.ScreenRect(where).Center;
        var input = _t.World.Input;
        // Pressing at the centre first and then moving 80 units makes a real drag; with W held as
        // well, both ways of moving the stick are tried at once.
        input.InjectPointer(centre, true);
        _t.Frames(1);
        input.InjectPointer(centre + new System.Numerics.Vector2(0, -80), true);
        input.InjectKey(Key.W, true);
        _t.Frames(10);
        Assert.Equal(0f, stick.AxisY);
        // Lets go of both inputs so that nothing is still held when play resumes.
        input.InjectPointer(centre, false);
        input.InjectKey(Key.W, false);
        _t.Frames(1);
        // Only the paused row goes on; the four outcome rows end here.
        if (panel != "paused") return;

        // Play resumes: the stick is back and moves the robot again.
        dialogs.Btn_Resume();
        _t.Frames(1);
        Assert.True(Stick.ActiveInHierarchy, "the stick did not come back with play");
        var from = robot.current_obj!.Transform.Position;
        input.InjectKey(Key.W, true);
        _t.Seconds(1);
        input.InjectKey(Key.W, false);
        Assert.True(System.Numerics.Vector3.Distance(from, robot.current_obj!.Transform.Position) > 1f, "the stick moves nothing after resuming");
    }
}

/*
 * Takes the player from robot to a refused helicopter, to car, to pause and back to robot,
 * checking at each stage whether the CarCanvas pedals are active. EnterCity has to run first,
 * since Pedals looks up the HUD of the loaded scene at each read. Form changes are asked for with
 * injected keys, so the checks cover the way from key press to HUD.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Facades;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Robot;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests;

public sealed class DrivingControlsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private SceneObject Pedals => _t.World.Find("HUD")!.FindChild("CarCanvas")!;

    private void Tap(Key key)
    {
        _t.World.Input.InjectKey(key, true);
        _t.Frames(1);
        _t.World.Input.InjectKey(key, false);
        _t.Frames(1);
    }

    private RoboTransformControler EnterCity(int index)
    {
        BuildList.Register(_t.World);
        PlexoAds.EnsureInScene(_t.World);
        _t.Frames(1);
        _t.World.Scenes.Load(index);
        _t.Frames(1);
        return _t.World.FindObjectOfType<RoboTransformControler>()!;
    }

    [Fact]
    public void ThePedalsShowOnlyWhileTheCarIsDriven()
    {
        var robot = EnterCity(5);
        // Checks before each step, so the very first frame counts too; 720 frames are twelve
        // seconds at 60 a second.
        for (int i = 0; i < 12 * 60; i++)
        {
            Assert.False(Pedals.ActiveSelf, $"pedals on screen in robot form at frame {i}");
            _t.Frames(1);
        }
        Assert.Equal("robo", robot.current_obj!.Name);

        // The helicopter is locked here, so the key brings up the unlock panel and must not bring
        // up the pedals.
        Tap(Key.Digit4);
        Assert.True(_t.World.Find("HUD/UnlockHeliplane") != null);
        for (int i = 0; i < 3 * 60; i++)
        {
            Assert.False(Pedals.ActiveSelf, "pedals on screen after the locked helicopter was asked for");
            _t.Frames(1);
        }

        Tap(Key.Digit2);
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

        Tap(Key.Digit1);
        // The pedals have to be gone within the two frames of the tap, not just once the change
        // back to robot is over.
        Assert.False(Pedals.ActiveSelf);
        _t.Seconds(5);
        Assert.Equal("robo", robot.current_obj!.Name);
        Assert.False(Pedals.ActiveSelf);
    }
}

/*
 * Checks when the on-screen stick is drawn and that it never covers the pedals. Each test enters
 * the city with one touch-controls mode, then feeds keys, pointer presses or pad buttons into the
 * world's input and looks at the stick after the frames have run. In Auto mode the outcome depends
 * on the latest input, so the order of the steps matters.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Settings;
using Shiftbot.Kits.Joystick;

namespace Shiftbot.Game.Tests;

public sealed class TouchControlsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private SceneObject Stick => _t.World.FindIncludingHidden("playerjoystick")!;

    // Drawn: its holder and itself up, and its pictures on (hidden, it still moves by the keys).
    private bool StickDrawn => Stick.ActiveInHierarchy && Stick.Get<VirtualJoystick>()!.BaseImage!.Enabled;
    private SceneObject Pedals => CityPlay.Pedals(_t);

    /// <summary>
    /// Presses and releases at the centre of the element. The frame between the two lets the game
    /// see the pointer down before it goes up.
    /// </summary>
    private void Touch(SceneObject where)
    {
        var at = _t.World.Ui.ScreenRect(where.Get<RectTransform>()!).Center;
        _t.World.Input.InjectPointer(at, true);
        _t.Frames(1);
        _t.World.Input.InjectPointer(at, false);
        _t.Frames(2);
    }

    private RoboTransformControler Play(TouchControlsMode mode) => CityPlay.Enter(_t, 5, 12, mode);

    [Theory]
    [InlineData(TouchControlsMode.Auto, false, true, false)]
    [InlineData(TouchControlsMode.Always, true, true, true)]
    [InlineData(TouchControlsMode.Never, false, false, false)]
    public void TheStickShowsByTheSettingAndThePlayersLastInput(TouchControlsMode mode, bool atStart, bool afterTouch, bool afterKey)
    {
        Play(mode);
        // A key comes first so that the last input is known to be the keyboard; Auto then hides
        // the stick.
        _t.Tap(Key.W);
        Assert.Equal(atStart, StickDrawn);
        Touch(Stick);
        Assert.Equal(afterTouch, StickDrawn);
        _t.Tap(Key.D);
        Assert.Equal(afterKey, StickDrawn);
        // Hiding turns off the pictures only. The object must stay active in every mode, because
        // the movement keys work through it.
        Assert.True(Stick.ActiveInHierarchy, "the stick that the movement keys push left the screen");
    }

    [Fact]
    public void AutoLeavesTheControlsHiddenForAClickElsewhereAndForThePad()
    {
        Play(TouchControlsMode.Auto);
        Touch(_t.World.Find("HUD/MissionInfo")!);
        Assert.False(StickDrawn);
        // The stick is shown first, so the pad press below has something to hide.
        Touch(Stick);
        Assert.True(StickDrawn);
        _t.World.Input.InjectPad(PadButton.X, true);
        _t.Frames(1);
        _t.World.Input.InjectPad(PadButton.X, false);
        _t.Frames(1);
        Assert.False(StickDrawn);
    }

    [Fact]
    public void TheStickAndThePedalsNeverOverlapAlsoWhenTheCarFlies()
    {
        var robot = Play(TouchControlsMode.Always);
        _t.Tap(Key.Digit2);
        _t.Seconds(8);
        Assert.Equal("car", robot.current_obj!.Name);
        _t.Tap(Key.E);
        // Checked on every frame, since the layout may change during take-off and not just at its
        // end.
        for (int i = 0; i < 6 * 60; i++)
        {
            _t.Frames(1);
            if (!StickDrawn || !Pedals.ActiveInHierarchy) continue;
            var stick = _t.World.Ui.ScreenRect(Stick.Get<RectTransform>()!);
            foreach (var pedal in Pedals.Children)
            {
                var r = _t.World.Ui.ScreenRect(pedal.Get<RectTransform>()!);
                // The comparisons are strict, so rectangles that only share an edge do not
                // overlap: a stick ending at X 100 and a pedal starting at 100 pass.
                bool overlap = stick.X < r.X + r.Width && r.X < stick.X + stick.Width && stick.Y < r.Y + r.Height && r.Y < stick.Y + stick.Height;
                Assert.False(overlap, $"frame {i}: the stick {stick} lies over {pedal.Name} {r} (flying: {RoboTransformControler.Of(_t.World).flymode})");
            }
        }
        // Without this the loop could pass on a car that stayed on the ground.
        Assert.True(RoboTransformControler.Of(_t.World).flymode, "the car did not take off");
    }
}

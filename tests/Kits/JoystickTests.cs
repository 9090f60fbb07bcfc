/*
 * Drives a VirtualJoystick in a headless world by injecting keys, a gamepad stick and a pointer,
 * stepping frames and then reading its axes, its target's transform and the events it raised. The
 * constructor subscribes to the joystick events, and the handlers record those bearing this test's
 * own name in _events. Tests get their joystick from Stick, which has already run one frame.
 * Injected input stays in force until changed, so a test must step at least one frame after
 * injecting before it checks the result.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Joystick;

namespace Shiftbot.Kits.Tests;

public sealed class JoystickTests : IDisposable
{
    private readonly TestWorld _w = TestWorld.Kits();
    private readonly List<(string Kind, JoystickEvent E)> _events = new();
    /// <summary>
    /// A random name per test instance lets the handlers ignore events from any other joystick.
    /// </summary>
    private readonly string _name = "stick-" + Guid.NewGuid().ToString("N")[..8];

    public JoystickTests()
    {
        VirtualJoystick.Of(_w.World).Moved += OnMoved;
        VirtualJoystick.Of(_w.World).Released += OnReleased;
    }

    /// <summary>
    /// The handlers are detached first, because finding the events again needs the world.
    /// </summary>
    public void Dispose()
    {
        VirtualJoystick.Of(_w.World).Moved -= OnMoved;
        VirtualJoystick.Of(_w.World).Released -= OnReleased;
        _w.Dispose();
    }

    private void OnMoved(JoystickEvent e) { if (e.Name == _name) _events.Add(("moved", e)); }
    private void OnReleased(JoystickEvent e) { if (e.Name == _name) _events.Add(("released", e)); }

    /// <summary>
    /// The order is up, down, left, right: W raises AxisY, S lowers it, A lowers AxisX and D raises
    /// it.
    /// </summary>
    private static readonly StickKeys Arrows = new(Bind(Key.W, Key.Up), Bind(Key.S, Key.Down), Bind(Key.A, Key.Left), Bind(Key.D, Key.Right));

    private static InputBinding Bind(params Key[] keys) => new(keys, Array.Empty<PadButton>());

    /// <summary>
    /// Runs configure before the joystick joins the world, so its settings hold from the first
    /// frame. That frame passes without input, so it adds nothing to _events.
    /// </summary>
    private VirtualJoystick Stick(Action<VirtualJoystick>? configure = null)
    {
        var stick = new VirtualJoystick { JoystickName = _name, Keys = Arrows };
        configure?.Invoke(stick);
        _w.World.Create("playerjoystick").Add(stick);
        _w.Frames(1);
        return stick;
    }

    /// <summary>
    /// Opposite keys cancel out, two keys for the same direction count once, and a diagonal gives 1
    /// on both axes rather than being shortened to length 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0, 1)]
    [InlineData(new[] { Key.Up }, 0, 1)]
    [InlineData(new[] { Key.S }, 0, -1)]
    [InlineData(new[] { Key.Down }, 0, -1)]
    [InlineData(new[] { Key.D }, 1, 0)]
    [InlineData(new[] { Key.Right }, 1, 0)]
    [InlineData(new[] { Key.A }, -1, 0)]
    [InlineData(new[] { Key.Left }, -1, 0)]
    [InlineData(new[] { Key.W, Key.D }, 1, 1)]
    [InlineData(new[] { Key.A, Key.D }, 0, 0)]
    [InlineData(new[] { Key.W, Key.Up }, 0, 1)]
    public void KeysSetTheAxes(Key[] keys, float x, float y)
    {
        var stick = Stick();
        foreach (var k in keys) _w.Input.InjectKey(k, true);
        _w.Frames(1);
        Assert.Equal((x, y), (stick.AxisX, stick.AxisY));
    }

    [Theory]
    [InlineData(0.5f, -0.8f, 0f, 0.5f, -0.8f)]
    [InlineData(0.1f, 0.05f, 0f, 0f, 0f)]      // inside the dead zone
    [InlineData(0.6f, 0.5f, 1f, 0.6f, 1f)]     // W on top of the stick stays within 1
    [InlineData(-1f, -1f, -1f, -1f, -1f)]
    public void GamepadStickAddsToTheKeys(float sx, float sy, float keyY, float x, float y)
    {
        var stick = Stick();
        _w.Input.InjectLeftStick(new Vector2(sx, sy));
        // Only the sign of keyY matters: it picks W, S or neither. In the third row the stick's
        // 0.5 and the key's 1 make 1.5, which is limited to 1; in the last, -2 is limited to -1.
        if (keyY > 0) _w.Input.InjectKey(Key.W, true);
        if (keyY < 0) _w.Input.InjectKey(Key.S, true);
        _w.Frames(1);
        Assert.Equal(x, stick.AxisX, 3);
        Assert.Equal(y, stick.AxisY, 3);
    }

    [Fact]
    public void DraggingTheKnobMovesTheAxesAndReleasingRecentres()
    {
        var stick = Stick();
        var rect = _w.World.Ui.ScreenRect(stick.SceneObject.Get<RectTransform>()!);
        float radius = rect.Width / 2;
        var knob = stick.KnobImage!.SceneObject.Get<RectTransform>()!;

        _w.Input.InjectPointer(rect.Center, true);
        _w.Frames(1);
        // Half the radius to the right of the centre must read as 0.5 on AxisX.
        _w.Input.InjectPointer(rect.Center + new Vector2(radius / 2, 0), true);
        _w.Frames(1);
        Assert.Equal(0.5f, stick.AxisX, 2);
        Assert.Equal(0f, stick.AxisY, 2);
        Assert.True(knob.AnchoredPosition.X > 0);

        _w.Input.InjectPointer(rect.Center + new Vector2(0, -radius * 3), true); // far above: clamped to full up
        _w.Frames(1);
        Assert.Equal(0f, stick.AxisX, 2);
        Assert.Equal(1f, stick.AxisY, 2);
        // Screen and knob positions grow downwards while AxisY grows upwards, so full up pairs an
        // AxisY of 1 with a negative knob Y.
        Assert.True(knob.AnchoredPosition.Y < 0);

        // Released at the same far point, so the return to the centre comes from letting go and
        // not from where the pointer is.
        _w.Input.InjectPointer(rect.Center + new Vector2(0, -radius * 3), false);
        _w.Frames(1);
        Assert.Equal((0f, 0f), (stick.AxisX, stick.AxisY));
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        Assert.Equal("released", _events[^1].Kind);
    }

    [Fact]
    public void APressOutsideTheStickDoesNotMoveIt()
    {
        var stick = Stick();
        var rect = _w.World.Ui.ScreenRect(stick.SceneObject.Get<RectTransform>()!);
        _w.Input.InjectPointer(rect.Center + new Vector2(rect.Width * 2, 0), true);
        _w.Frames(2);
        // The pointer is still down as it moves onto the joystick, so no press begins there and
        // the drag must not be picked up.
        _w.Input.InjectPointer(rect.Center, true);
        _w.Frames(2);
        Assert.Equal((0f, 0f), (stick.AxisX, stick.AxisY));
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(AxisAction.LocalTranslate, 20f, 0f)] // the target faces +X: local Z is world +X
    [InlineData(AxisAction.WorldTranslate, 0f, 20f)]
    public void DirectModeMovesTheTargetAlongTheChosenAxis(AxisAction action, float dx, float dz)
    {
        var target = _w.World.Create("robo");
        target.Transform.EulerAngles = new Vector3(0, 90, 0);
        Stick(s => { s.Target = target.Transform; s.VerticalAction = action; s.VerticalAxis = Axis.Z; s.VerticalSpeed = 20f; });
        _w.Input.InjectKey(Key.W, true);
        // W holds AxisY at 1, so a speed of 20 units a second covers 20 units in this time.
        _w.Seconds(1f);
        var p = target.Transform.Position;
        Assert.Equal(dx, p.X, 1);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(dz, p.Z, 1);
    }

    [Fact]
    public void DirectModeTurnsTheTargetAboutYAndWorldYMovesItUp()
    {
        var target = _w.World.Create("robo");
        // The horizontal action is left at its default, which must turn the target about Y. Over
        // two seconds D gives 45 * 2 = 90 degrees, and S, with AxisY at -1, gives -30 * 2 = -60
        // units.
        Stick(s => { s.Target = target.Transform; s.VerticalAction = AxisAction.WorldTranslate; s.VerticalAxis = Axis.Y; s.VerticalSpeed = 30f; s.HorizontalSpeed = 45f; });
        _w.Input.InjectKey(Key.D, true);
        _w.Input.InjectKey(Key.S, true);
        _w.Seconds(2f);
        Assert.Equal(90f, target.Transform.EulerAngles.Y, 0);
        Assert.Equal(-60f, target.Transform.Position.Y, 1);
    }

    [Fact]
    public void EventsCarryTheNameAndAxesAndTheReleaseComesOnce()
    {
        Stick();
        _w.Frames(3);
        Assert.Empty(_events); // centred: no events
        _w.Input.InjectLeftStick(new Vector2(0.4f, 0.7f));
        _w.Frames(3);
        // One "moved" event is raised per frame while the stick is off centre, even though its
        // position does not change.
        Assert.Equal(3, _events.Count);
        Assert.All(_events, e => Assert.Equal(("moved", _name, 0.4f, 0.7f), (e.Kind, e.E.Name, e.E.AxisX, e.E.AxisY)));
        _w.Input.InjectLeftStick(Vector2.Zero);
        _w.Frames(3);
        // Three more frames at the centre add a single "released", making four events.
        Assert.Equal(4, _events.Count);
        Assert.Equal(("released", _name, 0f, 0f), (_events[3].Kind, _events[3].E.Name, _events[3].E.AxisX, _events[3].E.AxisY));
    }

    [Fact]
    public void AHiddenStickReleasesOnceAndThenStaysSilentAtZero()
    {
        var stick = Stick();
        var target = _w.World.Create("robo");
        stick.Target = target.Transform;
        _w.Input.InjectKey(Key.W, true);
        _w.Frames(2);
        stick.SceneObject.SetActive(false);
        // Read before another frame is stepped, so hiding must itself clear the axes.
        Assert.Equal((0f, 0f), (stick.AxisX, stick.AxisY));
        var z = target.Transform.Position.Z;
        _w.Frames(10);
        // W is still held during the ten hidden frames, yet they add no event: the list has one
        // "moved" for each of the two visible frames and the one release.
        Assert.Equal(new[] { "moved", "moved", "released" }, _events.Select(e => e.Kind));
        Assert.Equal(z, target.Transform.Position.Z);

        stick.SceneObject.SetActive(true); // shown again with the key still held: it moves again
        _w.Frames(1);
        Assert.Equal("moved", _events[^1].Kind);
    }
}

/*
 * Flies the forms through a running scene and checks how they move: height limits, hovering, keys
 * against stick, turning, nozzle aim and the way back from outside the city. FlyingScene brings a
 * form into the air for most tests, while the key test takes off with real key presses. The tests
 * then inject input, step the world and compare positions before and after.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class FlightPlayTests
{
    /// <summary>
    /// Returns with the take-off over: the 2.2 seconds outlast the automatic climb, so later
    /// movement comes from the input or the form's own flight. The level index is set before the
    /// scene loads.
    /// </summary>
    private static RobotScene FlyingScene(TestWorld t, string form)
    {
        GlobalScripts.Of(t.World).CurrLevelIndex = 5;
        var s = RobotScene.Load(t);
        if (form != "robo") s.TransformTo(t, form);
        s.Robot.onflymode(true);
        t.Seconds(2.2f);
        return s;
    }

    [Theory]
    [InlineData("helicopter", 1f)]
    [InlineData("plane", 1f)]
    [InlineData("car", -1f)]
    [InlineData("robo", -1f)]
    public void AFlyingFormStaysBetweenTheFloorOverTheStreetAndTheCeiling(string form, float stick)
    {
        using var t = new TestWorld();
        var s = FlyingScene(t, form);
        var tr = s.Robot.current_obj!.Transform;
        t.World.Input.InjectLeftStick(new Vector2(0, stick));
        // Starting from the opposite extremes makes the first frame set both values.
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60 * 12; i++)
        {
            t.Frames(1);
            lowest = MathF.Min(lowest, tr.Position.Y);
            highest = MathF.Max(highest, tr.Position.Y);
        }
        Assert.InRange(lowest, FlightMover.Floor - 0.01f, FlightMover.Ceiling);
        Assert.InRange(highest, FlightMover.Floor, FlightMover.Ceiling + 0.01f);
        // Twelve seconds of full stick must end on the limit itself: up at the ceiling, down at
        // the floor.
        Assert.Equal(stick > 0 ? FlightMover.Ceiling : FlightMover.Floor, tr.Position.Y, 2);
    }

    [Fact]
    public void TheHelicopterFliesOnWhileForwardIsHeldAndHoversOnceItIsLetGo()
    {
        using var t = new TestWorld();
        var s = FlyingScene(t, "helicopter");
        var tr = s.Robot.current_obj!.Transform;
        var start = tr.Position;
        t.Seconds(1f);
        Assert.True(Vector3.Distance(start, tr.Position) < 0.01f, "it drifts with nothing held");
        t.World.Input.InjectLeftStick(new Vector2(0, 0.5f));
        t.Seconds(1f);
        t.World.Input.InjectLeftStick(Vector2.Zero);
        t.Frames(1);
        // Height is dropped because a forward stick also climbs; only the ground distance shows
        // that it flies on.
        var flat = (tr.Position - start) with { Y = 0 };
        Assert.True(flat.Length() > 20f, $"flew {flat.Length():0.0} with forward held");
        var stopped = tr.Position;
        t.Seconds(2f);
        Assert.True(Vector3.Distance(stopped, tr.Position) < 0.01f, "it flies on after forward was let go");
    }

    // In flight the keys split what the stick does: W flies on at one height, R and C climb and descend
    // where the helicopter is, S (or nothing) hovers. The plane always flies on.
    [Theory]
    [InlineData("helicopter", Key.W, true, 0)]
    [InlineData("helicopter", Key.R, false, 1)]
    [InlineData("helicopter", Key.C, false, -1)]
    [InlineData("helicopter", Key.S, false, 0)]
    [InlineData("helicopter", Key.None, false, 0)]
    [InlineData("plane", Key.W, true, 0)]
    [InlineData("plane", Key.R, true, 1)]
    [InlineData("plane", Key.C, true, -1)]
    public void InFlightForwardFliesOnAndClimbAndDescendKeysChangeTheHeight(string form, Key key, bool movesOn, int climbs)
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t, level: 5);
        // Adding the form's index to Digit1 gives its number key, which relies on the digit keys
        // being consecutive and in the order of PlayerForms. E then takes off. The waits cover the
        // transformation (7 seconds) and the climb (2.5 seconds).
        foreach (var k in new[] { Key.Digit1 + PlayerForms.IndexOf(form), Key.E })
        {
            t.World.Input.InjectKey(k, true);
            t.Frames(2);
            t.World.Input.InjectKey(k, false);
            t.Seconds(k == Key.E ? 2.5f : 7f);
        }
        var tr = robot.current_obj!.Transform;
        Assert.Equal(form, robot.current_obj.Name);
        // Mid-way between the flight floor and the ceiling.
        tr.Position = new Vector3(0, FlightMover.Floor + 30f, 0);
        t.Frames(1);
        var start = tr.Position;
        if (key != Key.None) t.World.Input.InjectKey(key, true);
        t.Seconds(0.5f);
        if (key != Key.None) t.World.Input.InjectKey(key, false);
        // Splits the move into ground distance and height, so that a pure climb counts as no
        // flight forward.
        float flown = Vector3.Distance(start with { Y = 0 }, tr.Position with { Y = 0 }), rise = tr.Position.Y - start.Y;
        Assert.True(movesOn ? flown > 8f : flown < 0.5f, $"{key}: flew {flown:0.0} m");
        // The sign of climbs picks the check: 1 needs a rise over 3, -1 a drop over 3, and 0
        // allows less than 0.5 either way.
        Assert.True(climbs switch { > 0 => rise > 3f, < 0 => rise < -3f, _ => MathF.Abs(rise) < 0.5f }, $"{key}: rose {rise:0.0} m");
    }

    [Fact]
    public void TheStickTurnsTheHeadingInFlightAndTheFormFliesTheNewWay()
    {
        using var t = new TestWorld();
        var s = FlyingScene(t, "plane");
        var tr = s.Robot.current_obj!.Transform;
        t.World.Input.InjectLeftStick(new Vector2(1f, 0f));
        t.Seconds(1f);
        t.World.Input.InjectLeftStick(Vector2.Zero);
        float yaw = tr.EulerAngles.Y;
        Assert.InRange(yaw, 60f, 160f);
        var before = tr.Position;
        t.Seconds(1f);
        var moved = Vector3.Normalize((tr.Position - before) with { Y = 0 });
        // Turns the yaw into a ground direction: 0 degrees is +Z and 90 degrees is +X. A dot
        // product above 0.99 means the flight path is within about 8 degrees of the heading.
        Assert.True(Vector3.Dot(moved, new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0, MathF.Cos(yaw * MathUtil.Deg2Rad))) > 0.99f);
    }

    [Fact]
    public void InFlightTheNozzleAimsAtThePointUnderTheCrosshairAndLevelsAgainAfterLanding()
    {
        using var t = new TestWorld();
        var s = FlyingScene(t, "helicopter");
        var form = s.Robot.current_obj!;
        var nozzle = form.FindChild("rocketnozzle")!.Transform;
        t.World.Input.InjectLeftStick(new Vector2(0.6f, 0.3f)); // tilted by the stick, the aim stays on the crosshair
        t.Frames(5);
        t.World.Input.InjectLeftStick(Vector2.Zero);
        t.Frames(1);
        Assert.True(new FlightAim().PointUnderCrosshair(t.World, form, out var point));
        var toPoint = Vector3.Normalize(point - nozzle.Position);
        // Above 0.999 leaves less than 3 degrees between the nozzle and the line to the aimed
        // point.
        Assert.True(Vector3.Dot(nozzle.Forward, toPoint) > 0.999f, $"nozzle {nozzle.Forward}, crosshair {toPoint}");
        Assert.True(nozzle.Forward.Y < -0.05f, "from the air the shots go down");
        s.Robot.onflymode(false);
        t.Frames(2);
        Assert.Equal(Quaternion.Identity, nozzle.LocalRotation);
    }

    /// <summary>
    /// The columns are form, flying or not, position, and yaw in degrees. Yaw 90 faces +X, so the
    /// first row starts at X 650 heading further out.
    /// </summary>
    public static TheoryData<string, bool, Vector3, float> OutsideCases => new()
    {
        { "car", false, new Vector3(650, -34, 0), 90f },          // driven out east, still facing away
        { "robo", false, new Vector3(-1500, -32, -1500), 225f },  // far out across the corner
        { "helicopter", true, new Vector3(-470, 0, 100), 270f },  // flying out west
        { "plane", true, new Vector3(0, 20, 900), 0f },           // flying out north at full speed
        { "plane", true, new Vector3(390, 20, 0), 80f },          // about to cross the edge
    };

    [Theory]
    [MemberData(nameof(OutsideCases))]
    public void AFormPushedOutsideTheCityComesBackAndStays(string form, bool flying, Vector3 at, float yaw)
    {
        using var t = new TestWorld();
        // The robot needs no shift because it is the form the scene starts with.
        var s = flying ? FlyingScene(t, form) : RobotScene.Load(t);
        if (!flying && form != "robo") s.TransformTo(t, form);
        var bounds = s.Controls.Add(new CityBounds());
        var tr = s.Robot.current_obj!.Transform;
        // Moved only after the take-off or shift is over, since shifting places the new form
        // itself.
        tr.Position = at;
        tr.EulerAngles = new Vector3(0, yaw, 0);
        // Gives the form 25 seconds to come back; only the 600 frames after that are judged.
        t.Seconds(25f);
        float worst = float.MinValue;
        int inside = 0;
        for (int i = 0; i < 60 * 10; i++)
        {
            t.Frames(1);
            // Outside gives the distance past the edge, so zero or less counts as inside.
            float outside = bounds.Outside(tr.Position, out _);
            worst = MathF.Max(worst, outside);
            if (outside <= 0f) inside++;
        }
        // A soft edge: a fast form may swing a little past it before it turns, never far and never for long.
        Assert.True(worst < 30f && inside > 60 * 9, $"{form}: {worst:0.0} past the edge, {inside} of 600 steps inside");
    }
}

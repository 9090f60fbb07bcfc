/*
 * Runs the forms through the real city and checks that no building swallows them. BuildingFace and
 * Scale find a suitable wall in world units, Problem asks FormBody whether a form overlaps a
 * building, and Grounded tells whether a form is resting on something. Three tests act out
 * particular cases: a car made against a wall, a plane made in mid-air and a helicopter on a roof.
 * The last presses seeded random keys for a minute and gathers what goes wrong. Form changes are
 * started by digit keys and then given enough seconds to finish.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.Tests;

/// <summary>No form stands, drives or flies inside a building of the real city, whatever keys are pressed.</summary>
public class SolidWorldTests
{
    private const float Street = Shiftbot.Kits.Street.Level;

    // The wall of a tall building that faces -Z: a point on the street just in front of its middle.
    private static (Vector3 Front, BoxCollider Wall) BuildingFace(TestWorld t, Vector3 near)
    {
        // Keeps the nearest box that passes every filter; if none does, the assertion after the
        // loop stops the test.
        BoxCollider? best = null;
        float bestDistance = float.MaxValue;
        foreach (var o in t.World.Objects)
        {
            // Objects with a RigidBody are skipped because they can move and are not buildings,
            // and inactive ones because nothing can collide with them.
            if (!o.ActiveInHierarchy || o.Get<RigidBody>() != null) continue;
            foreach (var col in o.Components.OfType<BoxCollider>())
            {
                // The top must be at least 15 above the street, so low props and kerbs don't count
                // as walls.
                if (Shiftbot.Kits.Vehicles.ColliderQuery.Top(col) < Street + 15f) continue;
                var c = Vector3.Transform(col.Center, col.Transform.WorldMatrix);
                var size = col.Size * Scale(col);
                // The face must be at least 12 wide in world units. The box must also be unturned,
                // because the returned point takes its -Z side to be half the depth from the
                // centre.
                if (size.X < 12f || MathF.Abs(col.Transform.EulerAngles.Y) > 0.1f) continue;
                // Height is dropped from both points, so a tall building isn't counted as further
                // away for its high centre.
                float d = Vector3.Distance(c with { Y = 0 }, near with { Y = 0 });
                if (d < bestDistance) { bestDistance = d; best = col; }
            }
        }
        Assert.NotNull(best);
        var center = Vector3.Transform(best!.Center, best.Transform.WorldMatrix);
        var half = best.Size * Scale(best) / 2f;
        return (new Vector3(center.X, Street, center.Z - half.Z), best);
    }

    /// <summary>
    /// The length of each of the first three matrix rows is the scale along that local axis,
    /// including parents; rotation doesn't change these lengths. Multiplying a collider's local
    /// Size by it gives world size.
    /// </summary>
    private static Vector3 Scale(Collider col)
    {
        var m = col.Transform.WorldMatrix;
        return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
    }

    /// <summary>
    /// Returns null when the form is clear, otherwise a message with name and position, so callers
    /// can assert on null or collect the text.
    /// </summary>
    private static string? Problem(TestWorld t, FormBody body, SceneObject form)
    {
        var tr = form.Transform;
        if (body.Overlaps(t.World, form, tr.Position, tr.Rotation, margin: -0.05f)) return $"{form.Name} inside a building at {tr.Position}";
        return null;
    }

    [Fact]
    public void ACarMadeBesideABuildingDrivesAlongTheStreetInsteadOfUpTheWall()
    {
        using var t = new TestWorld();
        // Level 0 is enough here, since the car doesn't need unlocking.
        var robot = CityPlay.Load(t, level: 0);
        var (front, _) = BuildingFace(t, new Vector3(0, 0, 0));
        var me = robot.current_obj!;
        me.Transform.Position = front + new Vector3(0, 2, -0.8f); // the robot's chest against the wall
        me.Transform.EulerAngles = Vector3.Zero;                   // facing it
        t.Frames(2);
        t.Tap(Key.Digit2, 2);
        // Leaving the robot takes 6.5 s, so after 7 s the car is the current form.
        t.Seconds(7f);
        var car = robot.current_obj!;
        Assert.Equal("car", car.Name);
        var body = new FormBody();
        t.World.Input.InjectKey(Key.W, true);
        float highest = float.MinValue;
        for (int i = 0; i < 60 * 3; i++)
        {
            t.Frames(1);
            highest = MathF.Max(highest, car.Transform.Position.Y);
            // Tested after each frame, so passing briefly through the wall fails as surely as
            // ending up inside it.
            Assert.Null(Problem(t, body, car));
        }
        // The peak over all three seconds is compared, which catches a car that climbed the wall
        // and dropped back.
        Assert.True(highest < Street + 0.7f, $"climbed to {highest - Street:0.0} over the street");
        // Reversing frees it at once.
        t.World.Input.InjectKey(Key.W, false);
        t.World.Input.InjectKey(Key.S, true);
        var before = car.Transform.Position;
        t.Seconds(1f);
        t.World.Input.InjectKey(Key.S, false);
        Assert.True(Vector3.Distance(before, car.Transform.Position) > 2f, "the car stays stuck when reversing");
    }

    [Fact]
    public void AHelicopterTurnedIntoAPlaneInMidAirComesDownOnAStreet()
    {
        using var t = new TestWorld();
        // Helicopter and plane are locked on the first missions and open from index 5.
        var robot = CityPlay.Load(t, level: 5);
        t.Tap(Key.Digit4, 2);
        t.Seconds(7f);
        t.Tap(Key.E, 2);
        t.Seconds(2.5f);
        var heli = robot.current_obj!;
        // Moved there directly instead of flown, so the change is certain to start above buildings
        // and 40 over the street.
        heli.Transform.Position = new Vector3(-257.7f, Street + 40f, -361.1f); // over a block
        t.Frames(2);
        t.Tap(Key.Digit5, 2);
        // Covers the 3.5 s change between two forms and leaves 6.5 s for coming down and settling.
        t.Seconds(10f);
        var plane = robot.current_obj!;
        Assert.Equal("plane", plane.Name);
        Assert.Null(Problem(t, new FormBody(), plane));
        Assert.InRange(plane.Transform.Position.Y, Street - 0.5f, Street + 3f);
        Assert.True(robot.SceneObject.Get<StreetPlacement>()!.Grid!.IsOnRoad(plane.Transform.Position), $"the plane rests off the street at {plane.Transform.Position}");
    }

    [Fact]
    public void AHelicopterSinkingOntoARoofStillTurnsAndFliesOn()
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t, level: 5);
        t.Tap(Key.Digit4, 2);
        t.Seconds(7f);
        t.Tap(Key.E, 2);
        t.Seconds(2.5f);
        var heli = robot.current_obj!;
        // A wide roof well under the flight ceiling.
        var wall = t.World.Objects.Where(o => o.ActiveInHierarchy && o.Get<RigidBody>() == null)
            .SelectMany(o => o.Components.OfType<BoxCollider>())
            .First(c => Shiftbot.Kits.Vehicles.ColliderQuery.Top(c) is > Street + 20f and < Street + 70f
                && c.Size.X * Scale(c).X > 16f && c.Size.Z * Scale(c).Z > 16f);
        float top = Shiftbot.Kits.Vehicles.ColliderQuery.Top(wall);
        // Starts over the roof's centre and 2 above it, so that sinking soon brings the helicopter
        // into contact.
        var roof = Vector3.Transform(wall.Center, wall.Transform.WorldMatrix) with { Y = top + 2f };
        heli.Transform.Position = roof;
        heli.Transform.EulerAngles = Vector3.Zero;
        t.Frames(2);
        var input = t.World.Input;
        var body = new FormBody();
        input.InjectKey(Key.C, true);
        input.InjectKey(Key.D, true);
        float yaw = heli.Transform.EulerAngles.Y;
        for (int i = 0; i < 90; i++)
        {
            t.Frames(1);
            Assert.Null(Problem(t, body, heli));
        }
        input.InjectKey(Key.D, false);
        // Adding 180, wrapping and subtracting it again gives the signed turn between -180 and
        // 180. A turn from 0 to 330 becomes 510, then 150, then -30, so it counts as 30 degrees
        // and not 330.
        Assert.True(MathF.Abs(MathUtil.Wrap360(heli.Transform.EulerAngles.Y - yaw + 180f) - 180f) > 20f, "the helicopter on the roof does not turn");
        Assert.True(heli.Transform.Position.Y >= top - 0.1f, "sank into the roof");
        var onRoof = heli.Transform.Position;
        input.InjectKey(Key.W, true);
        t.Seconds(1f);
        input.InjectKey(Key.W, false);
        input.InjectKey(Key.C, false);
        // Only horizontal travel counts; rising or sinking in place must not pass as flying on.
        Assert.True(Vector3.Distance(onRoof with { Y = 0 }, heli.Transform.Position with { Y = 0 }) > 10f, "the helicopter does not fly on over the roof");
    }

    /// <summary>
    /// Five forms with five seeds each give 25 cases.
    /// </summary>
    public static TheoryData<string, int> FuzzCases()
    {
        var data = new TheoryData<string, int>();
        foreach (var f in new[] { "robo", "car", "bike", "helicopter", "plane" })
            for (int seed = 1; seed <= 5; seed++)
                data.Add(f, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(FuzzCases))]
    public void RandomKeysNeverPutAFormInsideABuildingOrOffTheStreet(string form, int seed)
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t, level: 5);
        // The digit keys follow the form order, so index 3, the helicopter, is Digit4. The robot
        // is the starting form and needs no change.
        if (form != "robo") { t.Tap(Key.Digit1 + PlayerForms.IndexOf(form), 2); t.Seconds(7f); }
        // A given seed repeats the same key sequence, so a failing case named in the message can
        // be run again.
        var random = new Random(seed);
        var body = new FormBody();
        // W appears twice to make it twice as likely as any other key, which keeps the form moving
        // towards walls.
        var keys = new[] { Key.W, Key.W, Key.A, Key.D, Key.S, Key.Space, Key.LeftShift };
        var held = new HashSet<Key>();
        var problems = new List<string>();
        // 3600 frames, one minute at 60 frames a second.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // Every third of a second one random key is flipped: Remove succeeds if it was held
            // and it is released, otherwise it is pressed. Several keys can therefore be down
            // together.
            if (frame % 20 == 0)
            {
                var k = keys[random.Next(keys.Length)];
                if (held.Remove(k)) t.World.Input.InjectKey(k, false);
                else { held.Add(k); t.World.Input.InjectKey(k, true); }
                // About one flip in 30 also taps E, and about one in 60 of the rest asks for
                // another form, perhaps in the middle of a change.
                if (random.Next(30) == 0) t.Tap(Key.E, 2);           // take off or land
                else if (random.Next(60) == 0) t.Tap(Key.Digit1 + random.Next(5), 2); // another form
            }
            t.Frames(1);
            var current = robot.current_obj!;
            // While the robot's change plays, its form is hidden and has no place in the world to
            // check.
            if (!current.ActiveInHierarchy) continue;
            if (Problem(t, body, current) is { } p) problems.Add($"{frame / 60f:0.00} s: {p}");
            // The name pattern covers all three names, so not flying is required for car, bike and
            // robot alike.
            bool ground = !RoboTransformControler.Of(t.World).flymode && current.Name is "car" or "bike" or "robo";
            float y = current.Transform.Position.Y;
            // A ground form may be high while it falls, so height counts only when it is resting
            // on something. Kinematic bodies are left out because physics isn't moving them.
            if (ground && current.Get<RigidBody>() is not { IsKinematic: true } && y > Street + 4f && Grounded(current))
                problems.Add($"{frame / 60f:0.00} s: {current.Name} stands {y - Street:0.0} over the street at {current.Transform.Position}");
            // Stops after the sixth problem, since a stuck form would add one each frame and flood
            // the message.
            if (problems.Count > 5) break;
        }
        Assert.True(problems.Count == 0, $"{form}, seed {seed}: " + string.Join("; ", problems));
    }

    // A vehicle on something, or the robot no longer falling.
    private static bool Grounded(SceneObject form) =>
        form.Get<Shiftbot.Kits.Vehicles.ArcadeVehicle>() is { } v ? v.Grounded : MathF.Abs(form.Get<RigidBody>()?.Velocity.Y ?? 0f) < 0.05f;
}

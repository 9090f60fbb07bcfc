/*
 * Checks in the real city that a form coming down over a building ends up on a road. Tower picks a
 * high roof, Fly changes the robot into a form and takes it up, OverTheRoof moves it above that
 * roof, and AssertOnTheStreet checks the road grid and nearby buildings afterwards. The tests use
 * these steps for changing form in the air, for landing and for taking off again. The last test
 * skips flying and asks StreetPlacement directly for a free spot, for each form at each building.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Kits.Traffic;

namespace Shiftbot.Game.Tests;

/// <summary>Forms that come down over a roof arrive on a street, in the real city scene.</summary>
public class StreetPlacementTests
{
    /// <summary>
    /// The placement sits on the object tagged controls; if tag, component or grid is missing, the
    /// test stops here with a null reference.
    /// </summary>
    private static RoadGrid Grid(TestWorld t) => t.World.FindWithTag("controls")!.Get<StreetPlacement>()!.Grid!;

    // The tallest building a form can fly over (its roof under the flight ceiling): its collider box.
    private static (Vector3 Centre, Vector3 Size) Tower(TestWorld t)
    {
        SceneObject? best = null;
        float bestHeight = 0f;
        foreach (var o in t.World.Objects)
        {
            // Only boxes at least 20 by 20 are used, so the off-centre point chosen in OverTheRoof
            // still lies well within the roof.
            if (!o.Name.StartsWith("building_") || o.Get<BoxCollider>() is not { } box || box.Size.X < 20f || box.Size.Z < 20f) continue;
            // The object's position is taken as the middle of its box, so half the height above it
            // is the roof.
            float roof = o.Transform.Position.Y + box.Size.Y / 2f;
            // The roof must be more than 10 below the flight ceiling, because the form is placed 6
            // above it and has to stay within flying height.
            if (roof < FlightMover.Ceiling - 10f && (best == null || roof > bestHeight)) { best = o; bestHeight = roof; }
        }
        return (best!.Transform.Position, best.Get<BoxCollider>()!.Size);
    }

    /// <summary>
    /// Expects the robot as current form: 6.6 s just covers its longer change. The 3 s after
    /// switching to flight let the form finish taking off before it is moved.
    /// </summary>
    private static void Fly(TestWorld t, RoboTransformControler robot, string form)
    {
        robot.start_transformationto_Obj(form);
        t.Seconds(6.6f);
        robot.onflymode(true);
        t.Seconds(3f);
    }

    private static void OverTheRoof(TestWorld t, RoboTransformControler robot, float yaw)
    {
        var (centre, size) = Tower(t);
        var form = robot.current_obj!.Transform;
        // Slightly off the centre, by 10 % of the width and 15 % of the depth, so one side of the
        // roof is nearer than the others.
        form.Position = new Vector3(centre.X + size.X * 0.1f, centre.Y + size.Y / 2f + 6f, centre.Z - size.Z * 0.15f);
        form.EulerAngles = new Vector3(0, yaw, 0);
        t.Frames(1);
        // Makes sure that the flight controls left the form over the roof during that frame;
        // otherwise the later street checks would prove nothing.
        Assert.True(MathF.Abs(form.Position.X - centre.X) < size.X / 2f && MathF.Abs(form.Position.Z - centre.Z) < size.Z / 2f, "the form is not over the roof");
    }

    private static void AssertOnTheStreet(TestWorld t, SceneObject form)
    {
        var p = form.Transform.Position;
        Assert.True(Grid(t).IsOnRoad(p), $"{form.Name} at {p} is off the roads");
        var overlaps = new List<SceneObject>();
        // The probe is a sphere of radius 0.5 placed 1.5 over the street, whatever the form's own
        // height, so a form still in the air is tested at the spot below it.
        t.World.Physics.OverlapSphere(p with { Y = Shiftbot.Kits.Street.Level + 1.5f }, 0.5f, overlaps);
        foreach (var o in overlaps)
            Assert.False(o.Name.StartsWith("building_"), $"{form.Name} at {p} stands inside {o.Name}");
    }

    [Theory]
    [InlineData("car")]
    [InlineData("bike")]
    [InlineData("robo")]
    [InlineData("plane")]
    public void AChangeOverARoofPutsTheNewFormOnTheNearestStreetWithItsHeading(string to)
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t);
        Fly(t, robot, "helicopter");
        OverTheRoof(t, robot, 70f);
        var before = robot.current_obj!.Transform.Position;

        robot.start_transformationto_Obj(to);
        // The change between two forms happens at 3.5 s: at 3.4 s the helicopter must still be
        // current, and at 3.6 s the new form must be.
        t.Seconds(3.4f);
        Assert.Equal("helicopter", robot.current_obj!.Name); // the show keeps its timing
        t.Seconds(0.2f);
        var form = robot.current_obj!;
        Assert.Equal(to, form.Name);
        Assert.Equal(70f, form.Transform.EulerAngles.Y, 1f);
        AssertOnTheStreet(t, form);
        // Measured on the ground plane; one block is the furthest that the nearest street may lie.
        Assert.True(Vector2.Distance(new(before.X, before.Z), new(form.Transform.Position.X, form.Transform.Position.Z)) < Grid(t).BlockSize,
            "the form went further than the nearest street");
        t.Seconds(2f);
        // Checked a second time after 2 s of movement, because a form set down correctly could
        // still slide or roll into a building.
        AssertOnTheStreet(t, form);
        if (to != "plane") Assert.InRange(form.Transform.Position.Y, Shiftbot.Kits.Street.Level - 0.5f, Shiftbot.Kits.Street.Level + 4f);
    }

    [Fact]
    public void ARobotChangedWhileFlyingOverARoofComesDownOnTheStreet()
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t);
        robot.onflymode(true);
        t.Seconds(2.5f);
        OverTheRoof(t, robot, 0f);
        robot.start_transformationto_Obj("car");
        // The robot is the starting form here, so the long sequence of 6.5 s applies even though
        // it is flying.
        t.Seconds(6.6f);
        var car = robot.current_obj!;
        Assert.Equal("car", car.Name);
        t.Seconds(5f);
        AssertOnTheStreet(t, car);
        Assert.InRange(car.Transform.Position.Y, Shiftbot.Kits.Street.Level - 0.5f, Shiftbot.Kits.Street.Level + 3f);
    }

    [Fact]
    public void ACarLandingOverARoofComesDownOnTheStreetAndTakesOffAgainBetweenTheTowers()
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t);
        Fly(t, robot, "car");
        OverTheRoof(t, robot, 180f);
        robot.onflymode(false);
        t.Seconds(5f); // a fall from over the tallest roof
        var car = robot.current_obj!;
        AssertOnTheStreet(t, car);
        Assert.InRange(car.Transform.Position.Y, Shiftbot.Kits.Street.Level - 0.5f, Shiftbot.Kits.Street.Level + 3f);

        // Up again from the street beside the tower.
        robot.onflymode(true);
        t.Seconds(3f);
        // Reaching the flight floor, less 0.5, shows that the car rose freely beside the tower and
        // didn't catch on its wall.
        Assert.True(car.Transform.Position.Y > FlightMover.Floor - 0.5f, $"the car is stuck at {car.Transform.Position}");
        robot.onflymode(false);
        t.Seconds(4f);
        AssertOnTheStreet(t, car);
    }

    [Fact]
    public void EveryFormPlacedInsideOrAgainstAnyBuildingGetsAFreeStreetSpotNearby()
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t);
        var placement = robot.SceneObject.Get<StreetPlacement>()!;
        var grid = placement.Grid!;
        var body = new FormBody();
        // Bad spots are gathered instead of asserted one by one, so a single run shows how
        // widespread a failure is.
        var failures = new List<string>();
        var buildings = t.World.Objects.Where(o => o.Name.StartsWith("building_") && o.Get<BoxCollider>() != null).ToList();
        // With no buildings the loops would do nothing and the test would pass without checking
        // anything.
        Assert.NotEmpty(buildings);
        // players holds hidden forms as well, so each is tried without first being made the
        // current one.
        foreach (var form in robot.players)
            foreach (var b in buildings)
            {
                var half = b.Get<BoxCollider>()!.Size / 2f;
                var c = b.Transform.Position;
                // Its middle, a corner just inside, and just outside the middle of a wall.
                foreach (var p in new[] { c, c + new Vector3(half.X - 0.5f, 0, half.Z - 0.5f), c + new Vector3(0, 0, -half.Z - 0.4f) })
                {
                    // The answer's height is replaced by street level before the overlap test, so
                    // only its X and Z are judged.
                    var at = placement.OffBuildings(p with { Y = Shiftbot.Kits.Street.Level }, form);
                    var stand = at with { Y = Shiftbot.Kits.Street.Level };
                    string where = $"{form.Name} from {p} to {at}";
                    if (!grid.IsOnRoad(at)) failures.Add(where + ": off the road");
                    // A spot has to be free for headings in steps of 45 degrees, as a long form
                    // may fit one way and not another. The loop ends at the first overlap, so each
                    // spot is reported once.
                    foreach (float yaw in new[] { 0f, 45f, 90f, 135f })
                        if (body.Overlaps(t.World, form, stand, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0))) { failures.Add(where + $": inside at heading {yaw}"); break; }
                    if (Vector2.Distance(new(p.X, p.Z), new(at.X, at.Z)) > grid.BlockSize) failures.Add(where + ": far away");
                }
            }
        Assert.True(failures.Count == 0, $"{failures.Count} bad spots: " + string.Join("; ", failures.Take(6)));
    }
}

/*
 * Plays the first city scene headless and checks how traffic cars treat the player: they stop
 * behind the robot and can be shoved by the car form. The constructor builds and settles a new
 * world for each test, then looks up the traffic manager and the form controller. Both tests clear
 * a situation with EmptyLaneWithACar, place the player in that lane by hand and step the world
 * with Frames. Time only passes through those steps, so the order of placing and stepping decides
 * the outcome.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.City;
using Shiftbot.Game.Forms;
using Shiftbot.Kits.Traffic;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Desktop.Tests;

public sealed class CityTrafficTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();
    private readonly World _w;
    private readonly TrafficManager _traffic;
    private readonly RoboTransformControler _controls;

    public CityTrafficTests()
    {
        _w = _folder.CreateWorld(CityScene.CityOne);
        _w.Log.Verbose = false;
        // The world runs for a second before anything is looked up, so the lookups see a scene
        // that has started.
        Frames(60);
        _traffic = _w.FindObjectOfType<TrafficManager>()!;
        _controls = _w.FindWithTag("controls")!.Get<RoboTransformControler>()!;
    }

    public void Dispose() => _folder.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _w.Step(HeadlessHost.Step);
    }

    /// <summary>A lane with no car on it, away from the grid's edge, and a car of the traffic put at its start.</summary>
    private (int Lane, TrafficCar Car) EmptyLaneWithACar()
    {
        var net = _traffic.Network!;
        var grid = net.Grid;
        // Judged by the lane's midpoint; First throws if no lane qualifies. The distance from
        // PlayerStart keeps the player's starting place out of the scene.
        int lane = net.LaneIds.First(l =>
        {
            var p = grid.LanePoint(l, grid.LaneLength / 2);
            return net.CarsOnLane(l) == 0 && MathF.Abs(p.X) < 250 && MathF.Abs(p.Z) < 250
                && Vector3.Distance(p, CityScene.PlayerStart) > 60;
        });
        // A car inside a crossing is passed over, as it is between lanes.
        var car = _traffic.TrafficCars.First(c => c.OnNetwork && !c.InCrossing);
        car.PlaceAt(lane, 4f);
        return (lane, car);
    }

    /// <summary>
    /// Signed distance along the car's heading, height ignored: a point 5 behind the car gives -5.
    /// </summary>
    private static float Ahead(TrafficCar car, Vector3 point)
    {
        var d = point - car.Transform.Position;
        d.Y = 0;
        return Vector3.Dot(d, Vector3.Normalize(car.Transform.Forward with { Y = 0 }));
    }

    [Fact]
    public void ACarComingUpBehindTheRobotInItsLaneStopsShortOfIt()
    {
        var (lane, car) = EmptyLaneWithACar();
        var grid = _traffic.Grid;
        var robot = _controls.current_obj!;
        var spot = grid.LanePoint(lane, 50f);
        robot.Transform.Position = spot with { Y = CityScene.PlayerStart.Y };
        float closest = float.MaxValue;
        for (int i = 0; i < 8 * 60; i++)
        {
            Frames(1);
            // Keeps the minimum over all frames, so a car that drove through the robot leaves a
            // negative value and fails the lower bound below.
            closest = MathF.Min(closest, Ahead(car, robot.Transform.Position));
        }
        Assert.Equal(lane, car.Lane);
        Assert.True(car.HeldByObstacle);
        Assert.InRange(car.Speed, 0f, 0.01f);   // at rest (a braking car may keep a float crumb of speed)
        // stopped short: never closer than its own half length and the robot's size, and not far behind
        Assert.InRange(closest, car.CarLength / 2 + 0.5f, 12f);
        Assert.InRange(Ahead(car, robot.Transform.Position), car.CarLength / 2 + 0.5f, 12f);

        // the robot steps aside: the car drives on past it
        var aside = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, car.Transform.Forward)) * 8f;
        robot.Transform.Position = (grid.LanePoint(lane, 50f) + aside) with { Y = CityScene.PlayerStart.Y };
        Frames(4 * 60);
        // Fails only if the car is still held, in the same lane and at a standstill, all at once;
        // it may have moved on to another lane by now.
        Assert.False(car.HeldByObstacle && car.Lane == lane && car.Speed == 0f);
        Assert.True(car.Odometer > 50f);
    }

    [Fact]
    public void TheCarFormShovesATrafficCarThatStandsInItsWay()
    {
        _controls.start_transformationto_Obj("car");
        var player = _controls.current_obj!;
        // Waits up to 10 s for the change of form and stops as soon as the car can be driven; the
        // asserts below report a change that never finished.
        for (int i = 0; i < 10 * 60 && !(player.ActiveSelf && player.Get<CarController>()!.CanControl); i++) Frames(1);
        Assert.Equal("car", player.Name);
        Assert.True(player.Get<CarController>()!.CanControl, "car control");
        // Picked only after the change of form, because traffic moves during the wait and could
        // fill a lane chosen earlier.
        var (lane, car) = EmptyLaneWithACar();
        var grid = _traffic.Grid;
        // the player's car stands in the lane facing the traffic; the traffic car stops short of it
        var heading = RoadGrid.Vector(RoadGrid.LaneDirection(lane));
        player.Transform.Position = grid.LanePoint(lane, 60f);
        player.Transform.Rotation = MathUtil.LookRotation(-heading, Vector3.UnitY);
        Frames(8 * 60);
        Assert.Equal(0f, car.Speed);
        var before = car.Transform.Position;

        _w.Input.InjectKey(Key.W, true);
        Frames(90);
        _w.Input.InjectKey(Key.W, false);
        Frames(60);

        Assert.True(car.Pushed, $"not pushed: traffic car at {car.Transform.Position}, player at {player.Transform.Position}, speed {car.Speed}");
        // Measured against the lane's direction, the way the player pushes: with a heading of +Z,
        // a car going from z = 50 to z = 47 has moved 3.
        float moved = Vector3.Dot(car.Transform.Position - before, -heading);
        Assert.True(moved > 2f, $"the traffic car moved {moved} along the shove");
        Assert.True(Vector3.Distance(car.Transform.Position, player.Transform.Position) > 2.5f);
    }
}

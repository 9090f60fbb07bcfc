/*
 * Checks the traffic kit at two levels: whole simulations run by a TrafficManager, and the
 * RoadGrid and TrafficNetwork rules on their own. Simulation tests build their scene through the
 * Traffic helper, step the shared test world and then read the cars' position, lane and odometer.
 * xUnit creates a new instance for each test case, so each has its own seeded world, which Dispose
 * ends. The grid is static and shared, so tests must not change it.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Traffic;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Kits.Tests;

public sealed class TrafficTests : IDisposable
{
    private readonly TestWorld _w = TestWorld.Kits(seed: 11);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Four blocks of 60 from -120 span -120 to 120 on both axes, which puts a crossing at the
    /// world origin, where the helper places the player.
    /// </summary>
    internal static readonly RoadGrid SmallGrid = new() { Origin = new Vector3(-120, TestWorld.Street, -120), BlocksX = 4, BlocksZ = 4, BlockSize = 60, RoadWidth = 16 };

    /// <summary>
    /// Each read builds a new template. The collider centre is half its 1.6 height, so the object's
    /// position is at the bottom of the car.
    /// </summary>
    internal static Template BoxCar => new("Traffic car", root =>
    {
        root.Add(new BoxCollider { Size = new Vector3(2.2f, 1.6f, 4.6f), Center = new Vector3(0, 0.8f, 0) });
    });

    private (TrafficManager Manager, SceneObject Player) Traffic(RoadGrid grid, int count, Action<TrafficManager>? configure = null)
    {
        var player = _w.World.Create("player");
        player.Transform.Position = new Vector3(0, TestWorld.Street, 0);
        var manager = new TrafficManager { Grid = grid, Count = count, Templates = { BoxCar }, Player = player.Transform };
        // Runs before the manager joins the world, so a test's delays and given cars are in place
        // when it starts. The frame stepped below comes before callers read the car list.
        configure?.Invoke(manager);
        _w.World.Create("Traffic").Add(manager);
        _w.Frames(1);
        return (manager, player);
    }

    [Fact]
    public void TenMinutesOfTrafficStayOnTheRoadMoveAndNeverOverlap()
    {
        var (manager, player) = Traffic(SmallGrid, 40);
        // The block between the roads at 0 and 60 has its middle at 30, well clear of the 8 units
        // of road on either side of each centre line.
        player.Transform.Position = new Vector3(30, TestWorld.Street, 30); // inside a block: traffic stops for a player on the road
        var cars = manager.TrafficCars;
        Assert.Equal(40, cars.Count);
        var lastMinute = cars.Select(c => c.Odometer).ToArray();
        float closest = float.MaxValue;
        int left = 0, right = 0, straight = 0;
        var lastLane = cars.Select(c => c.Lane).ToArray();
        // 60 frames times 600 seconds is 36000 steps, and every car is checked after each one.
        for (int frame = 1; frame <= 60 * 600; frame++)
        {
            _w.Frames(1);
            for (int i = 0; i < cars.Count; i++)
            {
                var p = cars[i].Transform.Position;
                Assert.True(cars[i].OnNetwork);
                Assert.True(SmallGrid.IsOnRoad(p), $"car {i} off the road at {p}");
                Assert.Equal(TestWorld.Street, p.Y);
                // Starting at i + 1 visits each pair once, 780 pairs for 40 cars, and keeps the
                // smallest centre distance of the whole run.
                for (int k = i + 1; k < cars.Count; k++)
                    closest = MathF.Min(closest, Vector3.Distance(p, cars[k].Transform.Position));
                // The old lane is kept until the car is out of the crossing, so each passage is
                // counted once, as a turn relative to the heading it came in with.
                if (cars[i].Lane != lastLane[i] && !cars[i].InCrossing)
                {
                    var before = RoadGrid.LaneDirection(lastLane[i]);
                    var after = RoadGrid.LaneDirection(cars[i].Lane);
                    if (after == before) straight++;
                    else if (after == RoadGrid.LeftOf(before)) left++;
                    else if (after == RoadGrid.RightOf(before)) right++;
                    else Assert.Fail($"car {i} turned round");
                    lastLane[i] = cars[i].Lane;
                }
            }
            // Measures each minute from the odometer reading at the end of the last one, so a car
            // stuck in a jam fails in that minute even if it drove far earlier.
            if (frame % 3600 == 0)
                for (int i = 0; i < cars.Count; i++)
                {
                    Assert.True(cars[i].Odometer - lastMinute[i] > 60f, $"car {i} drove only {cars[i].Odometer - lastMinute[i]} in minute {frame / 3600}");
                    lastMinute[i] = cars[i].Odometer;
                }
        }
        Assert.True(closest > 3f, $"two cars came within {closest}");
        // Guards against a choice of turns that favours one way: all three must come up more than
        // 100 times.
        Assert.True(left > 100 && right > 100 && straight > 100, $"turns: {left} left, {right} right, {straight} straight");
    }

    [Fact]
    public void AHiddenCarComesBackOutOfViewAndClearOfOtherCars()
    {
        var (manager, player) = Traffic(SmallGrid, 30, m => m.RespawnDelay = 4f);
        // A yaw of 90 turns the forward axis from +Z to +X, so a positive d.X below means ahead of
        // the player.
        player.Transform.EulerAngles = new Vector3(0, 90, 0); // looking east
        _w.Seconds(5f);
        for (int round = 0; round < 12; round++)
        {
            var car = manager.TrafficCars[round];
            car.SceneObject.SetActive(false);
            // Hiding takes the car off the network at once, before another frame runs, so other
            // cars don't queue behind something invisible.
            Assert.False(car.OnNetwork);
            // The two waits bracket the 4 second delay: still hidden at 3.9, back by 4.1.
            _w.Seconds(3.9f);
            Assert.False(car.SceneObject.ActiveSelf);
            _w.Seconds(0.2f);
            Assert.True(car.SceneObject.ActiveSelf);
            Assert.True(car.OnNetwork);
            var p = car.Transform.Position;
            Assert.False(manager.InView(p));
            var d = p - player.Transform.Position;
            Assert.True(d.Length() >= manager.MinSpawnDistance);
            // Three places are allowed: behind the player, beyond the view distance, or more than
            // 45 degrees off the heading. An offset of (20, 0, 30) passes because 30 > 20; (30, 0,
            // 10) passes only if it is beyond the view distance.
            Assert.True(d.X < 0 || d.Length() > manager.ViewDistance || MathF.Abs(d.Z) > d.X, $"spawned ahead of the player at {p}");
            // The 1 unit of slack covers the driving done between the respawn and this check,
            // about a tenth of a second.
            foreach (var other in manager.TrafficCars)
                if (other != car) Assert.True(Vector3.Distance(other.Transform.Position, p) >= manager.SpawnClearance - 1f);
        }
        // One respawn for each round; placing the 30 cars at the start doesn't count.
        Assert.Equal(12, manager.Respawns);
    }

    [Fact]
    public void ACarDestroyedByWeaponsIsBackWithFullHitPoints()
    {
        var (manager, _) = Traffic(SmallGrid, 10);
        var car = manager.TrafficCars[3];
        var damage = car.GetComponent<DamageManager>()!;
        // 100 points of damage empties a full car, which hides it within the call. The wait below
        // relies on the default respawn delay being shorter than 4.1 seconds.
        damage.ApplyDamage(100);
        Assert.False(car.SceneObject.ActiveSelf);
        _w.Seconds(4.1f);
        Assert.True(car.SceneObject.ActiveSelf);
        Assert.Equal((100f, true), (damage.HitPoints, damage.Armed));
        var start = car.Odometer;
        _w.Seconds(5f);
        Assert.True(car.Odometer > start + 20f, "drives on");
    }

    [Fact]
    public void RegisteredCarsAreDrivenAndTemplatesFillUpToTheCount()
    {
        // ToList matters: the query creates objects, so running it again for each assertion would
        // make new ones instead of checking those handed to the manager.
        var given = Enumerable.Range(0, 3).Select(i =>
        {
            var o = _w.World.Create("parked " + i);
            o.Transform.Position = new Vector3(i * 30, TestWorld.Street, 7);
            return o;
        }).ToList();
        var (manager, _) = Traffic(SmallGrid, 8, m => m.Cars.AddRange(given));
        // The three given cars count toward the total, so the template supplies only five.
        Assert.Equal(8, manager.TrafficCars.Count);
        Assert.Equal(8, manager.Network!.CarCount);
        Assert.All(given, o => Assert.Equal("TrafficCar", o.Tag));
        // The given objects were bare, so the manager must have added the damage component and the
        // tag itself.
        Assert.All(given, o => Assert.NotNull(o.Get<DamageManager>()));
        var start = given.Select(o => o.Transform.Position).ToArray();
        _w.Seconds(5f);
        Assert.All(given.Zip(start), g => Assert.True(Vector3.Distance(g.First.Transform.Position, g.Second) > 10f));
    }

    [Fact]
    public void SteadyTrafficAllocatesNothingPerFrame()
    {
        Traffic(SmallGrid, 40);
        // The warm-up lets lists and caches reach their final size before the 600 measured frames.
        _w.Seconds(20f);
        Assert.Equal(0, _w.AllocatedDuring(600));
    }

    [Fact]
    public void AQueueBehindACrossingKeepsItsSpacing()
    {
        // With a single block the northbound lane from node (0, 0) ends at a corner, where right
        // is the only way on.
        var grid = new RoadGrid { Origin = new Vector3(0, TestWorld.Street, 0), BlocksX = 1, BlocksZ = 1, BlockSize = 80, RoadWidth = 16 };
        var net = new TrafficNetwork(grid);
        int lane = RoadGrid.LaneId(grid.NodeIndex(0, 0), GridDirection.North);
        var cars = new List<TrafficCar>();
        for (int i = 0; i < 5; i++)
        {
            var o = _w.World.Create("car " + i);
            var car = o.Add(new TrafficCar { Network = net });
            // Places the cars at 50, 40, 30, 20 and 10 along the lane, so index 0 is the leader
            // and each later car follows the one before it.
            car.PlaceAt(lane, 50 - i * 10);
            cars.Add(car);
        }
        // a parked car at the start of every lane out of the crossing keeps it closed
        foreach (var turn in new[] { Turn.Left, Turn.Right, Turn.Straight })
            if (grid.CanTurn(lane, turn))
            {
                // With no cruise speed and no acceleration the blocker stays 1 unit into the exit
                // lane, so the leader never finds room to cross.
                var blocker = _w.World.Create("blocker").Add(new TrafficCar { Network = net, CruiseSpeed = 0f, Acceleration = 0f });
                blocker.PlaceAt(grid.LaneAfter(lane, turn), 1f);
            }
        _w.Seconds(15f);
        Assert.All(cars, c => Assert.Equal(lane, c.Lane));
        Assert.Equal(0f, cars[0].Speed, 3);
        // Distance is measured to the middle of the car, so half its length is taken off to keep
        // the nose out of the crossing.
        Assert.True(cars[0].Distance <= grid.LaneLength - cars[0].CarLength / 2);
        // The cars start 10 apart and must close up to the network's spacing: almost no overshoot
        // is allowed, but a gap up to half a unit wider is.
        for (int i = 1; i < cars.Count; i++)
            Assert.InRange(cars[i - 1].Distance - cars[i].Distance, net.CarSpacing - 0.01f, net.CarSpacing + 0.5f);
    }

    [Fact]
    public void LanesLeadFromCrossingToCrossingAndTurnsNeverLeaveTheGrid()
    {
        var g = SmallGrid;
        int lanes = 0;
        for (int id = 0; id < g.LaneIdCount; id++)
        {
            // Lane ids have gaps, because a heading that would leave the grid from an edge node
            // still uses up a number.
            if (!g.IsLane(id)) continue;
            lanes++;
            var start = g.LanePoint(id, 0);
            var end = g.LanePoint(id, g.LaneLength);
            var from = g.NodePosition(RoadGrid.LaneNode(id));
            var to = g.NodePosition(g.LaneEndNode(id));
            // The tolerance of 2 is needed because a lane runs beside the centre line: its
            // sideways offset makes the distance to the node a little longer than half a road.
            Assert.Equal(g.HalfRoad, Vector3.Distance(start, from), 2f);
            Assert.Equal(g.BlockSize - g.HalfRoad, Vector3.Distance(end, from), 2f);
            Assert.True(g.IsOnRoad(start) && g.IsOnRoad(end) && g.IsOnRoad((start + end) / 2));
            // driving on the right
            var dir = RoadGrid.Vector(RoadGrid.LaneDirection(id));
            // For a heading of +Z, UnitY cross +Z gives +X. The dot product below is thus positive
            // on the right and would be negative for a lane on the left.
            var side = Vector3.Cross(Vector3.UnitY, dir); // right of the heading
            Assert.Equal(g.LaneOffset, Vector3.Dot(start - from, side), 3);
            // Round trip: a point 17 units along a lane must be found again as the same lane and
            // distance. Rounding to two decimals absorbs float error.
            g.NearestLane(g.LanePoint(id, 17f), out int back, out float s);
            Assert.Equal((id, 17f), (back, MathF.Round(s, 2)));
            int exits = 0;
            foreach (var turn in new[] { Turn.Straight, Turn.Left, Turn.Right })
                if (g.CanTurn(id, turn)) { exits++; Assert.True(g.IsLane(g.LaneAfter(id, turn))); }
            // At least one exit means no dead ends, and three is the limit because there is no
            // U-turn.
            Assert.InRange(exits, 1, 3);
        }
        // Two axes, two directions, and 4 blocks on each of 5 parallel roads give 80 lanes. The
        // formula counts both axes alike, so it holds only while BlocksX equals BlocksZ.
        Assert.Equal(2 * 2 * g.BlocksX * (g.BlocksZ + 1), lanes);
        // at the south-west corner a car heading west can only turn right (north)
        int west = RoadGrid.LaneId(g.NodeIndex(1, 0), GridDirection.West);
        Assert.Equal((false, false, true), (g.CanTurn(west, Turn.Straight), g.CanTurn(west, Turn.Left), g.CanTurn(west, Turn.Right)));
    }

    /// <summary>
    /// Directions are headings, not the side a car comes from. Two movements may share the crossing
    /// when their paths stay apart, or when they are the same movement, where one car simply
    /// follows the other.
    /// </summary>
    [Theory]
    [InlineData(GridDirection.North, Turn.Straight, GridDirection.South, Turn.Straight, true)]
    [InlineData(GridDirection.North, Turn.Right, GridDirection.South, Turn.Right, true)]
    [InlineData(GridDirection.North, Turn.Right, GridDirection.East, Turn.Right, true)]
    [InlineData(GridDirection.North, Turn.Straight, GridDirection.East, Turn.Straight, false)]
    [InlineData(GridDirection.North, Turn.Straight, GridDirection.West, Turn.Right, false)] // both into the northbound lane
    [InlineData(GridDirection.North, Turn.Left, GridDirection.South, Turn.Straight, false)]
    [InlineData(GridDirection.North, Turn.Straight, GridDirection.North, Turn.Straight, true)]
    [InlineData(GridDirection.North, Turn.Straight, GridDirection.North, Turn.Left, false)]
    public void CrossingPathsThatMeetNeverShareTheCrossing(GridDirection a, Turn ta, GridDirection b, Turn tb, bool together)
    {
        var net = new TrafficNetwork(SmallGrid);
        // The network numbers a movement as heading times three plus turn, so this must match its
        // packing. Both orders are asserted because compatibility has to be symmetric.
        int ma = (int)a * 3 + (int)ta, mb = (int)b * 3 + (int)tb;
        Assert.Equal(together, net.Compatible(ma, mb));
        Assert.Equal(together, net.Compatible(mb, ma));
    }
}

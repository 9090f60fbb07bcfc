using System.Numerics;

namespace Shiftbot.Kits.Traffic;

/// <summary>
/// Who is where on a road grid: every lane keeps its cars in driving order (a linked list, the head
/// nearest the crossing ahead), every crossing keeps the cars allowed into it and those waiting
/// for it, first come first served. A car may enter a crossing when its path keeps clear of every
/// car inside and of every car that has waited longer, and when the lane it turns into has room.
/// All operations are allocation-free once the lists have grown.
/// </summary>
public sealed class TrafficNetwork
{
    internal const int MovementCount = 12;

    internal sealed class LaneState
    {
        public TrafficCar? Head, Tail;
        public int Count;
    }

    internal sealed class Crossing
    {
        public readonly List<TrafficCar> Inside = new(8);
        public readonly List<TrafficCar> Waiting = new(8);
    }

    private readonly JunctionPath[] _paths = new JunctionPath[MovementCount];
    private readonly bool[] _compatible = new bool[MovementCount * MovementCount];
    private readonly int[] _lanes;

    public TrafficNetwork(RoadGrid grid, float pathClearance = 5f)
    {
        if (grid.BlocksX < 1 || grid.BlocksZ < 1) throw new ArgumentException("A road grid needs at least one block each way.", nameof(grid));
        Grid = grid;
        Lanes = new LaneState[grid.LaneIdCount];
        var valid = new List<int>();
        for (int id = 0; id < Lanes.Length; id++)
        {
            Lanes[id] = new LaneState();
            if (grid.IsLane(id)) valid.Add(id);
        }
        _lanes = valid.ToArray();
        Crossings = new Crossing[grid.NodeCount];
        for (int n = 0; n < Crossings.Length; n++) Crossings[n] = new Crossing();
        for (int m = 0; m < MovementCount; m++) _paths[m] = grid.Path((GridDirection)(m / 3), (Turn)(m % 3));
        for (int a = 0; a < MovementCount; a++)
            for (int b = 0; b < MovementCount; b++)
                _compatible[a * MovementCount + b] = a / 3 == b / 3
                    ? a == b
                    : JunctionPath.Clearance(_paths[a], _paths[b]) >= pathClearance;
    }

    public RoadGrid Grid { get; }

    /// <summary>Smallest distance between the centres of two cars following each other, measured along their route.</summary>
    public float CarSpacing { get; init; } = 7f;

    /// <summary>How far before its crossing the first car of a lane asks to enter it.</summary>
    public float RequestDistance { get; init; } = 30f;

    /// <summary>Half the width of the corridor a car keeps clear ahead of it (about half a lane).</summary>
    public float LaneHalfWidth { get; init; } = 1.6f;

    /// <summary>How far ahead a car looks for the obstacle.</summary>
    public float ObstacleLookAhead { get; init; } = 30f;

    /// <summary>True while an obstacle (the player's form) stands on the street; cars brake for it and stop short of it.</summary>
    public bool HasObstacle { get; private set; }
    public Vector3 ObstaclePosition { get; private set; }
    public float ObstacleRadius { get; private set; }

    /// <summary>Puts the obstacle at a place with a radius (its half size on the street).</summary>
    public void SetObstacle(Vector3 position, float radius)
    {
        HasObstacle = true;
        ObstaclePosition = position;
        ObstacleRadius = MathF.Max(0f, radius);
    }

    public void ClearObstacle() => HasObstacle = false;

    /// <summary>Ids of the lanes inside the grid.</summary>
    public IReadOnlyList<int> LaneIds => _lanes;

    /// <summary>Cars currently on lanes or inside crossings.</summary>
    public int CarCount { get; private set; }

    internal LaneState[] Lanes { get; }
    internal Crossing[] Crossings { get; }

    internal static int Movement(GridDirection heading, Turn turn) => (int)heading * 3 + (int)turn;

    internal ref readonly JunctionPath PathOf(int movement) => ref _paths[movement];

    /// <summary>True when cars on the two movements (heading·3 + turn) may be inside one crossing together.</summary>
    public bool Compatible(int movementA, int movementB) => _compatible[movementA * MovementCount + movementB];

    /// <summary>Number of cars on a lane.</summary>
    public int CarsOnLane(int lane) => Lanes[lane].Count;

    /// <summary>The car of a lane nearest to the crossing ahead, or null.</summary>
    public TrafficCar? LaneHead(int lane) => Lanes[lane].Head;

    /// <summary>Number of cars allowed into a crossing (inside or about to enter).</summary>
    public int CarsInCrossing(int node) => Crossings[node].Inside.Count;

    /// <summary>True when no car on the lane is within <paramref name="clearance"/> of distance <paramref name="s"/>.</summary>
    public bool IsSpotFree(int lane, float s, float clearance)
    {
        for (var c = Lanes[lane].Head; c != null; c = c.Behind)
            if (MathF.Abs(c.S - s) < clearance) return false;
        return true;
    }

    // ---- lanes ----

    internal void InsertOnLane(TrafficCar car, int lane, float s)
    {
        var state = Lanes[lane];
        car.LaneId = lane;
        car.S = s;
        TrafficCar? after = null; // the car that will drive ahead of this one
        var before = state.Head;
        while (before != null && before.S >= s)
        {
            after = before;
            before = before.Behind;
        }
        // a car that asked for the crossing ahead is no longer first in its lane
        if (before != null && (before.Waiting || before.Granted)) Withdraw(before);
        car.Ahead = after;
        car.Behind = before;
        if (after != null) after.Behind = car; else state.Head = car;
        if (before != null) before.Ahead = car; else state.Tail = car;
        state.Count++;
        CarCount++;
    }

    internal void AppendToLane(TrafficCar car, int lane, float s)
    {
        var state = Lanes[lane];
        car.LaneId = lane;
        car.S = s;
        car.Ahead = state.Tail;
        car.Behind = null;
        if (state.Tail != null) state.Tail.Behind = car; else state.Head = car;
        state.Tail = car;
        state.Count++;
        CarCount++;
    }

    private void Unlink(TrafficCar car)
    {
        var state = Lanes[car.LaneId];
        if (car.Ahead != null) car.Ahead.Behind = car.Behind; else state.Head = car.Behind;
        if (car.Behind != null) car.Behind.Ahead = car.Ahead; else state.Tail = car.Ahead;
        car.Ahead = car.Behind = null;
        state.Count--;
        CarCount--;
    }

    // ---- crossings ----

    /// <summary>Asks for the crossing at the end of the car's lane; queues the car on its first request.</summary>
    internal bool TryEnter(TrafficCar car)
    {
        int node = Grid.LaneEndNode(car.LaneId);
        var crossing = Crossings[node];
        if (!car.Waiting)
        {
            car.Waiting = true;
            crossing.Waiting.Add(car);
        }
        int movement = car.NextMovement;
        var inside = crossing.Inside;
        int headingInto = 0;
        for (int i = 0; i < inside.Count; i++)
        {
            var other = inside[i];
            if (!Compatible(other.NextMovement, movement)) return false;
            if (other.NextLane == car.NextLane) headingInto++;
        }
        var waiting = crossing.Waiting;
        for (int i = 0; i < waiting.Count && waiting[i] != car; i++)
            if (!Compatible(waiting[i].NextMovement, movement)) return false;
        var tail = Lanes[car.NextLane].Tail;
        if (tail != null && tail.S < CarSpacing * (headingInto + 1)) return false;
        waiting.Remove(car);
        car.Waiting = false;
        inside.Add(car);
        car.Granted = true;
        return true;
    }

    /// <summary>The car has passed the end of its lane into the crossing.</summary>
    internal void MoveIntoCrossing(TrafficCar car)
    {
        int lane = car.LaneId;
        Unlink(car);
        car.LaneId = lane;
        CarCount++;
    }

    /// <summary>The car has left its crossing onto its next lane.</summary>
    internal void MoveOutOfCrossing(TrafficCar car, float s)
    {
        Crossings[Grid.LaneEndNode(car.LaneId)].Inside.Remove(car);
        car.Granted = false;
        CarCount--;
        AppendToLane(car, car.NextLane, s);
    }

    /// <summary>The car allowed into the crossing at the end of <paramref name="lane"/> that came from that lane and is furthest behind, other than <paramref name="self"/>.</summary>
    internal TrafficCar? RearmostFrom(int lane, TrafficCar self)
    {
        var inside = Crossings[Grid.LaneEndNode(lane)].Inside;
        TrafficCar? rear = null;
        float best = float.MaxValue;
        for (int i = 0; i < inside.Count; i++)
        {
            var c = inside[i];
            if (c == self || c.LaneId != lane) continue;
            float p = c.CrossingProgress;
            if (p < best) { best = p; rear = c; }
        }
        return rear;
    }

    /// <summary>The car inside the same crossing on the same path that is nearest ahead of <paramref name="self"/>.</summary>
    internal TrafficCar? NextOnPath(TrafficCar self)
    {
        var inside = Crossings[Grid.LaneEndNode(self.LaneId)].Inside;
        TrafficCar? next = null;
        float mine = self.CrossingProgress, best = float.MaxValue;
        for (int i = 0; i < inside.Count; i++)
        {
            var c = inside[i];
            if (c == self || c.LaneId != self.LaneId || c.NextMovement != self.NextMovement) continue;
            float p = c.CrossingProgress;
            if (p > mine && p < best) { best = p; next = c; }
        }
        return next;
    }

    private void Withdraw(TrafficCar car)
    {
        var crossing = Crossings[Grid.LaneEndNode(car.LaneId)];
        if (car.Waiting) { crossing.Waiting.Remove(car); car.Waiting = false; }
        if (car.Granted) { crossing.Inside.Remove(car); car.Granted = false; }
    }

    /// <summary>Takes the car off the network wherever it is.</summary>
    internal void Remove(TrafficCar car)
    {
        if (car.Place == TrafficCar.Where.Off) return;
        Withdraw(car);
        if (car.Place == TrafficCar.Where.Lane) Unlink(car);
        else CarCount--;
        car.Place = TrafficCar.Where.Off;
    }
}

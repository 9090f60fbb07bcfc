using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Kits.Traffic;

/// <summary>
/// Drives its object (a car tagged "TrafficCar") along the lanes of a <see cref="TrafficNetwork"/>:
/// keeps to the right, picks straight on, left or right at each crossing (never off the grid),
/// waits for its turn at crossings, keeps its distance to the car ahead and stays on the street.
/// It brakes for the network's obstacle (the player's form) in its way and stops short of it.
/// Shoved by a driven vehicle (<see cref="Push"/>), it leaves the network and slides to a stop
/// where it was pushed, until it is placed again.
/// Hidden, it leaves the network; shown again, it joins at the place it was given
/// (<see cref="PlaceAt"/>) or at the nearest free spot of a lane.
/// </summary>
public sealed class TrafficCar : Component, IPushable
{
    /// <summary>How fast a shoved car loses its speed, units per second per second.</summary>
    public const float SlideFriction = 9f;

    /// <summary>Gap a car keeps to the obstacle ahead of it, beyond both their sizes.</summary>
    public const float ObstacleGap = 1.5f;

    private readonly List<SceneObject> _scratch = new();
    private Vector3 _slide;

    internal enum Where { Off, Lane, Crossing }

    private bool _hasPending;
    private int _pendingLane;
    private float _pendingS;

    public TrafficNetwork? Network { get; set; }
    public float CruiseSpeed { get; set; } = 12f;
    public float TurnSpeed { get; set; } = 6f;
    public float Acceleration { get; set; } = 4f;
    public float Deceleration { get; set; } = 8f;
    public float CarLength { get; set; } = 4.5f;

    /// <summary>Height of the object's origin above the street.</summary>
    public float GroundOffset { get; set; }

    /// <summary>Forward speed in units per second.</summary>
    public float Speed { get; private set; }

    /// <summary>Distance driven since the car was created.</summary>
    public float Odometer { get; private set; }

    /// <summary>True while the car is on a lane or inside a crossing.</summary>
    public bool OnNetwork => Place != Where.Off;

    /// <summary>True while the car is inside a crossing.</summary>
    public bool InCrossing => Place == Where.Crossing;

    /// <summary>The lane the car drives on (inside a crossing: the lane it came from).</summary>
    public int Lane => LaneId;

    /// <summary>Distance along the lane (inside a crossing: along the path through it).</summary>
    public float Distance => S;

    /// <summary>What the car does at the next crossing.</summary>
    public Turn NextTurn { get; private set; }

    /// <summary>True after a shove until the car is placed on a lane again.</summary>
    public bool Pushed { get; private set; }

    /// <summary>Seconds the pushed car has stood still.</summary>
    public float RestingFor { get; private set; }

    /// <summary>True while the car brakes or waits for the obstacle.</summary>
    public bool HeldByObstacle { get; private set; }

    // network bookkeeping
    internal Where Place;
    internal int LaneId = -1;
    internal float S;
    internal int NextLane = -1;
    internal int NextMovement;
    internal bool Granted, Waiting;
    internal TrafficCar? Ahead, Behind;

    /// <summary>Progress measured from the entry of the crossing ahead (negative before it).</summary>
    internal float CrossingProgress => Place == Where.Crossing ? S : S - Network!.Grid.LaneLength;

    /// <summary>Puts the car on a lane, now when it is shown, else when it is shown next.</summary>
    public void PlaceAt(int lane, float s)
    {
        if (Network == null || !Network.Grid.IsLane(lane)) throw new ArgumentOutOfRangeException(nameof(lane), "Not a lane of the car's grid.");
        _pendingLane = lane;
        _pendingS = Math.Clamp(s, 0f, Network.Grid.LaneLength);
        _hasPending = true;
        if (IsActiveAndEnabled) Join();
    }

    protected override void OnCreated()
    {
        if (SceneObject.Tag == "Untagged") SceneObject.Tag = "TrafficCar";
    }

    protected override void OnShown()
    {
        if (Network != null) Join();
    }

    protected override void OnHidden()
    {
        Network?.Remove(this);
        Speed = 0;
        Pushed = false;
        _slide = Vector3.Zero;
    }

    /// <summary>A shove: the car leaves its lane and slides with the pusher's speed, a little more, so it gets out of the way.</summary>
    public void Push(Vector3 velocity)
    {
        velocity.Y = 0;
        float speed = velocity.Length();
        if (speed < 1e-3f) return;
        var push = velocity / speed * MathF.Max(speed * 1.1f, 2f);
        if (!Pushed)
        {
            Network?.Remove(this);
            Pushed = true;
            Speed = 0;
        }
        if (push.LengthSquared() > _slide.LengthSquared()) _slide = push;
        RestingFor = 0f;
    }

    private void Slide(float dt)
    {
        float speed = _slide.Length();
        if (speed < 1e-3f)
        {
            RestingFor += dt;
            return;
        }
        var pos = Transform.Position;
        var next = pos + _slide * dt;
        // a shoved car stops at walls and parked things, and shoves the traffic it runs into
        var filter = new QueryFilter { Ignore = SceneObject, StaticOnly = true, WalkableTop = pos.Y + 0.6f };
        float radius = 1.1f;
        if (ColliderQuery.Overlaps(World, next + new Vector3(0, radius + 0.1f, 0), radius, filter, _scratch, out var blocker))
        {
            if (blocker?.Get<TrafficCar>() is { } other && other != this) other.Push(_slide * 0.6f);
            _slide = Vector3.Zero;
            return;
        }
        Transform.Position = next;
        float slower = MathF.Max(0f, speed - SlideFriction * dt);
        _slide *= slower / speed;
    }

    protected override void OnDestroyed() => Network?.Remove(this);

    private void Join()
    {
        var net = Network!;
        net.Remove(this);
        int lane;
        float s;
        if (_hasPending)
        {
            lane = _pendingLane;
            s = _pendingS;
            _hasPending = false;
        }
        else
        {
            net.Grid.NearestLane(Transform.Position, out lane, out s);
        }
        net.InsertOnLane(this, lane, s);
        Place = Where.Lane;
        Pushed = false;
        _slide = Vector3.Zero;
        RestingFor = 0f;
        ChooseTurn();
        Speed = 0;
        Pose();
    }

    private void ChooseTurn()
    {
        var grid = Network!.Grid;
        Span<Turn> options = stackalloc Turn[3];
        int n = 0;
        for (int t = 0; t < 3; t++)
            if (grid.CanTurn(LaneId, (Turn)t)) options[n++] = (Turn)t;
        NextTurn = n == 0 ? Turn.Straight : options[World.Random.Range(0, n)];
        NextLane = grid.LaneAfter(LaneId, NextTurn);
        NextMovement = TrafficNetwork.Movement(RoadGrid.LaneDirection(LaneId), NextTurn);
    }

    protected override void OnUpdate()
    {
        var net = Network;
        float dt = Time.DeltaTime;
        if (Pushed && dt > 0f) { Slide(dt); return; }
        if (net == null || Place == Where.Off) return;
        if (dt <= 0f) return;
        var grid = net.Grid;
        float spacing = net.CarSpacing;
        float free = ObstacleRoom(net);
        HeldByObstacle = free < float.MaxValue;
        float limit = CruiseSpeed;
        if (Place == Where.Lane)
        {
            float length = grid.LaneLength;
            if (Ahead != null) free = Ahead.S - S - spacing;
            else
            {
                if (!Granted && length - S <= net.RequestDistance) net.TryEnter(this);
                var rear = net.RearmostFrom(LaneId, this);
                if (rear != null) free = MathF.Min(free, length - S + rear.CrossingProgress - spacing);
                if (!Granted) free = MathF.Min(free, length - CarLength * 0.5f - 0.5f - S);
                else if (rear == null && net.Lanes[NextLane].Tail is { } tail)
                    free = MathF.Min(free, length - S + net.PathOf(NextMovement).Length + tail.S - spacing);
            }
            if (NextTurn != Turn.Straight)
                limit = MathF.Min(limit, MathF.Sqrt(TurnSpeed * TurnSpeed + 2f * Deceleration * MathF.Max(0f, length - S)));
            Advance(free, limit, dt);
            if (S >= length)
            {
                if (Granted)
                {
                    net.MoveIntoCrossing(this);
                    Place = Where.Crossing;
                    S -= length;
                }
                else S = length;
            }
        }
        else
        {
            ref readonly var path = ref net.PathOf(NextMovement);
            var next = net.NextOnPath(this);
            if (next != null) free = next.CrossingProgress - S - spacing;
            if (net.Lanes[NextLane].Tail is { } tail) free = MathF.Min(free, path.Length - S + tail.S - spacing);
            if (NextTurn != Turn.Straight) limit = MathF.Min(limit, TurnSpeed);
            Advance(free, limit, dt);
            if (S >= path.Length)
            {
                net.MoveOutOfCrossing(this, S - path.Length);
                Place = Where.Lane;
                ChooseTurn();
            }
        }
        Pose();
    }

    /// <summary>Distance the car may still drive before the obstacle in its way (float.MaxValue when none is).</summary>
    private float ObstacleRoom(TrafficNetwork net)
    {
        if (!net.HasObstacle) return float.MaxValue;
        var forward = Transform.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) return float.MaxValue;
        forward = Vector3.Normalize(forward);
        var to = net.ObstaclePosition - Transform.Position;
        to.Y = 0;
        float ahead = Vector3.Dot(to, forward);
        float side = MathF.Abs(forward.X * to.Z - forward.Z * to.X);
        float reach = CarLength * 0.5f + net.ObstacleRadius;
        if (side > net.LaneHalfWidth + net.ObstacleRadius || ahead < -reach || ahead > net.ObstacleLookAhead) return float.MaxValue;
        return MathF.Max(0f, ahead - reach - ObstacleGap);
    }

    private void Advance(float free, float limit, float dt)
    {
        free = MathF.Max(free, 0f);
        float target = MathF.Min(limit, MathF.Sqrt(2f * Deceleration * free));
        Speed = target > Speed ? MathF.Min(target, Speed + Acceleration * dt) : MathF.Max(target, Speed - 3f * Deceleration * dt);
        float ds = MathF.Min(Speed * dt, free);
        if (ds < Speed * dt) Speed = ds / dt;
        S += ds;
        Odometer += ds;
    }

    private void Pose()
    {
        var grid = Network!.Grid;
        Vector3 p, dir;
        if (Place == Where.Crossing)
        {
            ref readonly var path = ref Network.PathOf(NextMovement);
            p = grid.NodePosition(grid.LaneEndNode(LaneId)) + path.Point(S);
            dir = path.Tangent(S);
        }
        else
        {
            p = grid.LanePoint(LaneId, S);
            dir = RoadGrid.Vector(RoadGrid.LaneDirection(LaneId));
        }
        p.Y = grid.StreetHeight + GroundOffset;
        Transform.Position = p;
        Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }
}

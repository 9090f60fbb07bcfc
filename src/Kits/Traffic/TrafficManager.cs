using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Kits.Traffic;

/// <summary>
/// Keeps a city's traffic going: spawns <see cref="Count"/> cars from <see cref="Templates"/>
/// (and takes over the cars given in <see cref="Cars"/>), puts them on free lane spots, and brings
/// every car that was hidden (destroyed) back <see cref="RespawnDelay"/> seconds later at a spot
/// out of the player's view and clear of other cars. The player's form on the street is the
/// obstacle the cars brake for; a car pushed off its lane goes back to one once out of view.
/// </summary>
public sealed class TrafficManager : Component
{
    private readonly List<TrafficCar> _cars = new();
    private readonly List<double> _dueAt = new();
    private readonly List<Collider?> _colliders = new();
    private Transform? _sizedPlayer;
    private float _playerRadius = 1f;

    public RoadGrid Grid { get; set; } = new();

    /// <summary>Car models to spawn from, used in turn.</summary>
    public List<Template> Templates { get; set; } = new();

    /// <summary>Cars on the road in all (given cars included).</summary>
    public int Count { get; set; } = 40;

    /// <summary>Cars already in the scene that the manager drives and brings back.</summary>
    public List<SceneObject> Cars { get; set; } = new();

    /// <summary>The player, for spawning out of view.</summary>
    public Transform? Player { get; set; }

    /// <summary>Asked for the player when <see cref="Player"/> is not set (the current form changes).</summary>
    public Func<Transform?>? PlayerProvider { get; set; }

    /// <summary>The camera looking at the player; its direction decides what is in view (else the player's).</summary>
    public Transform? ViewCamera { get; set; }

    public float RespawnDelay { get; set; } = 4f;

    /// <summary>No car appears nearer than this to the player or the camera.</summary>
    public float MinSpawnDistance { get; set; } = 80f;

    /// <summary>Beyond this distance a spot counts as out of view in any direction.</summary>
    public float ViewDistance { get; set; } = 260f;

    /// <summary>Half the opening angle, in degrees, of what the view sees ahead.</summary>
    public float ViewHalfAngle { get; set; } = 75f;

    /// <summary>Smallest distance of a new car from every other car.</summary>
    public float SpawnClearance { get; set; } = 15f;

    /// <summary>
    /// Within this distance of the player a car's collider follows it exactly in physics; further
    /// away physics may lag by <see cref="FarSyncTolerance"/> (moving many bodies every step is
    /// what traffic at scale costs).
    /// </summary>
    public float PreciseDistance { get; set; } = 60f;

    public float FarSyncTolerance { get; set; } = 0.5f;

    /// <summary>The player's form counts as an obstacle for traffic while it is this low above the street.</summary>
    public float ObstacleHeight { get; set; } = 5f;

    /// <summary>A pushed car that has stood this long out of the player's view is placed on a lane again.</summary>
    public float PushedReturnDelay { get; set; } = 3f;

    public float MinCruiseSpeed { get; set; } = 10f;
    public float MaxCruiseSpeed { get; set; } = 14f;

    /// <summary>Hit sounds given to damage managers the manager adds to cars that have none.</summary>
    public List<AudioClip> HitSounds { get; set; } = new();

    public TrafficNetwork? Network { get; private set; }

    /// <summary>The cars the manager drives.</summary>
    public IReadOnlyList<TrafficCar> TrafficCars => _cars;

    /// <summary>Cars brought back so far.</summary>
    public int Respawns { get; private set; }

    protected override void OnStart()
    {
        Network = new TrafficNetwork(Grid);
        foreach (var obj in Cars)
        {
            if (obj.IsDestroyed) continue;
            var car = Prepare(obj);
            if (obj.ActiveSelf && FindSpot(false, out int lane, out float s)) car.PlaceAt(lane, s);
        }
        for (int k = 0; Templates.Count > 0 && _cars.Count < Count; k++)
        {
            if (!FindSpot(false, out int lane, out float s)) break;
            var obj = Instantiate(Templates[k % Templates.Count], Grid.LanePoint(lane, s), Quaternion.Identity);
            Prepare(obj).PlaceAt(lane, s);
        }
    }

    private TrafficCar Prepare(SceneObject obj)
    {
        obj.Tag = "TrafficCar";
        if (obj.Get<BoxCollider>() == null && obj.Get<SphereCollider>() == null)
            obj.Add(new BoxCollider { Size = new Vector3(2.2f, 1.6f, 4.6f), Center = new Vector3(0, 0.8f, 0) });
        if (obj.Get<DamageManager>() == null) obj.Add(new DamageManager { HitSounds = new List<AudioClip>(HitSounds) });
        var car = obj.Get<TrafficCar>();
        if (car == null)
        {
            car = new TrafficCar { Network = Network, CruiseSpeed = World.Random.Range(MinCruiseSpeed, MaxCruiseSpeed) };
            obj.Add(car);
        }
        else if (car.Network != Network)
        {
            car.Network?.Remove(car);
            car.Network = Network;
        }
        _cars.Add(car);
        _dueAt.Add(double.NaN);
        _colliders.Add(obj.Get<Collider>() ?? obj.GetInChildren<Collider>(includeHidden: true));
        return car;
    }

    protected override void OnUpdate()
    {
        double now = Time.Time;
        var player = Player ?? PlayerProvider?.Invoke();
        if (player != null && (player.SceneObject.IsDestroyed || !player.SceneObject.ActiveInHierarchy)) player = null;
        NoteObstacle(player);
        var playerPos = player?.Position ?? default;
        float precise = PreciseDistance * PreciseDistance;
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            var obj = car.SceneObject;
            if (!obj.IsDestroyed && obj.ActiveSelf && _colliders[i] is { } col)
                col.SyncTolerance = player != null && Vector3.DistanceSquared(car.Transform.Position, playerPos) < precise ? 0f : FarSyncTolerance;
            if (car.Pushed && car.RestingFor >= PushedReturnDelay && !InView(car.Transform.Position) && FindSpot(true, out int back, out float at))
                car.PlaceAt(back, at);
            if (obj.IsDestroyed || obj.ActiveSelf) { _dueAt[i] = double.NaN; continue; }
            if (double.IsNaN(_dueAt[i])) { _dueAt[i] = now + RespawnDelay; continue; }
            if (now < _dueAt[i] || !FindSpot(true, out int lane, out float s)) continue;
            car.PlaceAt(lane, s);
            _dueAt[i] = double.NaN;
            Respawns++;
            obj.SetActive(true);
        }
    }

    /// <summary>The player's form, on the street, is the obstacle every car brakes for.</summary>
    private void NoteObstacle(Transform? player)
    {
        var net = Network!;
        if (player == null || player.Position.Y > Grid.StreetHeight + ObstacleHeight)
        {
            net.ClearObstacle();
            return;
        }
        if (player != _sizedPlayer)
        {
            _sizedPlayer = player;
            var box = player.SceneObject.Get<BoxCollider>() ?? player.SceneObject.GetInChildren<BoxCollider>(includeHidden: true);
            var scale = box?.Transform.LocalScale ?? Vector3.One;
            _playerRadius = box == null ? 1f : MathF.Max(box.Size.X * scale.X, box.Size.Z * scale.Z) / 2f;
        }
        net.SetObstacle(player.Position, _playerRadius);
    }

    /// <summary>A random free lane spot; <paramref name="outOfView"/> also keeps it away from the player's view.</summary>
    private bool FindSpot(bool outOfView, out int lane, out float s)
    {
        var net = Network!;
        float length = Grid.LaneLength;
        float margin = MathF.Min(net.CarSpacing + 1f, length / 2);
        float last = MathF.Max(margin, length - net.RequestDistance - net.CarSpacing);
        var lanes = net.LaneIds;
        for (int attempt = 0; attempt < 40; attempt++)
        {
            lane = lanes[World.Random.Range(0, lanes.Count)];
            s = World.Random.Range(margin, last);
            if (!net.IsSpotFree(lane, s, SpawnClearance)) continue;
            var p = Grid.LanePoint(lane, s);
            if (!ClearOfCars(p)) continue;
            if (outOfView && InView(p)) continue;
            return true;
        }
        lane = -1;
        s = 0;
        return false;
    }

    private bool ClearOfCars(Vector3 p)
    {
        float min = SpawnClearance * SpawnClearance;
        for (int i = 0; i < _cars.Count; i++)
        {
            var c = _cars[i];
            if (c.OnNetwork && Vector3.DistanceSquared(c.Transform.Position, p) < min) return false;
        }
        return true;
    }

    /// <summary>True when the player (or the camera) could see a car appear at <paramref name="p"/>.</summary>
    public bool InView(Vector3 p)
    {
        var player = Player ?? PlayerProvider?.Invoke();
        if (player == null || player.SceneObject.IsDestroyed) return false;
        var eye = ViewCamera ?? player;
        var look = eye.Forward;
        look.Y = 0;
        return Sees(player.Position, look, p) || Sees(eye.Position, look, p);
    }

    private bool Sees(Vector3 origin, Vector3 look, Vector3 p)
    {
        var d = p - origin;
        d.Y = 0;
        float dist = d.Length();
        if (dist < MinSpawnDistance) return true;
        if (dist > ViewDistance) return false;
        if (look.LengthSquared() < 1e-6f) return true;
        return Vector3.Dot(d / dist, Vector3.Normalize(look)) > MathF.Cos(ViewHalfAngle * MathUtil.Deg2Rad);
    }
}

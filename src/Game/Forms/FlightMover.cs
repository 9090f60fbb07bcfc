using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Forms;

/// <summary>
/// What the five per-form flight movers share: while its form is shown, each frame it moves the
/// form forward along its own Z and up along its own Y by its steps in the forms table (not scaled by frame time)
/// as its two flags (kept per world) say; before its first frame it clears them. While the form flies
/// it is kept between the flight floor and ceiling, and its nozzle aims down at the street ahead.
/// </summary>
public abstract class FlightMover : Component
{
    /// <summary>Lowest height above the street a flying form keeps: just over the traffic's roofs.</summary>
    public const float FloorAboveStreet = 6f;

    /// <summary>Highest height above the street a flying form reaches: traffic still shows and can be hit from there.</summary>
    public const float CeilingAboveStreet = 90f;

    /// <summary>
    /// In flight the forward weapons fire below the form's heading, at the street <see cref="AimReach"/>
    /// ahead, but never flatter than <see cref="MinAimPitch"/> degrees: low down the shots land further
    /// ahead than the form's own shape hides from the camera.
    /// </summary>
    public const float AimReach = 150f;
    public const float MinAimPitch = 10f;

    /// <summary>Degrees below the heading at which a form this high over the street fires.</summary>
    public static float AimPitchAt(float heightOverStreet) =>
        MathF.Max(MinAimPitch, MathF.Atan2(MathF.Max(0f, heightOverStreet), AimReach) * MathUtil.Rad2Deg);

    public static float Floor => Shiftbot.Kits.Street.Level + FloorAboveStreet;
    public static float Ceiling => Shiftbot.Kits.Street.Level + CeilingAboveStreet;

    /// <summary>Furthest a form is put back toward where it was last clear of the walls.</summary>
    private const float MaxSlide = 10f;

    private readonly FormBody _body = new();
    private readonly FlightAim _aim = new();
    private Vector3 _lastClear = new(float.NaN);
    private Quaternion _lastClearRotation = Quaternion.Identity;
    private Transform? _nozzle;
    private Quaternion _nozzleRest = Quaternion.Identity;
    private bool _aimed;

    /// <summary>The form this mover carries; its steps come from the forms table.</summary>
    protected abstract PlayerForm Form { get; }
    private float ForwardStep => Form.FlightForward;
    private float UpStep => Form.FlightUp;
    protected abstract bool MovesForward { get; }
    protected abstract bool MovesUp { get; }
    protected abstract void ClearFlags();

    protected override void OnStart()
    {
        ClearFlags();
        _nozzle = SceneObject.FindDescendant("rocketnozzle")?.Transform;
        if (_nozzle != null) _nozzleRest = _nozzle.LocalRotation;
    }

    // Shown somewhere new (a transformation): where it was before says nothing about this place.
    protected override void OnShown() => _lastClear = new Vector3(float.NaN);

    protected override void OnUpdate()
    {
        if (MovesForward) Transform.Translate(new Vector3(0, 0, ForwardStep), Space.Self);
        if (MovesUp) Transform.Translate(new Vector3(0, UpStep, 0), Space.Self);
    }

    // After every frame, so the stick's own move of this frame is inside the limits too.
    protected override void OnLateUpdate()
    {
        bool flying = RoboTransformControler.Of(World).flymode;
        if (flying)
        {
            var p = Transform.Position;
            float y = Math.Clamp(p.Y, Floor, Ceiling);
            // The climb after take-off starts below the floor; only the ceiling holds it back.
            if (MovesUp && p.Y < Floor) y = p.Y;
            if (y != p.Y) Transform.Position = p with { Y = y };
            KeepOutOfWalls();
            Aim();
        }
        else
        {
            // On the ground the stick moves the robot, the helicopter and the plane straight through
            // anything; the car and the bike drive round walls on their own.
            // A driven vehicle's clear poses are still kept: the first frame of a take-off starts from them.
            if (GetComponent<ArcadeVehicle>() is not { Enabled: true }) KeepOutOfWalls();
            else RememberIfClear();
            if (_aimed && _nozzle != null)
            {
                _nozzle.LocalRotation = _nozzleRest;
                _aimed = false;
            }
        }
    }

    // A flying form slides along a building's wall instead of passing into its body. Where the lean the
    // stick gives it would dip into a wall it flies on upright, and where it has no room to turn it keeps
    // its heading: it never sticks to a wall while it can still climb, slide or back away.
    private void KeepOutOfWalls()
    {
        if (RememberIfClear()) return;
        var p = Transform.Position;
        var r = Transform.Rotation;
        var last = _lastClear;
        var upright = Upright(r);
        // A jump further than any frame's flight is a placement: the last clear pose is not near it.
        if (float.IsNaN(last.X) || Vector3.DistanceSquared(last, p) > MaxSlide * MaxSlide)
        {
            if (!Inside(p, upright)) { Settle(p, upright); return; }
            // Never clear since it was shown: out to the nearest street spot where it fits.
            var spot = World.FindWithTag("controls")?.Get<StreetPlacement>()?.OffBuildings(p, SceneObject) ?? p;
            if (spot != p && !Inside(spot, upright)) Settle(spot, upright);
            return;
        }
        // The pose the stick asks for, then without its lean, then the last heading (no room to turn),
        // each where the form wants to be, then at the height it had (a roof under it holds it up, while it
        // still turns and flies on over it), then slid along the wall (climbing on as the stick says).
        // Turned into the wall where it stands, a step back from the wall keeps the heading the player steers.
        Span<Vector3> tries = stackalloc Vector3[] { p, p with { Y = last.Y }, p with { X = last.X }, p with { Z = last.Z }, last with { Y = p.Y } };
        if (SettleAtFirstClear(tries, r) || SettleAtFirstClear(tries, upright)) return;
        if (AwayFromWall(p, upright) is { } away) { Settle(away, upright); return; }
        var lastTurn = _lastClearRotation;
        if (SettleAtFirstClear(tries, lastTurn) || SettleAtFirstClear(tries, Upright(lastTurn))) return;
        // Pressed into a corner: back to the last pose that was clear.
        Transform.Position = last;
        Transform.Rotation = lastTurn;
    }

    private bool SettleAtFirstClear(ReadOnlySpan<Vector3> places, Quaternion r)
    {
        foreach (var c in places)
            if (!Inside(c, r)) { Settle(c, r); return true; }
        return false;
    }

    private void Settle(Vector3 p, Quaternion r)
    {
        Transform.Position = p;
        Transform.Rotation = r;
        _lastClear = p;
        _lastClearRotation = r;
    }

    // The same heading with no lean.
    private static Quaternion Upright(Quaternion r)
    {
        var f = Vector3.Transform(Vector3.UnitZ, r);
        f.Y = 0;
        return f.LengthSquared() < 1e-8f ? Quaternion.Identity : MathUtil.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }

    private Vector3? AwayFromWall(Vector3 p, Quaternion r)
    {
        if (_body.Blocker(World, SceneObject, p, r) is not { } wall) return null;
        var out_ = Vector3.Zero;
        foreach (var comp in wall.Components)
        {
            if (comp is not Collider col || !col.Enabled || col.IsTrigger) continue;
            var d = p - ColliderQuery.ClosestPoint(col, p);
            d.Y = 0;
            if (d.LengthSquared() > 1e-6f) { out_ = Vector3.Normalize(d); break; }
        }
        if (out_ == Vector3.Zero) return null;
        for (float step = 0.25f; step <= MaxPushOut; step += 0.25f)
        {
            var c = p + out_ * step;
            if (!Inside(c, r)) return c;
        }
        return null;
    }

    /// <summary>Furthest a form tilted into a wall is stepped back from it.</summary>
    private const float MaxPushOut = 3f;

    // The pose, when it is clear of the walls, becomes the last clear one; false when it is inside one.
    private bool RememberIfClear()
    {
        var p = Transform.Position;
        var r = Transform.Rotation;
        if (Inside(p, r)) return false;
        _lastClear = p;
        _lastClearRotation = r;
        return true;
    }

    private bool Inside(Vector3 p, Quaternion r) => _body.Overlaps(World, SceneObject, p, r);

    // The nozzle points at what lies under the crosshair; without a camera, or when that point lies
    // behind the form, down at the street ahead.
    private void Aim()
    {
        if (_nozzle == null) return;
        var forward = Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        flat = Vector3.Normalize(flat);
        var from = _nozzle.Position;
        Vector3 dir;
        if (_aim.PointUnderCrosshair(World, SceneObject, out var point) && Vector3.Dot(point - from, flat) > 0.5f)
            dir = Vector3.Normalize(point - from);
        else
        {
            float a = AimPitchAt(from.Y - Shiftbot.Kits.Street.Level) * MathUtil.Deg2Rad;
            dir = flat * MathF.Cos(a) - Vector3.UnitY * MathF.Sin(a);
        }
        _nozzle.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        _aimed = true;
    }
}

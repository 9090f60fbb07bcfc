using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The soft edge of the city. A flying form that nears the edge is turned toward the city centre,
/// harder the closer it gets; any form beyond the edge, on the ground or in the air, however it got
/// there, is drawn back at a speed that grows with the distance, and loses the speed that carried it out.
/// </summary>
public sealed class CityBounds : Component
{
    /// <summary>Corner of the city with the smallest X and Z (the street grid's outer roads).</summary>
    public Vector2 Min = new(-400, -400);
    public Vector2 Max = new(400, 400);

    /// <summary>Distance inside the edge at which a flying form starts to turn back.</summary>
    public float TurnZone = 90f;

    /// <summary>Degrees per second a flying form turns at the edge itself.</summary>
    public float TurnRate = 80f;

    /// <summary>Units per second a form beyond the edge is drawn back at, plus <see cref="PullPerUnit"/> per unit it lies out.</summary>
    public float PullSpeed = 8f;
    public float PullPerUnit = 1.5f;

    public Vector2 Centre => (Min + Max) / 2f;

    /// <summary>How far the point lies outside the city (negative inside), and the way back in.</summary>
    public float Outside(Vector3 p, out Vector2 inward)
    {
        float dx = MathF.Max(Min.X - p.X, p.X - Max.X);
        float dz = MathF.Max(Min.Y - p.Z, p.Z - Max.Y);
        var c = Centre;
        inward = new Vector2(c.X - p.X, c.Y - p.Z);
        inward = inward.LengthSquared() > 1e-6f ? Vector2.Normalize(inward) : Vector2.Zero;
        if (dx > 0 && dz > 0) return MathF.Sqrt(dx * dx + dz * dz);
        return MathF.Max(dx, dz);
    }

    protected override void OnLateUpdate()
    {
        var form = GetComponent<RoboTransformControler>()?.current_obj;
        if (form == null || !form.ActiveInHierarchy || !float.IsFinite(Time.DeltaTime) || Time.DeltaTime <= 0f) return;
        var t = form.Transform;
        var p = t.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return;
        float outside = Outside(p, out var inward);
        if (outside <= -TurnZone) return;
        float dt = Time.DeltaTime;

        if (RoboTransformControler.Of(World).flymode) TurnBack(t, inward, outside, dt);
        if (outside <= 0f) return;

        float step = MathF.Min(outside, (PullSpeed + PullPerUnit * outside) * dt);
        t.Position = p + new Vector3(inward.X, 0, inward.Y) * step;
        var body = form.Get<RigidBody>();
        if (body != null && !body.IsKinematic)
        {
            var v = body.Velocity;
            float away = -(v.X * inward.X + v.Z * inward.Y);
            if (away > 0f) body.Velocity = v + new Vector3(inward.X, 0, inward.Y) * away;
        }
    }

    private void TurnBack(Transform t, Vector2 inward, float outside, float dt)
    {
        var f = t.Forward;
        var flat = new Vector2(f.X, f.Z);
        if (flat.LengthSquared() < 1e-6f || inward == Vector2.Zero) return;
        float heading = MathF.Atan2(flat.X, flat.Y) * MathUtil.Rad2Deg;
        float wanted = MathF.Atan2(inward.X, inward.Y) * MathUtil.Rad2Deg;
        float delta = MathUtil.DeltaAngle(heading, wanted);
        float strength = Math.Clamp((outside + TurnZone) / TurnZone, 0f, 1f);
        float turn = Math.Clamp(delta, -TurnRate * strength * dt, TurnRate * strength * dt);
        if (turn != 0f) t.Rotate(Vector3.UnitY, turn, Space.World);
    }
}

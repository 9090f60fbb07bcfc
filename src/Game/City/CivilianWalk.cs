/*
 * Animates the limbs from the distance actually covered, so whatever moves the civilian needs no
 * link to this component. OnStart looks up the four limbs and notes the position; each late update
 * then turns the ground covered since into a stride phase and a swing strength.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.City;

/// <summary>Swings a civilian's arms and legs by how far the civilian moved this frame; still when standing.</summary>
public sealed class CivilianWalk : Component
{
    private Transform? _armL, _armR, _legL, _legR;
    private Vector3 _last;
    private float _phase;

    /// <summary>Ground covered by one full stride cycle.</summary>
    public float StrideLength { get; set; } = 1.6f;
    public float SwingDegrees { get; set; } = 30f;

    /// <summary>0 standing .. 1 walking at full swing.</summary>
    public float Amount { get; private set; }

    protected override void OnStart()
    {
        _armL = SceneObject.FindChild("arm_L")?.Transform;
        _armR = SceneObject.FindChild("arm_R")?.Transform;
        _legL = SceneObject.FindChild("leg_L")?.Transform;
        _legR = SceneObject.FindChild("leg_R")?.Transform;
        _last = Transform.Position;
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var position = Transform.Position;
        var step = position - _last;
        _last = position;
        float distance = MathF.Sqrt(step.X * step.X + step.Z * step.Z);
        // A jump longer than this counts as no walking; _last has already moved on, so the next
        // frame measures from the new place.
        if (distance > WheelSpin.MaxStep) distance = 0f;

        // 1.2 units per second gives full swing and 0.6 gives half; easing at 5 per second takes
        // 0.2 s from still to full.
        Amount = MathUtil.MoveTowards(Amount, Math.Clamp(distance / dt / 1.2f, 0f, 1f), dt * 5f);
        _phase = (_phase + distance / StrideLength * MathF.Tau) % MathF.Tau;
        float swing = MathF.Sin(_phase) * SwingDegrees * Amount * MathUtil.Deg2Rad;
        Set(_legL, swing);
        Set(_legR, -swing);
        // Each arm swings against the leg on its own side, at 80% of the angle.
        Set(_armL, -swing * 0.8f);
        Set(_armR, swing * 0.8f);
    }

    private static void Set(Transform? limb, float radians)
    {
        if (limb != null) limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    }
}

using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The robot's procedural animation, driven by its animator: a walk cycle whose speed is the length
/// of ("horizontal", "vertical"), a flying pose (arms out, legs together) while "flymode" is set, and
/// a recoil each time the "fireplay" trigger is set.
/// </summary>
public sealed class RobotWalkCycle : Component
{
    public const string HorizontalParameter = "horizontal";
    public const string VerticalParameter = "vertical";
    public const string FlyParameter = "flymode";
    public const string FireTrigger = "fireplay";

    private Animator? _animator;
    private Transform? _torso, _armL, _armR, _legL, _legR, _podL, _podR;
    private Vector3 _torsoRest, _podLRest, _podRRest;
    private float _phase;

    /// <summary>Full stride cycles per second at full stick.</summary>
    public float CyclesPerSecond { get; set; } = 1.6f;
    public float SwingDegrees { get; set; } = 34f;

    /// <summary>Eased walking speed, 0..1.</summary>
    public float Speed { get; private set; }

    /// <summary>Eased blend into the flying pose, 0..1.</summary>
    public float Fly { get; private set; }

    /// <summary>Recoil of the last shot, 1 at the shot, fading to 0.</summary>
    public float Recoil { get; private set; }

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _torso = Find(RobotModel.Torso);
        _armL = Find(RobotModel.ArmLeft);
        _armR = Find(RobotModel.ArmRight);
        _legL = Find(RobotModel.LegLeft);
        _legR = Find(RobotModel.LegRight);
        _podL = Find(RobotModel.PodLeft);
        _podR = Find(RobotModel.PodRight);
        _torsoRest = _torso?.LocalPosition ?? Vector3.Zero;
        _podLRest = _podL?.LocalPosition ?? Vector3.Zero;
        _podRRest = _podR?.LocalPosition ?? Vector3.Zero;
    }

    private Transform? Find(string name) => SceneObject.FindDescendant(name)?.Transform;

    protected override void OnLateUpdate()
    {
        if (_animator == null) return;
        float dt = Time.DeltaTime;
        float h = _animator.GetFloat(HorizontalParameter), v = _animator.GetFloat(VerticalParameter);
        bool flying = _animator.GetBool(FlyParameter);
        float stick = Math.Min(1f, MathF.Sqrt(h * h + v * v));

        Speed = MathUtil.MoveTowards(Speed, flying ? 0f : stick, dt * 5f);
        Fly = MathUtil.MoveTowards(Fly, flying ? 1f : 0f, dt * 3f);
        Recoil = _animator.ConsumeTrigger(FireTrigger) ? 1f : MathUtil.MoveTowards(Recoil, 0f, dt / 0.35f);
        _phase = (_phase + dt * CyclesPerSecond * MathF.Tau * Speed) % MathF.Tau;

        float sin = MathF.Sin(_phase);
        float walk = sin * SwingDegrees * Speed * (1f - Fly);
        float trail = 18f * Fly;
        SetEuler(_legL, walk + trail, 0f, -3f * Fly);
        SetEuler(_legR, -walk + trail, 0f, 3f * Fly);

        float armPitch = -40f * Recoil;
        SetEuler(_armL, -walk * 0.75f + armPitch, 0f, -78f * Fly);
        SetEuler(_armR, walk * 0.75f + armPitch, 0f, 78f * Fly);

        if (_torso != null)
        {
            _torso.LocalPosition = _torsoRest + new Vector3(0f, MathF.Abs(sin) * 0.09f * Speed, -0.12f * Recoil);
            _torso.LocalRotation = MathUtil.Euler(-9f * Recoil + 10f * Fly, sin * 5f * Speed, 0f);
        }
        if (_podL != null) _podL.LocalPosition = _podLRest + new Vector3(0f, 0f, -0.3f * Recoil);
        if (_podR != null) _podR.LocalPosition = _podRRest + new Vector3(0f, 0f, -0.3f * Recoil);
    }

    private static void SetEuler(Transform? t, float x, float y, float z)
    {
        if (t != null) t.LocalRotation = MathUtil.Euler(x, y, z);
    }
}

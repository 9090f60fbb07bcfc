/*
 * Drives the robot's pose from one number, Progress, which climbs while the animator bool is set
 * and falls when it is cleared. OnStart finds the moving parts and records their rest transforms,
 * OnShown resets the spin and progress, and OnLateUpdate rebuilds the pose each frame as rest plus
 * an eased offset. Because offsets are never added to the previous frame's pose, no drift builds
 * up and zero progress returns limbs and panels to rest.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The transformation robot's show: while the animator bool "start" is set the robot spins faster
/// and faster, rises, spreads its limbs and throws its armour panels out while its core flares;
/// when "start" is cleared it folds back into its pose.
/// </summary>
public sealed class TransformationRobotAnimation : Component
{
    public const string StartParameter = "start";

    private Animator? _animator;
    private Transform? _rig, _armL, _armR, _legL, _legR;
    private Vector3 _rigRest;
    private Quaternion _armLRest, _armRRest, _legLRest, _legRRest;
    private Transform[] _panels = Array.Empty<Transform>();
    private Vector3[] _panelRest = Array.Empty<Vector3>();
    private Quaternion[] _panelTurn = Array.Empty<Quaternion>();
    private float _angle, _spin, _clock;

    /// <summary>Seconds from the start to the fully unfolded state.</summary>
    public float BuildUpSeconds { get; set; } = 4f;

    /// <summary>The glowing chest core.</summary>
    public MeshRenderer? Core { get; set; }

    /// <summary>0 in the pose .. 1 fully unfolded.</summary>
    public float Progress { get; private set; }

    /// <summary>Current spin of the rig about the vertical, degrees 0..360.</summary>
    public float SpinAngle => _angle;

    /// <summary>
    /// The rest values are whatever pose the parts hold now, so the model's stance must be set
    /// before this runs. Without a rig nothing is recorded and OnLateUpdate does nothing.
    /// </summary>
    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _rig = SceneObject.FindChild(TransformationRobotModel.Rig)?.Transform;
        if (_rig == null) return;
        _rigRest = _rig.LocalPosition;
        _armL = Find(RobotModel.ArmLeft, out _armLRest);
        _armR = Find(RobotModel.ArmRight, out _armRRest);
        _legL = Find(RobotModel.LegLeft, out _legLRest);
        _legR = Find(RobotModel.LegRight, out _legRRest);
        var panels = new List<Transform>();
        foreach (var obj in _rig.SceneObject.SelfAndDescendants())
            if (obj.Name.StartsWith(TransformationRobotModel.PanelPrefix, StringComparison.Ordinal)) panels.Add(obj.Transform);
        _panels = panels.ToArray();
        // Three parallel arrays: index i is the same panel in each, and its parity also picks the
        // flip direction.
        _panelRest = new Vector3[_panels.Length];
        _panelTurn = new Quaternion[_panels.Length];
        for (int i = 0; i < _panels.Length; i++)
        {
            _panelRest[i] = _panels[i].LocalPosition;
            _panelTurn[i] = _panels[i].LocalRotation;
        }
    }

    /// <summary>
    /// Call only once _rig is known to be set. A missing limb gives null and an identity rest, and
    /// Spread then skips it.
    /// </summary>
    private Transform? Find(string name, out Quaternion rest)
    {
        var t = _rig!.SceneObject.FindDescendant(name)?.Transform;
        rest = t?.LocalRotation ?? Quaternion.Identity;
        return t;
    }

    /// <summary>Each showing starts from the pose, however the last one ended.</summary>
    protected override void OnShown()
    {
        Progress = 0f;
        _spin = 0f;
        _angle = 0f;
    }

    protected override void OnLateUpdate()
    {
        if (_animator == null || _rig == null) return;
        float dt = Time.DeltaTime;
        _clock += dt;
        bool running = _animator.GetBool(StartParameter);
        // At the default 4 seconds progress gains 0.25 per second, but folding runs at 2.5 per
        // second, so a full unfold closes in 0.4 seconds. The 0.01 floor prevents division by
        // zero.
        Progress = running
            ? MathUtil.MoveTowards(Progress, 1f, dt / Math.Max(BuildUpSeconds, 0.01f))
            : MathUtil.MoveTowards(Progress, 0f, dt * 2.5f);
        float p = Progress;
        // Smoothstep: flat at both ends, so movement starts and stops softly; progress 0.25 gives
        // about 0.16, and 0.5 gives 0.5.
        float ease = p * p * (3f - 2f * p);

        // From 90 degrees per second at the start to 1090 at full progress; braking by 1500 per
        // second then takes about 0.73 seconds.
        if (running) _spin = 90f + 1000f * p * p;
        else _spin = MathUtil.MoveTowards(_spin, 0f, dt * 1500f);
        _angle = MathUtil.Wrap360(_angle + _spin * dt);
        // Only once the spin has fully stopped is the leftover angle eased to zero, so the rig
        // ends facing its rest direction.
        if (!running && _spin == 0f) _angle = MathUtil.Wrap360(MathUtil.LerpAngle(_angle, 0f, dt * 6f));

        _rig.LocalPosition = _rigRest + new Vector3(0f, 1.5f * ease + 0.05f * MathF.Sin(_clock * 2f), 0f);
        _rig.LocalRotation = MathUtil.Euler(0f, _angle, 0f);

        Spread(_armL, _armLRest, 0f, -95f * ease);
        Spread(_armR, _armRRest, 0f, 95f * ease);
        Spread(_legL, _legLRest, 0f, -25f * ease);
        Spread(_legR, _legRRest, 0f, 25f * ease);

        for (int i = 0; i < _panels.Length; i++)
        {
            var rest = _panelRest[i];
            var outward = new Vector3(rest.X, rest.Y * 0.3f, rest.Z);
            // A panel resting at the rig's centre line has no outward direction, and normalizing a
            // near-zero vector would give unusable numbers.
            if (outward.LengthSquared() < 1e-4f) outward = Vector3.UnitZ;
            outward = Vector3.Normalize(outward);
            _panels[i].LocalPosition = rest + outward * (1.8f * ease);
            _panels[i].LocalRotation = _panelTurn[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, ease * MathF.PI * (i % 2 == 0 ? 1f : -1f));
        }

        // Scaling the flicker by ease keeps the core steady at 0.35 in the pose; fully unfolded it
        // swings between 0.675 and 1.
        if (Core != null) Core.Emission = 0.35f + 0.65f * ease * (0.75f + 0.25f * MathF.Sin(_clock * 18f));
    }

    private static void Spread(Transform? limb, Quaternion rest, float pitch, float roll)
    {
        // The rest rotation applies first and the spread second, so limbs swing about their
        // parent's axes, whatever their stance.
        if (limb != null) limb.LocalRotation = MathUtil.Euler(pitch, 0f, roll) * rest;
    }
}

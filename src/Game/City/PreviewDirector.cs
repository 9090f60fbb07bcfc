using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.City;

/// <summary>
/// Runs the look preview's little show in a loop: the robot walks, flies and fires, the
/// transformation robot unfolds with its burst, and a car blows up into an explosion and a wreck.
/// </summary>
public sealed class PreviewDirector : Component
{
    public const float Cycle = 12f;

    private Action? _tick;
    private float _clock;

    public Animator? Robot { get; set; }
    public Animator? TransformationRobot { get; set; }
    public SceneObject? Burst { get; set; }
    public Vector3 BlastPoint { get; set; }

    protected override void OnStart()
    {
        _tick ??= Tick;
        Burst?.SetActive(false);
        InvokeRepeating(_tick, 0.5f, 0.5f);
    }

    private void Tick()
    {
        _clock = (_clock + 0.5f) % Cycle;
        if (Robot != null)
        {
            bool walking = _clock < 4f;
            Robot.SetFloat(RobotWalkCycle.VerticalParameter, walking ? 1f : 0f);
            Robot.SetBool(RobotWalkCycle.FlyParameter, _clock is >= 5f and < 8f);
            if (_clock is 9f or 9.5f or 10f) Robot.SetTrigger(RobotWalkCycle.FireTrigger);
        }
        TransformationRobot?.SetBool(TransformationRobotAnimation.StartParameter, _clock is >= 1f and < 6.5f);
        Burst?.SetActive(_clock is >= 5f and < 6.5f);
        if (_clock == 10f)
        {
            World.PoolOf(ExplosionModel.Template).Take(BlastPoint, Quaternion.Identity);
            var wreck = World.PoolOf(WreckModel.Template).Take(BlastPoint, Quaternion.Identity);
            WreckParts.Of(wreck, includeRoot: false, addColliders: false)
                .Throw(new Vector3(-6f, 4f, -6f), new Vector3(6f, 9f, 6f), 2f);
        }
    }
}

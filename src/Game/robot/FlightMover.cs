using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Robot;

/// <summary>
/// What the five per-form flight movers share: while its form is shown, each frame it moves the
/// form forward along its own Z and up along its own Y by fixed steps (not scaled by frame time)
/// as its two process-wide flags say; before its first frame it clears them.
/// </summary>
public abstract class FlightMover : Component
{
    protected abstract float ForwardStep { get; }
    protected abstract float UpStep { get; }
    protected abstract bool MovesForward { get; }
    protected abstract bool MovesUp { get; }
    protected abstract void ClearFlags();

    protected override void OnStart() => ClearFlags();

    protected override void OnUpdate()
    {
        if (MovesForward) Transform.Translate(new Vector3(0, 0, ForwardStep), Space.Self);
        if (MovesUp) Transform.Translate(new Vector3(0, UpStep, 0), Space.Self);
    }
}

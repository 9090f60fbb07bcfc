/*
 * Rescales the flame each frame from the scale captured at start, so the flicker never drifts; a
 * random time offset keeps several flames out of step.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>Makes an exhaust flame (pointing along its local Z) flicker in length.</summary>
public sealed class ExhaustFlicker : Component
{
    private Vector3 _rest = Vector3.One;
    private float _seed;

    protected override void OnStart()
    {
        _rest = Transform.LocalScale;
        _seed = World.Random.Range(0f, 10f);
    }

    protected override void OnUpdate()
    {
        float t = (float)Time.Time + _seed;
        float k = 1f + 0.22f * MathF.Sin(t * 53f) * MathF.Sin(t * 31f);
        // Narrows as it lengthens: k 1.22 gives w 0.89, k 0.78 gives 1.11.
        float w = 1f - (k - 1f) * 0.5f;
        Transform.LocalScale = _rest * new Vector3(w, w, k);
    }
}

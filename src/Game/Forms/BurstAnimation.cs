/*
 * Replays one pulse for as long as the object is shown. OnUpdate advances Phase and wraps it at
 * Period, and Apply derives every scale, turn, colour and light level from Phase alone, so nothing
 * accumulates between frames. Parts left null are skipped.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>The transformation burst: an energy sphere and two rings that expand and fade, over and over while shown.</summary>
public sealed class BurstAnimation : Component
{
    public MeshRenderer? Sphere { get; set; }
    public MeshRenderer? RingA { get; set; }
    public MeshRenderer? RingB { get; set; }
    public Light? Flash { get; set; }
    public float Period { get; set; } = 1.5f;
    public float Radius { get; set; } = 7f;

    /// <summary>Seconds into the current pulse.</summary>
    public float Phase { get; private set; }

    protected override void OnShown()
    {
        // Starts from the smallest size and applies it at once, so a burst shown again does not
        // display the pose it was hidden in.
        Phase = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        // The 0.05 floor keeps a zero or negative Period from breaking the remainder here and the
        // division in Apply.
        Phase = (Phase + Time.DeltaTime) % Math.Max(Period, 0.05f);
        Apply();
    }

    private void Apply()
    {
        float k = Math.Clamp(Phase / Math.Max(Period, 0.05f), 0f, 1f);
        // Fast at first, then slowing: halfway, k 0.5 gives grow 0.75 and alpha 0.5, so with
        // Radius 7 ring A has scale 0.5 + 5.25 = 5.75. Alpha nears 0 as k nears 1, which hides the
        // jump back to the start.
        float grow = 1f - (1f - k) * (1f - k);
        float alpha = 1f - k;
        if (Sphere != null)
        {
            Sphere.Transform.LocalScale = new Vector3(0.3f + Radius * 0.7f * grow);
            Sphere.Color = Color.White.WithAlpha(0.75f * alpha);
        }
        if (RingA != null)
        {
            RingA.Transform.LocalScale = new Vector3(0.5f + Radius * grow);
            RingA.Transform.LocalRotation = MathUtil.Euler(0f, 200f * k, 0f);
            RingA.Color = Color.White.WithAlpha(alpha);
        }
        if (RingB != null)
        {
            RingB.Transform.LocalScale = new Vector3(0.4f + Radius * 0.8f * grow);
            RingB.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 360f * k);
            RingB.Color = Color.White.WithAlpha(alpha);
        }
        if (Flash != null) Flash.Intensity = 3f * alpha;
    }
}

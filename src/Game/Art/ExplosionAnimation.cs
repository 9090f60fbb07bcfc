/*
 * Drives every part of an explosion from one clock, Age. Showing the object resets the clock, and
 * each update advances it and recomputes scale, opacity and position from it alone, so a reused
 * copy replays from the beginning. The fireball ends at 1 s, while the smoke lasts until 2.5 s.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>Plays an explosion over about a second: the fireball swells and fades, smoke rises, sparks fly and the flash dies.</summary>
public sealed class ExplosionAnimation : Component
{
    public MeshRenderer? Fireball { get; set; }
    public MeshRenderer? Core { get; set; }
    public MeshRenderer? Smoke { get; set; }
    public MeshRenderer? Sparks { get; set; }
    public Light? Flash { get; set; }
    public float FlashIntensity { get; set; } = 4f;

    /// <summary>Seconds since the explosion began.</summary>
    public float Age { get; private set; }

    protected override void OnShown()
    {
        Age = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        Age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float t = Age;
        // Cubic ease-out over half a second: at t = 0.25 it is 1 - 0.5³ = 0.875, so the fireball
        // already has scale 3.75 of its final 4.2.
        float grow = 1f - MathF.Pow(1f - Math.Clamp(t / 0.5f, 0f, 1f), 3f);
        Fade(Fireball, 0.6f + 3.6f * grow, 1f - Math.Clamp((t - 0.25f) / 0.75f, 0f, 1f), Vector3.Zero);
        Fade(Core, 0.5f + 1.8f * grow, 1f - Math.Clamp(t / 0.45f, 0f, 1f), Vector3.Zero);
        float smoke = Math.Clamp(t / 2.5f, 0f, 1f);
        // Smoke fades in over 0.2 s while its slow fade-out is already running, so it peaks near
        // 0.78 rather than 0.85.
        float smokeAlpha = Math.Clamp(t / 0.2f, 0f, 1f) * (1f - smoke) * 0.85f;
        Fade(Smoke, 1f + 4f * MathF.Sqrt(smoke), smokeAlpha, new Vector3(0f, 5f * smoke, 0f));
        Fade(Sparks, 0.5f + 9f * MathF.Sqrt(Math.Clamp(t / 0.9f, 0f, 1f)), 1f - Math.Clamp(t / 0.9f, 0f, 1f), new Vector3(0f, -2.5f * t * t, 0f));
        if (Flash != null)
        {
            Flash.Intensity = FlashIntensity * Math.Max(0f, 1f - t / 0.7f);
            Flash.Enabled = Flash.Intensity > 0f;
        }
    }

    private static void Fade(MeshRenderer? r, float scale, float alpha, Vector3 offset)
    {
        if (r == null) return;
        r.Transform.LocalScale = new Vector3(scale);
        r.Transform.LocalPosition = offset;
        r.Color = Color.White.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        // Switches invisible parts off; this component must sit on another object to keep
        // updating.
        r.SceneObject.SetActive(alpha > 0.001f);
    }
}

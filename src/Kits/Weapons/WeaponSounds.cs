/*
 * Computes short mono-style waveforms from formulas of time and noise and wraps them as audio
 * clips. Each public property reads a Lazy, so its clip is made on first use and shared
 * afterwards. Make runs the clip's wave function once per sample, and the formulas combine Sine,
 * Square and Decay.
 */
using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>Synthesised fire sounds, one per preset, for launchers given no clip of their own.</summary>
public static class WeaponSounds
{
    private const int Rate = 22050;
    private static readonly Lazy<AudioClip> GunClip = new(() => Make("machine gun shot", 0.07f, (t, n) => n * Decay(t, 40f) + 0.4f * Sine(t, 160f) * Decay(t, 60f)));
    private static readonly Lazy<AudioClip> RocketClip = new(() => Make("rocket launch", 0.55f, (t, n) => 0.7f * n * Decay(t, 5f) * MathF.Min(1f, t * 40f) + 0.3f * Sine(t, 70f + 50f * t) * Decay(t, 4f)));
    /// <summary>
    /// The pitch falls from 1800 Hz to zero at 0.15 s and then climbs again, to about 840 Hz at the
    /// end.
    /// </summary>
    private static readonly Lazy<AudioClip> LaserClip = new(() => Make("laser shot", 0.22f, (t, _) => 0.6f * Square(t, 1800f - 6000f * t) * Decay(t, 10f)));
    private static readonly Lazy<AudioClip> GrenadeClip = new(() => Make("grenade thump", 0.2f, (t, n) => 0.8f * Sine(t, 110f - 200f * t) * Decay(t, 18f) + 0.25f * n * Decay(t, 50f)));
    private static readonly Lazy<AudioClip> PlasmaClip = new(() => Make("plasma shot", 0.3f, (t, _) => 0.5f * Sine(t, 220f + 2600f * t) * Decay(t, 7f) + 0.2f * Square(t, 55f) * Decay(t, 12f)));
    private static readonly Lazy<AudioClip> MissileClip = new(() => Make("missile launch", 0.45f, (t, n) => 0.45f * Sine(t, 600f + 80f * MathF.Sin(t * 60f)) * Decay(t, 5f) + 0.35f * n * Decay(t, 7f)));

    public static AudioClip MachineGun => GunClip.Value;
    public static AudioClip RocketPod => RocketClip.Value;
    public static AudioClip Laser => LaserClip.Value;
    public static AudioClip GrenadeLauncher => GrenadeClip.Value;
    public static AudioClip Plasma => PlasmaClip.Value;
    public static AudioClip HomingMissiles => MissileClip.Value;

    /// <summary>
    /// The phase is hz * t, so a frequency that itself changes as a + b * t is heard at a + 2 * b *
    /// t.
    /// </summary>
    private static float Sine(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);
    private static float Square(float t, float hz) => Sine(t, hz) >= 0 ? 1f : -1f;
    private static float Decay(float t, float k) => MathF.Exp(-k * t);

    private static AudioClip Make(string name, float seconds, Func<float, float, float> wave)
    {
        var samples = new float[(int)(seconds * Rate)];
        // A fixed seed makes the noise the same on every run; it must not be zero, since the
        // xorshift below would then stay at zero.
        uint noise = 0x9E3779B9u;
        for (int i = 0; i < samples.Length; i++)
        {
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float n = noise / (float)uint.MaxValue * 2f - 1f;
            float t = i / (float)Rate;
            // The last 110 samples or so ramp down towards zero.
            float fade = MathF.Min(1f, (samples.Length - i) / (Rate * 0.005f)); // no click at the end
            // Summed parts can pass 1 (the gun's reach up to 1.4), hence the clamp.
            samples[i] = Math.Clamp(wave(t, n) * fade, -1f, 1f);
        }
        return new AudioClip(name, samples, Rate);
    }
}

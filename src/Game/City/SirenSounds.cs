using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>Siren sounds synthesised once: a slow wail and a fast yelp, both seamless loops.</summary>
public static class SirenSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> WailClip = new(() => Sweep("siren wail", 2.4f, 1, 620f, 1250f));
    private static readonly Lazy<AudioClip> YelpClip = new(() => Sweep("siren yelp", 1.2f, 6, 700f, 1500f));

    public static AudioClip Wail => WailClip.Value;
    public static AudioClip Yelp => YelpClip.Value;

    public static List<AudioClip> All() => new() { Wail, Yelp };

    // Pitch rises and falls 'cycles' times over the clip; the phase is carried so the loop has no clicks.
    private static AudioClip Sweep(string name, float seconds, int cycles, float low, float high)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)n;
            double sweep = 0.5 - 0.5 * Math.Cos(t * cycles * Math.Tau);
            double freq = low + (high - low) * sweep;
            phase += freq / Rate * Math.Tau;
            double tone = Math.Sin(phase) + 0.3 * Math.Sin(phase * 2) + 0.12 * Math.Sin(phase * 3);
            samples[i] = (float)(tone * 0.35);
        }
        return new AudioClip(name, samples, Rate);
    }
}

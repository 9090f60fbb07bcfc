/*
 * Synthesises the game's audio as mono float arrays and hands them out by name. A lookup runs the
 * clip's lazy factory, which calls one synthesis method, passes its samples through Normalize for
 * offset, level and end fade, and wraps the result in an AudioClip. The synthesis methods fill a
 * buffer sample by sample from small oscillator, envelope, noise and filter helpers, or mix whole
 * notes and drum hits into it. Noise comes from fixed seeds, so a clip comes out the same on each
 * run. Clips meant to loop skip the end fade and must therefore join end to start by their own
 * construction.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>
/// Every sound of the game, synthesised in code at 44.1 kHz: interface clicks, weapons, hits,
/// explosions, the transformation, footsteps, the siren, the engine, rotor and jet loops, jingles and the level music. Each clip
/// is made on first use and then shared; clips never change.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Samples per second. The buffer sizes, the sample times, the phase steps and the filter
    /// coefficients are all worked out from it.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Static initialisers run in textual order, so this table must stay above Names, which reads
    /// its keys. Loops is still null while the table is built; that is harmless because the
    /// factories read it only when a clip is first made. A new looping sound needs an entry here
    /// and its name in Loops, or its end gets faded.
    /// </summary>
    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = new()
    {
        ["click"] = Make("click", Click),
        ["typing"] = Make("typing", Typing),
        ["rocket"] = Make("rocket", Rocket),
        ["explosion"] = Make("explosion", Explosion),
        ["transform"] = Make("transform", Transform),
        ["footsteps"] = Make("footsteps", Footsteps),
        ["siren"] = Make("siren", Siren),
        ["complete"] = Make("complete", Complete),
        ["fail"] = Make("fail", Fail),
        ["music"] = Make("music", Music),
        ["mg"] = Make("mg", MachineGun),
        ["rocketpod"] = Make("rocketpod", RocketPod),
        ["laser"] = Make("laser", Laser),
        ["grenade"] = Make("grenade", Grenade),
        ["plasma"] = Make("plasma", Plasma),
        ["homing"] = Make("homing", Homing),
        ["hit1"] = Make("hit1", () => Hit(1, 380f, 0.32f)),
        ["hit2"] = Make("hit2", () => Hit(2, 520f, 0.26f)),
        ["hit3"] = Make("hit3", () => Hit(3, 250f, 0.42f)),
        ["hitmarker"] = Make("hitmarker", HitMarker),
        ["locked"] = Make("locked", Locked),
        ["engine"] = Make("engine", Engine),
        ["rotor"] = Make("rotor", Rotor),
        ["jet"] = Make("jet", Jet),
    };

    /// <summary>The clip names, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Clips.Keys.ToArray();

    /// <summary>Clips that are made to loop seamlessly.</summary>
    public static IReadOnlyList<string> Loops { get; } = new[] { "footsteps", "siren", "music", "engine", "rotor", "jet" };

    /// <summary>The length of the engine, rotor and jet loops; every tone in them fits a whole number of times.</summary>
    public const float MotorLoopSeconds = 2f;

    /// <summary>The clip of that name; throws <see cref="ArgumentException"/> for an unknown name.</summary>
    public static AudioClip Clip(string name) =>
        Clips.TryGetValue(name, out var clip)
            ? clip.Value
            : throw new ArgumentException($"No sound named '{name}' (sounds: {string.Join(", ", Names)})", nameof(name));

    /// <summary>Makes every clip now (the window host calls it at start-up).</summary>
    public static void MakeAll()
    {
        // Reading the clip is what runs its factory, so the result can be dropped; the Lazy keeps
        // it.
        foreach (var name in Names) _ = Clip(name);
    }

    /// <summary>
    /// The name passed in must match the dictionary key, since it also picks the level (0.8 for
    /// music, 0.9 otherwise) and whether the end is faded. With ExecutionAndPublication one thread
    /// synthesises while others wait for the same clip, and an exception from the factory is kept
    /// and thrown again on later reads.
    /// </summary>
    private static Lazy<AudioClip> Make(string name, Func<float[]> synth) =>
        new(() => new AudioClip(name, Normalize(synth(), name == "music" ? 0.8f : 0.9f, fadeOut: !Loops.Contains(name)), Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------- the sounds ----------------

    private static float[] Click()
    {
        // A 1900 Hz tone gives the tick, a quieter one an octave lower outlasts it a little, and a
        // 3 ms noise burst sharpens the onset.
        var s = Buffer(0.05f);
        var noise = new Noise(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = Sine(1900f, t) * Exp(t, 0.012f) * 0.8f + Sine(950f, t) * Exp(t, 0.02f) * 0.4f + noise.Next() * Exp(t, 0.003f) * 0.5f;
        }
        return s;
    }

    /// <summary>
    /// A key tap: high-passed noise for the snap, a very short 3100 Hz tick, and a 420 Hz tone that
    /// decays slowest and gives the key some body.
    /// </summary>
    private static float[] Typing()
    {
        var s = Buffer(0.06f);
        var noise = new Noise(23);
        var hp = new HighPass(0.85f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = hp.Next(noise.Next()) * Exp(t, 0.006f) + Sine(3100f, t) * Exp(t, 0.004f) * 0.5f + Sine(420f, t) * Exp(t, 0.012f) * 0.3f;
        }
        return s;
    }

    /// <summary>
    /// A launch whoosh made of low-passed noise over a low tone, both shaped by one envelope.
    /// </summary>
    private static float[] Rocket()
    {
        var s = Buffer(1.3f);
        var noise = new Noise(5);
        var lp = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Climbs from 0 to 1 over the first quarter second, then decays from exactly 1, so the
            // two branches meet without a jump. It opens the filter from 500 Hz to 4700 Hz and
            // lets it close again.
            float sweep = t < 0.25f ? t / 0.25f : MathF.Exp(-(t - 0.25f) * 2.2f);
            lp.Cutoff(500f + 4200f * sweep);
            float env = Attack(t, 0.04f) * MathF.Exp(-t * 1.7f);
            s[i] = lp.Next(noise.Next()) * env + Sine(70f + 30f * sweep, t) * env * 0.35f;
        }
        return s;
    }

    /// <summary>
    /// Three layers: a sine boom that drops in pitch, a noise rumble that gets duller as its filter
    /// closes, and sparse crackle.
    /// </summary>
    private static float[] Explosion()
    {
        var s = Buffer(2.2f);
        var noise = new Noise(7);
        var lp = new LowPass();
        var lp2 = new LowPass();
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            lp.Cutoff(3200f * MathF.Exp(-t * 2.2f) + 180f);
            lp2.Cutoff(900f);
            // Noise lies in -1 to 1, so a threshold of 0.985 lets through about 0.75 % of the
            // samples, roughly 330 pops a second. The second draw happens only for a pop and sets
            // its height.
            float crackle = noise.Next() > 0.985f ? noise.Next() * 0.8f : 0f;
            // The phase is summed in radians because the pitch changes with each sample, gliding
            // from 117 Hz down towards 32 Hz.
            phase += MathF.Tau * (85f * MathF.Exp(-t * 3f) + 32f) / Rate;
            float boom = MathF.Sin(phase) * MathF.Exp(-t * 3.2f);
            float rumble = lp.Next(noise.Next()) * Attack(t, 0.004f) * MathF.Exp(-t * 1.6f);
            s[i] = boom * 0.9f + rumble * 1.1f + lp2.Next(crackle) * MathF.Exp(-t * 2.5f);
        }
        return s;
    }

    /// <summary>
    /// A rising saw sweep with ratchet clicks on top, held at full level until 0.95 s and then cut
    /// off quickly.
    /// </summary>
    private static float[] Transform()
    {
        var s = Buffer(1.1f);
        var noise = new Noise(13);
        var lp = new LowPass();
        lp.Cutoff(2400f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Eases from 160 Hz to 880 Hz in 0.9 s; Smooth clamps its input, so the pitch then
            // stays at 880 Hz.
            float f = 160f + 720f * Smooth(t / 0.9f);
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            // Gear teeth: a ratchet of clicks speeding up with the sweep.
            float ratchetRate = 18f + 40f * t;
            // A click starts whenever t * ratchetRate passes a whole number; at t = 0.5 the rate
            // is 38 and the product 19, so one starts there. Dividing the fraction by the rate
            // turns it into seconds since the click, which the 4 ms decay needs.
            float tooth = Exp(Frac(t * ratchetRate) / ratchetRate, 0.004f);
            float env = Attack(t, 0.02f) * (t < 0.95f ? 1f : Exp(t - 0.95f, 0.04f));
            s[i] = (lp.Next(saw) * 0.45f + Sine(f * 2.01f, t) * 0.15f + noise.Next() * tooth * 0.5f) * env;
        }
        return s;
    }

    /// <summary>
    /// Two thuds 0.4 s apart, the second at 85 % so that the feet differ. A thud has died to almost
    /// nothing before the next and the attack starts from zero, so the loop joins quietly without a
    /// fade.
    /// </summary>
    private static float[] Footsteps()
    {
        var s = Buffer(0.8f);
        var noise = new Noise(17);
        var lp = new LowPass();
        lp.Cutoff(700f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Time since the current footfall, so both halves share one formula: t = 0.5 gives
            // 0.1.
            float step = t < 0.4f ? t : t - 0.4f;
            float accent = t < 0.4f ? 1f : 0.85f;
            s[i] = (Sine(95f, step) * Exp(step, 0.045f) + lp.Next(noise.Next()) * Exp(step, 0.03f) * 1.4f) * accent * Attack(step, 0.002f);
        }
        return s;
    }

    private static float[] Siren()
    {
        // Hi-lo: 0.5 s at each pitch; both pitches complete whole cycles so the loop is seamless.
        var s = Buffer(2f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Counts half seconds and alternates on odd and even: t = 0.7 falls in slot 1 and
            // gives 720 Hz. The slots hold 480 and 360 cycles, so a change to a pitch or slot
            // length must keep those counts whole.
            float f = (int)(t / 0.5f) % 2 == 0 ? 960f : 720f;
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            float p = Frac(phase);
            // Runs from 1 at p = 0 down to -1 at p = 0.5 and back up, in step with the square wave
            // below.
            float tri = 4f * MathF.Abs(p - 0.5f) - 1f;
            float sq = p < 0.5f ? 1f : -1f;
            s[i] = tri * 0.7f + sq * 0.15f;
        }
        return s;
    }

    /// <summary>
    /// Plays a rising C major arpeggio in MIDI numbers, one note every 0.13 s, then holds the same
    /// four notes as a chord from 0.55 s with a high E over it.
    /// </summary>
    private static float[] Complete()
    {
        var s = Buffer(1.9f);
        float[] notes = { 72, 76, 79, 84 };
        for (int n = 0; n < notes.Length; n++) Note(s, notes[n], n * 0.13f, 0.35f, 0.5f, Voice.Square);
        foreach (var m in new float[] { 72, 76, 79, 84 }) Note(s, m, 0.55f, 1.3f, 0.28f, Voice.Triangle);
        Note(s, 88, 0.55f, 1.2f, 0.2f, Voice.Square);
        return s;
    }

    /// <summary>
    /// Steps down a semitone every 0.32 s, each note slightly overlapping the next, and lands at
    /// 0.96 s on a longer last note, the only one with vibrato.
    /// </summary>
    private static float[] Fail()
    {
        var s = Buffer(1.8f);
        float[] notes = { 67, 66, 65 };
        for (int n = 0; n < notes.Length; n++) Note(s, notes[n], n * 0.32f, 0.34f, 0.5f, Voice.Triangle, vibrato: 0f);
        Note(s, 64, 0.96f, 0.8f, 0.55f, Voice.Triangle, vibrato: 6f);
        return s;
    }

    /// <summary>
    /// One shot, not a burst: a noise crack and a 140 Hz thump that both die within a few
    /// hundredths of a second.
    /// </summary>
    private static float[] MachineGun()
    {
        var s = Buffer(0.14f);
        var noise = new Noise(29);
        var lp = new LowPass();
        lp.Cutoff(2600f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = lp.Next(noise.Next()) * Exp(t, 0.025f) * 1.2f + Sine(140f, t) * Exp(t, 0.03f) * 0.8f;
        }
        return s;
    }

    /// <summary>
    /// A shorter launch whose filter only closes, from 3800 Hz towards 300 Hz, over a brief 60 Hz
    /// thump.
    /// </summary>
    private static float[] RocketPod()
    {
        var s = Buffer(0.6f);
        var noise = new Noise(31);
        var lp = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            lp.Cutoff(3500f * MathF.Exp(-t * 5f) + 300f);
            s[i] = lp.Next(noise.Next()) * Attack(t, 0.01f) * MathF.Exp(-t * 5f) + Sine(60f, t) * Exp(t, 0.06f) * 0.9f;
        }
        return s;
    }

    /// <summary>
    /// A zap falling from 2000 Hz towards 300 Hz, with frequency modulation for a harder edge.
    /// </summary>
    private static float[] Laser()
    {
        var s = Buffer(0.38f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = 300f + 1700f * MathF.Exp(-t * 9f);
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            // The modulator runs at exactly twice the carrier. A whole multiple matters because
            // phase wraps at 1: the modulator is then back at its start too, and no click appears.
            float fm = MathF.Sin(MathF.Tau * phase * 2f) * 0.6f;
            s[i] = MathF.Sin(MathF.Tau * phase + fm) * Attack(t, 0.003f) * MathF.Exp(-t * 7f);
        }
        return s;
    }

    /// <summary>
    /// A hollow launch thump: a sine falling from 260 Hz towards 70 Hz with a short puff of dull
    /// noise.
    /// </summary>
    private static float[] Grenade()
    {
        var s = Buffer(0.45f);
        var noise = new Noise(37);
        var lp = new LowPass();
        lp.Cutoff(900f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            phase += (190f * MathF.Exp(-t * 8f) + 70f) / Rate;
            s[i] = MathF.Sin(MathF.Tau * phase) * Exp(t, 0.09f) + lp.Next(noise.Next()) * Exp(t, 0.02f) * 0.7f;
        }
        return s;
    }

    private static float[] Plasma()
    {
        var s = Buffer(0.5f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Rises from 220 Hz to 740 Hz in a quarter second and then holds, with a wobble of 25
            // Hz either way, 30 times a second.
            float f = 220f + 520f * Smooth(t / 0.25f) + 25f * MathF.Sin(MathF.Tau * 30f * t);
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            // High for 35 % of the cycle instead of half, which adds the even harmonics a plain
            // square wave lacks.
            float sq = Frac(phase) < 0.35f ? 1f : -1f;
            s[i] = (sq * 0.45f + MathF.Sin(MathF.Tau * phase * 0.5f) * 0.5f) * Attack(t, 0.01f) * MathF.Exp(-t * 5f);
        }
        return s;
    }

    private static float[] Homing()
    {
        var s = Buffer(0.75f);
        var noise = new Noise(41);
        var lp = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Two lock-on beeps, then the launch.
            float beep = t < 0.08f ? Sine(1320f, t) : t is > 0.12f and < 0.2f ? Sine(1760f, t) : 0f;
            // Time since the launch began, or -1 before it, so the filter and noise stay untouched
            // during the beeps.
            float launch = t > 0.22f ? t - 0.22f : -1f;
            float whoosh = 0f;
            if (launch >= 0f)
            {
                lp.Cutoff(600f + 3000f * MathF.Exp(-launch * 4f));
                whoosh = lp.Next(noise.Next()) * Attack(launch, 0.02f) * MathF.Exp(-launch * 4f);
            }
            s[i] = beep * 0.45f + whoosh;
        }
        return s;
    }

    /// <summary>The confirmation of a kill: two bright ticks a moment apart.</summary>
    private static float[] HitMarker()
    {
        var s = Buffer(0.16f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Negative until the second tick begins at 55 ms. The check below is needed because
            // Exp grows above 1 for negative times.
            float second = t - 0.055f;
            s[i] = Sine(1750f, t) * Exp(t, 0.02f) * 0.7f + Sine(2600f, t) * Exp(t, 0.012f) * 0.3f
                + (second > 0f ? Sine(2350f, second) * Exp(second, 0.025f) * 0.6f : 0f);
        }
        return s;
    }

    // Two low falling buzzes: "not open yet".
    private static float[] Locked()
    {
        var s = Buffer(0.26f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float second = t - 0.12f;
            // Stops at 0.11 s, leaving a 10 ms gap before the second, lower buzz at 0.12 s so that
            // the two are heard apart.
            float first = t < 0.11f ? (Sine(330f, t) + 0.4f * Sine(660f, t)) * Exp(t, 0.05f) : 0f;
            float next = second > 0f ? (Sine(247f, second) + 0.4f * Sine(494f, second)) * Exp(second, 0.06f) : 0f;
            s[i] = 0.6f * (first + next);
        }
        return s;
    }

    /// <summary>
    /// A metallic clang whose variants differ in pitch, length and noise seed. The seed offset of
    /// 100 gives the three hits noise seeds 101 to 103, away from the small seeds of the other
    /// sounds.
    /// </summary>
    private static float[] Hit(int seed, float pitch, float length)
    {
        var s = Buffer(length);
        var noise = new Noise(100 + seed);
        var lp = new LowPass();
        lp.Cutoff(2200f);
        // Multiples of the base pitch that are not whole numbers, so the partials do not fuse into
        // one musical tone but ring like struck metal.
        float[] partials = { 1f, 2.76f, 5.4f, 8.93f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float ring = 0;
            // Higher partials are quieter and die sooner, as in real metal. For a length of 0.32 s
            // the first has a time constant of 0.128 s and the fourth about 0.046 s.
            for (int k = 0; k < partials.Length; k++) ring += Sine(pitch * partials[k], t) * Exp(t, length / (2.5f + k * 1.5f)) / (k + 1);
            s[i] = ring * 0.6f + lp.Next(noise.Next()) * Exp(t, 0.018f);
        }
        return s;
    }

    // ---------------- the level music ----------------

    /// <summary>Eight bars at 120 beats a minute (16 s): bass, chords, an arpeggio and drums, made to loop.</summary>
    private static float[] Music()
    {
        const float beat = 0.5f;
        const int bars = 8;
        // 8 bars of 4 beats at 0.5 s make 16 s. The notes and drums below are mixed into this one
        // buffer.
        var s = Buffer(bars * 4 * beat);
        // A minor – F – C – G, twice; the second half adds the arpeggio.
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        // MIDI roots, one for each chord above and in the same order, since both arrays are
        // indexed by bar % 4.
        int[] roots = { 45, 41, 48, 43 };
        for (int bar = 0; bar < bars; bar++)
        {
            float start = bar * 4 * beat;
            var chord = chords[bar % 4];
            // A pad lasts the full 2 s bar plus its release, so it fades under the next chord; the
            // last bar's release wraps into the first bar.
            foreach (var n in chord) Note(s, n, start, 4 * beat, 0.11f, Voice.Pad);
            for (int e = 0; e < 8; e++)
            {
                int octave = e % 2 == 1 ? 12 : 0;
                // Eighth notes that alternate between the octave below the root and the root
                // itself, 33 and 45 in the first bar. Sounding for 90 % of the step keeps them
                // separate.
                Note(s, roots[bar % 4] + octave - 12, start + e * beat / 2, beat / 2 * 0.9f, 0.32f, Voice.Bass);
            }
            if (bar >= 4)
            {
                for (int e = 0; e < 8; e++)
                {
                    // Cycles through the chord an octave up and lifts the last two steps one
                    // octave more. On A minor that gives 69, 72, 76, 69, 72, 76, 81, 84.
                    int n = chord[e % 3] + 12 + (e >= 6 ? 12 : 0);
                    Note(s, n, start + e * beat / 2, beat / 2 * 0.8f, 0.09f, Voice.Square);
                }
            }
            for (int b = 0; b < 4; b++)
            {
                float t0 = start + b * beat;
                // Kick on the first and third beats, snare on the second and fourth. Seeds built
                // from bar and beat give each snare and hat its own noise, so repeated hits do not
                // sound identical.
                if (b % 2 == 0) Kick(s, t0);
                else Snare(s, t0, 1000 + bar * 4 + b);
                Hat(s, t0, 0.07f, 2000 + bar * 8 + b * 2);
                Hat(s, t0 + beat / 2, 0.045f, 2001 + bar * 8 + b * 2);
            }
            // An extra, softer kick half a beat before the end of the fourth and eighth bars leads
            // into the next round.
            if (bar % 4 == 3) Kick(s, start + 3.5f * beat, 0.6f);
        }
        return s;
    }

    /// <summary>
    /// Picks waveform, filter cutoff, envelope and release in Note. A voice added here without its
    /// own cases would take the Bass waveform and the Square and Triangle envelope through the
    /// default arms.
    /// </summary>
    private enum Voice { Square, Triangle, Pad, Bass }

    /// <summary>Adds a note (MIDI number) to the buffer; a tail past the end wraps to the start so loops join up.</summary>
    private static void Note(float[] s, float midi, float start, float length, float gain, Voice voice, float vibrato = 0f)
    {
        // Equal temperament around MIDI 69 = 440 Hz: twelve steps down, 57 gives 220 Hz.
        float f = 440f * MathF.Pow(2f, (midi - 69f) / 12f);
        float release = voice == Voice.Pad ? 0.35f : 0.08f;
        int first = (int)(start * Rate);
        // The release comes on top of the length, so a note sounds longer than the caller asked: a
        // bass note of 0.225 s takes 0.305 s.
        int count = (int)((length + release) * Rate);
        float phase = 0;
        var lp = new LowPass();
        lp.Cutoff(voice == Voice.Bass ? 900f : voice == Voice.Pad ? 1800f : 4000f);
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)Rate;
            // Vibrato bends the pitch by up to 1.2 % each way, about a fifth of a semitone; its
            // value is the wobble rate in Hz.
            float fv = f * (1f + (vibrato > 0 ? 0.012f * MathF.Sin(MathF.Tau * vibrato * t) : 0f));
            phase += fv / Rate;
            phase -= MathF.Floor(phase);
            float p = Frac(phase);
            float v = voice switch
            {
                Voice.Square => p < 0.5f ? 0.6f : -0.6f,
                Voice.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Voice.Pad => (2f * p - 1f) * 0.5f + (2f * Frac(phase * 1.004f + 0.3f) - 1f) * 0.5f,
                _ => (2f * p - 1f) * 0.6f + MathF.Sin(MathF.Tau * p) * 0.6f,
            };
            v = lp.Next(v);
            float env = voice switch
            {
                Voice.Pad => Attack(t, 0.12f),
                Voice.Bass => Attack(t, 0.004f) * MathF.Exp(-t * 3f),
                _ => Attack(t, 0.005f) * MathF.Exp(-t * 2.2f),
            };
            // Past the nominal length the level drops in a straight line to zero over the release.
            // A 2 s pad is at half its level at 2.175 s.
            if (t > length) env *= MathF.Max(0f, 1f - (t - length) / release);
            // Adds instead of assigning, so that notes can overlap. The start must not be
            // negative, or the index could be.
            s[(first + k) % s.Length] += v * env * gain;
        }
    }

    /// <summary>
    /// A sine whose pitch drops fast from 160 Hz to 50 Hz, which gives the beater's knock and then
    /// the low body. The kick at 15.75 s in the music runs 0.05 s past the end and wraps to the
    /// start.
    /// </summary>
    private static void Kick(float[] s, float start, float gain = 1f)
    {
        int first = (int)(start * Rate);
        float phase = 0;
        for (int k = 0; k < (int)(0.3f * Rate); k++)
        {
            float t = k / (float)Rate;
            phase += (50f + 110f * MathF.Exp(-t * 30f)) / Rate;
            s[(first + k) % s.Length] += MathF.Sin(MathF.Tau * phase) * MathF.Exp(-t * 11f) * 0.55f * gain;
        }
    }

    /// <summary>
    /// High-passed noise for the wires over a faster-fading 190 Hz tone for the drum's body.
    /// </summary>
    private static void Snare(float[] s, float start, int seed)
    {
        int first = (int)(start * Rate);
        var noise = new Noise(seed);
        var hp = new HighPass(0.6f);
        for (int k = 0; k < (int)(0.22f * Rate); k++)
        {
            float t = k / (float)Rate;
            float v = hp.Next(noise.Next()) * MathF.Exp(-t * 18f) * 0.28f + MathF.Sin(MathF.Tau * 190f * t) * MathF.Exp(-t * 25f) * 0.2f;
            s[(first + k) % s.Length] += v;
        }
    }

    /// <summary>
    /// Only noise, filtered with a higher coefficient than the snare's and gone within 50 ms.
    /// </summary>
    private static void Hat(float[] s, float start, float gain, int seed)
    {
        int first = (int)(start * Rate);
        var noise = new Noise(seed);
        var hp = new HighPass(0.92f);
        for (int k = 0; k < (int)(0.05f * Rate); k++)
        {
            float t = k / (float)Rate;
            s[(first + k) % s.Length] += hp.Next(noise.Next()) * MathF.Exp(-t * 70f) * gain;
        }
    }

    /// <summary>
    /// A combustion engine at idle: a firing pulse at 30 Hz with its harmonics over a rough
    /// low rumble. Played faster as the car or bike speeds up.
    /// </summary>
    private static float[] Engine()
    {
        var s = Buffer(MotorLoopSeconds);
        var rumble = LoopedNoise(s.Length, 31, 260f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Swings between 0 and 1 thirty times a second. Squaring it below narrows the pulses,
            // and the floor of 0.35 keeps the body audible between them.
            float firing = 0.5f + 0.5f * MathF.Cos(MathF.Tau * 30f * t);
            float body = 0f;
            // Seven harmonics of 60 Hz, weighted 1/h like a saw wave. All are whole numbers of Hz,
            // so they close exactly over the 2 s loop.
            for (int h = 1; h <= 7; h++) body += Sine(60f * h, t) / h;
            s[i] = body * (0.35f + 0.65f * firing * firing) * 0.6f + Sine(30f, t) * 0.35f + rumble[i] * (0.5f + 0.5f * firing) * 1.6f;
        }
        return s;
    }

    /// <summary>A helicopter: four blade slaps a turn at 3.5 turns a second over a turbine whine.</summary>
    private static float[] Rotor()
    {
        var s = Buffer(MotorLoopSeconds);
        var chop = LoopedNoise(s.Length, 37, 700f);
        var air = LoopedNoise(s.Length, 41, 1800f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Position within the current blade pass, 14 a second and so 28 in the loop. The 84 Hz
            // thump below makes exactly six cycles per pass and so starts each slap at the same
            // phase.
            float blade = Frac(t * 14f);
            float slap = MathF.Exp(-blade * 9f);
            s[i] = chop[i] * slap * 2.4f + Sine(14f * 6f, t) * slap * 0.35f + air[i] * 0.35f + Sine(850f, t) * 0.05f + Sine(1700f, t) * 0.03f;
        }
        return s;
    }

    /// <summary>A jet: a broad roar with a turbine whine on top.</summary>
    private static float[] Jet()
    {
        var s = Buffer(MotorLoopSeconds);
        var roar = LoopedNoise(s.Length, 43, 900f);
        var hiss = LoopedNoise(s.Length, 47, 5000f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // The whine's level swells between 60 % and 100 % at 0.5 Hz, which is just one full
            // swell in the 2 s loop; a slower rate would break the join.
            float whine = Sine(1850f, t) * (0.8f + 0.2f * Sine(0.5f, t)) * 0.08f + Sine(3700f, t) * 0.03f;
            s[i] = roar[i] * 1.8f + hiss[i] * 0.3f + whine + Sine(55f, t) * 0.12f;
        }
        return s;
    }

    /// <summary>
    /// Low-passed noise that repeats seamlessly every <paramref name="length"/> samples: the filter runs
    /// round the same noise twice and keeps the second turn, which starts where the first ended.
    /// </summary>
    private static float[] LoopedNoise(int length, int seed, float cutoff)
    {
        var white = new float[length];
        var noise = new Noise(seed);
        // The noise is stored because both turns must filter the same samples; drawing again would
        // give different ones.
        for (int i = 0; i < length; i++) white[i] = noise.Next();
        var lp = new LowPass();
        lp.Cutoff(cutoff);
        var lp2 = new LowPass();
        lp2.Cutoff(cutoff);
        var s = new float[length];
        // The filters are created outside this loop so that their state carries over from the
        // first turn, whose output is overwritten. Running two in series cuts the highs more
        // steeply than one.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++) s[i] = lp2.Next(lp.Next(white[i]));
        return s;
    }

    // ---------------- building blocks ----------------

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];
    private static float T(int i) => i / (float)Rate;
    private static float Sine(float f, float t) => MathF.Sin(MathF.Tau * f * t);
    /// <summary>
    /// Decay with time constant tau in seconds: 1 at t = 0, about 0.37 at t = tau.
    /// </summary>
    private static float Exp(float t, float tau) => MathF.Exp(-t / tau);
    /// <summary>
    /// Straight ramp from 0 to 1 over the given time, then constant, so a sound does not start with
    /// a jump.
    /// </summary>
    private static float Attack(float t, float time) => t >= time ? 1f : t / time;
    /// <summary>
    /// Floor rather than truncation keeps the result from 0 up to 1 for negative input as well:
    /// -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);
    /// <summary>
    /// Smoothstep, flat at both ends: 0.25 gives about 0.16 and 0.5 gives 0.5. Input outside 0 to 1
    /// is clamped.
    /// </summary>
    private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    /// <summary>Scales to the peak, removes any offset and fades the last few milliseconds of one-shots to avoid clicks.</summary>
    private static float[] Normalize(float[] s, float peak, bool fadeOut)
    {
        // Works in place and returns the same array. The sum is a double because a long clip adds
        // hundreds of thousands of samples, and the divisor of at least 1 covers an empty buffer.
        double mean = 0;
        foreach (var v in s) mean += v;
        mean /= Math.Max(1, s.Length);
        // The small starting value keeps the division below finite for a silent buffer, which then
        // stays silent.
        float max = 1e-6f;
        // The offset goes first, because removing it shifts the peak that is measured here.
        for (int i = 0; i < s.Length; i++) { s[i] -= (float)mean; max = MathF.Max(max, MathF.Abs(s[i])); }
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        if (fadeOut)
        {
            // 220 samples, about 5 ms, or the whole clip if it is shorter. Counting back from the
            // end, the last sample becomes 0 and the one 110 before it is halved.
            int fade = Math.Min(s.Length, Rate / 200);
            for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        }
        return s;
    }

    /// <summary>Deterministic white noise in −1..1.</summary>
    private struct Noise(int seed)
    {
        /// <summary>
        /// A xorshift state of zero would stay zero for good; adding 1 keeps seed 0 away from it.
        /// The multiplication spreads neighbouring seeds such as 2000 and 2001 apart.
        /// </summary>
        private uint _state = (uint)seed * 2654435761u + 1u;

        /// <summary>
        /// Changes the struct itself, so keep a generator in one mutable variable: a copy would go
        /// on separately and repeat the same values.
        /// </summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>One-pole low-pass filter.</summary>
    private struct LowPass
    {
        private float _a, _y;
        /// <summary>
        /// Turns a cutoff in Hz into the share of the gap closed per sample, about 0.12 at 900 Hz.
        /// Until it is called the share is 0 and the filter gives silence. It leaves the output
        /// alone, so the cutoff can move on every sample.
        /// </summary>
        public void Cutoff(float hz) => _a = 1f - MathF.Exp(-MathF.Tau * hz / Rate);
        public float Next(float x) => _y += _a * (x - _y);
    }

    /// <summary>One-pole high-pass filter.</summary>
    private struct HighPass(float k)
    {
        private float _x, _y;
        public float Next(float x)
        {
            // Only changes in the input get through, and a steady level dies away by the factor k:
            // with k = 0.6 a constant 1 gives 0.6, 0.36, 0.216. The previous input must be
            // replaced only after this line has used it.
            _y = k * (_y + x - _x);
            _x = x;
            return _y;
        }
    }
}

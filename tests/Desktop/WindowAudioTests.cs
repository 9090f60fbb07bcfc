/*
 * Judges the clips of SoundBank by their samples: level, range, loop joins and differences between
 * weapons. The theory takes its cases from SoundBank.Names, so a sound added there is tested
 * without a change here.
 */
using Shiftbot.Game.Art;

namespace Shiftbot.Desktop.Tests;

public class WindowAudioTests
{
    public static TheoryData<string> Names => new(SoundBank.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySoundIsAudibleAndInRange(string name)
    {
        var clip = SoundBank.Clip(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 20f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f));
        // The root mean square measures loudness over the whole clip: a steady sine peaking at
        // 0.03 gives about 0.021 and just passes.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{name} is too quiet (rms {rms:F3})");
        Assert.Same(clip, SoundBank.Clip(name));
    }

    [Fact]
    public void LoopsJoinWithoutAClickAndTheMusicRunsAboutSixteenSeconds()
    {
        foreach (var name in SoundBank.Loops)
        {
            var s = SoundBank.Clip(name).Samples;
            float typicalStep = 0;
            // Holds the largest step between neighbouring samples, despite its name. With 0.05
            // here, a join from -0.03 to 0.01 passes.
            for (int i = 1; i < s.Length; i++) typicalStep = Math.Max(typicalStep, Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[0] - s[^1]) <= typicalStep + 1e-4f, $"{name} jumps where it loops");
        }
        Assert.InRange(SoundBank.Clip("music").Length, 15f, 17f);
    }

    [Fact]
    public void TheSixWeaponsSoundDifferent()
    {
        var weapons = new[] { "mg", "rocketpod", "laser", "grenade", "plasma", "homing" }.Select(SoundBank.Clip).ToArray();
        for (int a = 0; a < weapons.Length; a++)
            for (int b = a + 1; b < weapons.Length; b++)
                Assert.False(weapons[a].Samples.Length == weapons[b].Samples.Length && weapons[a].Samples.SequenceEqual(weapons[b].Samples));
    }

    [Fact]
    public void AnUnknownSoundIsAClearError()
    {
        var ex = Assert.Throws<ArgumentException>(() => SoundBank.Clip("klick"));
        // The misspelt name doesn't contain "click", so merely echoing it would fail; the message
        // has to mention the real one.
        Assert.Contains("click", ex.Message);
    }
}

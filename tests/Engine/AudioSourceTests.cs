/*
 * Checks how an audio source starts, ends, loops, mutes and counts its sounds. Each test adds a
 * source to a fresh test world and reads the source's own state. Where the commands sent to the
 * sound device matter, a recording backend is installed first and its list is compared in order.
 */
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class AudioSourceTests
{
    private sealed class Backend : IAudioBackend
    {
        /// <summary>
        /// Commands in the order they arrived, as short text; Update adds nothing, so running
        /// frames does not disturb the comparison.
        /// </summary>
        public readonly List<string> Calls = new();
        public bool Available => true;
        public void Play(AudioSource s, AudioClip c, bool loop, float v) => Calls.Add($"play {c.Name} {(loop ? "loop" : "once")} {v:0.##}");
        public void PlayOneShot(AudioSource s, AudioClip c, float v) => Calls.Add($"shot {c.Name} {v:0.##}");
        public void Stop(AudioSource s) => Calls.Add("stop");
        public void SetVolume(AudioSource s, float v) => Calls.Add($"volume {v:0.##}");
        public void Update(World world) { }
    }

    /// <summary>
    /// Builds a silent clip at 1000 samples per second, so 0.5 s becomes 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void OnceClipPlaysForItsLengthInUnscaledTime()
    {
        using var t = TestWorld.Engine();
        var src = t.World.Create("speaker").Add(new AudioSource { Clip = Clip("click", 0.5f) });
        Assert.False(src.IsPlaying);
        src.Play();
        t.World.Time.TimeScale = 0f; // menus play sounds while the game is paused
        // A default frame lasts 1/60 s, so 0.5 s is 30 frames: still playing after 29, ended after
        // one more.
        t.Frames(29);
        Assert.True(src.IsPlaying);
        t.Frames(1);
        Assert.False(src.IsPlaying);
        Assert.Equal(1, src.PlayCount);
    }

    [Fact]
    public void LoopPlaysUntilStoppedAndResumesAfterHiding()
    {
        using var t = TestWorld.Engine();
        var backend = new Backend();
        t.World.Audio = backend;
        var o = t.World.Create("music");
        var src = o.Add(new AudioSource { Clip = Clip("theme", 0.1f), Loop = true, PlayOnCreate = true, Volume = 0.5f });
        // One second is ten lengths of this clip, yet the list below holds a single play before
        // the first stop, so looping sends no further commands.
        t.Seconds(1);
        Assert.True(src.IsPlaying);
        o.SetActive(false);
        Assert.False(src.IsPlaying);
        o.SetActive(true);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { "play theme loop 0.5", "stop", "play theme loop 0.5", "stop" }, backend.Calls);
        Assert.Equal(2, src.PlayCount);
    }

    [Fact]
    public void MuteSilencesWithoutStoppingAndOneShotsAreCounted()
    {
        using var t = TestWorld.Engine();
        var backend = new Backend();
        t.World.Audio = backend;
        var src = t.World.Create("speaker").Add(new AudioSource { Clip = Clip("engine", 1f), Loop = true, Mute = true });
        src.Play();
        Assert.Equal(0f, src.EffectiveVolume);
        Assert.True(src.IsPlaying);
        // No frame runs in this test, so the volume command has to reach the backend without
        // waiting for a step.
        src.Mute = false;
        src.PlayOneShot(Clip("boom", 0.2f), 0.5f);
        src.PlayOneShot(null);
        Assert.Equal(new[] { "play engine loop 0", "volume 1", "shot boom 0.5" }, backend.Calls);
        Assert.Equal(1, src.OneShotCount);
        Assert.Equal("boom", src.LastOneShot!.Name);
        // The looped clip and the one-shot make two; the null one-shot adds nothing to the
        // history, the count or the backend's list.
        Assert.Equal(2, t.World.SoundHistory.Total);
        Assert.Equal(1, t.World.SoundHistory.CountOf("boom"));
    }

    [Fact]
    public void PlayWithoutAClipDoesNothing()
    {
        using var t = TestWorld.Engine();
        var src = t.World.Create("speaker").Add(new AudioSource());
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.PlayCount);
    }
}

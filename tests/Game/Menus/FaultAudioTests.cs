/*
 * Checks that the game runs on and keeps its audio state when there is no sound device. Each test
 * runs with two backends: the test world's own silent one, and NoDevice, which reports itself
 * unavailable and throws if it is played, stopped or given a volume. Install chooses between them,
 * and the tests end by requiring that NoDevice was not called that way.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Tests;

public sealed class FaultAudioTests
{
    /// <summary>A backend on a machine without a sound device: it says so, and fails when used anyway.</summary>
    private sealed class NoDevice : IAudioBackend
    {
        public int Calls;
        public bool Available => false;
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Fail();
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Fail();
        public void Stop(AudioSource source) => Fail();
        public void SetVolume(AudioSource source, float volume) => Fail();
        public void Update(World world) { }
        /// <summary>
        /// Counts before throwing, so a call shows up in the test even if the exception is caught
        /// on the way.
        /// </summary>
        private void Fail() { Calls++; throw new InvalidOperationException("no audio device"); }
    }

    public static TheoryData<string> Backends() => new() { "headless silent backend", "backend without a device" };

    private static NoDevice? Install(TestWorld test, string backend)
    {
        // Returns null because the world's own backend keeps no count; the tests then read the
        // number of calls as 0. The assertion makes sure this backend really reports itself
        // unavailable.
        if (backend == "headless silent backend") { Assert.False(test.World.Audio.Available); return null; }
        var device = new NoDevice();
        test.World.Audio = device;
        return device;
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void MenuButtonsClickAndActWithoutASoundDevice(string backend)
    {
        using var test = new TestWorld();
        var device = Install(test, backend);
        FaultTests.SeedProgress(test.Keys);
        test.World.Scenes.Register("Consent", w => w.Create("ConsentRoot"));
        test.World.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        test.World.Scenes.Register(ModeSelectionScene.Name, ModeSelectionScene.Build);
        // The scenes are numbered in the order of registration, so this loads the main menu, and
        // Play is expected to lead to number 2, the mode selection.
        test.World.Scenes.Load(1);
        test.Frames(2);

        var screen = test.World.Find("MainMenu")!;
        Assert.True(FaultTests.Obj(test, "Buttons/Play").Get<UiButton>()!.Click());
        // The source counts the click sound although no backend was asked to play it.
        Assert.Equal(1, screen.Get<AudioSource>()!.OneShotCount);
        test.Frames(2);

        Assert.Equal(2, test.World.Scenes.ActiveIndex);
        Assert.Equal(2, test.Keys.GetInt("LevelOpen"));
        FaultTests.AssertRunning(test);
        FaultTests.AssertProgressIntact(test);
        Assert.Equal(0, device?.Calls ?? 0);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void AudioSourcesKeepTheirStateAndStaySafeWithoutASoundDevice(string backend)
    {
        using var test = new TestWorld();
        var device = Install(test, backend);
        var clip = new AudioClip("tone", new float[4410], 44100);
        AudioSource? music = null, once = null;
        SceneObject? speaker = null;
        test.LoadScene(w =>
        {
            speaker = w.Create("Speaker");
            music = speaker.Add(new AudioSource { Clip = clip, Loop = true, PlayOnCreate = true, IsMusic = true });
            once = w.Create("Once").Add(new AudioSource { Clip = clip });
        });

        // The source is already playing here, so a change of volume or mute would reach NoDevice
        // and throw if Available were ignored. The same goes for the calls that follow.
        music!.Volume = 0.3f;
        music.Mute = true;
        once!.Play();
        once.PlayOneShot(clip, 0.5f);
        Assert.True(music.IsPlaying && once.IsPlaying);
        speaker!.SetActive(false);
        Assert.False(music.IsPlaying);
        speaker.SetActive(true);
        Assert.True(music.IsPlaying);
        // One start came from PlayOnCreate and the second from switching the speaker back on;
        // switching it off had stopped the music.
        Assert.Equal(2, music.PlayCount);
        once.Stop();
        Assert.False(once.IsPlaying);
        // The music is playing at this point, so this also covers destroying a source in the
        // middle of playback.
        test.World.Destroy(speaker);
        test.Frames(2);

        Assert.Equal(0, device?.Calls ?? 0);
        FaultTests.AssertRunning(test);
    }
}

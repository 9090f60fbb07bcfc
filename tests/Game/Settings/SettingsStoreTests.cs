/*
 * Checks how GameSettings reads, limits, stores and applies its values, and how it reaches the
 * audio and the window. VolumeRecorder and FakeWindow stand in for the real backends and keep what
 * they were told, so a test can see the effect of a setter without sound or a display. Each world
 * has its own settings, fetched with GameSettings.Of. Tests that start from stored values write
 * them first and then call Load, which brings them into range and applies them.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Tests;

/// <summary>An audio backend that remembers the last volume each source was given.</summary>
public sealed class VolumeRecorder : IAudioBackend
{
    /// <summary>
    /// Play and SetVolume both overwrite the entry, so a source has its latest volume here.
    /// One-shots are not recorded, and a source that was never given a volume has no entry.
    /// </summary>
    public Dictionary<AudioSource, float> Volumes { get; } = new();
    public bool Available => true;
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Volumes[source] = volume;
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) => Volumes[source] = volume;
    public void Update(World world) { }
}

/// <summary>A window that records what the settings asked of it.</summary>
public sealed class FakeWindow : IWindowControl
{
    public bool Fullscreen { get; set; }
    /// <summary>
    /// Tests set this themselves to imitate a window being resized.
    /// </summary>
    public (int W, int H) Size { get; set; } = (1280, 720);
    public int Switches { get; private set; }
    /// <summary>
    /// Writes made through the interface are counted, even when the value stays the same. Setting
    /// the public property directly leaves Switches alone.
    /// </summary>
    bool IWindowControl.Fullscreen { get => Fullscreen; set { Fullscreen = value; Switches++; } }
}

public class SettingsStoreTests
{
    private static GameSettings S(TestWorld t) => GameSettings.Of(t.World);

    [Fact]
    public void AFreshInstallStartsFromTheDefaultsAndAppliesTheAudioOnes()
    {
        using var t = new TestWorld();
        S(t).Load();
        Assert.Equal(0.8f, S(t).MasterVolume);
        Assert.True(S(t).Music);
        Assert.False(S(t).Fullscreen);
        Assert.Equal(1f, S(t).MouseSensitivity);
        Assert.Equal((1280, 720), (S(t).WindowWidth, S(t).WindowHeight));
        Assert.Equal((0.8f, 1f), (t.World.Volume.Master, t.World.Volume.Music));
    }

    /// <summary>
    /// The two settings treat bad values differently. A volume outside 0 to 1, or NaN, falls back
    /// to the default of 0.8, so 7 does not become 1. A sensitivity is held to 0.2 to 3, so 30
    /// becomes 3, and only infinity gives the default of 1.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.MasterVolumeKey, 0.35f, 0.35f)]
    [InlineData(GameSettings.MasterVolumeKey, 0f, 0f)]
    [InlineData(GameSettings.MasterVolumeKey, -0.5f, 0.8f)]
    [InlineData(GameSettings.MasterVolumeKey, 7f, 0.8f)]
    [InlineData(GameSettings.MasterVolumeKey, float.NaN, 0.8f)]
    [InlineData(GameSettings.MouseSensitivityKey, 2.5f, 2.5f)]
    [InlineData(GameSettings.MouseSensitivityKey, 0f, 0.2f)]
    [InlineData(GameSettings.MouseSensitivityKey, 30f, 3f)]
    [InlineData(GameSettings.MouseSensitivityKey, float.PositiveInfinity, 1f)]
    public void StoredFloatsAreReadBackInRange(string key, float stored, float expected)
    {
        using var t = new TestWorld();
        t.World.Settings.SetFloat(key, stored);
        S(t).Load();
        float read = key == GameSettings.MasterVolumeKey ? S(t).MasterVolume : S(t).MouseSensitivity;
        Assert.Equal(expected, read);
        // Load must also pass the corrected volume on to the live mix, not just keep it in the
        // settings.
        if (key == GameSettings.MasterVolumeKey) Assert.Equal(expected, t.World.Volume.Master);
    }

    /// <summary>
    /// Sizes are held to their limits: a width of 0 becomes 640 and 99999 becomes 7680, while a
    /// height of -5 becomes 360. A music value other than 0 or 1 reads as on, as the 7 shows.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.WindowWidthKey, 1920, 1920)]
    [InlineData(GameSettings.WindowWidthKey, 0, 640)]
    [InlineData(GameSettings.WindowWidthKey, 99999, 7680)]
    [InlineData(GameSettings.WindowHeightKey, -5, 360)]
    [InlineData(GameSettings.WindowHeightKey, 1080, 1080)]
    [InlineData(GameSettings.MusicKey, 0, 0)]
    [InlineData(GameSettings.MusicKey, 7, 1)]
    [InlineData(GameSettings.FullscreenKey, 1, 1)]
    [InlineData(GameSettings.FullscreenKey, 0, 0)]
    public void StoredIntsAreReadBackClamped(string key, int stored, int expected)
    {
        using var t = new TestWorld();
        t.World.Settings.SetInt(key, stored);
        S(t).Load();
        int read = key switch
        {
            GameSettings.WindowWidthKey => S(t).WindowWidth,
            GameSettings.WindowHeightKey => S(t).WindowHeight,
            GameSettings.MusicKey => S(t).Music ? 1 : 0,
            _ => S(t).Fullscreen ? 1 : 0,
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void SavedSettingsSurviveARestart()
    {
        // A new name for each run keeps runs from reading each other's settings.
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes this world before the next one opens the same folder. No frame is
            // run here, so the values have to be on disk by the time it is disposed.
            using (var t = new TestWorld(configure: o => o.PersistentDataPath = folder))
            {
                S(t).Load();
                S(t).SetMasterVolume(0.3f);
                S(t).SetMusic(false);
                S(t).SetFullscreen(true);
                S(t).SetMouseSensitivity(2.2f);
                S(t).SetWindowSize(1600, 900);
            }
            using var again = new TestWorld(configure: o => o.PersistentDataPath = folder);
            // Load is not called on the second world; fetching the settings is enough to read the
            // stored values and apply the volumes.
            var read = S(again);
            Assert.Equal((0.3f, false, true, 2.2f, 1600, 900),
                (read.MasterVolume, read.Music, read.Fullscreen, read.MouseSensitivity, read.WindowWidth, read.WindowHeight));
            Assert.Equal((0.3f, 0f), (again.World.Volume.Master, again.World.Volume.Music));
        }
        finally
        {
            // The second world is declared inside the try, so it is disposed before this runs. A
            // folder that can't be deleted for an IO reason must not fail the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AChangeIsStoredAtOnceAndReachesSoundsAlreadyPlaying()
    {
        using var t = new TestWorld();
        var audio = new VolumeRecorder();
        t.World.Audio = audio;
        AudioSource music = null!, effects = null!;
        t.LoadScene(w =>
        {
            music = w.Create("music").Add(new AudioSource { Clip = new AudioClip("music", new float[44100]), Loop = true, IsMusic = true });
            effects = w.Create("effects").Add(new AudioSource { Volume = 0.5f });
        });
        S(t).Load();
        music.Play();
        int changes = 0;
        S(t).Changed += () => changes++;
        // Taken after Load, so only the two setters below are counted.
        int version = S(t).Version;

        S(t).SetMasterVolume(0.5f);
        Assert.Equal(0.5f, t.World.Settings.GetFloat(GameSettings.MasterVolumeKey, -1));
        Assert.Equal(0.5f, audio.Volumes[music], 3);
        // The source's own 0.5 times the master's 0.5 gives 0.25. The test never plays this
        // source, yet the new volume reaches it.
        Assert.Equal(0.25f, audio.Volumes[effects], 3);

        S(t).SetMusic(false);
        Assert.Equal(0, t.World.Settings.GetInt(GameSettings.MusicKey, -1));
        Assert.Equal(0f, t.World.Volume.Music);
        // The music switch silences only sources marked IsMusic; the effects source keeps its
        // 0.25.
        Assert.Equal(0f, audio.Volumes[music]);
        Assert.Equal(0.25f, audio.Volumes[effects], 3);

        // Each setter raises the version by one and fires Changed once.
        Assert.Equal((version + 2, 2), (S(t).Version, changes));
        // The value can be read back from the store at once, but the store stays dirty until a
        // frame has run.
        Assert.True(t.World.Settings.IsDirty);
        t.Frames(1);
        Assert.False(t.World.Settings.IsDirty);
    }

    [Fact]
    public void StepsLandOnWholeTenthsAndStopAtTheEnds()
    {
        using var t = new TestWorld();
        S(t).Load();
        S(t).SetMasterVolume(0f);
        // Twelve steps of 0.1 from 0 would pass 1, so the last ones must stop there.
        for (int i = 0; i < 12; i++) S(t).SetMasterVolume(S(t).MasterVolume + GameSettings.VolumeStep);
        Assert.Equal(1f, S(t).MasterVolume);
        for (int i = 0; i < 3; i++) S(t).SetMasterVolume(S(t).MasterVolume - GameSettings.VolumeStep);
        Assert.Equal("70%", GameSettings.VolumeText(S(t).MasterVolume));
        // Eight steps take 1.0 down to the floor of 0.2, and the rest change nothing.
        for (int i = 0; i < 40; i++) S(t).SetMouseSensitivity(S(t).MouseSensitivity - GameSettings.SensitivityStep);
        Assert.Equal(0.2f, S(t).MouseSensitivity);
        S(t).SetMasterVolume(float.NaN);
        // A NaN given to the setter is ignored and the current 0.7 stays, whereas a stored NaN is
        // read as the default 0.8.
        Assert.Equal(0.7f, S(t).MasterVolume);
    }

    [Fact]
    public void FullscreenReachesTheWindowAndKeepsTheWindowedSize()
    {
        using var t = new TestWorld();
        S(t).Load();
        // No window is attached yet, so the setting has to hold its value without one.
        S(t).SetFullscreen(true);
        Assert.True(S(t).Fullscreen);

        var window = new FakeWindow { Size = (1600, 900) };
        S(t).Window = window;
        S(t).Load();
        // Load passes the remembered fullscreen state on to the window attached since.
        Assert.True(window.Fullscreen);

        S(t).SetFullscreen(false);
        window.Size = (1366, 768);
        S(t).SetFullscreen(true);
        // This is the size while fullscreen. Save must keep 1366 by 768, the size the window had
        // just before the switch.
        window.Size = (2560, 1440);
        S(t).Save();
        Assert.Equal((1366, 768), (t.World.Settings.GetInt(GameSettings.WindowWidthKey), t.World.Settings.GetInt(GameSettings.WindowHeightKey)));
        // One switch when the stored state is applied, one to windowed and one back to fullscreen;
        // Save adds none.
        Assert.Equal(3, window.Switches);
    }

    [Fact]
    public void F11TogglesFullscreenOnAnyScreen()
    {
        using var t = new TestWorld();
        var window = new FakeWindow();
        S(t).Window = window;
        t.World.Scenes.Register("a", w => FullscreenKey.Install(w));
        t.World.Scenes.Register("b", w => FullscreenKey.Install(w));
        t.World.Scenes.Load("a");
        t.Frames(1);
        t.World.Scenes.Load("b");
        t.Frames(1);
        // Both scenes install the key, but only one may remain: two would each toggle on the same
        // press and cancel out.
        Assert.Single(t.World.FindObjectsOfType<FullscreenKey>());

        t.World.Input.InjectKey(Key.F11, true);
        t.Frames(1);
        t.World.Input.InjectKey(Key.F11, false);
        t.Frames(1);
        Assert.True(window.Fullscreen && S(t).Fullscreen);
        Assert.Equal(1, t.World.Settings.GetInt(GameSettings.FullscreenKey));
    }

    [Fact]
    public void TwoWorldsKeepSettingsAndVolumeOfTheirOwn()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        AudioSource inB = null!;
        b.LoadScene(w => inB = w.Create("effects").Add(new AudioSource()));
        S(a).SetMasterVolume(0.2f);
        S(a).SetMusic(false);
        Assert.Equal((0.2f, 0f), (a.World.Volume.Master, a.World.Volume.Music));
        Assert.Equal((0.8f, true), (S(b).MasterVolume, S(b).Music));
        Assert.Equal(0.8f, inB.EffectiveVolume, 3);
        // Of returns the instance held in the world's services, which is what keeps the two worlds
        // apart.
        Assert.Same(S(a), a.World.Services.Get<GameSettings>());
    }

    [Theory]
    // stored percentage, the scale read back, whether a line is logged
    [InlineData(75, 75, false)]
    [InlineData(50, 50, false)]
    [InlineData(100, 100, false)]
    [InlineData(0, 0, false)]          // auto
    [InlineData(49, 50, true)]
    [InlineData(-20, 50, true)]
    [InlineData(101, 100, true)]
    [InlineData(5000, 100, true)]
    public void AStoredRenderScaleIsHeldToItsRangeAndLoggedWhenOutside(int stored, int expected, bool logged)
    {
        using var t = new TestWorld();
        t.World.Settings.SetInt(GameSettings.RenderScaleKey, stored);
        S(t).Load();
        Assert.Equal(expected, S(t).RenderScale);
        // Checked before the setter is called, so the logged line can only come from Load.
        Assert.Equal(logged, t.Log.Contains("render scale"));
        // The setter keeps the same range as Load: 49 is stored as 50 and 5000 as 100, while 0
        // passes through as auto although it lies below 50.
        S(t).SetRenderScale(stored);
        Assert.Equal(expected, t.World.Settings.GetInt(GameSettings.RenderScaleKey, -1));
    }
}

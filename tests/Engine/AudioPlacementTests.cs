/*
 * Checks how a sound's place in the world becomes volume and pan, first on the bare AudioPlacement
 * functions and then through a running test world. For the world tests, Listener installs a
 * recording Backend as the audio device and creates the tagged camera that serves as the ear. A
 * test then adds sources, steps frames where the placement has to follow a movement, and reads
 * what the Backend was told. One-shots and volume settings are read straight after the call, with
 * no frame between.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class AudioPlacementTests
{
    private sealed class Backend : IAudioBackend
    {
        public readonly List<(float Volume, float Pan)> Placements = new();
        public readonly List<(string Clip, float Volume, float Pan)> Shots = new();
        public float Volume;
        public bool Available => true;
        public void Play(AudioSource s, AudioClip c, bool loop, float v) => Volume = v;
        public void PlayOneShot(AudioSource s, AudioClip c, float v) => Shots.Add((c.Name, v, 0f));
        public void PlayOneShot(AudioSource s, AudioClip c, float v, float pan) => Shots.Add((c.Name, v, pan));
        public void Stop(AudioSource s) { }
        public void SetVolume(AudioSource s, float v) => Volume = v;
        /// <summary>
        /// The call carries no volume, so the entry pairs the pan with the volume last set through
        /// Play or SetVolume. The pitch is dropped.
        /// </summary>
        public void SetPlacement(AudioSource s, float pan, float pitch) => Placements.Add((Volume, pan));
        public void Update(World world) { }
    }

    private static readonly AudioClip Loop = new("siren", new float[1000], 1000);
    private static readonly AudioClip Boom = new("boom", new float[1000], 1000);

    // Listener at the origin looking down −Z, its right hand along +X.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -10f, 1f, 0f)]           // ahead at the near distance
    [InlineData(20f, 0f, 0f, 0.5f, 0.8f)]        // right, twice the near distance
    [InlineData(-40f, 0f, 0f, 0.25f, -0.8f)]     // left, four times
    [InlineData(0f, 0f, 100f, 0.1f, 0f)]         // behind
    [InlineData(0f, 300f, 0f, 0.0083f, 0f)]      // in the fade before the far distance
    [InlineData(320f, 0f, 0f, 0f, 0.8f)]         // at the far distance
    [InlineData(-5000f, 0f, 0f, 0f, -0.8f)]      // across the city
    public void GainFallsWithDistanceAndPanFollowsTheSide(float x, float y, float z, float gain, float pan)
    {
        // Gain is near distance over distance: 20 to the right gives 10 / 20 = 0.5, and 40 to the
        // left gives 10 / 40 = 0.25. At 300 that rule would give 0.033, but the fade has already
        // cut it to 0.0083.
        var (g, p) = AudioPlacement.Place(Vector3.Zero, Vector3.UnitX, new Vector3(x, y, z));
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void GainNeverRisesWithDistanceAndASoundAtTheEarIsCentred()
    {
        // Each gain becomes the upper bound of the next, so one rise anywhere up to 399.5 fails.
        // That range runs past the far distance of 320.
        float last = 1f;
        for (float d = 0; d < 400; d += 0.5f)
        {
            float g = AudioPlacement.Gain(d);
            Assert.InRange(g, 0f, last);
            last = g;
        }
        Assert.Equal(0f, AudioPlacement.Place(Vector3.Zero, Vector3.UnitX, new Vector3(0.01f, 0, 0)).Pan, 1);
        // A position that is not a number must come out silent and centred, so that no NaN reaches
        // the device.
        Assert.Equal((0f, 0f), AudioPlacement.Place(Vector3.Zero, Vector3.UnitX, new Vector3(float.NaN, 0, 0)));
    }

    private static (TestWorld T, Transform Ear, Backend Device) Listener()
    {
        var t = TestWorld.Engine();
        var device = new Backend();
        t.World.Audio = device;
        var camera = t.World.Create("camera");
        camera.Tag = "MainCamera";
        camera.Add<Camera>();
        return (t, camera.Transform, device);
    }

    [Fact]
    public void ALoopingWorldSoundFollowsItsObjectAndTheCameraEveryFrame()
    {
        var (t, ear, device) = Listener();
        // Here the underscore is a real local, not a discard: it disposes the world when the test
        // ends.
        using var _ = t;
        var car = t.World.Create("police");
        car.Transform.Position = new Vector3(5, 0, 0);
        var siren = car.Add(new AudioSource { Clip = Loop, Loop = true, Spatial = true, PlayOnCreate = true });
        t.Frames(1);
        Assert.Equal(1f, device.Volume, 3);
        Assert.True(siren.Pan > 0.5f);

        car.Transform.Position = new Vector3(-160, 0, 0);
        t.Frames(1);
        // The expected volume comes from Gain itself, so this checks that the frame passes the new
        // distance on, not the shape of the curve.
        Assert.Equal(AudioPlacement.Gain(160), device.Volume, 3);
        Assert.Equal(-AudioPlacement.MaxPan, device.Placements[^1].Pan, 3);

        // The camera turns round: the same car is now on the right.
        ear.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        t.Frames(1);
        Assert.Equal(AudioPlacement.MaxPan, device.Placements[^1].Pan, 3);

        car.Transform.Position = new Vector3(3000, 0, 0);
        t.Frames(1);
        Assert.Equal(0f, device.Volume);
        // Out of range the source is muted but keeps playing, so it can be heard again when the
        // car returns.
        Assert.True(siren.IsPlaying);
    }

    [Fact]
    public void AOneShotAtAPlaceIsHeardFromThereAndPlainSourcesStayCentred()
    {
        var (t, _, device) = Listener();
        using var __ = t;
        var speaker = t.World.Create("controls").Add(new AudioSource());
        speaker.PlayOneShotAt(Boom, new Vector3(-30, 0, 0));
        speaker.PlayOneShot(Boom);
        // At 30 away the gain is 10 / 30. No frame has run, so a one-shot is placed when it is
        // fired.
        Assert.Equal(1f / 3f, device.Shots[0].Volume, 3);
        Assert.Equal(-AudioPlacement.MaxPan, device.Shots[0].Pan, 3);
        Assert.Equal((1f, 0f), (device.Shots[1].Volume, device.Shots[1].Pan));
        Assert.Equal(2, t.World.SoundHistory.CountOf("boom"));
    }

    [Theory]
    [InlineData(false, 0.5f, 0.25f, 0.5f * 0.25f)]   // an effect hears master × effects
    [InlineData(true, 0.5f, 0.25f, 0.5f * 0.8f)]     // the music hears master × music
    public void TheMusicAndEffectsVolumesEachScaleTheirOwnSounds(bool music, float master, float effects, float heard)
    {
        var (t, _, device) = Listener();
        using var __ = t;
        t.World.Volume.Master = master;
        t.World.Volume.Music = 0.8f;
        t.World.Volume.Effects = effects;
        var src = t.World.Create("speaker").Add(new AudioSource { Clip = Loop, Loop = true, IsMusic = music });
        src.Play();
        Assert.Equal(heard, device.Volume, 4);
        src.PlayOneShot(Boom);
        // One-shots take the effects volume even from a music source: in the second row the loop
        // plays at 0.5 × 0.8 = 0.4 and the shot at 0.5 × 0.25 = 0.125.
        Assert.Equal(master * effects, device.Shots[^1].Volume, 4);
    }
}

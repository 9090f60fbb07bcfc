/*
 * Checks how engine sounds follow movement, in three steps: the curve from speed to pitch and
 * volume, the EngineSound script on a bare form, and the forms in the loaded city. The script
 * derives speed from how far its form moves between frames, so the tests drive it by shifting the
 * form's position and stepping frames.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.Tests;

public class MotorSoundTests
{
    /// <summary>
    /// The first column is multiplied by a form's top speed. Negative and NaN speeds must give the
    /// idle sound, and anything over the top speed the top sound.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void PitchAndVolumeRiseWithSpeedUpToTopSpeed(float shareOfTop, float expected)
    {
        foreach (var form in PlayerForms.All)
        {
            // A form may have no motor, and such a form has nothing to check.
            if (form.Motor is not { } m) continue;
            var (pitch, volume) = m.At(shareOfTop * m.TopSpeed);
            // Straight interpolation: with an idle pitch of 0.8 and a top pitch of 1.6, half the
            // top speed would give 1.2.
            Assert.Equal(m.IdlePitch + (m.TopPitch - m.IdlePitch) * expected, pitch, 4);
            Assert.Equal(m.IdleVolume + (m.TopVolume - m.IdleVolume) * expected, volume, 4);
            Assert.True(m.TopPitch > m.IdlePitch, form.Name);
        }
    }

    /// <summary>
    /// The speaker hangs below the form, so moving the form moves it too. The world is handed over
    /// with the rest, and the caller must dispose it.
    /// </summary>
    private static (TestWorld T, SceneObject Form, AudioSource Audio, EngineSound Engine) Motor()
    {
        var t = TestWorld.Engine();
        var form = t.World.Create("car");
        var speaker = t.World.Create("motor sound", form);
        var motor = PlayerForms.Car.Motor!;
        var audio = speaker.Add(new AudioSource { Clip = new AudioClip("engine", new float[100], 1000), Loop = true, PlayOnCreate = true });
        var engine = speaker.Add(new EngineSound { motor = motor, audio = audio });
        return (t, form, audio, engine);
    }

    [Fact]
    public void TheLoopFollowsTheFormsSpeedIgnoresJumpsAndFallsSilentWhilePaused()
    {
        var (t, form, audio, engine) = Motor();
        using var _ = t;
        var motor = PlayerForms.Car.Motor!;
        t.Frames(2);
        Assert.Equal(motor.IdlePitch, audio.Pitch, 3);

        // Two seconds of steady travel give the measured speed time to settle. The movement is
        // along -Z, so the speed must come out positive whatever the direction.
        for (int i = 0; i < 120; i++) { form.Transform.Position += new Vector3(0, 0, -0.5f); t.Frames(1); }   // 30 m/s
        Assert.Equal(30f, engine.Speed, 0);
        Assert.Equal(motor.At(30f).Pitch, audio.Pitch, 2);
        Assert.Equal(motor.At(30f).Volume, audio.Volume, 2);

        // Taken as movement, 2000 units in one frame would be 120,000 m/s. The range below lets
        // the speed sag a little but not leap.
        form.Transform.Position += new Vector3(2000, 0, 0);   // a respawn
        t.Frames(1);
        Assert.InRange(engine.Speed, 25f, 31f);

        t.World.Time.TimeScale = 0f;
        t.Frames(1);
        Assert.Equal(0f, audio.Volume);
        // Pausing only turns the volume to zero; the loop keeps playing, so it can be heard again
        // without a restart.
        Assert.True(audio.IsPlaying);

        t.World.Time.TimeScale = 1f;
        // Three seconds at rest let the speed fall off gradually, and pitch is compared to one
        // decimal since a small remainder may be left.
        for (int i = 0; i < 180; i++) t.Frames(1);   // standing still
        Assert.Equal(motor.IdlePitch, audio.Pitch, 1);
    }

    [Fact]
    public void InTheCityOnlyTheShownFormsMotorPlays()
    {
        using var t = new TestWorld();
        var controls = CityPlay.Load(t);
        var clips = new Dictionary<string, string?>();
        for (int i = 0; i < controls.players.Count; i++)
        {
            var speaker = controls.players[i].FindChild("motor sound");
            var audio = speaker?.Get<AudioSource>();
            // The players list and PlayerForms.All are matched by index, so both must keep the
            // same order.
            clips[PlayerForms.All[i].Name] = audio?.Clip?.Name;
            // A form without a speaker counts as not playing, which covers the robot even while it
            // is the one shown.
            Assert.Equal(controls.players[i].ActiveInHierarchy && audio != null, audio?.IsPlaying ?? false);
        }
        Assert.Equal(new Dictionary<string, string?> { ["robo"] = null, ["car"] = "engine", ["bike"] = "engine", ["helicopter"] = "rotor", ["plane"] = "jet" }, clips);
    }
}

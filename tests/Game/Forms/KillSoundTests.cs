/*
 * Checks that a traffic car killed in the city plays one explosion, placed by where the car stood
 * relative to the camera. The same test runs for two ways of killing, damage through the car's
 * DamageManager and a rocket contact, and both must end in the same one-shot on the speaker of the
 * object tagged controls.
 */
using System.Numerics;
using System.Reflection;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.Tests;

public class KillSoundTests
{
    [Theory]
    [InlineData("weapon kit")]
    [InlineData("rocket")]
    public void EveryKillSoundsTheExplosionFromWhereTheCarWas(string how)
    {
        using var t = new TestWorld();
        CityPlay.Load(t);
        var w = t.World;
        var ear = Camera.Main(w)!.SceneObject.Transform;
        var cars = w.FindAllWithTag("TrafficCar");
        // Takes the farthest car within 300 units, so that distance has an audible effect on the
        // gain; if no car is in range, First throws.
        var car = cars.OrderByDescending(c => Vector3.Distance(c.Transform.Position, ear.Position)).First(c => Vector3.Distance(c.Transform.Position, ear.Position) < 300f);
        var where = car.Transform.Position;
        // The city may already have sounded explosions, so the test compares against this count
        // instead of expecting one in total.
        int before = w.SoundHistory.CountOf("explosion");

        if (how == "weapon kit") car.Get<DamageManager>()!.ApplyDamage(10_000f);
        else
        {
            var rocket = w.Create("rocket").Add(new RocketColisionChecker { explosionSound = Art.SoundBank.Clip("explosion") });
            // The car can move during this frame, so its position is read again before the
            // contact.
            t.Frames(1);
            where = car.Transform.Position;
            typeof(RocketColisionChecker).GetMethod("OnContactBegin", BindingFlags.Instance | BindingFlags.NonPublic)!
                .Invoke(rocket, new object[] { new Contact(rocket.SceneObject, car, Vector3.Zero, Vector3.UnitY) });
        }

        Assert.False(car.ActiveSelf);
        Assert.Equal(before + 1, w.SoundHistory.CountOf("explosion"));
        var speaker = w.FindWithTag("controls")!.Get<AudioSource>()!;
        Assert.Equal("explosion", speaker.LastOneShot!.Name);
        // The expected gain and pan come from the same placement function, fed with the car's
        // position, so a sound played from the camera or the speaker's own place would not match.
        var (gain, pan) = AudioPlacement.Place(ear.Position, ear.Right, where, City.CityScene.ExplosionNear, City.CityScene.ExplosionFar);
        Assert.Equal(gain, speaker.LastOneShotGain, 3);
        Assert.Equal(pan, speaker.LastOneShotPan, 3);
        Assert.InRange(gain, 0.05f, 0.99f);   // beyond the near distance, still heard
        Assert.True(MathF.Abs(pan) > 0.1f, "the car was off to one side");

    }
}

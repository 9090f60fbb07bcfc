/*
 * Loads the city through CityPlay, lets traffic run for a second, then works out independently
 * which active cars lie within TrafficSound.Range of the camera and compares that list with the
 * voices. Lifting the camera 2000 units then puts the cars out of range.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.City;

namespace Shiftbot.Game.Tests;

public class TrafficSoundTests
{
    [Fact]
    public void TheNearestCarsAroundTheCameraAreHeardFromWhereTheyAreAndFarOnesAreNot()
    {
        using var t = new TestWorld();
        CityPlay.Load(t);
        var sound = t.World.FindObjectOfType<TrafficSound>()!;
        var ear = Camera.Main(t.World)!.SceneObject.Transform;
        t.Seconds(1f);

        float Distance(Kits.Traffic.TrafficCar c) => Vector3.Distance(c.Transform.Position, ear.Position);
        var near = t.World.FindObjectOfType<Kits.Traffic.TrafficManager>()!.TrafficCars
            .Where(c => c.SceneObject.ActiveInHierarchy && Distance(c) <= TrafficSound.Range)
            .OrderBy(Distance).Take(TrafficSound.Voices).ToList();
        Assert.NotEmpty(near);
        for (int i = 0; i < TrafficSound.Voices; i++)
        {
            var voice = sound.Voice(i);
            var car = sound.CarOf(i);
            // Voices fill from index 0: with two cars in range, voices 0 and 1 play and the others
            // are silent.
            Assert.Equal(i < near.Count, voice.IsPlaying);
            if (car == null) continue;
            Assert.True(voice.Spatial);
            Assert.InRange(Distance(car), 0f, TrafficSound.Range);
            Assert.True(Vector3.Distance(voice.Transform.Position, car.Transform.Position) < 1f, "the voice rides its car");
        }
        // Within one re-pick the voices are on the nearest cars of the moment.
        Assert.True(Distance(sound.CarOf(0)!) <= Distance(near[0]) + 15f);

        // Far from every car (high above the city), every voice falls silent.
        var camera = Camera.Main(t.World)!.SceneObject;
        // Left on, the follow camera would move the view back toward the player and undo the lift.
        camera.Get<Shiftbot.Game.Forms.SmoothFollow>()!.Enabled = false;
        camera.Transform.Position = ear.Position + new Vector3(0, 2000, 0);
        // Cars are picked again only once per Repick interval, so the wait runs just past one.
        t.Seconds(TrafficSound.Repick + 0.1f);
        for (int i = 0; i < TrafficSound.Voices; i++) Assert.False(sound.Voice(i).IsPlaying);
    }
}

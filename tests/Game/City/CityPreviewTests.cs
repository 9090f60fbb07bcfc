/*
 * Loads the preview of each city and watches it for seventeen seconds. It first checks that every
 * form stands inside the camera's circle, then samples the scene four times a second while the
 * camera orbits and the show plays, and last looks for leftovers and logged errors.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.City;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.Tests;

public sealed class CityPreviewTests
{
    [Theory]
    [InlineData("The City 1_220_Updated")]
    [InlineData("The City 2_220updated")]
    public void ThePreviewCirclesTheFormsAndPlaysItsShowWithoutErrors(string scene)
    {
        using var tw = new TestWorld();
        CityLayout city = null!;
        tw.LoadScene(w => city = CityScenes.BuildPreview(w, CityStyle.ForScene(scene)!), "preview");
        var camera = Camera.Main(tw.World)!;
        Assert.Equal("Main Camera", camera.SceneObject.Name);
        Assert.Equal("MainCamera", camera.SceneObject.Tag);
        var orbit = camera.SceneObject.Get<OrbitCamera>()!;
        foreach (var name in FormModels.Names)
        {
            var form = tw.World.Find(name);
            Assert.True(form != null, name);
            Assert.True(Vector3.Distance(form!.Transform.Position, orbit.Centre) < orbit.Radius);
            // Fails only when a form is both over a road and sunk more than a hundredth below its
            // surface.
            Assert.False(city.Grid.IsOnRoad(form.Transform.Position) && form.Transform.Position.Y < city.Grid.StreetHeight - 0.01f);
        }

        var start = camera.Transform.Position;
        bool exploded = false;
        for (int s = 0; s < 17 * 4; s++)
        {
            tw.Seconds(0.25f);
            // An explosion is gone again after a while, so each sample is added to the flag and
            // not judged alone.
            exploded |= tw.World.Find(ExplosionModel.Name) != null;
            Assert.True(camera.Transform.Position.Y > city.Grid.StreetHeight + 50f);
            // A dot product of unit vectors above 0.999 keeps the view within about 2.6 degrees of
            // the centre.
            Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(orbit.Centre - camera.Transform.Position)) > 0.999f);
        }
        Assert.True(exploded);
        Assert.True(Vector3.Distance(start, camera.Transform.Position) > 10f);
        Assert.Null(tw.World.Find(WreckModel.Name));
        Assert.DoesNotContain(tw.Log.Tail(), l => l.Level == LogLevel.Error);
    }
}

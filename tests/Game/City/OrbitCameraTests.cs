/*
 * Turns an orbiting camera for one second and compares its bearing, position and view direction
 * with values worked out here from the same settings.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.City;

namespace Shiftbot.Game.Tests;

public class OrbitCameraTests
{
    // The city preview orbits one way, the showcase (mirrored) the other; the stick moves only the showcase's.
    [Theory]
    [InlineData(false, false, 200f, 5f, 1f)]
    [InlineData(true, true, 20f, 6f, 0.5f)]
    public void AfterASecondTheCameraStandsOnItsCircleAtTheNextBearingLookingIn(bool reversed, bool stick, float start, float speed, float stickX)
    {
        using var t = new TestWorld();
        var centre = new Vector3(3, 6, -2);
        OrbitCamera? orbit = null;
        t.LoadScene(w => orbit = w.Create("cam").Add(new OrbitCamera
        {
            Centre = centre,
            Radius = 90f,
            Height = 70f,
            DegreesPerSecond = speed,
            Bearing = start,
            Reversed = reversed,
            StickControl = stick,
        }));
        // The stick is pushed in both cases, so the first also shows that a camera without stick
        // control ignores it.
        t.World.Input.InjectLeftStick(new Vector2(stickX, 0));
        // Read after loading, because that frame may already have turned the camera.
        float before = orbit!.Bearing;
        t.Frames(60);

        // Sixty frames make one second, so the first case turns 5 degrees and the second 6 plus
        // half of StickTurnSpeed.
        float turned = (speed + (stick ? stickX * orbit.StickTurnSpeed : 0f)) * 60 / 60f;
        Assert.Equal(before + turned, orbit.Bearing, 0.01f);
        float a = orbit.Bearing * MathUtil.Deg2Rad;
        // Bearing 0 lies on the +Z side of the centre, or on -Z when reversed, which mirrors the
        // circle.
        var expected = centre + new Vector3(MathF.Sin(a) * 90f, 70f, (reversed ? -1 : 1) * MathF.Cos(a) * 90f);
        Assert.True(Vector3.Distance(expected, orbit.Transform.Position) < 0.01f, $"{orbit.Transform.Position} for {expected}");
        Assert.True(Vector3.Dot(orbit.Transform.Forward, Vector3.Normalize(centre - orbit.Transform.Position)) > 0.999f);
    }
}

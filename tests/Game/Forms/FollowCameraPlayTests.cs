/*
 * Checks the follow camera: where it settles behind its target, how walls and tree crowns move it,
 * and how stick, mouse and drag turn the view. Most tests use Rig, a small scene with one target
 * and one camera that has already settled. They add an obstacle or inject input, step frames, and
 * read the camera's position or LookOffset. The last test uses the full robot scene because it
 * needs a real transformation.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Settings;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Tests;

public class FollowCameraPlayTests
{
    /// <summary>
    /// With the target at (0, 0, 20), distance 15 and height 8, the open-space camera rests at (0,
    /// 8, 5); the tests' numbers build on that spot.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld T = new();
        public SceneObject Camera = null!, Target = null!, Pause = null!;
        public SmoothFollow Follow = null!;

        /// <summary>
        /// The extra setup runs inside the scene load, so its walls are there from the first frame.
        /// The two seconds let the camera settle before a test reads it.
        /// </summary>
        public Rig(Action<World>? more = null)
        {
            T.LoadScene(w =>
            {
                Camera = w.Create("Main Camera");
                Camera.Tag = "MainCamera";
                Camera.Add<Engine.Camera>();
                Pause = w.Create("paused");
                Pause.SetActive(false);
                Camera.Add(new GameDialogs_220_update { paused = Pause });
                Target = w.Create("car");
                Target.Transform.Position = new Vector3(0, 0, 20);
                Follow = Camera.Add(new SmoothFollow { target = Target.Transform, distance = 15, height = 8 });
                more?.Invoke(w);
            });
            T.Seconds(2f);
        }

        public Vector3 Cam => Camera.Transform.Position;

        public void Dispose() => T.Dispose();
    }

    private static SceneObject Wall(World w, Vector3 at, Vector3 size)
    {
        var wall = w.Create("wall");
        wall.Transform.Position = at;
        wall.Add(new BoxCollider { Size = size });
        return wall;
    }

    [Theory]
    [InlineData(0f, 10f)]    // a wall straight behind, across the camera's spot
    [InlineData(4f, 14f)]    // a block the camera's open spot lies inside
    [InlineData(-1.2f, 0f)]  // a wall right beside the street, along it
    public void AWallBetweenTheFormAndTheCameraBringsTheCameraInFrontOfIt(float x, float z)
    {
        using var r = new Rig(w =>
        {
            // The exact float comparison holds because the row passes the same literal; changing
            // that row means changing it here too. This wall is centred at X -1.7 and one unit
            // wide, so its near face lies at -1.2. The other rows put a block 4 units deep between
            // the target at Z 20 and the open spot at Z 5.
            if (x == -1.2f) Wall(w, new Vector3(x - 0.5f, 5, 20), new Vector3(1, 10, 60));
            else Wall(w, new Vector3(x, 5, z), new Vector3(20, 10, 4));
        });
        r.T.Seconds(1f);
        var pivot = r.Target.Transform.Position + new Vector3(0, r.Follow.PivotHeight, 0);
        // No hit may lie between pivot and camera, and the next check keeps a 0.3 sphere around
        // the camera free, so it neither looks through a wall nor touches one.
        Assert.False(r.T.World.Physics.Raycast(pivot, r.Cam - pivot, Vector3.Distance(r.Cam, pivot), out var hit), $"wall at {hit.Point}");
        Assert.Equal(0, r.T.World.Physics.OverlapSphere(r.Cam, 0.3f, new List<SceneObject>()));
        Assert.True(Vector3.Dot(r.Camera.Transform.Forward, Vector3.Normalize(r.Target.Transform.Position - r.Cam)) > 0.99f);
    }

    [Fact]
    public void InOpenSpaceTheCameraKeepsItsDistanceAndAWallOnlyMovesItWhileItStands()
    {
        SceneObject wall = null!;
        using var r = new Rig(w => wall = Wall(w, new Vector3(0, 5, 10), new Vector3(20, 10, 4)));
        Assert.True(r.Follow.Occluded);
        // The wall reaches from Z 8 to 12, so beyond 12 the camera is on the target's side of it.
        Assert.True(r.Cam.Z > 12f);
        wall.SetActive(false);
        // Occluded clears within two frames, while the camera gets two more seconds to ease back
        // to its open spot.
        r.T.Frames(2);
        Assert.False(r.Follow.Occluded);
        r.T.Seconds(2f);
        Assert.Equal(new Vector3(0, 8, 5), r.Cam, new Vec3Near(0.01f));
    }

    [Fact]
    public void ATreeCrownBetweenTheFormAndTheCameraLiftsTheCameraOverIt()
    {
        using var r = new Rig();
        var crowns = new CanopySet();
        crowns.Add(new Vector3(0, 5, 10), 2.5f); // on the line from the car to the camera
        r.Follow.Canopies = crowns;
        r.T.Frames(1);
        var pivot = r.Target.Transform.Position + new Vector3(0, r.Follow.PivotHeight, 0);
        for (int i = 0; i < 90; i++)
        {
            r.T.Frames(1);
            // Passing the same point twice asks whether the camera itself is within 0.3 of the
            // crown. Checking every frame catches a camera that rises through the leaves on its
            // way up.
            Assert.False(crowns.Blocks(r.Cam, r.Cam, 0.3f), $"inside the crown at {r.Cam}");
        }
        Assert.False(crowns.Blocks(pivot, r.Cam, 0f));
        // Above the usual height of 8, while Z stays near the usual 5.
        Assert.InRange(r.Cam.Y, 9f, 21f);
        Assert.InRange(r.Cam.Z, 4f, 6f); // risen, not pulled in
    }

    [Fact]
    public void TheRightStickSwingsTheCameraAroundAndItComesBackBehind()
    {
        using var r = new Rig();
        r.T.World.Input.InjectRightStick(new Vector2(1f, 0f));
        r.T.Seconds(0.5f);
        r.T.World.Input.InjectRightStick(Vector2.Zero);
        Assert.InRange(r.Follow.LookOffset.X, 60f, 90f);
        // At 60 degrees a circle of radius 15 lies 13 units to the side, so 8 leaves room for the
        // camera trailing behind the look angle.
        Assert.True(MathF.Abs(r.Cam.X) > 8f);
        r.T.Seconds(1f);
        Assert.InRange(r.Follow.LookOffset.X, 60f, 90f); // holds for a moment
        r.T.Seconds(3f);
        Assert.Equal(0f, r.Follow.LookOffset.X, 1);
        Assert.Equal(new Vector3(0, 8, 5), r.Cam, new Vec3Near(0.05f));
    }

    [Theory]
    [InlineData("stick")]
    [InlineData("mouse")]
    public void InvertYTurnsTheLookUpAndDownTheOtherWay(string device)
    {
        // Builds a new rig per call, so both settings start from a look offset of zero.
        float Pitch(bool invert)
        {
            using var r = new Rig();
            GameSettings.Of(r.T.World).SetInvertY(invert);
            var input = r.T.World.Input;
            if (device == "stick")
            {
                input.InjectRightStick(new Vector2(0f, 0.6f));
                r.T.Frames(3);
                input.InjectRightStick(Vector2.Zero);
            }
            else
            {
                // The pointer is placed and the button held for two frames first, so only the
                // 10-pixel move that follows turns the view.
                input.InjectPointer(new Vector2(600, 400), false);
                input.InjectSecondary(true);
                r.T.Frames(2);
                input.InjectPointer(new Vector2(600, 390), false);
                r.T.Frames(1);
                input.InjectSecondary(false);
            }
            Assert.Equal(0f, r.Follow.LookOffset.X, 3);
            return r.Follow.LookOffset.Y;
        }

        float plain = Pitch(false), inverted = Pitch(true);
        // Without this, a look that did not move at all would pass the comparison below, as zero
        // equals minus zero.
        Assert.NotEqual(0f, plain);
        Assert.Equal(-plain, inverted, 3);
    }

    /// <summary>
    /// Eight moves of 10 pixels make 80 pixels. At sensitivity 1 that is 20 degrees, a quarter
    /// degree per pixel, and the setting scales it: 2 gives 40.
    /// </summary>
    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(2f, 40f)]
    [InlineData(0.5f, 10f)]
    public void MouseLookWithTheRightButtonFollowsTheSensitivitySetting(float sensitivity, float degrees)
    {
        using var r = new Rig();
        GameSettings.Of(r.T.World).SetMouseSensitivity(sensitivity);
        var input = r.T.World.Input;
        input.InjectPointer(new Vector2(600, 400), false);
        input.InjectSecondary(true);
        r.T.Frames(1);
        for (int i = 1; i <= 8; i++)
        {
            input.InjectPointer(new Vector2(600 + 10 * i, 400), false);
            r.T.Frames(1);
        }
        input.InjectSecondary(false);
        r.T.Frames(1);
        Assert.Equal(degrees, r.Follow.LookOffset.X, 1);
    }

    [Fact]
    public void ADragOnTheOpenViewLooksAroundAndOneWithoutTheButtonDoesNot()
    {
        using var r = new Rig();
        var input = r.T.World.Input;
        for (int i = 0; i < 6; i++)
        {
            input.InjectPointer(new Vector2(600 + 10 * i, 300), false);
            r.T.Frames(1);
        }
        Assert.Equal(0f, r.Follow.LookOffset.X);
        // Repeats the same path with the button down, so the button is the only difference.
        for (int i = 0; i < 6; i++)
        {
            input.InjectPointer(new Vector2(600 + 10 * i, 300), true);
            r.T.Frames(1);
        }
        Assert.True(r.Follow.LookOffset.X > 5f);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("stopped")]
    [InlineData("transformation")]
    public void LookInputDuringADialogOrATransformationIsIgnored(string during)
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        s.Follow.target = s.Form("robo").Transform;
        s.Follow.distance = 25; s.Follow.height = 10;
        t.Frames(2);
        // Three separate reasons to ignore the stick: a visible pause panel, a time scale of zero,
        // and a running transformation.
        switch (during)
        {
            case "pause": t.World.Create("paused").SetActive(true); s.Dialogs.paused = t.World.Find("paused"); break;
            case "stopped": t.World.Time.TimeScale = 0f; break;
            case "transformation": s.Robot.start_transformationto_Obj("car"); break;
        }
        t.Frames(2);
        t.World.Input.InjectRightStick(new Vector2(1f, 1f));
        t.Frames(30);
        Assert.Equal(Vector2.Zero, s.Follow.LookOffset);
    }
}

/// <summary>Compares vectors within a distance.</summary>
public sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance itself still counts as equal. Such equality does not carry over: with 0.01,
    /// points at 0, 0.01 and 0.02 match their neighbours but not each other's ends.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Nearby vectors count as equal and equal values need equal hashes, so one constant serves
    /// them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

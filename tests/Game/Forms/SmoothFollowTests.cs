/*
 * Checks how SmoothFollow places and turns the camera behind a target, using a small rig of one
 * camera and one target. Most tests set headings through Rig.Frame, which resets the camera and
 * runs one step of a chosen length, so the damping result can be worked out by hand. Others move
 * the target directly and step the world to check height, focus and the final view. The last ones
 * cover the preset methods and the default values.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.Tests;

public class SmoothFollowTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld T = new();
        public SceneObject Camera = null!, Target = null!;
        public SmoothFollow Follow = null!;

        /// <summary>
        /// The target stands 20 ahead of the origin on Z and the follow keeps its default settings,
        /// on which the expected numbers below rest.
        /// </summary>
        public Rig()
        {
            T.LoadScene(w =>
            {
                Camera = w.Create("Main Camera");
                Camera.Tag = "MainCamera";
                Camera.Add<Engine.Camera>();
                Target = w.Create("robo");
                Target.Transform.Position = new Vector3(0, 0, 20);
                Follow = Camera.Add(new SmoothFollow { target = Target.Transform });
            });
        }

        /// <summary>Puts the camera at a heading and height, the target at a heading, then runs one frame.</summary>
        public void Frame(float cameraYaw, float targetYaw, float dt)
        {
            Camera.Transform.EulerAngles = new Vector3(0, cameraYaw, 0);
            // Position returns to the origin on each call, so height damping starts again from 0
            // and calls don't build on each other.
            Camera.Transform.Position = new Vector3(0, 0, 0);
            Target.Transform.EulerAngles = new Vector3(0, targetYaw, 0);
            T.World.Step(dt);
        }

        public float Yaw => Camera.Transform.EulerAngles.Y;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The share covered in one step is rotationDamping × dt, at most 1. With damping 3 and 0.1 s
    /// that is 0.3 of 90 degrees, or 27; at 2 s the raw factor 6 is cut to 1, so the camera doesn't
    /// overshoot.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 90f)]   // 3 × 0.5 ≥ 1: snaps
    [InlineData(2f, 90f)]
    [InlineData(0.1f, 27f)]   // 30 % of the way
    [InlineData(0f, 0f)]
    public void HeadingCatchesUpByTheDampingFractionClampedToOne(float dt, float expectedYaw)
    {
        using var r = new Rig();
        r.Frame(0f, 90f, dt);
        Assert.Equal(expectedYaw, r.Yaw, 2);
    }

    [Fact]
    public void TheCameraKeepsTheFormAsItsFocusWhileFollowingIt()
    {
        using var r = new Rig();
        var camera = r.Camera.Get<Engine.Camera>()!;
        r.Frame(0f, 0f, 0.1f);
        // The focus is the target's position raised by PivotHeight, and it must move along with
        // the target on the next step.
        Assert.Equal(new Vector3(0, r.Follow.PivotHeight, 20), camera.Focus);
        r.Target.Transform.Position = new Vector3(5, 0, 30);
        r.T.World.Step(0.1f);
        Assert.Equal(new Vector3(5, r.Follow.PivotHeight, 30), camera.Focus);

        // Nothing to follow, or the follow switched off (an intro, a viewpoint): nothing to see through to.
        r.Follow.target = null;
        r.T.World.Step(0.1f);
        Assert.Null(camera.Focus);
        r.Follow.target = r.Target.Transform;
        r.T.World.Step(0.1f);
        Assert.NotNull(camera.Focus);
        // Disabling must clear the focus as well, or the camera would keep the last point after
        // the follow has stopped.
        r.Follow.Enabled = false;
        r.T.World.Step(0.1f);
        Assert.Null(camera.Focus);
    }

    [Fact]
    public void SnappedCameraSitsBehindAndAboveAndLooksAtTheTarget()
    {
        using var r = new Rig();
        r.Camera.Transform.Position = Vector3.Zero;
        r.Target.Transform.EulerAngles = new Vector3(30, 90, 20); // pitch and roll of the target are ignored
        // In 0.5 s both dampings reach their full share (3 × 0.5 is cut to 1, 2 × 0.5 is 1). A
        // target heading of 90 faces +X, so the camera ends 10 behind at X = -10, 5 up, with Z
        // still 20.
        r.T.World.Step(0.5f);
        var cam = r.Camera.Transform;
        Assert.True(Vector3.Distance(new Vector3(-10, 5, 20), cam.Position) < 1e-3f, cam.Position.ToString());
        var toTarget = Vector3.Normalize(r.Target.Transform.Position - cam.Position);
        Assert.True(Vector3.Distance(toTarget, cam.Forward) < 1e-4f);
        // The target's roll of 20 must not tilt the camera.
        Assert.Equal(0f, MathUtil.DeltaAngle(0, cam.EulerAngles.Z), 2);
    }

    [Fact]
    public void HeightCatchesUpWithItsOwnDamping()
    {
        using var r = new Rig();
        r.Follow.heightDamping = 2f;
        r.Frame(0f, 0f, 0.1f);
        Assert.Equal(1f, r.Camera.Transform.Position.Y, 3); // 20 % of the way from 0 to 5
        r.Target.Transform.Position = new Vector3(0, 10, 20);
        r.T.World.Step(0.5f);
        // 2 × 0.5 s covers the whole way, so the camera reaches the target's height 10 plus the
        // follow height 5.
        Assert.Equal(15f, r.Camera.Transform.Position.Y, 3);
    }

    [Fact]
    public void TurnOf350ToTheRightIsTaken10ToTheLeft()
    {
        using var r = new Rig();
        r.Frame(0f, 350f, 0.1f);
        // The shortest turn from 0 to 350 is -10 degrees; 30 % of it is -3, which reads as 357.
        Assert.Equal(357f, r.Yaw, 2);
        Assert.True(r.Camera.Transform.Position.X > 0); // a short swing, not most of a circle the other way
    }

    [Fact]
    public void XOf180ViewsTheTargetFromTheFront()
    {
        using var r = new Rig();
        // X is added to the target's heading: 0 + 180 puts the camera on the side the target
        // faces.
        r.Follow.X = 180f;
        // The camera already starts at 180, so there is no turn to damp and the result depends on
        // X alone.
        r.Frame(180f, 0f, 0.5f);
        var target = r.Target.Transform;
        Assert.True(Vector3.Dot(target.Forward, r.Camera.Transform.Position - target.Position) > 9.9f);
        // From 10 ahead and 5 up, the look back at the target has a forward part of about -0.89,
        // so -0.8 leaves room for the downward tilt.
        Assert.True(Vector3.Dot(target.Forward, r.Camera.Transform.Forward) < -0.8f);
    }

    [Fact]
    public void DisabledOrTargetlessCameraStaysWhereItIs()
    {
        using var r = new Rig();
        r.Follow.Enabled = false;
        r.Frame(45f, 90f, 0.5f);
        Assert.Equal(Vector3.Zero, r.Camera.Transform.Position);
        // The heading stays at the 45 that Frame set, which shows that rotation stops along with
        // position.
        Assert.Equal(45f, r.Yaw, 2);

        r.Follow.Enabled = true;
        r.Follow.target = null;
        r.Frame(45f, 90f, 0.5f);
        Assert.Equal(Vector3.Zero, r.Camera.Transform.Position);
    }

    [Fact]
    public void HiddenTargetIsStillFollowed()
    {
        using var r = new Rig();
        // An inactive target still has a transform, and the follow must go on using it.
        r.Target.SetActive(false);
        r.Frame(0f, 90f, 0.5f);
        Assert.Equal(90f, r.Yaw, 2);
    }

    [Theory]
    [InlineData("switch", 13f, 4f)]
    [InlineData("player_cams", 9f, 3f)]
    [InlineData("player_cams1", 9f, 3f)]
    [InlineData("Truck_Cam_rotation", 13f, 3f)]
    public void PresetsSetTargetDistanceAndHeight(string preset, float distance, float height)
    {
        using var r = new Rig();
        var w = r.T.World;
        var f = r.Follow;
        // The presets take their targets from these fields, so they need to be filled before a
        // preset is called.
        f.playercam = w.Create("playercam").Transform;
        f.playercam1 = w.Create("playercam1").Transform;
        f.truck_camrotation = w.Create("truck").Transform;
        var viewpoint = w.Create("viewpoint").Transform;
        Transform expected;
        // Each branch calls one preset and records the transform it should choose; only
        // CameraSwitch is given its values, the others bring their own distance and height.
        switch (preset)
        {
            case "switch": f.CameraSwitch(viewpoint, 13f, 4f); expected = viewpoint; break;
            case "player_cams": f.player_cams(); expected = f.playercam; break;
            case "player_cams1": f.player_cams1(); expected = f.playercam1; break;
            default: f.Truck_Cam_rotation(); expected = f.truck_camrotation; break;
        }
        Assert.Same(expected, f.target);
        Assert.Equal((distance, height), (f.distance, f.height));
    }

    [Fact]
    public void DefaultsAreThoseOfTheEditor()
    {
        // Created outside any world, so these are the plain field values before a scene or preset
        // changes them.
        var f = new SmoothFollow();
        Assert.Equal((10f, 5f, 2f, 3f, 0f), (f.distance, f.height, f.heightDamping, f.rotationDamping, f.X));
        Assert.Null(f.target);
    }
}

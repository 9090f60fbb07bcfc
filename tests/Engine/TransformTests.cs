/*
 * Pins down the transform conventions: +Z is forward, +X right and +Y up, a positive yaw turns
 * forward towards +X, and Euler angles are degrees applied as roll, pitch, yaw. The tests set a
 * pose through one property or method and read it back through another, so local and world values
 * are checked against each other. Near compares points by distance and SameAngles compares angles
 * around the circle. Most parents are turned by 90 and scaled evenly, which keeps the expected
 * numbers easy to work out by hand.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the shortest turn, so 359.999 and 0 count as equal where a plain subtraction
    /// would fail. Each axis is checked alone, so a different angle triple for the same rotation
    /// doesn't pass.
    /// </summary>
    private static void SameAngles(Vector3 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected.X, actual.X)) < 0.01f, $"x: {expected} vs {actual}");
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected.Y, actual.Y)) < 0.01f, $"y: {expected} vs {actual}");
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected.Z, actual.Z)) < 0.01f, $"z: {expected} vs {actual}");
    }

    [Fact]
    public void ChildOfRotatedScaledParentHasComposedWorldPose()
    {
        using var t = TestWorld.Engine();
        var parent = t.World.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.World.Create("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 30, 0);

        // Scaled by 2 and turned a quarter to the right: local +X lands on world −Z.
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        // Yaws about the same axis add up: 90 from the parent and 30 from the child.
        Assert.Equal(120f, child.Transform.EulerAngles.Y, 2);
        Near(new Vector3(10, 0, -2), child.Transform.TransformPoint(Vector3.Zero));

        child.Transform.Position = new Vector3(10, 4, 0);
        // Setting the world position solves for the local one: the offset from the parent is (0,
        // 4, 0), and the parent's scale of 2 halves it. The world yaw below works the same way,
        // 100 - 90 = 10.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        child.Transform.EulerAngles = new Vector3(0, 100, 0);
        Assert.Equal(10f, child.Transform.LocalEulerAngles.Y, 2);

        parent.Transform.Position = new Vector3(0, 0, 0);
        // The child keeps its local pose when the parent moves, so it follows by -10 on X, from
        // (10, 4, 0) to (0, 4, 0).
        Near(new Vector3(0, 4, 0), child.Transform.Position);
        Near(Vector3.Zero, child.Transform.InverseTransformPoint(child.Transform.Position));
        // The inverse undoes the turn and then the scale: one unit along world -Z is local +X,
        // divided by 2.
        Near(new Vector3(0.5f, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(0, 0, -1)));
    }

    /// <summary>
    /// The pitch cases stay short of 90, where yaw and roll turn about the same axis and the triple
    /// is no longer unique. A pitch of 340 is the same as -20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 350, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(340, 200, 350)]
    [InlineData(89, 10, 0)]
    [InlineData(0, 0, 180)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        using var t = TestWorld.Engine();
        var o = t.World.Create("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var back = o.Transform.EulerAngles;
        SameAngles(new Vector3(x, y, z), back);
        // Angles read back lie from 0 up to but not including 360, whatever sign was set.
        foreach (float a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
    }

    [Fact]
    public void YawOf350ReadsBackAs350AndLeftOfForward()
    {
        using var t = TestWorld.Engine();
        var o = t.World.Create("o");
        o.Transform.EulerAngles = new Vector3(0, -10, 0);
        Assert.Equal(350f, o.Transform.EulerAngles.Y, 2);
        // A yaw of -10 swings forward from +Z slightly towards -X, so a wrong sign would show here
        // even if the angle reads 350.
        Assert.True(o.Transform.Forward.X < 0);
    }

    [Fact]
    public void AxesOfAYawOf90()
    {
        using var t = TestWorld.Engine();
        var o = t.World.Create("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Fact]
    public void EulerAppliesRollThenPitchThenYaw()
    {
        // Pitch 90 points the nose down; a yaw of 90 after it leaves it pointing down.
        var q = MathUtil.Euler(90, 90, 0);
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // Roll 90 then yaw 90: the right axis turns to up by the roll, the yaw leaves it up.
        var r = MathUtil.Euler(0, 90, 90);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, r));
    }

    [Fact]
    public void RotateInOwnAxesDiffersFromWorldAxes()
    {
        using var t = TestWorld.Engine();
        var self = t.World.Create("self");
        var world = t.World.Create("world");
        foreach (var o in new[] { self, world }) o.Transform.EulerAngles = new Vector3(0, 90, 0);

        // Both objects start with the same yaw of 90, so the space argument alone makes the
        // difference.
        self.Transform.Rotate(new Vector3(90, 0, 0), Space.Self);
        world.Transform.Rotate(new Vector3(90, 0, 0), Space.World);

        Near(-Vector3.UnitY, self.Transform.Forward);   // pitched about its own right axis
        Near(Vector3.UnitX, world.Transform.Forward);    // a turn about world X leaves a forward of +X alone

        var axis = t.World.Create("axis");
        axis.Transform.Rotate(Vector3.UnitY, 90f);
        axis.Transform.Rotate(Vector3.UnitY, 90f);
        // The turns add up to 180: forward goes from +Z to +X and then to -Z.
        Near(-Vector3.UnitZ, axis.Transform.Forward);
    }

    [Fact]
    public void TranslateInOwnAxesOrWorldAxes()
    {
        using var t = TestWorld.Engine();
        var o = t.World.Create("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        o.Transform.Translate(new Vector3(0, 0, 2), Space.Self);
        // After the yaw of 90 the object's own +Z is world +X. The second move ignores the
        // rotation and adds 2 to world Z.
        Near(new Vector3(2, 0, 0), o.Transform.Position);
        o.Transform.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), o.Transform.Position);
    }

    [Fact]
    public void TranslateOfAChildMovesItInWorldUnits()
    {
        using var t = TestWorld.Engine();
        var parent = t.World.Create("parent");
        parent.Transform.LocalScale = new Vector3(4, 4, 4);
        var child = t.World.Create("child", parent);
        child.Transform.Translate(new Vector3(1, 0, 0), Space.World);
        Near(new Vector3(1, 0, 0), child.Transform.Position);
        // The step is given in world units, so under a parent scaled by 4 it becomes 1 / 4 = 0.25
        // in local units.
        Near(new Vector3(0.25f, 0, 0), child.Transform.LocalPosition);
    }

    /// <summary>
    /// Yaw is measured from +Z towards +X, so a point on +X needs 90, one on -X needs 270 and one
    /// behind needs 180.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5, 180)]
    [InlineData(3, 0, 0, 90)]
    [InlineData(-3, 0, 0, 270)]
    [InlineData(0, 0, 5, 0)]
    public void LookAtTurnsForwardToThePoint(float x, float y, float z, float yaw)
    {
        using var t = TestWorld.Engine();
        var o = t.World.Create("o");
        o.Transform.Position = new Vector3(0, 0, 0);
        // Starts from a mixed rotation to show that LookAt replaces it completely, roll included.
        o.Transform.EulerAngles = new Vector3(20, 70, 30);
        o.Transform.LookAt(new Vector3(x, y, z));
        Near(Vector3.Normalize(new Vector3(x, y, z)), o.Transform.Forward);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(yaw, o.Transform.EulerAngles.Y)) < 0.01f);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0, o.Transform.EulerAngles.Z)) < 0.01f, "no roll after a look-at");
    }

    [Fact]
    public void LookAtAPointAboveOrOnTheObject()
    {
        using var t = TestWorld.Engine();
        var o = t.World.Create("o");
        var target = t.World.Create("target");
        target.Transform.Position = new Vector3(0, 10, 0);
        o.Transform.LookAt(target.Transform);
        // Straight up is parallel to the usual up axis, so yaw and roll are ambiguous there and
        // only the forward direction is checked.
        Near(Vector3.UnitY, o.Transform.Forward);

        o.Transform.EulerAngles = new Vector3(0, 45, 0);
        o.Transform.LookAt(o.Transform.Position); // no direction: keeps its rotation
        Assert.Equal(45f, o.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void SetParentKeepsOrMovesTheWorldPose()
    {
        using var t = TestWorld.Engine();
        var parent = t.World.Create("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = t.World.Create("kept");
        kept.Transform.Position = new Vector3(5, 1, 0);
        kept.Transform.EulerAngles = new Vector3(0, 45, 0);
        // Keeping the world pose means the local pose is recomputed against the parent's offset,
        // turn and scale.
        kept.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(5, 1, 0), kept.Transform.Position);
        Assert.Equal(45f, kept.Transform.EulerAngles.Y, 2);
        Assert.Same(parent, kept.Parent);
        Assert.Contains(kept, parent.Children);

        var moved = t.World.Create("moved");
        moved.Transform.Position = new Vector3(1, 0, 0);
        moved.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), moved.Transform.LocalPosition);
        // The old position is now read as local: (1, 0, 0) doubles to 2, turns to -Z and is added
        // to the parent, (1, 2, 3 - 2) = (1, 2, 1).
        Near(new Vector3(1, 2, 1), moved.Transform.Position);

        // Without the second argument the world pose is kept, here while moving back to the top
        // level.
        kept.SetParent(null);
        Near(new Vector3(5, 1, 0), kept.Transform.Position);
        Assert.DoesNotContain(kept, parent.Children);
        // moved is already a child of parent, so this would close a loop in the hierarchy and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(moved));
    }
}

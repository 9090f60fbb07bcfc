/*
 * Checks rays and sphere overlaps against a small known scene. Row lines up a trigger zone, a box
 * and a ball along z, and most tests query it without running a frame; the others use a floor and
 * a falling body. Rays pass through triggers and report the nearest solid object, while overlaps
 * include triggers as well.
 */
using System.Numerics;
using static Shiftbot.Engine.Tests.PhysicsFixtures;

namespace Shiftbot.Engine.Tests;

public class PhysicsQueryTests
{
    private static TestWorld Row()
    {
        var t = TestWorld.Engine();
        // Along z the zone fills 1.5 to 2.5, the box 4.5 to 5.5 and the ball 9 to 11. A ray from
        // the origin therefore crosses the trigger before it reaches anything solid.
        Box(t.World, "near", new Vector3(0, 0, 5));
        Ball(t.World, "far", new Vector3(0, 0, 10), 1f, new RigidBody { UseGravity = false });
        var zone = Box(t.World, "zone", new Vector3(0, 0, 2));
        zone.Get<BoxCollider>()!.IsTrigger = true;
        return t;
    }

    [Theory]
    [InlineData(0f, 0f, 100f, "near", 4.5f)]
    [InlineData(0f, 0f, 4.4f, null, 0f)]
    [InlineData(0f, 0f, 4.6f, "near", 4.5f)]
    [InlineData(0f, 5.5f, 100f, "far", 3.5f)]
    [InlineData(0f, 20f, 100f, null, 0f)]
    [InlineData(3f, 0f, 100f, null, 0f)]
    public void RayReturnsTheNearestSolidObjectWithinReach(float x, float startZ, float reach, string? expected, float distance)
    {
        using var t = Row();
        // The direction is three units long on purpose of the check: reach and distance are still
        // in world units, so the box is hit at 4.5 and not at 1.5. A reach of 4.4 falls just short
        // of it, and 4.6 is enough.
        bool hit = t.World.Physics.Raycast(new Vector3(x, 0, startZ), Vector3.UnitZ * 3f, reach, out var h);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
        Assert.Equal(startZ + distance, h.Point.Z, 0.01f);
        Assert.Equal(-1f, h.Normal.Z, 0.01f);
    }

    [Fact]
    public void RayStartingInsideAColliderSkipsIt()
    {
        using var t = Row();
        // The start is the centre of the near box, so the first hit has to be the ball behind it.
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 100f, out var h));
        Assert.Equal("far", h.Object.Name);
    }

    [Fact]
    public void RayHitsTheObjectCarryingTheColliderAndFollowsMovingBodies()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var car = t.World.Create("car");
        car.Transform.Position = new Vector3(0, 4, 0);
        car.Add<RigidBody>();
        var hull = t.World.Create("hull", car);
        hull.Add(new BoxCollider { Size = new Vector3(2, 1, 2) });
        t.Seconds(3);
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var h));
        // The RigidBody sits on the car, but the hit names the child that holds the collider. The
        // hull is 1 high and rests on the floor, so its top is at y = 1.
        Assert.Same(hull, h.Object);
        Assert.Equal(1f, h.Point.Y, 0.05f);
        Assert.Equal(1f, h.Normal.Y, 0.01f);
    }

    [Fact]
    public void ObjectsInstantiatedDuringPlayAreHitAtOnceAndJoinTheSimulation()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        t.Frames(2);
        var template = new Template("crate", root =>
        {
            root.Add(new BoxCollider());
            root.Add(new RigidBody());
        });
        var crate = t.World.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        // No frame has run since the crate was created, so the query must already know its
        // collider.
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var h));
        Assert.Same(crate, h.Object);
        t.Seconds(3);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void OverlapSphereFindsEachTouchingObjectOnce()
    {
        using var t = Row();
        var compound = t.World.Create("compound");
        compound.Transform.Position = new Vector3(3, 0, 5);
        compound.Add(new SphereCollider { Radius = 0.5f });
        compound.Add(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0.2f, 0) });
        // Starts with an old entry in the list, which the query must clear, or compound would be
        // listed twice.
        var results = new List<SceneObject> { compound };
        // The box's face at x = 0.5 is 1.3 away, just inside the radius of 1.35. Both spheres of
        // the compound are touched, yet the object counts once.
        int n = t.World.Physics.OverlapSphere(new Vector3(1.8f, 0, 5), 1.35f, results);
        Assert.Equal(2, n);
        // Names are sorted first, so the test does not depend on the order of the results.
        Assert.Equal(new[] { "compound", "near" }, results.Select(o => o.Name).OrderBy(s => s));
        Assert.Equal(0, t.World.Physics.OverlapSphere(new Vector3(0, 3, 0), 1f, results));
        // Arguments are evaluated from left to right, so the query has filled the list before
        // ToNames reads it.
        Assert.Equal(new[] { "zone" }, ToNames(t.World.Physics.OverlapSphere(new Vector3(0, 0, 2), 0.1f, results), results));
    }

    private static string[] ToNames(int n, List<SceneObject> results) => results.Take(n).Select(o => o.Name).ToArray();
}

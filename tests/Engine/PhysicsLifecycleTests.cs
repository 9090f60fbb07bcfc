/*
 * Checks that the set of simulated bodies follows the scene as objects and components are hidden,
 * shown, destroyed, added or replaced by a scene load. Tests compare BodyCount, resting heights
 * and downward rays before and after each change. Several rays run with no frame in between,
 * because queries have to see a change in visibility at once. Expected heights come from the
 * shapes: a unit box rests at 0.5 on the floor and at 3.75 on the shelf.
 */
using System.Numerics;
using static Shiftbot.Engine.Tests.PhysicsFixtures;

namespace Shiftbot.Engine.Tests;

public class PhysicsLifecycleTests
{
    [Fact]
    public void HiddenObjectNeitherCollidesNorIsHitAndReturnsWhenShown()
    {
        using var t = TestWorld.Engine();
        var floor = Floor(t.World);
        var shelf = Box(t.World, "shelf", new Vector3(0, 3, 0), new Vector3(4, 0.5f, 4));
        var rb = new RigidBody();
        var box = Box(t.World, "box", new Vector3(0, 5, 0), body: rb);
        var log = box.Add<ContactLog>();
        shelf.SetActive(false);
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 2, 3), -Vector3.UnitY, 10f, out var h));
        Assert.Same(floor, h.Object);
        t.Seconds(3);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.Same(floor, Assert.Single(log.Contacts).Other);

        box.SetActive(false);
        // A hidden object is left out of the simulation, so a pose set now has to stay exactly as
        // written for the whole second, without falling.
        box.Transform.Position = new Vector3(0, 6, 0);
        t.Seconds(1);
        Assert.Equal(6f, box.Transform.Position.Y);
        // The ray ends at 10 - 3.9 = 6.1, which is below the box's top at 6.5, so it would hit if
        // the hidden box still counted.
        Assert.False(t.World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 3.9f, out _));

        shelf.SetActive(true);
        box.SetActive(true);
        // No frame has run since the objects were shown, so this also proves that the box comes
        // back at the pose set while it was hidden.
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out h));
        Assert.Same(box, h.Object);
        t.Seconds(3);
        // The shelf's top is at 3 + 0.25 = 3.25, and half a box more gives 3.75.
        Assert.Equal(3.75f, box.Transform.Position.Y, 0.05f);
        Assert.Same(shelf, log.Contacts[^1].Other);
    }

    [Fact]
    public void HidingAParentTakesItsChildColliderOut()
    {
        using var t = TestWorld.Engine();
        var root = t.World.Create("root");
        var child = t.World.Create("child", root);
        child.Add(new BoxCollider());
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out _));
        // Only the parent is switched, yet the child's collider must leave and return with it, and
        // without a step in between.
        root.SetActive(false);
        Assert.False(t.World.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out _));
        root.SetActive(true);
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out _));
    }

    [Fact]
    public void DestroyedObjectsAndComponentsLeaveTheSimulation()
    {
        using var t = TestWorld.Engine();
        var shelf = Box(t.World, "shelf", new Vector3(0, 3, 0), new Vector3(4, 0.5f, 4));
        var floor = Floor(t.World);
        var box = Box(t.World, "box", new Vector3(0, 5, 0), body: new RigidBody());
        t.Seconds(2);
        Assert.Equal(3.75f, box.Transform.Position.Y, 0.05f);
        Assert.Equal(3, t.World.Physics.BodyCount);
        t.World.Destroy(shelf);
        t.Frames(1);
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 3.2f, 3), -Vector3.UnitY, 10f, out var h));
        Assert.Same(floor, h.Object);
        // The box was lying still on the shelf. Losing its support must set it falling again, or
        // it would hang at 3.75.
        t.Seconds(2);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.Equal(2, t.World.Physics.BodyCount);

        // Removes the RigidBody but keeps the collider. The box turns static, so it stays at 7
        // without falling, and rays still find it.
        t.World.Destroy(box.Get<RigidBody>()!);
        var y = box.Transform.Position.Y;
        box.Transform.Position = new Vector3(0, 7, 0);
        t.Seconds(1);
        Assert.Equal(7f, box.Transform.Position.Y);
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out h));
        Assert.Same(box, h.Object);
        Assert.True(y < 7f);
    }

    [Fact]
    public void RigidBodyAddedDuringPlayTurnsAStaticObjectDynamic()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var part = Box(t.World, "part", new Vector3(0, 3, 0));
        t.Seconds(1);
        Assert.Equal(3f, part.Transform.Position.Y);
        var rb = part.Add(new RigidBody());
        // Given before the new body has been through a step. It must be kept until then, and with
        // the default mass it adds 5 to the speed along z.
        rb.AddImpulse(new Vector3(0, 0, 5));
        t.Frames(1);
        Assert.Equal(5f, rb.Velocity.Z, 0.1f);
        t.Seconds(3);
        Assert.Equal(0.5f, part.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void SceneLoadRemovesTheOldScenesBodies()
    {
        using var t = TestWorld.Engine();
        t.World.Scenes.Register("one", w =>
        {
            Floor(w);
            Box(w, "box", new Vector3(0, 2, 0), body: new RigidBody());
        });
        t.World.Scenes.Register("two", w => Floor(w, 4f, "small"));
        t.World.Scenes.Load("one");
        t.Frames(10);
        Assert.Equal(2, t.World.Physics.BodyCount);
        // The count must drop from two bodies, floor and box, to the single small floor.
        t.World.Scenes.Load("two");
        t.Frames(2);
        Assert.Equal(1, t.World.Physics.BodyCount);
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var h));
        Assert.Equal("small", h.Object.Name);
        // The small floor reaches only from x = -2 to 2, while the old one reached 20, so a hit at
        // x = 10 would mean the old floor is still there.
        Assert.False(t.World.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10f, out _));
    }

    [Fact]
    public void NonFinitePoseOfOneObjectDoesNotStopTheOthers()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var broken = Box(t.World, "broken", new Vector3(5, 2, 0), body: new RigidBody());
        var box = Box(t.World, "box", new Vector3(0, 2, 0), body: new RigidBody());
        t.Frames(2);
        // A NaN position and an infinite scale must affect this object alone: the other box still
        // has to land, and a ray with a NaN origin reports no hit.
        broken.Transform.Position = new Vector3(float.NaN, 0, 0);
        broken.Transform.LocalScale = new Vector3(float.PositiveInfinity, 1, 1);
        t.Seconds(2);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.False(t.World.Physics.Raycast(new Vector3(float.NaN, 5, 0), -Vector3.UnitY, 10f, out _));
    }
}

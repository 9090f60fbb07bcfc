/*
 * Checks how a RigidBody moves the object that carries it: falling, impulses, drag, kinematic
 * pushing, teleporting, frozen rotation, time scale, and which colliders form one body. Each test
 * builds its own world, places shapes with the PhysicsFixtures helpers, runs frames or seconds,
 * then compares transforms and velocities with values worked out by hand. Boxes are one unit wide
 * by default and the floor's top is y = 0, so a box at rest has its centre at 0.5. The figures
 * rely on 60 frames to a second and one physics step per frame at normal time scale.
 */
using System.Numerics;
using static Shiftbot.Engine.Tests.PhysicsFixtures;

namespace Shiftbot.Engine.Tests;

public class PhysicsBodyTests
{
    [Fact]
    public void BodyFallsUnderGravityAndComesToRestOnAStaticBox()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var rb = new RigidBody();
        var box = Box(t.World, "box", new Vector3(0, 5, 0), body: rb);
        t.Frames(30);
        // Half a second in, the box must be in mid-air: below its start at 5 but not yet at its
        // resting height, and still gaining speed.
        Assert.InRange(box.Transform.Position.Y, 0.6f, 4.5f);
        Assert.True(rb.Velocity.Y < -2f);
        t.Seconds(3);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.1f);
        Assert.Equal(0f, box.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void WithoutGravityABodyFloatsAndKeepsItsVelocity()
    {
        using var t = TestWorld.Engine();
        var rb = new RigidBody { UseGravity = false };
        var box = Box(t.World, "box", new Vector3(0, 5, 0), body: rb);
        t.Seconds(1);
        Assert.Equal(new Vector3(0, 5, 0), box.Transform.Position);
        rb.Velocity = new Vector3(3, 0, 0);
        // A velocity that is set reads back at once, before a step has run. Two seconds at 3 units
        // per second then give x = 6.
        Assert.Equal(new Vector3(3, 0, 0), rb.Velocity);
        t.Seconds(2);
        Assert.Equal(6f, box.Transform.Position.X, 0.05f);
        Assert.Equal(3f, rb.Velocity.X, 0.01f);
    }

    [Theory]
    [InlineData(1f, 4f, 4f)]
    [InlineData(2f, 4f, 2f)]
    [InlineData(0.5f, -1f, -2f)]
    public void ImpulseChangesVelocityByImpulseOverMassAtTheNextStep(float mass, float impulse, float expectedSpeed)
    {
        using var t = TestWorld.Engine();
        var rb = new RigidBody { UseGravity = false, Mass = mass };
        Box(t.World, "box", Vector3.Zero, body: rb);
        t.Frames(1);
        rb.AddImpulse(new Vector3(0, 0, impulse));
        // An impulse waits for the next step, so the velocity is still zero here. That step adds
        // impulse / mass, for example 4 / 2 = 2 or -1 / 0.5 = -2. The further frame below shows
        // that it is applied once and not again on later steps.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        t.Frames(1);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 0.01f);
        t.Frames(1);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 0.01f);
    }

    [Fact]
    public void KinematicBodyDoesNotFallAndNothingMovesIt()
    {
        using var t = TestWorld.Engine();
        var kin = Box(t.World, "kin", new Vector3(0, 3, 0), new Vector3(4, 1, 4), new RigidBody { IsKinematic = true });
        var rb = new RigidBody { Mass = 50f };
        Box(t.World, "heavy", new Vector3(0, 6, 0), body: rb);
        t.Seconds(2);
        Assert.Equal(new Vector3(0, 3, 0), kin.Transform.Position);
        Assert.Equal(Quaternion.Identity, kin.Transform.Rotation);
        // The platform's top is at 3 + 0.5 = 3.5, so the heavy box settles with its centre at 4.
        // Its mass of 50 must not shift the platform, whose pose is compared exactly.
        Assert.Equal(4f, rb.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void KinematicBodyMovedByItsTransformPushesADynamicBody()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var pusher = Box(t.World, "pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3), new RigidBody { IsKinematic = true });
        var rb = new RigidBody();
        var crate = Box(t.World, "crate", new Vector3(0, 0.5f, 0), body: rb);
        t.Seconds(3); // both asleep by now
        // Moving 4 / 60 per frame for 120 frames carries the pusher 8 units, from x = -3 to 5, at
        // 4 units per second. The crate has been at rest for a while, so the push also has to wake
        // it.
        for (int i = 0; i < 120; i++)
        {
            pusher.Transform.Position += new Vector3(4f / 60f, 0, 0);
            t.Frames(1);
        }
        Assert.Equal(5f, pusher.Transform.Position.X, 0.01f);
        // The pusher's front face ends at 5.5 and the crate is half a unit deep, so its centre
        // should be near 6. The crate also takes on the pusher's speed of 4, which requires the
        // transform change to act as a velocity and not as a jump.
        Assert.True(crate.Transform.Position.X > 5.6f, $"crate at {crate.Transform.Position}");
        Assert.Equal(4f, rb.Velocity.X, 0.3f);
        Assert.Equal(0f, crate.Transform.Position.Z, 0.3f);
    }

    [Fact]
    public void GameCodeMovingADynamicBodyPlacesItThereAtTheNextStep()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var rb = new RigidBody();
        var box = Box(t.World, "box", new Vector3(0, 0.5f, 0), body: rb);
        t.Seconds(2);
        // The body has been simulated for two seconds, so the physics side holds a pose of its
        // own. The pose written here must win over it and not be overwritten by the next step.
        box.Transform.Position = new Vector3(10, 0.5f, -3);
        box.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        t.Frames(2);
        Assert.Equal(10f, box.Transform.Position.X, 0.01f);
        Assert.Equal(-3f, box.Transform.Position.Z, 0.01f);
        Assert.Equal(90f, box.Transform.EulerAngles.Y, 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FrozenRotationKeepsTheBodyUpright(bool freeze)
    {
        using var t = TestWorld.Engine();
        var rb = new RigidBody { UseGravity = false, FreezeRotation = freeze };
        var box = Box(t.World, "box", Vector3.Zero, body: rb);
        rb.AngularVelocity = new Vector3(2, 0, 1);
        t.Seconds(1);
        // The turn angle of a unit quaternion is 2 * acos(|W|). The absolute value is needed
        // because q and -q are the same rotation, and the clamp keeps a W rounded just above 1
        // from giving NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(box.Transform.Rotation.W), 0f, 1f));
        // Unfrozen, the spin is sqrt(2² + 0² + 1²), about 2.24 radians per second, so one second
        // turns the box well past 1 radian yet less than half a turn, where the measured angle
        // would start to shrink again.
        if (freeze) Assert.Equal(0f, angle, 0.001f);
        else Assert.True(angle > 1f, $"turned {angle} rad");
    }

    [Fact]
    public void CollidersOfChildrenBelongToTheParentsBody()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var car = t.World.Create("car");
        car.Transform.Position = new Vector3(0, 3, 0);
        var rb = car.Add(new RigidBody { FreezeRotation = true });
        foreach (var x in new[] { -2f, 2f })
        {
            var wheel = t.World.Create("wheel", car);
            wheel.Transform.LocalPosition = new Vector3(x, -0.5f, 0);
            wheel.Add(new SphereCollider { Radius = 0.5f });
        }
        t.Seconds(3);
        // Two bodies are the floor and the car: the wheels have no RigidBody of their own and join
        // the one on their parent.
        Assert.Equal(2, t.World.Physics.BodyCount);
        // The wheel centres sit 0.5 below the car and their radius is 0.5, so the car rests 1
        // above the floor.
        Assert.Equal(1f, car.Transform.Position.Y, 0.05f);
        Assert.Equal(-2f, car.FindChild("wheel")!.Transform.Position.X, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void ScaleAndCentreShapeTheCollider()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var obj = t.World.Create("tall");
        obj.Transform.Position = new Vector3(0, 5, 0);
        obj.Transform.LocalScale = new Vector3(1, 4, 1);
        obj.Add(new BoxCollider { Center = new Vector3(0, 0.5f, 0) });
        obj.Add(new RigidBody { FreezeRotation = true });
        t.Seconds(3);
        // Box 4 high whose centre sits 2 above the object's origin: the origin rests at the floor.
        Assert.Equal(0f, obj.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void DragSlowsTheBody()
    {
        using var t = TestWorld.Engine();
        var rb = new RigidBody { UseGravity = false, Drag = 0.5f };
        Box(t.World, "box", Vector3.Zero, body: rb);
        rb.Velocity = new Vector3(10, 0, 0);
        t.Seconds(1);
        // Drag 0.5 takes half the speed in one second: 10 * (1 - 0.5) = 5. A decay of e^-0.5 would
        // leave about 6.07 and fail the tolerance.
        Assert.Equal(5f, rb.Velocity.X, 0.1f);
    }

    [Fact]
    public void TimeScaleZeroFreezesPhysicsAndHalfScaleHalvesTheSteps()
    {
        using var t = TestWorld.Engine();
        var rb = new RigidBody();
        var box = Box(t.World, "box", new Vector3(0, 10, 0), body: rb);
        t.Frames(5);
        t.World.Time.TimeScale = 0f;
        long steps = t.World.Physics.Steps;
        var pos = box.Transform.Position;
        // The impulse is given while time stands still. It must be kept, not lost, and lift the
        // box once steps run again, which the last assertion checks.
        rb.AddImpulse(new Vector3(0, 100, 0));
        t.Seconds(1);
        Assert.Equal(steps, t.World.Physics.Steps);
        Assert.Equal(pos, box.Transform.Position);
        t.World.Time.TimeScale = 0.5f;
        t.Frames(60);
        // At half scale 60 frames hold half a second of game time, hence 30 steps.
        Assert.Equal(steps + 30, t.World.Physics.Steps);
        Assert.True(box.Transform.Position.Y > pos.Y);
    }

    [Fact]
    public void ReparentedCollidersFollowTheirNewBody()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var rb = new RigidBody { FreezeRotation = true, UseGravity = false };
        var carrier = Box(t.World, "carrier", new Vector3(0, 5, 0), body: rb);
        var group = t.World.Create("group");
        var part = t.World.Create("part", group);
        part.Transform.Position = new Vector3(0, 3, 0);
        part.Add(new BoxCollider());
        t.Frames(2);
        // The floor, the carrier and the part count as three. The group has no collider and so no
        // body.
        Assert.Equal(3, t.World.Physics.BodyCount);
        group.SetParent(carrier);
        rb.Velocity = new Vector3(2, 0, 0);
        t.Seconds(1);
        Assert.Equal(2, t.World.Physics.BodyCount);
        Assert.Equal(2f, part.Transform.Position.X, 0.05f);
        // The carrier fills y 4.5 to 5.5 and the part 2.5 to 3.5. A ray from above meets the
        // carrier first; the second ray starts at 4.4, just under the carrier, and reaches the
        // part. Both are at x = 2 after one second at speed 2, and each hit names the object with
        // the collider although they share a body.
        Assert.True(t.World.Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, 20f, out var h));
        Assert.Same(carrier, h.Object);
        Assert.True(t.World.Physics.Raycast(new Vector3(2, 4.4f, 0), -Vector3.UnitY, 20f, out h));
        Assert.Same(part, h.Object);
        // Without a parent body the part's collider gets a body of its own again, which brings the
        // count back to three.
        part.SetParent(null);
        t.Frames(1);
        Assert.Equal(3, t.World.Physics.BodyCount);
    }
}

/*
 * Checks when OnContactBegin is called, on which components, and with what data. Tests attach
 * ContactLog components, let bodies fall or fly, and then read the recorded contacts. A contact
 * belongs to a pair of bodies, not of colliders: it is reported when the pair starts to touch and
 * again only after the two have parted. Handlers may throw, hide or destroy objects while contacts
 * are being delivered, and the simulation has to carry on.
 */
using System.Numerics;
using static Shiftbot.Engine.Tests.PhysicsFixtures;

namespace Shiftbot.Engine.Tests;

public class PhysicsContactTests
{
    /// <summary>
    /// Added to the box ahead of its ContactLog, so the log is filled only if an exception in one
    /// handler does not stop the delivery to the next component.
    /// </summary>
    private sealed class Throwing : Component
    {
        protected internal override void OnContactBegin(Contact contact) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Leaves OnContactBegin alone, to cover a component without a handler standing between others
    /// that have one.
    /// </summary>
    private sealed class Quiet : Component { }

    [Fact]
    public void ContactBeginReachesEveryEnabledComponentOfBothObjectsOnce()
    {
        using var t = TestWorld.Engine();
        var floor = Floor(t.World);
        var floorLog = floor.Add<ContactLog>();
        var box = Box(t.World, "box", new Vector3(0, 2, 0), body: new RigidBody());
        box.Add<Throwing>();
        box.Add<Quiet>();
        var boxLog = box.Add<ContactLog>();
        var disabled = box.Add<ContactLog>();
        disabled.Enabled = false;
        t.Seconds(3);

        var c = Assert.Single(boxLog.Contacts);
        Assert.Same(box, c.Self);
        Assert.Same(floor, c.Other);
        // The normal points from Other towards Self: up for the box lying on the floor, and down
        // in the floor's own copy of the same contact.
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal}");
        Assert.Equal(0f, c.Point.Y, 0.1f);
        var f = Assert.Single(floorLog.Contacts);
        Assert.Same(floor, f.Self);
        Assert.Same(box, f.Other);
        Assert.True(f.Normal.Y < -0.9f);
        Assert.Empty(disabled.Contacts);
        // The exception is written to the world's log, once, since the contact begins once.
        Assert.Single(t.World.Log.Matching("boom"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    public void BodyWithSeveralCollidersTouchingBeginsOnce(float tilt)
    {
        using var t = TestWorld.Engine();
        Floor(t.World).Add<ContactLog>();
        var car = t.World.Create("car");
        car.Transform.Position = new Vector3(0, 2, 0);
        car.Transform.Rotation = MathUtil.Euler(0, 0, tilt);
        // With no tilt the rotation is frozen and both wheels land together. At 20 degrees the car
        // is free to turn, so one wheel lands first and the second joins a pair that already
        // touches, which must not count as a new contact.
        car.Add(new RigidBody { FreezeRotation = tilt == 0f });
        var log = car.Add<ContactLog>();
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = t.World.Create("wheel", car);
            wheel.Transform.LocalPosition = new Vector3(x, 0, 0);
            wheel.Add(new SphereCollider { Radius = 0.4f });
        }
        t.Seconds(3);
        Assert.Single(log.Contacts);
        float roll = car.Transform.EulerAngles.Z;
        // The roll may read just below 360 as well as just above 0, so the shorter way round is
        // taken: 359.5 counts as 0.5.
        Assert.True(MathF.Min(roll, 360f - roll) < 1f, $"settled on both wheels, roll {roll}");
    }

    [Fact]
    public void BodiesThatPartAndTouchAgainBeginAgain()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var rb = new RigidBody();
        var log = Box(t.World, "box", new Vector3(0, 1, 0), body: rb).Add<ContactLog>();
        t.Seconds(2);
        Assert.Single(log.Contacts);
        // Throws the resting box upwards so the pair parts. Three seconds leave time for it to
        // land and begin a second contact.
        rb.Velocity = new Vector3(0, 8, 0);
        t.Seconds(3);
        Assert.Equal(2, log.Contacts.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FastSmallBodyHitsAThinWallOnlyWithContinuousCollision(bool continuous, bool hits)
    {
        using var t = TestWorld.Engine();
        var wall = Box(t.World, "wall", new Vector3(0, 0, 30), new Vector3(10, 10, 1));
        var rocket = Ball(t.World, "rocket", new Vector3(0, 0, 15), 0.1f,
            new RigidBody { UseGravity = false, ContinuousCollision = continuous });
        var log = rocket.Add<ContactLog>();
        // At 600 units per second a step covers 10 units: from z = 15 the ball goes to 25 and then
        // 35, while the wall only fills 29.5 to 30.5. Without continuous collision no step ends
        // inside the wall, so the ball passes and no contact is logged.
        rocket.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 600);
        t.Frames(10);
        Assert.Equal(hits, rocket.Transform.Position.Z < 30f);
        Assert.Equal(hits, log.Contacts.Count == 1 && log.Contacts[0].Other == wall);
    }

    [Fact]
    public void TriggerReportsContactButDoesNotPush()
    {
        using var t = TestWorld.Engine();
        Floor(t.World);
        var zone = t.World.Create("zone");
        zone.Transform.Position = new Vector3(0, 3, 0);
        zone.Add(new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
        var zoneLog = zone.Add<ContactLog>();
        var box = Box(t.World, "box", new Vector3(0, 6, 0), body: new RigidBody());
        var boxLog = box.Add<ContactLog>();
        t.Seconds(3);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.Same(box, Assert.Single(zoneLog.Contacts).Other);
        // The box falls through the zone, which fills y 2.5 to 3.5, and then lands on the floor,
        // so its log holds the zone first and the floor second.
        Assert.Equal(2, boxLog.Contacts.Count);
        Assert.Same(zone, boxLog.Contacts[0].Other);
    }

    [Fact]
    public void HandlerThatHidesOrDestroysObjectsDoesNotBreakTheStep()
    {
        using var t = TestWorld.Engine();
        var floor = Floor(t.World);
        var a = Box(t.World, "a", new Vector3(-2, 1, 0), body: new RigidBody());
        var b = Box(t.World, "b", new Vector3(2, 1, 0), body: new RigidBody());
        a.Add<ContactLog>().OnContact = c => t.World.DestroyImmediate(c.Self);
        b.Add<ContactLog>().OnContact = c => c.Self.SetActive(false);
        t.Seconds(2);
        Assert.True(a.IsDestroyed);
        Assert.False(b.ActiveSelf);
        // Only the floor is left: one box was destroyed and the other hidden from inside its own
        // contact handler, and either way its body is gone.
        Assert.Equal(1, t.World.Physics.BodyCount);
        Assert.Empty(t.World.Log.Matching("Exception"));
        Assert.Same(floor, t.World.Find("floor"));
    }
}

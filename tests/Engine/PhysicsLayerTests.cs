using System.Numerics;
using static Shiftbot.Engine.Tests.PhysicsFixtures;

namespace Shiftbot.Engine.Tests;

[Collection(AloneCollection.Name)]
public class PhysicsLayerTests
{
    // A ball dropped onto a floor: a parted pair of layers lets it fall through without a contact.
    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(3, 3, false, true)]
    [InlineData(3, 3, true, false)] // a layer parted from itself
    [InlineData(2, 5, true, false)]
    [InlineData(5, 2, true, false)] // parting is both ways
    [InlineData(40, 31, true, false)] // layers past the last are the last
    public void PartedLayersNeitherPushNorReportContacts(int ballLayer, int floorLayer, bool parted, bool touches)
    {
        using var t = TestWorld.Engine();
        var floor = Floor(t.World);
        floor.Get<BoxCollider>()!.Layer = floorLayer;
        var floorLog = floor.Add<ContactLog>();
        var ball = Ball(t.World, "ball", new Vector3(0, 2, 0), 0.5f, new RigidBody());
        ball.Get<SphereCollider>()!.Layer = ballLayer;
        if (parted) t.World.Physics.IgnoreContacts(ballLayer, floorLayer);
        Assert.Equal(parted, t.World.Physics.ContactsIgnored(floorLayer, ballLayer));
        t.Seconds(2);

        Assert.Equal(touches, floorLog.Contacts.Count == 1);
        if (touches) Assert.Equal(0.5f, ball.Transform.Position.Y, 0.1f);
        else Assert.True(ball.Transform.Position.Y < -5f, $"the ball stopped at {ball.Transform.Position}");
    }

    [Fact]
    public void LayersJoinedAgainTouchAgain()
    {
        using var t = TestWorld.Engine();
        var floor = Floor(t.World);
        floor.Get<BoxCollider>()!.Layer = 1;
        var ball = Ball(t.World, "ball", new Vector3(0, 2, 0), 0.5f, new RigidBody());
        t.World.Physics.IgnoreContacts(0, 1);
        t.World.Physics.IgnoreContacts(1, 0, ignore: false);
        Assert.False(t.World.Physics.ContactsIgnored(0, 1));
        t.Seconds(2);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.1f);
    }

    // The library sizes a body's contact list at its first contact; the world does that before a
    // body's first step, so a static body first hit long into play costs nothing then.
    [Fact]
    public void FirstContactsWithBodiesThatNeverTouchedAllocateNothingInTheLibrary()
    {
        using var t = TestWorld.Engine();
        var blocks = new List<SceneObject>();
        for (int i = 0; i < 30; i++) blocks.Add(Box(t.World, "block" + i, new Vector3(i * 4f, 0, 0), new Vector3(2, 1, 2)));
        var ball = Ball(t.World, "ball", new Vector3(0, 2, 0), 0.4f, new RigidBody());
        var log = ball.Add<ContactLog>();
        t.Frames(60); // the first block: the library's first contact ever

        long before = t.World.Physics.LibraryAllocatedBytes;
        for (int i = 1; i < blocks.Count; i++)
        {
            ball.Transform.Position = new Vector3(i * 4f, 1.5f, 0);
            ball.Get<RigidBody>()!.Velocity = Vector3.Zero;
            t.Frames(40);
        }
        long used = t.World.Physics.LibraryAllocatedBytes - before;

        Assert.Equal(blocks, log.Contacts.Select(c => c.Other));
        Assert.True(used == 0, $"the library allocated {used} bytes for 29 first contacts");
    }
}

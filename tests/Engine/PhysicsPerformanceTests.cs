/*
 * Proves that stepping 300 awake bodies allocates no managed memory on the calling thread. Warm-up
 * frames run first, so that what is allocated on early steps falls outside the measured span.
 */
using System.Numerics;
using Xunit.Abstractions;
using static Shiftbot.Engine.Tests.PhysicsFixtures;

namespace Shiftbot.Engine.Tests;

public class PhysicsPerformanceTests
{
    private readonly ITestOutputHelper _out;

    public PhysicsPerformanceTests(ITestOutputHelper output) => _out = output;

    private static List<RigidBody> Crates(World w, int count)
    {
        Floor(w, 200f);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < count; i++)
        {
            var rb = new RigidBody();
            // Lays the crates in rows of 20, three units apart: i = 45 gives column 5, row 2, so x
            // = -15 and z = -24.
            Box(w, "crate" + i, new Vector3((i % 20) * 3f - 30f, 0.5f, (i / 20) * 3f - 30f), body: rb);
            bodies.Add(rb);
        }
        return bodies;
    }

    [Fact]
    public void AwakeBodiesStepWithoutAllocating()
    {
        using var t = TestWorld.Engine();
        var bodies = Crates(t.World, 300);
        foreach (var rb in bodies) rb.Velocity = new Vector3(0.5f, 0, 0);
        t.Frames(30);
        foreach (var rb in bodies) rb.Velocity = new Vector3(0.5f, 0, 0);
        t.Frames(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 40;
        for (int i = 0; i < frames; i++)
        {
            // Friction would slow the crates until they fall asleep, so the speed is renewed each
            // frame. All drift the same way, which keeps their gaps.
            foreach (var rb in bodies) rb.Velocity = new Vector3(0.5f, 0, 0);
            t.World.Step(PhysicsWorld.FixedStep);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _out.WriteLine($"300 awake boxes: {allocated} bytes allocated in {frames} frames (time per step: bench -- physics)");
        Assert.Equal(0, allocated);
    }
}

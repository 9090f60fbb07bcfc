/*
 * Measures the cost of one physics step and turns it into a pass or fail exit code. `Run` builds a
 * world in a temporary folder, lays boxes on a floor, and calls `Push` for the warm-up steps and
 * then for the timed ones. Time and allocated bytes are read around the timed loop only, and
 * deleting the folder is attempted even when the run throws.
 */
using System.Diagnostics;
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Bench;

/// <summary>
/// 300 awake boxes sliding on a floor: milliseconds and bytes per physics step (goal: well under a
/// 1/60 s frame, 20 ms at most, and 0 bytes). The wall-clock figure lives here, not in the tests,
/// because a loaded test machine makes any time bound flaky.
/// </summary>
public static class PhysicsBench
{
    private const int Boxes = 300;
    private const int WarmUpSteps = 60;
    private const int Steps = 600;
    private const double GoalMs = 20.0;

    public static int Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions
            {
                PersistentDataPath = folder,
                PackagedDataPath = Path.Combine(folder, "packaged"),
                LogToStderr = false,
                LogFile = "",
                RandomSeed = 1,
            });
            var floor = world.Create("floor");
            // The floor is 1 high and centred at -0.5, so its top is at 0 and unit boxes centred
            // at 0.5 just touch it.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(200, 1, 200) });
            var bodies = new RigidBody[Boxes];
            for (int i = 0; i < Boxes; i++)
            {
                var box = world.Create("crate" + i);
                box.Transform.Position = new Vector3((i % 20) * 3f - 30f, 0.5f, (i / 20) * 3f - 30f);
                box.Add(new BoxCollider { Size = Vector3.One });
                bodies[i] = box.Add(new RigidBody());
            }
            for (int i = 0; i < WarmUpSteps; i++) Push(world, bodies);

            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Steps; i++) Push(world, bodies);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Steps;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"physics: {Boxes} awake boxes, {ms:F3} ms per step (goal ≤ {GoalMs} ms), {(double)bytes / Steps:F1} bytes per step (goal 0)");
            // Both goals must hold. The byte test uses the total, so a single byte over 600 steps
            // fails although it prints as 0.0.
            return ms <= GoalMs && bytes == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Push(World world, RigidBody[] bodies)
    {
        // Set again before each step so the boxes keep sliding and stay awake.
        foreach (var rb in bodies) rb.Velocity = new Vector3(0.5f, 0, 0);
        world.Step(PhysicsWorld.FixedStep);
    }
}

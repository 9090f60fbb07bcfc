/*
 * Shows where the time of a headless step goes by alternating, in one seeded world per scene,
 * plain World.Step calls with a pass-by-pass copy of the step that reads the clock between passes.
 * Run warms the world up, drives both kinds of step and prints the result. ProfiledStep hands one
 * running timestamp from pass to pass through Lap and Physics, while RunPass times component lists
 * by type; all of it adds up in one Profile per scene. Private members of World and PhysicsWorld
 * are reached by name through UnsafeAccessor, so a rename there still compiles here and fails only
 * when the accessor is called.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Shiftbot.Engine;

namespace Shiftbot.Bench;

/// <summary>
/// Where one headless step of a scene goes: the step's passes in their order (scene load and
/// input, starts, physics, every-frame updates, sequences and delayed calls, late updates, the GUI
/// pass, destructions) and, inside the update, late-update and GUI passes, the time of each
/// component type. The step is run pass by pass here exactly as <see cref="World.Step"/> runs it,
/// with a clock read around each pass and each component; the figures per step are means over the
/// measured steps (µs), and "whole" is the same world's plain <see cref="World.Step"/>, timed in
/// turn with the profiled one so the clocks' own cost shows as the difference.
/// </summary>
public static class StepProfileBench
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The first argument is the step count, 1200 when it does not parse, and the ones after it are
    /// scene names. A scene name given first is therefore not measured: it only makes the count
    /// fall back to 1200.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1200;
        var scenes = args.Length > 1 ? args[1..] : new[] { "The City 1_220_Updated", "The City 2_220updated" };
        foreach (var scene in scenes)
        {
            // seeded, so that traffic and civilians do the same in every run and runs of two builds compare
            string folder = Path.Combine(Path.GetTempPath(), "shiftbot-bench-" + Guid.NewGuid().ToString("N"));
            using var world = Shiftbot.Game.Host.GameHost.Create(new Shiftbot.Game.Host.GameHostOptions { DataDir = folder, Scene = scene, Server = false, Seed = 1 });
            world.Log.Verbose = false;
            // 840 steps are 14 s of game time, the same warm-up the scene benchmark gives a case
            // without an action, so that first-time work stays out of both figures.
            for (int i = 0; i < 840; i++) world.Step(Dt);
            var profile = new Profile();
            double plain = 0;
            for (int i = 0; i < frames; i++)
            {
                // Even steps run plain and odd ones profiled, so a change in load over the run,
                // such as more cars on the road, falls on both about equally.
                if ((i & 1) == 0)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    world.Step(Dt);
                    plain += Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                }
                else ProfiledStep(world, profile);
            }
            // With 1200 frames each kind of step ran 600 times, and each total is divided by 600.
            profile.Print(scene, plain / (frames / 2), frames - frames / 2);
            Console.WriteLine($"  physics: {Statics(world.Physics).Count} static bodies, {Movers(world.Physics).Count} moving, {Colliders(world.Physics).Count} colliders; {world.Objects.Count} objects");
        }
        return 0;
    }

    /// <summary>
    /// Running totals for one scene, in raw Stopwatch ticks; they become microseconds per step only
    /// when printed.
    /// </summary>
    private sealed class Profile
    {
        public readonly Dictionary<string, long> Sections = new();
        /// <summary>
        /// Counts bodies, not ticks: one for each static body found out of date before a physics
        /// step.
        /// </summary>
        public long MovedStatics;
        public readonly Dictionary<(string Pass, Type Type), (long Ticks, int Calls)> ByType = new();

        public void Add(string section, long ticks) => Sections[section] = Sections.GetValueOrDefault(section) + ticks;

        /// <summary>
        /// A pair not seen before starts from (0, 0), the default of the tuple, so the first call
        /// needs no special case.
        /// </summary>
        public void Add(string pass, Type type, long ticks)
        {
            var key = (pass, type);
            var (t, c) = ByType.GetValueOrDefault(key);
            ByType[key] = (t + ticks, c + 1);
        }

        public void Print(string scene, double plainUs, int steps)
        {
            // Turns ticks into mean microseconds per step. At a frequency of 1,000,000,000 a
            // second, 1,200,000 ticks over 600 steps are 1,200 µs in all and 2.0 µs per step.
            double us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / steps;
            // Only Sections is summed: RunPass also enters each whole pass there, so adding ByType
            // would count component time twice.
            double total = us(Sections.Values.Sum());
            Console.WriteLine($"{scene}: whole step {plainUs:0.0} µs plain, {total:0.0} µs profiled ({steps} steps each)");
            foreach (var (name, ticks) in Sections)
                Console.WriteLine($"  {name,-22} {us(ticks),8:0.0}");
            Console.WriteLine($"  static bodies moved by the game per step: {MovedStatics / (double)steps:0.0}");
            foreach (var group in ByType.GroupBy(e => e.Key.Pass))
            {
                Console.WriteLine($"  {group.Key} by type:");
                // The list is cut to the 25 costliest types of a pass, so its lines can add up to
                // less than the pass.
                foreach (var e in group.OrderByDescending(e => e.Value.Ticks).Take(25))
                    Console.WriteLine($"    {e.Key.Type.Name,-34} {us(e.Value.Ticks),8:0.0} µs  {e.Value.Calls / (double)steps,6:0.0} calls");
            }
        }
    }

    /// <summary>
    /// The field accessors return a reference to the field itself, so assigning through one, as
    /// ProfiledStep does with the stepped real time, changes the world.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_updaters")]
    private static extern ref List<Component> Updaters(World w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lateUpdaters")]
    private static extern ref List<Component> LateUpdaters(World w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_guiUsers")]
    private static extern ref List<Component> GuiUsers(World w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_steppedRealTime")]
    private static extern ref double SteppedRealTime(World w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_clock")]
    private static extern ref Stopwatch Clock(World w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RunStarts")]
    private static extern void RunStarts(World w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RunDestructions")]
    private static extern void RunDestructions(World w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Compact")]
    private static extern void Compact(World w);

    // The same passes in the same order as World.Step (kept in step with it by hand).
    private static void ProfiledStep(World world, Profile p)
    {
        float dt = Dt;
        long t = Stopwatch.GetTimestamp();
        SteppedRealTime(world) += dt;
        // Real time is the sum of the fixed steps unless the options ask for the wall clock; the
        // sum is advanced first, so this frame already sees its own step.
        world.Time.BeginFrame(dt, world.Options.WallClockRealTime ? Clock(world).Elapsed.TotalSeconds : SteppedRealTime(world));
        world.Scenes.ApplyPending();
        world.Input.BeginFrame();
        world.InputBackend.Sample(world.Input, world);
        world.Input.Combine();
        t = Lap(p, "scene load, input", t);
        world.Ui.ProcessPointer();
        t = Lap(p, "ui pointer", t);
        RunStarts(world);
        t = Lap(p, "starts", t);
        // Physics gets the delta after time scaling, not dt, so a stopped clock runs no physics.
        // It hands back the last timestamp it took.
        t = Physics(world.Physics, world.Time.DeltaTime, p, t);
        RunPass(Updaters(world), "update", p, static c => c.OnUpdate());
        // RunPass reads its own clock, so the running timestamp is stale here and must be taken
        // anew, or the update pass would be counted again under web completions.
        t = Stopwatch.GetTimestamp();
        // Read after the updates but before completions and sequences run, although only RunDue
        // below uses it; the place of this read is part of the copied order.
        long cutoff = world.Scheduler.Mark;
        world.Web.DeliverCompletions();
        t = Lap(p, "web completions", t);
        world.Sequences.ResumeDue();
        t = Lap(p, "sequences", t);
        world.Scheduler.RunDue(cutoff);
        t = Lap(p, "delayed calls", t);
        RunPass(LateUpdaters(world), "late update", p, static c => c.OnLateUpdate());
        RunPass(GuiUsers(world), "gui", p, static c => c.OnGui());
        // Taken anew for the same reason as after the updates: the two passes above have already
        // recorded their own time.
        t = Stopwatch.GetTimestamp();
        RunDestructions(world);
        Compact(world);
        world.Keys.FlushIfDirty();
        world.Settings.FlushIfDirty();
        Lap(p, "destructions, flush", t);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_statics")]
    private static extern ref List<BodySlot> Statics(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_movers")]
    private static extern ref List<BodySlot> Movers(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_colliders")]
    private static extern ref List<ColliderSlot> Colliders(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_accumulator")]
    private static extern ref float Accumulator(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_structureDirty")]
    private static extern ref bool StructureDirty(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_jitter")]
    private static extern ref Jitter2.World? Jitter(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_appliedGravity")]
    private static extern ref System.Numerics.Vector3 AppliedGravity(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PollChanges")]
    private static extern void PollChanges(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RefreshStructure")]
    private static extern void RefreshStructure(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PushPoses")]
    private static extern void PushPoses(PhysicsWorld w, float dt, int stepsLeftInFrame);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_unwarmed")]
    private static extern ref List<Jitter2.Dynamics.RigidBody> Unwarmed(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "WarmUpContacts")]
    private static extern void WarmUpContacts(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ResolveBegins")]
    private static extern void ResolveBegins(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ResolveTriggers")]
    private static extern void ResolveTriggers(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "WriteBack")]
    private static extern void WriteBack(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "DeliverContacts")]
    private static extern void DeliverContacts(PhysicsWorld w);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Steps")]
    private static extern void SetSteps(PhysicsWorld w, long steps);

    // PhysicsWorld.Advance and StepOnce, section by section (the benches step at exactly 1/60 s; kept in step with them by hand).
    private static long Physics(PhysicsWorld ph, float scaledDelta, Profile p, long t)
    {
        // With no scaled time the accumulator stays as it is and no physics section is recorded
        // for this step.
        if (scaledDelta <= 0f) return t;
        // A reference, not a copy: the remainder left by the loop below stays in the physics world
        // for the next step, plain or profiled.
        ref float acc = ref Accumulator(ph);
        acc += scaledDelta;
        int steps = 0;
        // Takes whole fixed steps out of the accumulated time, up to the cap. Were FixedStep 0.02
        // and the accumulator 0.05, two steps would run and 0.01 stay behind. The 1e-6 lets a sum
        // that float rounding left just short of a full step still count as one.
        while (acc >= PhysicsWorld.FixedStep - 1e-6f && steps < PhysicsWorld.MaxStepsPerFrame) { acc -= PhysicsWorld.FixedStep; steps++; }
        for (int i = 0; i < steps; i++)
        {
            PollChanges(ph);
            t = Lap(p, "physics: poll", t);
            if (StructureDirty(ph)) RefreshStructure(ph);
            t = Lap(p, "physics: structure", t);
            // Read in each fixed step after the structure pass, so the null test sees the field as
            // that pass left it.
            var jitter = Jitter(ph);
            if (jitter != null && ph.BodyCount > 0)
            {
                // Gravity goes to the library only when it differs from the value last applied,
                // and the same assignment records it as applied.
                if (AppliedGravity(ph) != ph.Gravity) jitter.Gravity = AppliedGravity(ph) = ph.Gravity;
                // Must run before the poses are pushed, while a moved body's transform version can
                // still differ from the synced one.
                foreach (var st in Statics(ph))
                    if (st.Owner.Transform.Version != st.SyncedVersion) p.MovedStatics++;
                // Restarts the lap so that the count above, which the real step does not have, is
                // charged to no section.
                t = Stopwatch.GetTimestamp();
                // The last argument counts the steps left including this one: 3, 2, 1 when three
                // run in a frame.
                PushPoses(ph, PhysicsWorld.FixedStep, steps - i);
                if (Unwarmed(ph).Count > 0) WarmUpContacts(ph);
                t = Lap(p, "physics: push poses", t);
                // False keeps the library's step on this thread instead of its worker threads.
                jitter.Step(PhysicsWorld.FixedStep, false);
                t = Lap(p, "physics: library step", t);
                ResolveBegins(ph);
                ResolveTriggers(ph);
                t = Lap(p, "physics: begins, triggers", t);
                WriteBack(ph);
                t = Lap(p, "physics: write back", t);
                DeliverContacts(ph);
                t = Lap(p, "physics: contacts", t);
            }
            // Counted even when there was no body to simulate, since the step itself has been
            // taken.
            SetSteps(ph, ph.Steps + 1);
        }
        return t;
    }

    /// <summary>
    /// Charges the time since the given timestamp to a section and returns the new one. Passing
    /// that on makes neighbouring sections meet without a gap.
    /// </summary>
    private static long Lap(Profile p, string section, long since)
    {
        long now = Stopwatch.GetTimestamp();
        p.Add(section, now - since);
        return now;
    }

    /// <summary>
    /// Times each live component under its type, then the whole pass as a section. The section also
    /// holds the loop and the clock reads, so it comes out larger than the sum of its types.
    /// </summary>
    private static void RunPass(List<Component> list, string pass, Profile p, Action<Component> call)
    {
        long start = Stopwatch.GetTimestamp();
        // The count is fixed before the loop, so a component appended during the pass is not
        // called in it; the list must not shrink meanwhile.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // Tested just before the call, because a component earlier in the list may have ended
            // this one during the same pass.
            if (!c.Live) continue;
            long t0 = Stopwatch.GetTimestamp();
            call(c);
            p.Add(pass, c.GetType(), Stopwatch.GetTimestamp() - t0);
        }
        p.Add(pass, Stopwatch.GetTimestamp() - start);
    }
}

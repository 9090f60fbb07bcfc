/*
 * Spawns copies of a small two-object template into a test world and checks their pose, the timing
 * of their component moments, a hidden parent and a builder that throws. Rocket supplies the
 * template; its probes append "id.moment" strings to the caller's list, so the order of the list
 * shows the order in which the engine ran them. The tests step frames themselves, then compare
 * that list or look the copy up.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// Root and nose write to the same list, which makes the order between the two objects visible.
    /// The nose sits one unit along the root's local +Z.
    /// </summary>
    private static Template Rocket(List<string> log) => new("rocket", root =>
    {
        root.Tag = "Rocket";
        root.Add(new Probe { Into = log, Id = "body" });
        var nose = root.World.Create("nose", root);
        nose.Transform.LocalPosition = new Vector3(0, 0, 1);
        nose.Add(new Probe { Into = log, Id = "nose" });
    });

    [Fact]
    public void InstanceStandsAtThePoseWithItsPartsInPlace()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var rocket = Rocket(log);
        var a = t.World.Instantiate(rocket, new Vector3(5, 0, 0), MathUtil.Euler(0, 90, 0));
        var b = t.World.Instantiate(rocket, new Vector3(0, 3, 0), Quaternion.Identity);

        Assert.Equal("rocket", a.Name);
        Assert.Equal("Rocket", a.Tag);
        Assert.NotSame(a, b);
        // A yaw of 90 turns local +Z to world +X, so the nose offset (0, 0, 1) becomes (1, 0, 0)
        // and lands at X = 5 + 1 = 6.
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), a.FindChild("nose")!.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 3, 1), b.FindChild("nose")!.Transform.Position) < 1e-4f);
        Assert.Equal(2, t.World.FindAllWithTag("Rocket").Count);
    }

    [Fact]
    public void InstanceComponentsAreCreatedAtOnceAndStartInTheNextFrame()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var rocket = Rocket(log);
        SceneObject? made = null;
        t.World.Create("launcher").Add(new Probe
        {
            Id = "launcher",
            OnUpdateDo = self =>
            {
                // Spawns in the second frame only, from inside an update. The launcher's own
                // moments go to its default list, so they don't show up in log.
                if (self.Time.FrameCount != 2) return;
                made = self.Instantiate(rocket, Vector3.Zero, Quaternion.Identity);
                log.Add("made");
            },
        });
        t.Frames(2);
        // Parts see each other when created: the whole copy is built before any moment runs.
        Assert.Equal(new[] { "body.created", "body.shown", "nose.created", "nose.shown", "made" }, log);
        log.Clear();
        t.Frames(1);
        // Both starts come before either update. Take(4) leaves out whatever the probes record
        // later in the frame.
        Assert.Equal(new[] { "body.start", "nose.start", "body.update", "nose.update" }, log.Take(4));
    }

    [Fact]
    public void InstanceUnderAHiddenParentWaitsToBeShown()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var holder = t.World.Create("holder");
        holder.SetActive(false);
        var copy = t.World.Instantiate(Rocket(log), Vector3.Zero, Quaternion.Identity, holder);
        t.Frames(1);
        Assert.Empty(log);
        Assert.Same(holder, copy.Parent);
        holder.SetActive(true);
        // Showing the parent runs the held-back moments inside SetActive, with no frame stepped in
        // between.
        Assert.Equal(new[] { "body.created", "body.shown", "nose.created", "nose.shown" }, log);
    }

    [Fact]
    public void TemplateThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        using var t = TestWorld.Engine();
        var broken = new Template("broken", _ => throw new InvalidOperationException("no parts"));
        int updates = 0;
        t.World.Create("spawner").Add(new Probe
        {
            Id = "spawner",
            OnUpdateDo = self => { updates++; if (updates == 1) self.Instantiate(broken, Vector3.Zero, Quaternion.Identity); },
        });
        t.Frames(3);
        // The failed spawn in the first update stops neither this component nor the later frames.
        Assert.Equal(3, updates);
        Assert.True(t.Log.Contains("no parts", LogLevel.Error));
        // No half-built root stays behind, not even a hidden one.
        Assert.Null(t.World.FindIncludingHidden("broken"));
    }
}

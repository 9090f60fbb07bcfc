/*
 * Checks how a world registers, loads, reloads and replaces scenes. Most tests start from
 * WithThreeScenes, whose probes write their lifecycle events to a shared log, so the order of
 * teardown and setup can be compared as text. Load merely marks a scene as pending; the switch
 * happens when Frames runs the next frame, which is why a call to Frames follows each load before
 * the result is examined.
 */
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class SceneLoadTests
{
    private static TestWorld WithThreeScenes(List<string> log)
    {
        var t = TestWorld.Engine();
        // Registration order fixes the index: menu is 0, select 1 and city 2. Each probe prefixes
        // its log entries with the scene name, as in "menu.update".
        foreach (var name in new[] { "menu", "select", "city" })
            t.World.Scenes.Register(name, w => w.Create(name + " root").Add(new Probe { Into = log, Id = name }));
        return t;
    }

    [Fact]
    public void BuildListMapsIndexNameAndBuilder()
    {
        using var t = WithThreeScenes(new List<string>());
        var scenes = t.World.Scenes;
        Assert.Equal(new[] { "menu", "select", "city" }, scenes.BuildList.Select(e => e.Name));
        Assert.Equal(new[] { 0, 1, 2 }, scenes.BuildList.Select(e => e.Index));
        Assert.Equal(2, scenes.Find("city")!.Index);
        Assert.Equal("select", scenes.Find(1)!.Name);
        // Valid indices run from 0 to 2, so -1 and 3 lie just outside at either end. A failed
        // lookup gives null, while registering a name twice throws.
        Assert.Null(scenes.Find(-1));
        Assert.Null(scenes.Find(3));
        Assert.Null(scenes.Find("nowhere"));
        Assert.Throws<ArgumentException>(() => scenes.Register("menu", _ => { }));
        Assert.Equal(-1, scenes.ActiveIndex);
        Assert.Equal("", scenes.ActiveName);
    }

    [Fact]
    public void LoadTakesEffectAtTheStartOfTheNextFrame()
    {
        var log = new List<string>();
        using var t = WithThreeScenes(log);
        var scenes = t.World.Scenes;
        scenes.Load(0);
        Assert.True(scenes.LoadPending);
        Assert.Equal(-1, scenes.ActiveIndex);
        t.Frames(1);
        Assert.Equal((0, "menu"), (scenes.ActiveIndex, scenes.ActiveName));
        var menuRoot = t.World.Find("menu root")!;
        Assert.Equal(0, menuRoot.SceneIndex);

        // Asked for in the middle of a frame: the old scene runs that frame to its end.
        menuRoot.Get<Probe>()!.OnUpdateDo = self => self.World.Scenes.Load("city");
        log.Clear();
        t.Frames(1);
        Assert.Equal(new[] { "menu.update", "menu.late", "menu.gui" }, log);
        Assert.Equal("menu", scenes.ActiveName);
        t.Frames(1);
        // The log still holds the three entries of the menu's last frame, hence Skip(3). The old
        // scene is hidden and destroyed before the new one's objects are created.
        Assert.Equal(new[] { "menu.hidden", "menu.destroyed", "city.created", "city.shown", "city.start" }, log.Skip(3).Take(5));
        Assert.Equal((2, "city"), (scenes.ActiveIndex, scenes.ActiveName));
        Assert.True(menuRoot.IsDestroyed);
        Assert.Null(t.World.Find("menu root"));
        Assert.NotNull(t.World.Find("city root"));
        Assert.Equal(2, scenes.LoadCount);
    }

    /// <summary>
    /// Each row uses one overload of Load: a null name selects the index. Scene 1 is active
    /// beforehand, so the test can show that a refused load leaves it running.
    /// </summary>
    [Theory]
    [InlineData("nowhere", null)]
    [InlineData(null, -1)]
    [InlineData(null, 3)]
    public void UnknownSceneIsLoggedAndNothingChanges(string? name, int? index)
    {
        var log = new List<string>();
        using var t = WithThreeScenes(log);
        t.World.Scenes.Load(1);
        t.Frames(1);
        if (name != null) t.World.Scenes.Load(name);
        else t.World.Scenes.Load(index!.Value);
        Assert.False(t.World.Scenes.LoadPending);
        t.Frames(2);
        Assert.Equal("select", t.World.Scenes.ActiveName);
        Assert.NotNull(t.World.Find("select root"));
        // The count stays at 1 after two more frames: the error comes from the call to Load and is
        // not repeated by the loop.
        Assert.Equal(1, t.ErrorCount("not in the build list"));
    }

    [Fact]
    public void SurvivorsAreKeptWithTheirStateAndNotCreatedAgain()
    {
        var log = new List<string>();
        using var t = WithThreeScenes(log);
        SceneObject? keeper = null;
        t.World.Scenes.Register("boot", w =>
        {
            keeper = w.Create("music");
            keeper.Add(new Probe { Into = log, Id = "music" });
            // The child is not marked itself; it is expected to survive through its parent.
            w.Create("child", keeper);
            w.SurviveSceneLoads(keeper);
            w.Create("boot screen").Add(new Probe { Into = log, Id = "boot" });
        });
        t.World.Scenes.Load("boot");
        t.Frames(1);
        t.World.Scenes.Load("menu");
        t.Frames(1);
        Assert.False(keeper!.IsDestroyed);
        Assert.True(keeper.SurvivesSceneLoad);
        Assert.NotNull(t.World.Find("music/child"));
        Assert.Null(t.World.Find("boot screen"));
        // One entry each over both loads proves that the survivor was neither built nor started a
        // second time.
        Assert.Single(log, "music.created");
        Assert.Single(log, "music.start");
        Assert.Contains("boot.destroyed", log);
        Assert.DoesNotContain("music.destroyed", log);
        Assert.DoesNotContain("music.hidden", log);
    }

    [Fact]
    public void ReloadBuildsTheSceneAgain()
    {
        var log = new List<string>();
        using var t = WithThreeScenes(log);
        t.World.Scenes.Load("select");
        t.Frames(1);
        var first = t.World.Find("select root");
        t.World.Scenes.Reload();
        t.Frames(1);
        var second = t.World.Find("select root");
        Assert.NotNull(second);
        // A reload is a real rebuild: the old root is destroyed and a different object takes its
        // name.
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(2, log.Count(e => e == "select.created"));
    }

    [Fact]
    public void FailingBuilderOrLoadedHandlerIsLoggedAndTheLoopGoesOn()
    {
        using var t = TestWorld.Engine();
        t.World.Scenes.Register("broken", w =>
        {
            w.Create("half");
            throw new InvalidOperationException("builder broke");
        });
        t.World.Scenes.Loaded += _ => throw new InvalidOperationException("handler broke");
        t.World.Scenes.Load("broken");
        t.Frames(3);
        // The scene counts as active although its builder threw after creating one object, and
        // Loaded is still raised, since the handler's own error is logged too. Three counted
        // frames show that neither exception escaped the loop.
        Assert.Equal("broken", t.World.Scenes.ActiveName);
        Assert.True(t.Log.Contains("builder broke", LogLevel.Error));
        Assert.True(t.Log.Contains("handler broke", LogLevel.Error));
        Assert.Equal(3, t.World.Time.FrameCount);
    }
}

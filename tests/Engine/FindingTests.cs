/*
 * Checks how the world's lookups by tag, name, path, component type and base type treat hidden and
 * destroyed objects. Three of the tests share the scene that Build makes, where several objects
 * carry the same tag and differ only in whether they are visible, hidden themselves, hidden
 * through a parent, or destroyed. Each test opens its own world, so changes made to one scene
 * don't reach another test. Single results are compared by reference, because equal names and tags
 * couldn't tell the objects apart.
 */
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class FindingTests
{
    private sealed class Scene
    {
        public SceneObject Shown = null!, HiddenSelf = null!, HiddenByParent = null!, Destroyed = null!, Child = null!;
    }

    private static Scene Build(TestWorld t)
    {
        var w = t.World;
        var s = new Scene();
        s.Shown = w.Create("car");
        s.Shown.Tag = "TrafficCar";
        s.Shown.Add<Marker>();
        s.Child = w.Create("wheel", s.Shown);
        s.Child.Add<SubMarker>();

        // Shares its name and tag with Shown, so only its hidden state can make a lookup pass it
        // over.
        s.HiddenSelf = w.Create("car");
        s.HiddenSelf.Tag = "TrafficCar";
        s.HiddenSelf.Add<Marker>();
        s.HiddenSelf.SetActive(false);

        // Only the parent is switched off here; the child keeps its own active flag and is hidden
        // through the hierarchy.
        var hiddenParent = w.Create("garage");
        hiddenParent.SetActive(false);
        s.HiddenByParent = w.Create("parked", hiddenParent);
        s.HiddenByParent.Tag = "TrafficCar";
        s.HiddenByParent.Add<Marker>();

        s.Destroyed = w.Create("wreck");
        s.Destroyed.Tag = "TrafficCar";
        s.Destroyed.Add<Marker>();
        w.Destroy(s.Destroyed);
        // An object is destroyed at the end of a frame, so without this step the wreck would still
        // turn up in lookups.
        t.Frames(1);
        return s;
    }

    [Fact]
    public void FindsByTagAmongActiveObjectsOnly()
    {
        using var t = TestWorld.Engine();
        var s = Build(t);
        Assert.Same(s.Shown, t.World.FindWithTag("TrafficCar"));
        Assert.Equal(new[] { s.Shown }, t.World.FindAllWithTag("TrafficCar"));
        Assert.Null(t.World.FindWithTag("Player"));
        Assert.Empty(t.World.FindAllWithTag("Player"));

        // Swaps which of the two cars is visible, so the lookup has to follow the current state
        // rather than the state at creation.
        s.Shown.SetActive(false);
        s.HiddenSelf.SetActive(true);
        Assert.Same(s.HiddenSelf, t.World.FindWithTag("TrafficCar"));
    }

    [Fact]
    public void FindsByNameAndPathAmongActiveObjectsOnly()
    {
        using var t = TestWorld.Engine();
        var s = Build(t);
        Assert.Same(s.Shown, t.World.Find("car"));
        Assert.Same(s.Child, t.World.Find("wheel"));
        Assert.Same(s.Child, t.World.Find("car/wheel"));
        Assert.Null(t.World.Find("parked"));
        Assert.Null(t.World.Find("garage/parked"));
        Assert.Null(t.World.Find("wreck"));
        Assert.Null(t.World.Find("car/nothing"));
        Assert.Same(s.HiddenByParent, t.World.FindIncludingHidden("parked"));

        // Hiding the child takes it out of the world's path lookup, but lookups that start from
        // its parent object still reach it.
        s.Child.SetActive(false);
        Assert.Null(t.World.Find("car/wheel"));
        Assert.Same(s.Child, s.Shown.FindChild("wheel"));
        Assert.Same(s.Child, s.Shown.FindDescendant("wheel"));
    }

    [Fact]
    public void FindsByComponentTypeAmongActiveObjectsInCreationOrder()
    {
        using var t = TestWorld.Engine();
        var s = Build(t);
        var later = t.World.Create("later").Add<Marker>();
        var all = t.World.FindObjectsOfType<Marker>();
        // The base type finds the derived one too, in creation order across both types.
        Assert.Equal(new Marker[] { s.Shown.Get<Marker>()!, s.Child.Get<SubMarker>()!, later }, all);
        Assert.Equal(new[] { s.Child.Get<SubMarker>()! }, t.World.FindObjectsOfType<SubMarker>());
        Assert.Same(s.Shown.Get<Marker>(), t.World.FindObjectOfType<Marker>());
        Assert.Null(t.World.FindObjectOfType<Probe>());

        // The list starts with one entry and must end with three, not four: the call replaces the
        // old content and returns the new count.
        var reused = new List<Marker> { later };
        Assert.Equal(3, t.World.FindObjectsOfType(reused));
        Assert.Equal(all, reused);

        // The single find skips disabled components; the list keeps them.
        s.Shown.Get<Marker>()!.Enabled = false;
        Assert.Same(s.Child.Get<SubMarker>(), t.World.FindObjectOfType<Marker>());
        Assert.Equal(3, t.World.FindObjectsOfType<Marker>().Count);

        // Hides the marker on this object and also the SubMarker on its child, which leaves one of
        // the three.
        s.Shown.SetActive(false);
        Assert.Equal(new[] { later }, t.World.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void FindsByInterfaceAndSeesComponentsOfNewTypes()
    {
        using var t = TestWorld.Engine();
        var a = t.World.Create("a").Add<Marker>();
        // This lookup runs before a Probe or SubMarker exists in this world, so the same lookup
        // below must pick up types first added after it.
        Assert.Single(t.World.FindObjectsOfType<Component>());
        var b = t.World.Create("b").Add<Probe>();
        var c = t.World.Create("c").Add<SubMarker>();
        Assert.Equal(new Component[] { a, b, c }, t.World.FindObjectsOfType<Component>());
        Assert.Same(b, t.World.FindObjectOfType<Probe>());
    }

    [Fact]
    public void ChildComponentLookupsRespectHiddenChildren()
    {
        using var t = TestWorld.Engine();
        var root = t.World.Create("root");
        var a = t.World.Create("a", root);
        var hidden = t.World.Create("hidden", a);
        var m = hidden.Add<Marker>();
        hidden.SetActive(false);
        Assert.Null(root.GetInChildren<Marker>());
        Assert.Same(m, root.GetInChildren<Marker>(includeHidden: true));
        // With no argument the list lookup includes hidden children, while the single lookup above
        // leaves them out.
        Assert.Equal(new[] { m }, root.GetAllInChildren<Marker>());
        Assert.Empty(root.GetAllInChildren<Marker>(includeHidden: false));
        Assert.Equal("root/a/hidden", hidden.Path);
    }
}

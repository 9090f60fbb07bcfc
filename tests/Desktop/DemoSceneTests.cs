/*
 * Checks how scenes are chosen and registered, and that the demo scene contains the things it is
 * meant to show. Worlds come from a per-test TestWorld folder and are stepped before scene
 * contents are read. The registration test builds a bare World instead, so that its build list
 * starts with a single known entry.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Host;
using Shiftbot.Game.Showcase;

namespace Shiftbot.Desktop.Tests;

public sealed class DemoSceneTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// No scene means build index 0, names match whatever their case, and a string of digits is
    /// taken as a build index.
    /// </summary>
    [Theory]
    [InlineData(null, "ConsentSplash")]
    [InlineData("demo", "Demo")]
    [InlineData("Demo", "Demo")]
    [InlineData("0", "ConsentSplash")]
    [InlineData("1", "MainMenu")]
    public void TheGameStartsAtBuildIndex0AndScenesOpenByNameOrIndex(string? scene, string expected)
    {
        var world = _folder.CreateWorld(scene);
        world.Step(HeadlessHost.Step);

        Assert.Equal(expected, world.Scenes.ActiveName);
    }

    [Fact]
    public void ShowcasesMissingFromTheBuildListComeAfterItOnce()
    {
        using var world = new World(new WorldOptions { PersistentDataPath = _folder.DataDir, LogToStderr = false });
        world.Scenes.Register("Menu", _ => { });

        GameHost.RegisterShowcases(world);
        // The second call must add nothing, or the names below would appear twice.
        GameHost.RegisterShowcases(world);

        Assert.Equal(["Menu", "Demo", "CityLook1", "CityLook2"], world.Scenes.BuildList.Select(e => e.Name));
        Assert.Equal(1, GameHost.FindScene(world, "demo")?.Index);
        // Four scenes have the indices 0 to 3, so "4" is just past the end and finds nothing.
        Assert.Null(GameHost.FindScene(world, "4"));
    }

    [Fact]
    public void TheDemoHoldsWhatItShows()
    {
        // Called without an argument this has to open the demo, whereas an explicit null opens
        // ConsentSplash.
        var world = _folder.CreateWorld();
        world.Step(HeadlessHost.Step);

        var camera = Camera.Main(world);
        Assert.Equal("MainCamera", camera?.SceneObject.Tag);

        // Only children with a texture count as buildings; other children of City are left out,
        // but each child must have a MeshRenderer.
        var buildings = world.Find("City")!.Children.Select(c => c.Get<MeshRenderer>()!).Where(r => r.Texture != null).ToList();
        Assert.Equal(DemoScene.BuildingCount, buildings.Count);
        Assert.All(buildings, b => Assert.True(b.Static));
        // One texture instance is shared by all the buildings.
        Assert.Single(buildings.Select(b => b.Texture).Distinct());
        Assert.True(buildings.Select(b => b.Mesh!.BoundsMax.Y).Distinct().Count() > 10, "building heights vary");
        Assert.All(world.FindObjectsOfType<MeshRenderer>(), r => Assert.True(r.Mesh!.VertexCount <= 65_535));

        Assert.Equal(DemoScene.CubeCount, world.FindObjectsOfType<CubeMover>().Count);
        Assert.True(world.FindObjectsOfType<Light>().Count(l => l.Kind == LightKind.Point) >= 3);

        string[] primitives = ["Box", "Cylinder", "Cone", "Sphere", "Disc", "Quad"];
        // The first vertex colour stands for the whole primitive, so each shape needs its own.
        var colours = primitives.Select(p => world.Find("Primitives/" + p)!.Get<MeshRenderer>()!.Mesh!.Colors[0]).ToList();
        Assert.Equal(primitives.Length, colours.Distinct().Count());

        var demoButton = world.Find("DemoButton")!.Get<UiButton>()!;
        Assert.Equal(Key.Space, demoButton.HotKey);
        Assert.Equal("Space", demoButton.KeyHint);
        Assert.NotNull(world.Find("ToggleCubes")!.Get<UiButton>());

        var fill = world.Find("FillBar")!.Get<UiImage>()!;
        // Read before the 30 steps, to show that the bar is animated and not merely drawn.
        float before = fill.FillAmount;
        for (int i = 0; i < 30; i++) world.Step(HeadlessHost.Step);
        Assert.NotEqual(before, fill.FillAmount);
        Assert.Equal(DemoMood.All[0].FogEnd, world.Lighting.FogEnd);
    }
}

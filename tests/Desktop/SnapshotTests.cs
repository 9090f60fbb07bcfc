/*
 * Checks the JSON that Snapshot makes of a world: scene, frame and times, active objects, camera,
 * stored keys, analytics events and the end of the log. The first test goes through the whole
 * program with a script; the others build a small world by hand with PlainWorld and pass it to
 * Snapshot.ToJson or Snapshot.Write. Objects are found by their path, and a property that does not
 * apply to an object is left out, not written as null. The analytics service is passed in, because
 * its type decides whether events can be listed.
 */
using System.Text.Json;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// Shares a collection with other tests that run the program, so xUnit does not run them side by
/// side in one process.
/// </summary>
[Collection(ProcessConsole.Name)]
public sealed class SnapshotTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Implements IRecordedEvents as well, through which its events can be read back in the order
    /// they were logged.
    /// </summary>
    private sealed class RecordingAnalytics : IAppAnalytics, IRecordedEvents
    {
        private readonly List<string> _events = new();
        public IReadOnlyList<string> RecordedEvents => _events;
        public void LogEvent(string name) => _events.Add(name);
    }

    /// <summary>
    /// Lacks IRecordedEvents, so a snapshot has no events to read and must write an empty list, not
    /// fail.
    /// </summary>
    private sealed class SilentAnalytics : IAppAnalytics
    {
        public void LogEvent(string name) { }
    }

    /// <summary>
    /// Makes a world without loading a scene, so a test sees just the objects it creates and
    /// sceneIndex is -1. The caller owns the world and disposes it.
    /// </summary>
    private World PlainWorld(IAppAnalytics analytics)
    {
        var world = new World(new WorldOptions
        {
            PersistentDataPath = _folder.DataDir,
            PackagedDataPath = _folder.PathOf("packaged"),
            LogToStderr = false,
            Services = new ServiceRegistry { AppAnalytics = analytics },
        });
        return world;
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so this also requires that no two listed objects have
    /// the same path.
    /// </summary>
    private static Dictionary<string, JsonElement> ObjectsByPath(JsonElement root) =>
        root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

    [Fact]
    public void AScriptThatWaitsLoadsAndSnapshotsWritesSceneObjectsAndKeys()
    {
        string snapshot = _folder.PathOf("out/during.json");
        // The interpolated raw string puts the snapshot path in quotes, so the script reads it as
        // one argument whatever spaces the temporary folder has.
        string script = _folder.Write("demo.txt", $"""
            wait 0.25
            load Demo
            call Demo DemoController SetMood 1
            timescale 0.5
            frames 6
            snapshot "{snapshot}"
            """);

        var (code, stderr) = _folder.RunMain("--headless", "--script", script, "--snapshot", _folder.PathOf("end.json"));

        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(snapshot));
        var root = doc.RootElement;
        Assert.Equal("Demo", root.GetProperty("sceneName").GetString());
        // Demo is not in the build list; its index is the first one after the last listed scene,
        // which equals the count.
        Assert.Equal(Shiftbot.Game.Host.BuildList.Scenes.Count, root.GetProperty("sceneIndex").GetInt32());
        // The start frame, 15 for 0.25 s, one for the load and 6 at the end make 23. The call,
        // timescale and snapshot commands add none.
        Assert.Equal(1 + 15 + 1 + 6, root.GetProperty("frame").GetInt64());
        Assert.Equal(0.5, root.GetProperty("timeScale").GetDouble());
        // 17 frames pass before the time scale changes, and the 6 after it count half, as 3: 20/60
        // s. Unscaled time ignores the scale and gives 23/60 s.
        Assert.Equal((17 + 3) / 60.0, root.GetProperty("time").GetDouble(), 4);
        Assert.Equal(23 / 60.0, root.GetProperty("unscaledTime").GetDouble(), 4);

        var objects = ObjectsByPath(root);
        Assert.True(objects["DemoCanvas/Panel/DemoButton"].GetProperty("interactable").GetBoolean());
        Assert.Equal("Change light", objects["DemoCanvas/Panel/DemoButton/Label"].GetProperty("text").GetString());
        Assert.StartsWith("Light: Dusk", objects["DemoCanvas/Panel/Status"].GetProperty("text").GetString());
        Assert.True(objects.ContainsKey("City/Building 500"));
        // An object without a text component has no "text" property at all.
        Assert.False(objects["Main Camera"].TryGetProperty("text", out _));

        Assert.Equal(1, root.GetProperty("keys").GetProperty("DemoMood").GetInt32());
        Assert.Empty(root.GetProperty("analytics").EnumerateArray());
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString()!.Contains("'Demo'"));
        // The --snapshot option writes its own file when the run ends, apart from the one the
        // script asked for.
        Assert.True(File.Exists(_folder.PathOf("end.json")));
    }

    [Fact]
    public void OnlyActiveObjectsAreListedWithTheirTextsButtonsKeysAndEvents()
    {
        var analytics = new RecordingAnalytics();
        using var world = PlainWorld(analytics);
        var menu = world.Create("Menu");
        // The accent and the quotes check that text comes back unchanged after JSON escaping.
        world.Create("Title", menu).Add(new UiText { Text = "Héllo \"robot\"" });
        world.Create("Play", menu).Add(new UiButton { Interactable = false });
        var secret = world.Create("Secret");
        world.Create("Inner", secret).Add(new UiText { Text = "hidden" });
        // Switching the parent off must hide Inner too, although Inner itself was never switched
        // off.
        secret.SetActive(false);
        world.Keys.SetInt("LevelOpen", 3);
        world.Keys.SetFloat("Volume", 0.5f);
        // JSON has no number for NaN, so the value has to appear as the text "NaN" and must not
        // break the whole snapshot.
        world.Keys.SetFloat("Broken", float.NaN);
        world.Keys.SetString("GameId", "a/b");
        analytics.LogEvent("app_open");
        analytics.LogEvent("level_start");
        world.Step(1f / 60f);

        using var doc = JsonDocument.Parse(Snapshot.ToJson(world));
        var root = doc.RootElement;
        var objects = ObjectsByPath(root);
        // Also fixes the order: a parent comes before its children, and the children follow in the
        // order they were created.
        Assert.Equal(["Menu", "Menu/Title", "Menu/Play"], root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()));
        Assert.Equal("Héllo \"robot\"", objects["Menu/Title"].GetProperty("text").GetString());
        Assert.False(objects["Menu/Play"].GetProperty("interactable").GetBoolean());
        Assert.False(objects["Menu/Play"].TryGetProperty("text", out _));

        var keys = root.GetProperty("keys");
        Assert.Equal(3, keys.GetProperty("LevelOpen").GetInt32());
        Assert.Equal(0.5, keys.GetProperty("Volume").GetDouble());
        Assert.Equal("NaN", keys.GetProperty("Broken").GetString());
        Assert.Equal("a/b", keys.GetProperty("GameId").GetString());
        Assert.Equal(["app_open", "level_start"], root.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(-1, root.GetProperty("sceneIndex").GetInt32());
        Assert.Equal(1, root.GetProperty("frame").GetInt64());
    }

    [Fact]
    public void ObjectsGiveTheirWorldPositionUiElementsTheirScreenRectangleAndTheCameraItsPosition()
    {
        using var world = PlainWorld(new SilentAnalytics());
        // Screen rectangles depend on the window size, so it is set before the step.
        world.Input.ScreenSize = new System.Numerics.Vector2(1920, 1080);
        var car = world.Create("Car");
        car.Transform.Position = new System.Numerics.Vector3(10, -34, 5);
        var wheel = world.Create("Wheel", car);
        // A local offset of 1 under the car at x = 10 must show as world x = 11.
        wheel.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        var canvas = world.Create("Canvas");
        canvas.Add(new Canvas());
        canvas.Add(RectTransform.Stretch());
        // Held to the (1, 1) corner, 20 units in, with a size of 100 by 50. Times 1.5 that is 30
        // pixels in and 150 by 75 large, so the rectangle starts at 1920 - 30 - 150 = 1740 and
        // 1080 - 30 - 75 = 975.
        world.Create("Button", canvas).Add(RectTransform.At(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-20, -20), new System.Numerics.Vector2(100, 50)));
        var eye = world.Create("Eye");
        eye.Tag = "MainCamera";
        eye.Add(new Camera());
        eye.Transform.Position = new System.Numerics.Vector3(0, 5, -10);
        world.Step(1f / 60f);

        using var doc = JsonDocument.Parse(Snapshot.ToJson(world));
        var objects = ObjectsByPath(doc.RootElement);
        double[] Numbers(JsonElement e, string name) => e.GetProperty(name).EnumerateArray().Select(v => v.GetDouble()).ToArray();
        Assert.Equal([10, -34, 5], Numbers(objects["Car"], "position"));
        Assert.Equal([11, -34, 5], Numbers(objects["Car/Wheel"], "position"));
        // 1.5 window pixels per canvas unit at 1920×1080.
        Assert.Equal([1920 - 30 - 150, 1080 - 30 - 75, 150, 75], Numbers(objects["Canvas/Button"], "rect"));
        var camera = doc.RootElement.GetProperty("camera");
        Assert.Equal("Eye", camera.GetProperty("path").GetString());
        Assert.Equal([0, 5, -10], Numbers(camera, "position"));
    }

    [Fact]
    public void TheLogTailKeepsTheLast200LinesAndUnrecordedAnalyticsGiveAnEmptyList()
    {
        using var world = PlainWorld(new SilentAnalytics());
        // Even numbers go in as debug and odd ones as error, so the first and last lines kept also
        // show that levels are written correctly.
        for (int i = 0; i < 250; i++)
        {
            if (i % 2 == 0) world.Log.Debug($"line {i}");
            else world.Log.Error($"line {i}");
        }

        using var doc = JsonDocument.Parse(Snapshot.ToJson(world));
        var log = doc.RootElement.GetProperty("log").EnumerateArray().ToList();
        Assert.Equal(Snapshot.LogLines, log.Count);
        Assert.Equal("line 50", log[0].GetProperty("text").GetString());
        Assert.Equal("debug", log[0].GetProperty("level").GetString());
        Assert.Equal("line 249", log[^1].GetProperty("text").GetString());
        Assert.Equal("error", log[^1].GetProperty("level").GetString());
        Assert.Empty(doc.RootElement.GetProperty("analytics").EnumerateArray());
    }

    [Fact]
    public void WriteCreatesTheFolderAndReplacesAnOldFile()
    {
        using var world = PlainWorld(new SilentAnalytics());
        // Neither "deep" nor "er" exists yet, so the first write has to create both.
        string path = _folder.PathOf("deep/er/snap.json");
        Snapshot.Write(world, path);
        // Moves the frame from 0 to 1, so the frame number read back tells the second snapshot
        // from the first.
        world.Step(1f / 60f);
        Snapshot.Write(world, path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(1, doc.RootElement.GetProperty("frame").GetInt64());
    }
}

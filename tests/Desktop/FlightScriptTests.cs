/*
 * Flies the second helicopter mode by script through the real desktop entry point, headless, and
 * judges the run from outside: by its exit code, its stderr and the JSON snapshot it leaves. The
 * stored progress has to be written before the start, because the run reads it from its data
 * folder. The script then drives the game, and the snapshot is parsed only after the exit code has
 * been checked.
 */
using System.Text.Json;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// RunMain swaps the process-wide console writers, so the classes that use it share one xunit
/// collection and do not run at the same time.
/// </summary>
[Collection(ProcessConsole.Name)]
public sealed class FlightScriptTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheHelicopterScriptDestroysCarsFromTheAirInTheSecondMode()
    {
        // A player who has won the first mode and given consent.
        Directory.CreateDirectory(_folder.DataDir);
        File.WriteAllText(Path.Combine(_folder.DataDir, "prefs.json"),
            """{"ConsentAd":{"type":"int","value":1},"LevelOpen":{"type":"int","value":2},"Tank1":{"type":"int","value":6}}""");
        string snapshot = _folder.PathOf("flown.json");
        // A fixed seed: the traffic the helicopter meets comes from it.
        var (code, stderr) = _folder.RunMain("--headless", "--no-server", "--scene", "ConsentSplash", "--seed", "1",
            "--script", Path.Combine(AppContext.BaseDirectory, "scripts", "fly-helicopter-mode-2.txt"), "--snapshot", snapshot);

        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(snapshot));
        var root = doc.RootElement;
        Assert.Equal("The City 2_220updated", root.GetProperty("sceneName").GetString());
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        Assert.Contains(objects, o => o.GetProperty("path").GetString() == "helicopter");
        // Single also fails the test when no text, or more than one, ends in "/20"; "3/20" gives
        // 3, which passes.
        var counter = objects.Where(o => o.TryGetProperty("text", out var t) && t.GetString()!.EndsWith("/20"))
            .Select(o => o.GetProperty("text").GetString()!).Single();
        Assert.True(int.Parse(counter.Split('/')[0]) >= 1, "no car destroyed: " + counter);
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(),
            l => l.GetProperty("level").GetString() == "error" && l.GetProperty("text").GetString()!.Contains("Script stopped"));
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Menus;
using Shiftbot.Kits.Cipher;
using Shiftbot.Tools;

namespace Shiftbot.Game.Tests;

/// <summary>
/// What every fault test shares: the consent scene with the shipped packaged data, progress
/// stored before the fault, and the checks that the game still runs and the progress survived.
/// </summary>
internal static class FaultTests
{
    public static readonly (string Key, int Value)[] Progress = [("LevelOpen", 2), ("Tank1", 6), ("Tank2", 3), ("Tank3", 1)];

    public static string Assets => Path.Combine(ConsentFlowTests.RepositoryRoot(), "assets");

    public static string ShippedPassPhrase()
    {
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "settings", "app.json")))!;
        return settings["cipherPassphrase"]!.GetValue<string>();
    }

    /// <summary>
    /// A world with the shipped packaged files, the probe pointed at a closed port and the
    /// packaged ad document naming <paramref name="serverPort"/> (a closed one when not given).
    /// </summary>
    public static TestWorld WithShippedData(PlatformProfile profile, int? serverPort = null, Action<WorldOptions>? configure = null)
    {
        var test = new TestWorld(profile, configure);
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "shiftbot")))
        {
            Directory.CreateDirectory(Path.Combine(test.Packaged, "shiftbot"));
            File.Copy(file, Path.Combine(test.Packaged, "shiftbot", Path.GetFileName(file)));
        }
        File.Copy(Path.Combine(Assets, "LoadText.txt"), Path.Combine(test.Packaged, "LoadText.txt"));
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "settings", "app.json")))!;
        settings["connectivityProbe"] = $"http://127.0.0.1:{ClosedPort()}/";
        test.WritePackaged("settings/app.json", settings.ToJsonString());
        test.WritePackaged("shiftbot/UserDetails.xml", TextCipher.Encipher(AdDocuments.Local(serverPort ?? ClosedPort()), ShippedPassPhrase()));
        return test;
    }

    /// <summary>A loopback port nothing listens on.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static void SeedProgress(StoredKeys keys)
    {
        foreach (var (key, value) in Progress) keys.SetInt(key, value);
        keys.Flush();
    }

    /// <summary>Loads the consent scene (build index 0) with a stand-in main menu at index 1.</summary>
    public static void StartConsent(TestWorld test)
    {
        test.World.Scenes.Register(ConsentScene.Name, ConsentScene.Build);
        test.World.Scenes.Register("Main Menu", w => w.Create("MenuRoot"));
        test.World.Scenes.Load(0);
        test.Frames(1);
    }

    public static SceneObject Obj(TestWorld test, string path) =>
        test.World.Objects.First(o => !o.IsDestroyed && o.Path.EndsWith(path, StringComparison.Ordinal));

    /// <summary>Waits for the consent page, presses OK, and checks the main menu follows eight seconds later.</summary>
    public static void AcceptConsentAndReachTheMainMenu(TestWorld test)
    {
        var page = Obj(test, "ConsentCanvas/ConsentPage");
        Assert.True(test.StepUntil(() => page.ActiveSelf, maxGameSeconds: 5), "the consent page is shown");
        Assert.True(Obj(test, "ConsentPage/OkButton").Get<UiButton>()!.Click());
        Assert.Equal(1, test.Keys.GetInt(AdsConsentFirstController.ConsentKey));
        Assert.True(test.StepUntil(() => test.World.Scenes.ActiveIndex == 1, maxGameSeconds: 9), "the main menu follows");
    }

    /// <summary>Frames still advance and no component failed with an exception.</summary>
    public static void AssertRunning(TestWorld test)
    {
        long frame = test.World.Time.FrameCount;
        test.Frames(5);
        Assert.Equal(frame + 5, test.World.Time.FrameCount);
        var crashes = test.Log.Matching("Exception in ");
        Assert.True(crashes.Count == 0, string.Join("\n", crashes.Select(l => l.Text)));
    }

    /// <summary>The seeded progress is in memory and, once written, on disk as well.</summary>
    public static void AssertProgressIntact(TestWorld test, bool writable = true)
    {
        foreach (var (key, value) in Progress) Assert.Equal(value, test.Keys.GetInt(key));
        if (!writable) return;
        test.Keys.Flush();
        Assert.False(test.Keys.IsDirty);
        var disk = ReadBack(test.Persistent);
        foreach (var (key, value) in Progress) Assert.Equal(value, disk.GetValueOrDefault(key));
    }

    /// <summary>The stored keys as a fresh start reads them from <paramref name="persistent"/>.</summary>
    public static Dictionary<string, object> ReadBack(string persistent)
    {
        using var world = new World(new WorldOptions { PersistentDataPath = persistent, PackagedDataPath = persistent, LogFile = "", LogToStderr = false });
        Assert.False(world.Log.Contains("unreadable"), "the stored keys file reads back");
        return world.Keys.All().ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
    }

    /// <summary>The SDK's start-up sequence ended (or its window closed).</summary>
    public static bool SdkSequenceEnded(World world) => !Verdantlocal.Of(world).onetimecall;
}

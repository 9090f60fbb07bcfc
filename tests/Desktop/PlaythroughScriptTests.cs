/*
 * Plays whole missions headless from script files and judges each run by its exit code and the
 * JSON snapshot it leaves. AssertWonMissionOne holds the proof of a win that three tests share,
 * while EndState and AssertSameEnd compare two runs for the drawing-rate and replay tests. The
 * last tests turn to the script commands themselves: ProbeWorld builds a tiny scene, a script runs
 * on it, and the runner's exit code and error text are checked. Runs that are compared with each
 * other use separate data folders, so saved progress cannot pass between them.
 */
using System.Text.Json;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other.
/// </summary>
[Collection(ProcessConsole.Name)]
public sealed class PlaythroughScriptTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, so every script run starts without progress saved by another.
    /// </summary>
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The scripts are read from a folder beside the test binaries, so a new one has to be copied
    /// to the output to be found.
    /// </summary>
    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    [Fact]
    public void TheFirstMissionScriptWinsMissionOneFromAFreshDataFolder() =>
        AssertWonMissionOne("win-mission-0.txt");

    /// <summary>
    /// Looks at the script before running it: with only input and waiting commands allowed, the win
    /// cannot come from a click or a direct call.
    /// </summary>
    [Fact]
    public void PlayingWithKeysAndTheStickAloneWinsMissionOneInsideTheTimeLimit()
    {
        // Reduces the script to the distinct first words of its lines, leaving out blank lines and
        // # comments.
        var commands = File.ReadAllLines(Script("play-mission-0.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split(' ')[0]).Distinct().ToList();
        Assert.All(commands, c => Assert.Contains(c, new[] { "key", "stick", "wait", "waitfor", "frames" }));
        // The success panel and no time-up panel: won inside the limit.
        AssertWonMissionOne("play-mission-0.txt", "--seed", "3");
    }

    /// <summary>
    /// As above, but without the stick, and with a key that the script itself binds first.
    /// </summary>
    [Fact]
    public void ANewPlayerRebindsAKeyAndWinsMissionOneWithTheKeyboardAlone()
    {
        // The trimmed lines are kept whole because a complete line is looked up further down.
        var lines = File.ReadAllLines(Script("keys-only-mission-1.txt")).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        Assert.All(lines.Select(l => l.Split(' ')[0]).Distinct(), c => Assert.Contains(c, new[] { "key", "wait", "waitfor", "frames" }));
        // Rules out firing with the default key, so the win depends on the new binding working.
        Assert.DoesNotContain("key f tap", lines);
        AssertWonMissionOne("keys-only-mission-1.txt", "--seed", "3");
        // The rocket kept F and took G as its second key on the controls screen; every rocket of the win was fired with G.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder.DataDir, "settings.json")));
        // Both keys are stored in one string with a space between them, the default first and the
        // added one second.
        Assert.Equal("F G", settings.RootElement.GetProperty("settings").GetProperty("Keys.rocket").GetString());
    }

    /// <summary>
    /// Runs a script from the consent screen on the test's own data folder and checks the win from
    /// several sides: scene, stored keys, panels, hit counter, events and log. Extra options go at
    /// the end of the command line.
    /// </summary>
    private void AssertWonMissionOne(string script, params string[] extra)
    {
        string snapshot = _folder.PathOf("won.json");
        var (code, stderr) = _folder.RunMain(new[] { "--headless", "--no-server", "--scene", "ConsentSplash",
            "--script", Script(script), "--snapshot", snapshot }.Concat(extra).ToArray());

        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(snapshot));
        var root = doc.RootElement;
        Assert.Equal("The City 1_220_Updated", root.GetProperty("sceneName").GetString());
        // The game must stand still at the end, with the success panel up.
        Assert.Equal(0f, root.GetProperty("timeScale").GetSingle());
        var keys = root.GetProperty("keys");
        // These are the stored keys, so progress is checked as saved and not only as shown on
        // screen.
        Assert.Equal(2, keys.GetProperty("Tank1").GetInt32());
        Assert.Equal(1, keys.GetProperty("LevelOpen").GetInt32());
        Assert.Equal(1, keys.GetProperty("ConsentAd").GetInt32());
        var paths = root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()).ToList();
        // Success must be listed and timesup must not, which tells a win inside the limit from one
        // that came too late.
        Assert.Contains("Mission UI/success", paths);
        Assert.DoesNotContain("Mission UI/timesup", paths);
        // Objects without text are filtered out first, since GetProperty throws when a property is
        // missing.
        Assert.Contains("10/10", root.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("text", out _)).Select(o => o.GetProperty("text").GetString()));
        var events = root.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()).ToList();
        // The whole list is compared in order, so a repeated, missing or additional event fails.
        Assert.Equal(
            new[] { "level_started_OnPlay_MainMenu", "level_started_ModSelection_0", "level_started_LevelSelection_0", "level_completed_Success_0" },
            events);
        // Catches a script that broke off with an error in the log even though the other checks
        // hold.
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(),
            l => l.GetProperty("level").GetString() == "error" && l.GetProperty("text").GetString()!.Contains("Script stopped"));
    }

    /// <summary>The end state a run leaves in its snapshot: scene, stored keys, analytics events and where every object is.</summary>
    private static (string Scene, string Keys, string[] Events, Dictionary<string, float[]> Positions) EndState(string snapshot)
    {
        // The document is disposed on return, so everything handed back is copied out into strings
        // and arrays first.
        using var doc = JsonDocument.Parse(File.ReadAllText(snapshot));
        var root = doc.RootElement;
        var positions = new Dictionary<string, float[]>();
        // Positions are stored by path; if two objects share a path, the later one replaces the
        // earlier.
        foreach (var o in root.GetProperty("objects").EnumerateArray())
            positions[o.GetProperty("path").GetString()!] = o.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // The keys are returned as raw JSON text, so a comparison also notices a different order
        // or number format.
        return (root.GetProperty("sceneName").GetString()!, root.GetProperty("keys").GetRawText(),
            root.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()!).ToArray(), positions);
    }

    /// <summary>
    /// Plays one script with one seed at three frame rates; the drawing rate must not influence the
    /// result.
    /// </summary>
    [Fact]
    public void TheFirstMissionEndsTheSameWhateverTheDrawingRate()
    {
        var states = new List<(int Fps, (string Scene, string Keys, string[] Events, Dictionary<string, float[]> Positions) State)>();
        foreach (int fps in new[] { 24, 60, 144 })
        {
            using var folder = TestWorld.Host();
            string snapshot = folder.PathOf("end.json");
            var (code, stderr) = folder.RunMain("--headless", "--no-server", "--scene", "ConsentSplash", "--seed", "11", "--fps", fps.ToString(),
                "--script", Script("win-mission-0.txt"), "--snapshot", snapshot);
            Assert.True(code == 0, $"--fps {fps}: {stderr}");
            // The snapshot is read inside the loop because its folder is disposed at the end of
            // each pass.
            states.Add((fps, EndState(snapshot)));
        }
        // The run at 24 frames per second is the yardstick. The checks that follow make sure it
        // really won the mission in a full scene, since equal but empty states would prove
        // nothing.
        var (_, first) = states[0];
        Assert.Equal("The City 1_220_Updated", first.Scene);
        Assert.Contains("level_completed_Success_0", first.Events);
        Assert.True(first.Positions.Count > 100, $"only {first.Positions.Count} objects");
        foreach (var (fps, state) in states.Skip(1)) AssertSameEnd(first, state, $"--fps {fps} against 24");
    }

    /// <summary>
    /// Scene, keys, events and the set of object paths must match exactly; only positions are
    /// allowed a small difference.
    /// </summary>
    private static void AssertSameEnd((string Scene, string Keys, string[] Events, Dictionary<string, float[]> Positions) expected,
        (string Scene, string Keys, string[] Events, Dictionary<string, float[]> Positions) actual, string what)
    {
        Assert.Equal(expected.Scene, actual.Scene);
        Assert.Equal(expected.Keys, actual.Keys);
        Assert.Equal(expected.Events, actual.Events);
        // Comparing the paths first makes the look-up by path below certain to succeed.
        Assert.Equal(expected.Positions.Keys.Order(), actual.Positions.Keys.Order());
        // Each axis is compared by itself with a tolerance of 0.001, so 5.0004 passes against 5
        // and 5.002 does not.
        foreach (var (path, at) in expected.Positions)
            for (int axis = 0; axis < 3; axis++)
                Assert.True(Math.Abs(at[axis] - actual.Positions[path][axis]) <= 0.001f,
                    $"{what}: {path} at {string.Join(", ", actual.Positions[path])}, expected {string.Join(", ", at)}");
    }

    /// <summary>
    /// Records a scripted play, replays it in another data folder and expects the same end state.
    /// </summary>
    [Fact]
    public void ARecordedPlayOfTheFirstMissionReplaysToTheSameState()
    {
        using var recorded = TestWorld.Host();
        string recording = recorded.PathOf("play.replay");
        var (code, stderr) = recorded.RunMain("--headless", "--no-server", "--scene", "ConsentSplash",
            "--script", Script("play-mission-1-keys.txt"), "--record", recording, "--snapshot", recorded.PathOf("end.json"));
        Assert.True(code == 0, stderr);
        var expected = EndState(recorded.PathOf("end.json"));
        Assert.Equal("The City 1_220_Updated", expected.Scene);
        // Shows that the recorded run got into the mission, so the comparison is not between two
        // runs stuck in a menu. The mission need not be won here.
        Assert.Contains("level_started_LevelSelection_0", expected.Events);

        // Another data folder, no script, no seed given: everything comes from the recording.
        using var replayed = TestWorld.Host();
        (code, stderr) = replayed.RunMain("--headless", "--replay", recording, "--snapshot", replayed.PathOf("end.json"));
        Assert.True(code == 0, stderr);
        AssertSameEnd(expected, EndState(replayed.PathOf("end.json")), "replay");
    }

    /// <summary>
    /// The first row is plain text that was never a recording; the second stands for a real
    /// recording that is cut short.
    /// </summary>
    [Theory]
    [InlineData("not a replay file", "wait 1\nquit\n")]
    [InlineData("truncated before its first", "TRUNCATE")]
    public void AReplayThatCannotBePlayedExitsWith2AndWritesNothing(string message, string content)
    {
        using var folder = TestWorld.Host();
        string file = folder.PathOf("bad.replay");
        // TRUNCATE is a marker, not file content: it asks for a real 90-frame recording to be made
        // and then cut.
        if (content == "TRUNCATE")
        {
            var (code0, stderr0) = folder.RunMain("--headless", "--frames", "90", "--record", file);
            Assert.True(code0 == 0, stderr0);
            var bytes = File.ReadAllBytes(file);
            // Cut inside the first block: nothing of the run is left to play.
            File.WriteAllBytes(file, bytes[..30]);
            // The recording run created the data folder. It has to go, or the last check could not
            // tell whether the replay had made one.
            Directory.Delete(folder.DataDir, true);
        }
        else File.WriteAllText(file, content.Replace("\\n", "\n"));

        var (code, stderr) = folder.RunMain("--headless", "--replay", file);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        // The file must be turned down before the game sets up its data folder.
        Assert.False(Directory.Exists(folder.DataDir), "the data folder was created");
    }

    /// <summary>Two tagged targets, one object that shows after half a second, one that stays hidden.</summary>
    public sealed class Probe : Component
    {
        /// <summary>
        /// Assigned by ProbeWorld after the component has been added, so the update treats it as
        /// possibly null.
        /// </summary>
        public SceneObject? Late;
        public int Hits;

        /// <summary>
        /// Scripts call this by its name. Hiding the target takes it out of the next search by tag,
        /// so a repeated call moves on to another object.
        /// </summary>
        public void Hit(SceneObject target)
        {
            Hits++;
            target.SetActive(false);
        }

        protected override void OnUpdate()
        {
            // Runs in every frame from half a second on; activating an object that is already
            // active changes nothing for these tests.
            if (Time.Time >= 0.5f) Late?.SetActive(true);
        }
    }

    /// <summary>
    /// Builds the scene that the command tests share: two objects tagged Target, one that appears
    /// later and one that stays hidden.
    /// </summary>
    private World ProbeWorld()
    {
        var world = _folder.CreateWorld();
        world.Scenes.Register("probe", w =>
        {
            var probe = w.Create("Probe").Add<Probe>();
            foreach (var name in new[] { "A", "B" }) w.Create(name).Tag = "Target";
            probe.Late = w.Create("Late");
            probe.Late.SetActive(false);
            // Exists but is never shown, which separates the "stayed hidden" error from "did not
            // appear", the one for a name that does not exist.
            w.Create("Hidden").SetActive(false);
        });
        // The scene has to be registered under its name before it can be loaded.
        world.Scenes.Load("probe");
        return world;
    }

    /// <summary>
    /// In the first row two passes hit A and B in turn. In the second B is hit by name, so the tag
    /// finds only A. In the third zero passes leave both targets active.
    /// </summary>
    [Theory]
    [InlineData("repeat 2 call Probe Probe Hit tag:Target", 2)]
    [InlineData("call Probe Probe Hit B\ncall Probe Probe Hit tag:Target", 2)]
    [InlineData("repeat 0 call Probe Probe Hit A", 0)]
    public void CallTakesAnObjectByNameOrByTagAndRepeatRunsItInOneFrame(string script, int hits)
    {
        var world = ProbeWorld();
        var runner = _folder.RunScript(world, script);

        Assert.True(runner.ExitCode == 0, runner.Error);
        Assert.Equal(hits, world.FindObjectOfType<Probe>()!.Hits);
        // Every hit hides one of the two targets, so two hits leave none and no hits leave two.
        Assert.Equal(2 - hits, world.FindAllWithTag("Target").Count);
        // However many calls the script makes, a single frame has passed.
        Assert.Equal(1, world.Time.FrameCount);
    }

    [Fact]
    public void WaitforGoesOnInTheFrameTheObjectShows()
    {
        var world = ProbeWorld();
        var runner = _folder.RunScript(world, "waitfor Late 2");

        Assert.Equal(0, runner.ExitCode);
        Assert.True(world.Find("Late") != null);
        // Late appears in the first frame at or after 0.5 s, so a wait that ran on towards its 2 s
        // limit would fall outside this range.
        Assert.InRange(world.Time.Time, 0.5, 0.55);
    }

    // The commands the play-through scripts lean on, where they go wrong.
    [Theory]
    [InlineData("waitfor NoSuchThing 0.2", "line 1: 'NoSuchThing' did not appear within 0.2 s")]
    [InlineData("frames 2\nwaitfor Hidden 0.2", "line 2: 'Hidden' stayed hidden within 0.2 s")]
    [InlineData("waitfor Late -1", "line 1: '-1' is negative")]
    [InlineData("repeat 2 wait 1", "line 1: 'repeat' runs call or click, not 'wait'")]
    [InlineData("repeat many click Probe", "line 1: 'many' is not a whole number")]
    [InlineData("repeat 2 click", "line 1: 'click' needs an object name or path")]
    [InlineData("repeat 3 call Probe Probe Hit tag:Target", "line 1: no active object tagged 'Target'")]
    [InlineData("call Probe Probe Hit Hidden", "line 1: object 'Hidden' is hidden")]
    public void WaitingAndRepeatingCommandsStopWithTheLineThatFailed(string script, string message)
    {
        // The scene has just two targets, so in the row that repeats three times the first two
        // passes succeed and the third finds nothing tagged.
        var world = ProbeWorld();
        var runner = _folder.RunScript(world, script);

        Assert.Equal(2, runner.ExitCode);
        Assert.Contains(message, runner.Error);
    }
}

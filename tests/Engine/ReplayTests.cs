using System.IO.Compression;
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class ReplayTests
{
    /// <summary>Moves its object by the left stick and jumps on a key press, so the input shows in the state.</summary>
    private sealed class Mover : Component
    {
        public int Jumps;
        protected internal override void OnUpdate()
        {
            var stick = World.Input.LeftStick;
            // The move is a fixed 0.1 per update, not scaled by elapsed time, so the position
            // counts updates and a lost or extra step shows in the final state.
            Transform.Position += new Vector3(stick.X, 0, stick.Y) * 0.1f;
            if (World.Input.WentDown(Key.Space)) Jumps++;
            if (World.Input.BackWentDown) Transform.Position += Vector3.UnitY;
        }
    }

    private static (Mover Mover, TestWorld World) Scene(int? seed = 5)
    {
        var t = TestWorld.Engine(o => o.RandomSeed = seed);
        Mover? m = null;
        t.LoadScene(w => m = w.Create("mover").Add<Mover>());
        return (m!, t);
    }

    private static string Record(string folder, Action<TestWorld, int> play, int steps)
    {
        var (_, t) = Scene();
        using (t)
        {
            string path = Path.Combine(folder, "run.replay");
            // The keys are set before the writer gets the store, because the start keys that
            // playback restores must already be in it.
            t.World.Keys.SetInt("Tank1", 3);
            t.World.Keys.SetString("GameId", "shiftbot/");
            using var writer = new ReplayWriter(path, t.World.Random.Seed, PlatformProfile.Phone, "test scene", t.World.Keys);
            for (int i = 0; i < steps; i++)
            {
                play(t, i);
                t.World.Step(1f / 60f);
                writer.Record(t.World);
            }
            writer.Finish(t.World);
            return path;
        }
    }

    /// <summary>
    /// The input depends on the step number alone, so a second live run gets the same input as the
    /// recording. Space goes down at steps 0, 20, 40 and so on and stays down for three steps;
    /// WentDown counts each press once, which gives 7 jumps in 130 steps, the last at 120. The back
    /// press at step 70 lifts the mover by 1.
    /// </summary>
    private static void Play(TestWorld t, int step)
    {
        t.World.Input.InjectLeftStick(step < 50 ? new Vector2(1, 0.5f) : Vector2.Zero);
        t.World.Input.InjectKey(Key.Space, step % 20 < 3);
        if (step == 70) t.World.Input.InjectBackPress();
        t.World.Input.InjectPointer(new Vector2(step, 2 * step), step % 7 == 0);
    }

    [Fact]
    public void AReplayEndsInTheRecordedStateWithoutTheOriginalInput()
    {
        var folder = Directory.CreateTempSubdirectory("shiftbot-replay-").FullName;
        try
        {
            string path = Record(folder, Play, 130);
            var (expected, te) = Scene();
            using (te) for (int i = 0; i < 130; i++) { Play(te, i); te.World.Step(1f / 60f); }

            var replay = Replay.Load(path);
            Assert.Equal(5, replay.Seed);
            Assert.Equal("test scene", replay.Scene);
            Assert.Equal(130, replay.Frames.Count);
            var (m, t) = Scene(replay.Seed);
            using (t)
            {
                // Tank1 differs from the recording and LevelOpen is not in it, so RestoreStartKeys
                // has to reset the one and remove the other.
                t.World.Keys.SetInt("Tank1", 9);
                t.World.Keys.SetInt("LevelOpen", 2);
                var input = new ReplayInput(replay);
                input.RestoreStartKeys(t.World);
                Assert.Equal(new[] { "GameId=shiftbot/", "Tank1=3" }, t.World.Keys.All().Select(k => $"{k.Key}={k.Value}"));
                t.World.InputBackend = input;
                while (!input.Ended) { t.World.Step(1f / 60f, input.Prepare(t.World)); input.Check(t.World); }
                Assert.Equal(0, input.DivergedAt);
                Assert.Equal(expected.Transform.Position, m.Transform.Position);
                Assert.Equal(expected.Jumps, m.Jumps);
                Assert.Equal(7, m.Jumps);
                Assert.Equal(1f, m.Transform.Position.Y);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AReplayThatTakesAnotherCourseSaysAtWhichCheckedStepItLeft()
    {
        var folder = Directory.CreateTempSubdirectory("shiftbot-replay-").FullName;
        try
        {
            var replay = Replay.Load(Record(folder, Play, 200));
            var (m, t) = Scene();
            using (t)
            {
                var input = new ReplayInput(replay);
                t.World.InputBackend = input;
                while (!input.Ended)
                {
                    // Another build: from step 100 on the mover drifts.
                    if (input.Played >= 100) m.Transform.Position += new Vector3(0.001f, 0, 0);
                    t.World.Step(1f / 60f);
                    input.Check(t.World);
                }
                // The drift starts once Played reaches 100, yet the expected report is 120: the
                // state is compared at certain steps, not after every one.
                Assert.Equal(120, input.DivergedAt);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    public static TheoryData<string, Func<string, byte[]>> BadFiles() => new()
    {
        { "no such replay file", _ => null! },
        { "not a replay file", _ => "key w down\nwait 1\n"u8.ToArray() },
        { "not a replay file", _ => Gzip("SOMETHING-ELSE!"u8.ToArray()) },
        { "truncated before its first", good => File.ReadAllBytes(good)[..30] },
        { "version 99", good => { var raw = File.ReadAllBytes(good); BitConverter.GetBytes(99).CopyTo(raw, 15); return raw; } },
        // A block that unpacks to more than it declares: the unpacking stops one byte past the declared size.
        { "unpacks to 1001 bytes, not 1000", _ => ReplayFile(Block(new byte[10_000_000], declared: 1000)) },
        { "a block of 2147483647 bytes", _ => ReplayFile(Block(new byte[10], declared: int.MaxValue)) },
        // A text that declares two gigabytes is refused before anything is made for it.
        { "a text of 2147483647 bytes", _ => ReplayFile(Block(Begin(scene: int.MaxValue))) },
        { "a count of 100000", _ => ReplayFile(Block(Begin(keys: 100_000))) },
        // 100 keys of 9,000 characters fit in a block but would write a prefs.json the game refuses.
        { "over the game's limit", _ => ReplayFile(Block(Begin(keys: 100, keyChars: 9000))) },
        { "not UTF-8", _ => ReplayFile(Block(Begin(sceneBytes: [0xED, 0xA0, 0x80]))) },
        { "completes twice", _ => ReplayFile(Block(Begin(), Step(deliveries: [3]), Step(deliveries: [3]))) },
        { "does not exist", _ => ReplayFile(Block(Begin(), Step(deliveries: [0]))) },
        { "downloads in one step", _ => ReplayFile(Block(Begin(), Step(deliveries: Enumerable.Range(1, 65).ToArray()))) },
        { "real time runs backwards", _ => ReplayFile(Block(Begin(), Step(realTime: 2), Step(realTime: 1))) },
        { "a record runs past its block", _ => ReplayFile(Block(Begin(), Step()[..20])) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatCannotBePlayedIsRefusedWithAClearMessage(string message, Func<string, byte[]> make)
    {
        var folder = Directory.CreateTempSubdirectory("shiftbot-replay-").FullName;
        try
        {
            string good = Record(folder, Play, 90);
            string bad = Path.Combine(folder, "bad.replay");
            var bytes = make(good);
            if (bytes != null) File.WriteAllBytes(bad, bytes);
            var ex = Assert.Throws<ReplayException>(() => Replay.Load(bad));
            Assert.Contains(message, ex.Message);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public async Task AFifoOrADeviceIsRefusedWithoutBeingRead(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("shiftbot-replay-").FullName;
        try
        {
            string path = what;
            if (what == "fifo")
            {
                path = Path.Combine(folder, "run.replay");
                Assert.Equal(0, Mkfifo(path, 0x180));
            }
            var ex = await Task.Run(() => Assert.Throws<ReplayException>(() => Replay.Load(path))).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains("not a regular file", ex.Message);
        }
        finally { Directory.Delete(folder, true); }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, uint mode);

    [Fact]
    public void ARecordingWhoseRunWasKilledPlaysUpToItsLastCompleteBlock()
    {
        var folder = Directory.CreateTempSubdirectory("shiftbot-replay-").FullName;
        try
        {
            string path = Path.Combine(folder, "run.replay"), killed = Path.Combine(folder, "killed.replay");
            var (_, t) = Scene();
            using (t)
            {
                using var writer = new ReplayWriter(path, t.World.Random.Seed, PlatformProfile.Phone, "test scene", t.World.Keys);
                for (int i = 0; i < 150; i++) { Play(t, i); t.World.Step(1f / 60f); writer.Record(t.World); }
                // What the file holds at that moment, with the half-written next block a kill leaves behind.
                using var open = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                var bytes = new byte[open.Length];
                open.ReadExactly(bytes);
                File.WriteAllBytes(killed, [.. bytes, 40, 0, 0, 0, 30, 0, 0, 0, 0x78, 0x01, 0x02]);
            }
            var replay = Replay.Load(killed);
            Assert.False(replay.Complete);
            Assert.Equal(120, replay.Frames.Count);
            var (expected, te) = Scene();
            using (te) for (int i = 0; i < 120; i++) { Play(te, i); te.World.Step(1f / 60f); }
            var (m, tr) = Scene(replay.Seed);
            using (tr)
            {
                var input = new ReplayInput(replay);
                tr.World.InputBackend = input;
                while (!input.Ended) { tr.World.Step(1f / 60f, input.Prepare(tr.World)); input.Check(tr.World); }
                Assert.Equal(0, input.DivergedAt);
                Assert.Equal(expected.Transform.Position, m.Transform.Position);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void ADownloadThatNoRequestMatchesCostsALineAndNoWait()
    {
        var folder = Directory.CreateTempSubdirectory("shiftbot-replay-").FullName;
        try
        {
            string path = Path.Combine(folder, "fake.replay");
            File.WriteAllBytes(path, ReplayFile(Block(Begin(), Step(deliveries: [7, 8]), Step(deliveries: [9]), Step())));
            var replay = Replay.Load(path);
            var (_, t) = Scene(replay.Seed);
            using (t)
            {
                var input = new ReplayInput(replay);
                t.World.InputBackend = input;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (!input.Ended) t.World.Step(1f / 60f, input.Prepare(t.World));
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the replay waited {clock.Elapsed}");
                Assert.True(t.World.Log.Contains("The replay expected request 9 to complete in this step; no such request is under way"));
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    // Hand-made replay files: the header, then blocks of records.
    private static byte[] ReplayFile(params byte[][] blocks) =>
        [.. "SHIFTBOT-REPLAY"u8.ToArray(), .. BitConverter.GetBytes(Replay.Version), .. blocks.SelectMany(b => b)];

    private static byte[] Block(params byte[][] records) => Block(records.SelectMany(r => r).ToArray(), declared: null);

    private static byte[] Block(byte[] raw, int? declared)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return [.. BitConverter.GetBytes(declared ?? raw.Length), .. BitConverter.GetBytes((int)ms.Length), .. ms.ToArray()];
    }

    private static byte[] Begin(int? scene = null, byte[]? sceneBytes = null, int keys = 0, int keyChars = 1)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((byte)'B'); w.Write(5); w.Write((byte)PlatformProfile.Phone); w.Write((byte)0);
        sceneBytes ??= "test scene"u8.ToArray();
        w.Write(scene ?? sceneBytes.Length);
        w.Write(sceneBytes);
        w.Write(keys);
        for (int i = 0; i < keys && keyChars > 0 && keys <= 1000; i++)
        {
            var name = System.Text.Encoding.UTF8.GetBytes($"k{i}");
            w.Write((byte)3); w.Write(name.Length); w.Write(name); w.Write(keyChars); w.Write(new byte[keyChars].Select(_ => (byte)'x').ToArray());
        }
        w.Write(InputState.KeySlots);
        w.Flush();
        return ms.ToArray();
    }

    private static byte[] Step(int[]? deliveries = null, double realTime = 0)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((byte)'S'); w.Write(new byte[(InputState.KeySlots + 7) / 8]); w.Write(0u); w.Write((byte)0);
        for (int i = 0; i < 9; i++) w.Write(0f);
        w.Write(realTime);
        deliveries ??= [];
        w.Write((ushort)deliveries.Length);
        foreach (int d in deliveries) w.Write(d);
        w.Flush();
        return ms.ToArray();
    }

    private static byte[] Gzip(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The GZipStream must be closed before ToArray, because it writes its last data and
        // trailer on dispose. That closes the MemoryStream too, but ToArray still works on a
        // closed one.
        using (var z = new GZipStream(ms, CompressionLevel.Fastest)) z.Write(raw);
        return ms.ToArray();
    }

    private static byte[] Gunzip(byte[] packed)
    {
        using var z = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var ms = new MemoryStream();
        z.CopyTo(ms);
        return ms.ToArray();
    }
}

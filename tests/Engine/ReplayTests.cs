/*
 * Records a scripted run of a small scene to a replay file, plays it back in a fresh world and
 * checks that both end in the same state. Record drives a seeded Scene with Play and records a
 * frame after each step. The playback tests set a ReplayInput as the world's input backend and
 * loop until Ended, calling Check after each step. The refusal test damages a good recording and
 * expects Replay.Load to throw a ReplayException.
 */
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

    /// <summary>
    /// Pairs a part of the expected message with a function that makes the bad bytes from the path
    /// of a good recording; null means that no file is written. The 15-byte wrong header ends where
    /// the version number begins, at raw offset 15. One truncated row cuts the compressed stream,
    /// the other is a complete gzip stream around too few raw bytes.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> BadFiles() => new()
    {
        { "no such replay file", _ => null! },
        { "not a replay file", _ => "key w down\nwait 1\n"u8.ToArray() },
        { "not a replay file", _ => Gzip("SOMETHING-ELSE!"u8.ToArray()) },
        { "truncated", good => File.ReadAllBytes(good)[..(File.ReadAllBytes(good).Length / 2)] },
        { "truncated", good => Gzip(Gunzip(File.ReadAllBytes(good))[..200]) },
        { "version 99", good => { var raw = Gunzip(File.ReadAllBytes(good)); BitConverter.GetBytes(99).CopyTo(raw, 15); return Gzip(raw); } },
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

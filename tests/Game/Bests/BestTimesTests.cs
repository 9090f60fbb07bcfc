/*
 * Covers what is kept about a best run: the BestTimes file of fastest wins, and the GhostTrack
 * recording of form, position and heading per frame. BestTimesTests and GhostFileTests put files
 * on disk, make a world read them and check both the result and the number of logged errors.
 * GhostTrackTests works on encoded bytes in memory. Throughout, unusable data has to lead to an
 * empty result with a stated reason, not to an exception.
 */
using System.Numerics;
using System.Text;
using Shiftbot.Engine;
using Shiftbot.Game.Bests;

namespace Shiftbot.Game.Tests;

public sealed class BestTimesTests : IDisposable
{
    private readonly TestWorld _t = TestWorld.Host();

    public void Dispose() => _t.Dispose();

    private string FilePath => Path.Combine(_t.DataDir, BestTimes.FileName);

    /// <summary>
    /// A new world over the same data folder has to read the file again, so calling this stands for
    /// restarting the game.
    /// </summary>
    private BestTimes Fresh()
    {
        _t.CreateWorld();
        return BestTimes.Of(_t.World);
    }

    [Fact]
    public void OnlyAFasterWinReplacesTheBestAndTheTimesSurviveARestart()
    {
        var times = Fresh();
        Assert.True(times.Record(0, 40, out var none));
        Assert.Null(none);
        // An equal time is not faster, so a second 40 is refused just as 55 is; 31 is accepted and
        // hands back the old 40.
        Assert.False(times.Record(0, 40, out _));
        Assert.False(times.Record(0, 55, out _));
        Assert.True(times.Record(0, 31, out var old));
        Assert.Equal(40, old!.Value.Seconds);
        Assert.True(times.Record(7, 90, out _));

        var again = Fresh();
        Assert.Equal(31, again.Get(0)!.Value.Seconds);
        Assert.Equal(DateTime.Now.ToString("yyyy-MM-dd"), again.Get(0)!.Value.Date);
        Assert.Equal(90, again.Get(7)!.Value.Seconds);
        // The file counts modes and missions from one, with five missions to a mode: index 7 is (2
        // - 1) * 5 + (3 - 1), so mode 2, mission 3.
        Assert.Contains("\"mode\":2,\"mission\":3", File.ReadAllText(FilePath));

        again.Clear();
        // Read through a new world, so the clearing must have reached the disk and not just
        // memory.
        Assert.Equal(0, Fresh().Count);
    }

    /// <summary>
    /// The "deep" and "huge" texts are well-formed JSON, so they have to be turned down for 200
    /// nested arrays and for more than 70,000 characters, not for their syntax.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "not ours", "{\"Tank1\":{\"type\":\"int\",\"value\":2}}" },
        { "another format", "{\"format\":9,\"bests\":[]}" },
        { "truncated", "{\"format\":1,\"bests\":[{\"mode\":1,\"missi" },
        { "binary", "\u0000\u0001\u00ff\ufffd PNG" },
        { "deep", "{\"format\":1,\"bests\":" + new string('[', 200) + new string(']', 200) + "}" },
        { "huge", "{\"format\":1,\"bests\":[],\"pad\":\"" + new string('x', 70_000) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotAGoodBestTimesFileIsLeftAloneWithOneLine(string _, string text)
    {
        Directory.CreateDirectory(_t.DataDir);
        File.WriteAllText(FilePath, text);
        var times = Fresh();
        Assert.Equal(0, times.Count);
        // One error for the whole file, however much is wrong with it.
        Assert.Equal(1, _t.ErrorCount("Best times"));
    }

    [Fact]
    public void ADamagedEntryCostsThatEntryOnly()
    {
        Directory.CreateDirectory(_t.DataDir);
        // Only the first of the five entries is usable. The others have a mode out of range, text
        // in place of seconds, a negative time and a date that is no date, which makes the four in
        // the expected message.
        File.WriteAllText(FilePath, "{\"format\":1,\"bests\":[{\"mode\":1,\"mission\":2,\"seconds\":50,\"date\":\"2026-12-31\"}," +
            "{\"mode\":7,\"mission\":1,\"seconds\":5,\"date\":\"2026-12-31\"},{\"mode\":1,\"mission\":3,\"seconds\":\"fast\"}," +
            "{\"mode\":2,\"mission\":1,\"seconds\":-4,\"date\":\"2026-12-31\"},{\"mode\":2,\"mission\":5,\"seconds\":61,\"date\":\"yesterday\"}]}");
        var times = Fresh();
        Assert.Equal(1, times.Count);
        // Mode 1, mission 2 is index 1.
        Assert.Equal(50, times.Get(1)!.Value.Seconds);
        Assert.Equal(1, _t.ErrorCount("4 damaged entries"));
    }

    [Fact]
    public void ALinkOrAFifoIsRefusedWithoutBlocking()
    {
        // The link and mkfifo steps rely on Unix, so on Windows the test ends here and passes.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_t.DataDir);
        string real = _t.PathOf("elsewhere.json");
        // The target is a valid file with one entry, so a count of zero shows that the link was
        // not followed.
        File.WriteAllText(real, "{\"format\":1,\"bests\":[{\"mode\":1,\"mission\":1,\"seconds\":5,\"date\":\"2026-12-31\"}]}");
        File.CreateSymbolicLink(FilePath, real);
        Assert.Equal(0, Fresh().Count);
        Assert.Equal(1, _t.ErrorCount("is a link"));

        // The link has to go first, because mkfifo fails on a path that already exists.
        File.Delete(FilePath);
        Assert.True(System.Diagnostics.Process.Start("mkfifo", FilePath).WaitForExit(5000));
        var started = DateTime.UtcNow;
        Assert.Equal(0, Fresh().Count);
        // Opening a FIFO for reading normally waits for a writer, and none exists here; a prompt
        // return shows that no such wait took place.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
        Assert.Equal(1, _t.ErrorCount("not a regular file"));
    }
}

public sealed class GhostTrackTests
{
    /// <summary>
    /// Gives neighbouring frames different values: the form cycles through 0 to 4 and the heading
    /// wraps below 360, so frame 110 gets 363 % 360, about 3.
    /// </summary>
    private static GhostTrack Sample(int frames)
    {
        var track = new GhostTrack(frames);
        for (int i = 0; i < frames; i++) track.Add(i % 5, new Vector3(i * 0.37f, -34f + i * 0.01f, -i * 1.5f), i * 3.3f % 360f);
        return track;
    }

    [Fact]
    public void ATrackComesBackFrameForFrame()
    {
        var track = Sample(3600);
        var bytes = track.Encode("build-1", 4);
        // The encoded track must take less than half of the plain size of FrameBytes per frame.
        Assert.True(bytes.Length < 3600 * GhostTrack.FrameBytes / 2, $"{bytes.Length} bytes");
        // Decode returns null and fills in the problem when it refuses, so the next assertion can
        // print the reason.
        var back = GhostTrack.Decode(bytes, "build-1", 4, out string problem)!;
        Assert.True(back != null, problem);
        Assert.Equal(3600, back.Count);
        // Steps of 37 sample 98 frames and, sharing no factor with 5, meet all five forms. Values
        // are compared exactly, so encoding may not round them.
        for (int i = 0; i < 3600; i += 37)
        {
            Assert.Equal(track.Form(i), back.Form(i));
            Assert.Equal(track.Position(i), back.Position(i));
            Assert.Equal(track.Heading(i), back.Heading(i));
        }
    }

    [Fact]
    public void AFullTrackKeepsWhatItHas()
    {
        var track = Sample(10);
        // The constructor argument is a fixed capacity: the eleventh frame is dropped without an
        // exception.
        track.Add(1, Vector3.One, 0);
        Assert.Equal(10, track.Count);
    }

    public static TheoryData<string, string> Refused()
    {
        var good = Sample(600).Encode("build-1", 2);
        var data = new TheoryData<string, string>
        {
            { "another build", Convert.ToBase64String(Sample(60).Encode("build-0", 2)) },
            { "another mission", Convert.ToBase64String(Sample(60).Encode("build-1", 3)) },
            { "truncated", Convert.ToBase64String(good[..(good.Length / 2)]) },
            { "not a ghost file", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"format\":1}")) },
            { "empty", "" },
        };
        // A header that declares fewer frames than the data holds, and one that declares more than a track may hold.
        var lying = (byte[])good.Clone();
        // Offset of the frame count in the encoded header: 8 + 2 + 1 + 7 + 4 = 22, so the count
        // takes bytes 22 to 25. It has to follow any change to the header layout, or the edits
        // below would hit other fields.
        int countAt = 8 + 2 + 1 + "build-1".Length + 4;
        // The stream still holds 600 frames while the header now admits only 300.
        BitConverter.GetBytes(300).CopyTo(lying, countAt);
        data.Add("more frames than it declares", Convert.ToBase64String(lying));
        var huge = (byte[])good.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(huge, countAt);
        data.Add("declares too many", Convert.ToBase64String(huge));
        var flipped = (byte[])good.Clone();
        // Starts behind the count, leaving the header up to there intact, and alters every seventh
        // byte. XOR with a non-zero value always changes the byte.
        for (int i = countAt + 4; i < flipped.Length; i += 7) flipped[i] ^= 0x5a;
        data.Add("damaged stream", Convert.ToBase64String(flipped));
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void AGhostThatIsNotThisMissionsOrIsDamagedIsRefused(string _, string base64)
    {
        // Decodes with the build and mission that the good sample was encoded for, so each entry
        // is refused for its own defect.
        Assert.Null(GhostTrack.Decode(Convert.FromBase64String(base64), "build-1", 2, out string problem));
        Assert.NotEqual("", problem);
    }
}

public sealed class GhostFileTests : IDisposable
{
    private readonly TestWorld _t = TestWorld.Host();

    public void Dispose() => _t.Dispose();

    public static TheoryData<string> Files() => new() { "link", "fifo", "huge", "not ours" };

    [Theory]
    [MemberData(nameof(Files))]
    public void AGhostFileThatCannotBeTrustedLeavesTheMissionWithoutAGhost(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        // The ghost path is derived from a world, so one is created without a scene first. The odd
        // file must be in place before the city loads below, as that is when the ghost is looked
        // for.
        _t.CreateWorld(scene: null);
        string path = BestRun.GhostPath(_t.World, 0);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "link":
                File.WriteAllBytes(_t.PathOf("real.ghost"), new GhostTrack(60).Encode(BestRun.Build, 0));
                File.CreateSymbolicLink(path, _t.PathOf("real.ghost"));
                break;
            case "fifo": Assert.True(System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(5000)); break;
            // One byte over the limit, so the check is tested right at its edge.
            case "huge": File.WriteAllBytes(path, new byte[GhostTrack.MaxFileBytes + 1]); break;
            default: File.WriteAllText(path, "{\"Tank1\":2}"); break;
        }
        var run = CityPlay.Load(_t, level: 0);
        var best = _t.World.FindObjectOfType<BestRun>()!;
        Assert.Null(best.Ghost);
        Assert.Equal(1, _t.ErrorCount("Ghost:"));
        // The mission itself must still start, with its current object in place.
        Assert.NotNull(run.current_obj);
    }
}

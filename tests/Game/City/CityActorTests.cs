/*
 * Runs a waypoint walker and a police car's lights and siren in small test worlds and checks them
 * frame by frame. The Walker and PoliceCar helpers build the actors inside the LoadScene callback.
 * Loading already runs one frame, so a test's later Frames or Seconds calls count on from there.
 * The expected numbers assume sixty frames a second: a speed of 6 covers 0.1 units a frame.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.City;

namespace Shiftbot.Game.Tests;

public sealed class CharterScriptTests
{
    /// <summary>
    /// Lays the waypoints as children of one path object, in argument order, which is the order the
    /// walker must visit them. The walker itself gets no position and so starts at the origin.
    /// </summary>
    private static CharterScript Walker(World w, float speed, params Vector3[] waypoints)
    {
        var path = w.Create("path");
        for (int i = 0; i < waypoints.Length; i++) w.Create("wp" + i, path).Transform.Position = waypoints[i];
        var walker = w.Create("civilian");
        // The offset's height of 1 matches the y = 1 at which the blocker tests centre their
        // boxes.
        return walker.Add(new CharterScript { speed = speed, pathsGiven = path, frontoffSets = new Vector3(0, 1, 0) });
    }

    [Fact]
    public void OneWaypointIsReachedAndTheLoopStartsOverOnTheSpot()
    {
        using var tw = new TestWorld();
        CharterScript walker = null!;
        tw.LoadScene(w => walker = Walker(w, 6f, new Vector3(0, 0, 1)));
        // Twenty frames at speed 6 cover 2 units, twice the distance to the waypoint, so arrival
        // is certain and overshooting would show.
        tw.Frames(20);
        var reached = walker.Transform.Position;
        Assert.Equal(new Vector3(0, 0, 1), reached);

        // With one waypoint the counter can only be 0, so the loop shows in isComplete alone:
        // arrival and restart take a frame each, and neighbouring samples must differ.
        var states = new List<(bool Complete, int Counter)>();
        for (int i = 0; i < 4; i++) { tw.Frames(1); states.Add((walker.isComplete, walker.counter)); }
        Assert.Contains((true, 0), states);
        Assert.Contains((false, 0), states);
        for (int i = 1; i < states.Count; i++) Assert.NotEqual(states[i - 1].Complete, states[i].Complete);
        Assert.Equal(reached, walker.Transform.Position);
    }

    [Fact]
    public void ALoopOfWaypointsIsWalkedInOrderAndRepeats()
    {
        using var tw = new TestWorld();
        CharterScript walker = null!;
        tw.LoadScene(w => walker = Walker(w, 10f, new Vector3(0, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, 0)));
        var heading = new List<int>();
        // The first lap is 15 units long and each later one about 17, since the way back from the
        // last corner is a diagonal. The seventh heading begins after about 32 units, while 400
        // frames at speed 10 allow about 66.
        for (int i = 0; i < 400; i++)
        {
            tw.Frames(1);
            // Keeps a heading only when it changes, turning hundreds of frames into the order of
            // visits.
            if (heading.Count == 0 || heading[^1] != walker.counter) heading.Add(walker.counter);
        }
        Assert.True(heading.Count >= 7, string.Join(",", heading));
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0 }, heading.Take(7));
        // Further laps must reuse the three targets and not append them again.
        Assert.Equal(3, walker.Targets.Count);
    }

    /// <summary>
    /// Both the name and the distance decide. A box of size 1 has its near face at 4.5 when centred
    /// at 5, and at 6.5 when centred at 7, so the look-ahead must end between the two.
    /// </summary>
    [Theory]
    [InlineData(CharterScript.BlockerName, 5f, false)]
    [InlineData(CharterScript.BlockerName, 7f, true)]
    [InlineData("bench", 5f, true)]
    public void TheBlockingObjectAheadStopsTheWalk(string name, float distance, bool walks)
    {
        using var tw = new TestWorld();
        CharterScript walker = null!;
        tw.LoadScene(w =>
        {
            walker = Walker(w, 3f, new Vector3(0, 0, 30));
            var thing = w.Create(name);
            thing.Transform.Position = new Vector3(0, 1, distance);
            thing.Add(new BoxCollider { Size = Vector3.One });
        });
        float before = walker.Transform.Position.Z;
        tw.Frames(6);
        // Six frames at speed 3 make 0.3 units, so 0.2 separates walking from standing with some
        // slack.
        Assert.Equal(walks, walker.Transform.Position.Z > before + 0.2f);
    }

    [Fact]
    public void TheWalkGoesOnOnceTheBlockingObjectIsGone()
    {
        using var tw = new TestWorld();
        CharterScript walker = null!;
        SceneObject blocker = null!;
        tw.LoadScene(w =>
        {
            walker = Walker(w, 3f, new Vector3(0, 0, 30));
            blocker = w.Create(CharterScript.BlockerName);
            blocker.Transform.Position = new Vector3(0, 1, 4);
            blocker.Add(new BoxCollider { Size = Vector3.One });
        });
        tw.Frames(20);
        // Exactly zero means the blocker was noticed in the loading frame too, before a first step
        // was taken.
        Assert.Equal(0f, walker.Transform.Position.Z);
        blocker.SetActive(false);
        tw.Frames(20);
        Assert.True(walker.Transform.Position.Z > 0.5f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void AWaypointAboveOrBelowTurnsTheWalkerAboutTheVerticalOnly(float height)
    {
        using var tw = new TestWorld();
        CharterScript walker = null!;
        tw.LoadScene(w => walker = Walker(w, 2f, new Vector3(3, height, 4)));
        tw.Frames(30);
        var euler = walker.Transform.EulerAngles;
        // DeltaAngle folds full turns away, so a pitch reported as 360 counts as 0.
        Assert.Equal(0f, MathUtil.DeltaAngle(0, euler.X), 3);
        Assert.Equal(0f, MathUtil.DeltaAngle(0, euler.Z), 3);
        // The waypoint lies 3 across and 4 ahead, and atan(3 / 4) is 36.87 degrees whatever its
        // height.
        Assert.Equal(36.87f, euler.Y, 1);
        float y = walker.Transform.Position.Y;
        Assert.True(MathF.Sign(y) == MathF.Sign(height) && MathF.Abs(y) > 0.5f, $"y = {y}");
    }
}

public sealed class PoliceLightsTests
{
    /// <summary>
    /// 2205 samples at 22050 a second last 0.1 seconds, short enough to end several times within a
    /// test.
    /// </summary>
    private static readonly AudioClip ShortSiren = new("siren-a", new float[2205], 22050);
    private static readonly AudioClip OtherSiren = new("siren-b", new float[2205], 22050);

    private static (PoliceLights Lights, AudioSource Siren) PoliceCar(World w, List<AudioClip> clips)
    {
        var car = w.Create("police");
        var siren = car.Add(new AudioSource());
        var red = w.Create("red", car).Add(new Light { Color = Color.Red });
        var blue = w.Create("blue", car).Add(new Light { Color = Color.Blue });
        var lights = car.Add(new PoliceLights
        {
            policeAudioSource = siren,
            policeAudioClips = clips,
            RedLights = new List<Light> { red },
            BlueLights = new List<Light> { blue },
        });
        return (lights, siren);
    }

    [Fact]
    public void TwelveStepsOfAPointZeroFiveSecondRunThePattern()
    {
        using var tw = new TestWorld();
        PoliceLights lights = null!;
        tw.LoadScene(w => lights = PoliceCar(w, new List<AudioClip> { ShortSiren }).Lights, "police");
        // the loading frame ran step 1; two cycles of 36 frames follow
        var seen = new List<string> { Pattern(lights) };
        // Starts at 1 because entry 0 was taken right after loading, which keeps the list index
        // equal to the frame number.
        for (int frame = 1; frame < 72; frame++) { tw.Frames(1); seen.Add(Pattern(lights)); }

        for (int frame = 0; frame < 72; frame++)
        {
            // Each step lasts 3 frames. Frame 13 gives 13 / 3 = 4, so step 5 and blue; frame 36
            // wraps round to step 1 and red.
            int step = frame / 3 % 12 + 1;
            string expected = step is 1 or 3 ? "R-" : step is 5 or 7 ? "-B" : "--";
            Assert.True(expected == seen[frame], $"frame {frame} (step {step}): {seen[frame]}");
        }
    }

    /// <summary>
    /// Red comes first, then blue. Reading one light of each list is enough because PoliceCar puts
    /// one in each.
    /// </summary>
    private static string Pattern(PoliceLights p) =>
        (p.RedLights[0].Enabled ? "R" : "-") + (p.BlueLights[0].Enabled ? "B" : "-");

    [Fact]
    public void TheSirenStartsWithAClipOfTheListAndIsStartedAgainWhenItEnds()
    {
        using var tw = new TestWorld();
        AudioSource siren = null!;
        tw.LoadScene(w => siren = PoliceCar(w, new List<AudioClip> { ShortSiren, OtherSiren }).Siren);
        Assert.Contains(siren.Clip, new[] { ShortSiren, OtherSiren });
        int plays = siren.PlayCount;
        Assert.True(plays >= 1);
        tw.Seconds(0.5f);
        // Half a second holds about five clips of 0.1 seconds; asking for three more plays leaves
        // room for the frames between an ending and the restart.
        Assert.True(siren.PlayCount >= plays + 3, $"plays {siren.PlayCount}");
        Assert.False(siren.Mute);
    }

    [Fact]
    public void SwitchedOffLightsGoDarkAndTheSirenIsMuted()
    {
        using var tw = new TestWorld();
        PoliceLights lights = null!;
        AudioSource siren = null!;
        tw.LoadScene(w => (lights, siren) = PoliceCar(w, new List<AudioClip> { ShortSiren }));
        // Switched off only after loading, when the siren already has its clip, so the test sees a
        // running car go quiet and keep that clip.
        lights.activeLight = false;
        tw.Frames(10);
        Assert.Equal("--", Pattern(lights));
        Assert.True(siren.Mute);
        Assert.Same(ShortSiren, siren.Clip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEmptyClipListLeavesTheSirenAlone(bool active)
    {
        using var tw = new TestWorld();
        PoliceLights lights = null!;
        AudioSource siren = null!;
        tw.LoadScene(w =>
        {
            (lights, siren) = PoliceCar(w, new List<AudioClip>());
            siren.Clip = OtherSiren;
            lights.activeLight = active;
        });
        tw.Frames(30);
        Assert.Equal(0, siren.PlayCount);
        Assert.False(siren.Mute);
        Assert.Same(OtherSiren, siren.Clip);
        // The lights must keep stepping without a siren: frame 30 gives 30 / 3 = 10, which is step
        // 11.
        if (active) Assert.Equal(11, lights.lightNum);
    }
}

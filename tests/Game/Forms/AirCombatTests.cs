using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Kits.Vehicles;
using Xunit.Abstractions;

namespace Shiftbot.Game.Tests;

/// <summary>Fighting from the air in the second mode's first mission with the keys alone.</summary>
public class AirCombatTests(ITestOutputHelper output)
{
    private static void TakeOff(TestWorld t, RoboTransformControler robot, string form)
    {
        var input = t.World.Input;
        t.Tap(Key.Digit1 + PlayerForms.IndexOf(form), 2);
        t.Seconds(7f);
        t.Tap(Key.E, 2);
        t.Seconds(2.5f);
        Assert.Equal(form, robot.current_obj!.Name);
        for (int i = 0; i < 5; i++) t.Tap(Key.Q, 2); // the homing missiles, the sixth weapon
    }

    // A newcomer's sortie: down low, then fly, hover, turn and fire, the order chosen by the seed.
    private static int RandomSortie(string form, int seed, float seconds)
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t, level: 5);
        var input = t.World.Input;
        TakeOff(t, robot, form);
        int start = RoboTransformControler.Of(t.World).carshitcount;
        var random = new Random(seed);
        var moves = new[] { Key.None, Key.W, Key.A, Key.D, Key.S, Key.None };
        input.InjectKey(Key.S, true);
        t.Seconds(0.6f);
        input.InjectKey(Key.S, false);
        input.InjectKey(Key.Space, true);
        float elapsed = 1.2f;
        while (elapsed < seconds)
        {
            var k = moves[random.Next(moves.Length)];
            float hold = k == Key.W || k == Key.S ? 0.15f : 0.3f + (float)random.NextDouble() * 1.5f;
            if (k != Key.None) input.InjectKey(k, true);
            if (random.Next(3) == 0) t.Tap(Key.F, 2);
            t.Seconds(hold);
            if (k != Key.None) input.InjectKey(k, false);
            elapsed += hold;
        }
        input.InjectKey(Key.Space, false);
        return RoboTransformControler.Of(t.World).carshitcount - start;
    }

    // A player who hunts: looks at the screen for the nearest car not hidden by a building, turns until it
    // sits in the crosshair's column, keeps low over the street, flies on toward it and fires while it is in reach.
    // With no car in sight it turns (the way the seed chose) and flies on to look elsewhere.
    private static int HuntingSortie(string form, int seed, float seconds)
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t, level: 5);
        var input = t.World.Input;
        TakeOff(t, robot, form);
        int start = RoboTransformControler.Of(t.World).carshitcount;
        var random = new Random(seed);
        Key search = random.Next(2) == 0 ? Key.A : Key.D;
        float wanted = 18f + random.Next(12);          // the height this player likes to fly at
        var held = new HashSet<Key>();
        void Hold(Key k, bool on)
        {
            if (on == held.Contains(k)) return;
            if (on) held.Add(k); else held.Remove(k);
            input.InjectKey(k, on);
        }
        var scratch = new List<SceneObject>();
        var lastPlace = robot.current_obj!.Transform.Position with { Y = 0 };
        int stuckSince = 0, perchedSince = 0;
        float lastHeight = float.MaxValue;
        int frames = (int)(seconds * 60f);
        for (int frame = 0; frame < frames; frame += 6)
        {
            var me = robot.current_obj!;
            var camera = Camera.Main(t.World)!;
            var target = NearestCarInSight(t.World, camera, me, scratch, out float across, out float distance);
            float height = me.Transform.Position.Y - Shiftbot.Kits.Street.Level;
            var place = me.Transform.Position with { Y = 0 };
            // Wedged: flying on (not hovering over a car) and getting nowhere.
            bool going = held.Contains(Key.W);
            if (!going || Vector3.Distance(place, lastPlace) > 1f || frame - stuckSince > 150) { lastPlace = place; stuckSince = frame; }
            bool stuck = frame - stuckSince > 60;
            // Sinking onto a roof: it flies on off the roof.
            if (!held.Contains(Key.C) || height < lastHeight - 1f) { lastHeight = height; perchedSince = frame; }
            bool perched = frame - perchedSince > 60;
            // Still wedged after turning one way for a while: the other way, then.
            if (frame - stuckSince == 120) search = search == Key.A ? Key.D : Key.A;
            // Looking for cars: on along the street, a quarter turn now and then.
            bool searching = target == null && frame % 180 < 45;
            bool turnLeft = target != null ? across < -0.06f : searching && search == Key.A;
            bool turnRight = target != null ? across > 0.06f : searching && search == Key.D;
            Hold(Key.A, turnLeft || stuck && search == Key.A);
            Hold(Key.D, turnRight || stuck && search == Key.D);
            // Forward while far from the car or looking for one, but first down to the height it likes:
            // well above it, it stops and sinks. Wedged against a building it climbs and turns away.
            bool forward = target == null || distance > 45f;
            Hold(Key.W, stuck || forward && (height < wanted + 6f || perched));
            Hold(Key.R, stuck || height < wanted - 1f);
            Hold(Key.C, !stuck && height > wanted + 1f);
            // The trigger while a car is in the missiles' reach; the rocket now and then.
            Hold(Key.Space, target != null && distance < 170f);
            if (frame % 60 == 0) t.Tap(Key.F, 2);
            t.Frames(6);
        }
        foreach (var k in held.ToList()) Hold(k, false);
        return RoboTransformControler.Of(t.World).carshitcount - start;
    }

    // The car nearest the camera that the screen shows with no building in front; its place across the
    // screen from the crosshair's column (−1 left edge, 1 right edge) and its distance from the form.
    private static SceneObject? NearestCarInSight(World world, Camera camera, SceneObject me, List<SceneObject> scratch, out float across, out float distance)
    {
        across = 0f;
        distance = 0f;
        var eye = camera.SceneObject.Transform;
        var canvas = world.Ui.CanvasRect;
        float f = MathF.Tan(camera.FieldOfView * MathF.PI / 360f), aspect = canvas.Width / canvas.Height;
        var toLocal = Quaternion.Inverse(eye.Rotation);
        SceneObject? best = null;
        float bestDistance = 300f;
        foreach (var car in world.Objects)
        {
            if (car.Tag != "TrafficCar" || !car.ActiveInHierarchy) continue;
            var at = car.Transform.Position + new Vector3(0, 0.8f, 0);
            var local = Vector3.Transform(at - eye.Position, toLocal);
            if (local.Z < 1f) continue;
            float x = local.X / (local.Z * f * aspect), y = local.Y / (local.Z * f);
            if (MathF.Abs(x) > 1f || MathF.Abs(y) > 1f) continue;
            float d = Vector3.Distance(at, me.Transform.Position);
            if (d >= bestDistance) continue;
            var filter = new QueryFilter { Ignore = me, StaticOnly = true, WalkableTop = float.NegativeInfinity };
            var to = at - eye.Position;
            if (ColliderQuery.Raycast(world, eye.Position, to, to.Length() - 1f, filter, scratch, out _)) continue;
            best = car;
            bestDistance = d;
            across = x - (FlightAim.Crosshair.X * 2f - 1f);
            distance = d;
        }
        return best;
    }

    [Theory]
    [InlineData("helicopter")]
    [InlineData("plane")]
    public void EverySortieDestroysCarsFromTheAir(string form)
    {
        var kills = new List<int>();
        for (int seed = 1; seed <= 5; seed++) kills.Add(RandomSortie(form, seed, 60f));
        output.WriteLine(form + " kills in 60 s of random keys by seed: " + string.Join(", ", kills));
        Assert.All(kills, k => Assert.True(k >= 1, form + ": " + string.Join(", ", kills)));
    }

    [Theory]
    [InlineData("helicopter", 5, 30)]
    [InlineData("plane", 3, 25)]
    public void APlayerWhoAimsAtWhatTheScreenShowsDestroysCarsEveryMinute(string form, int eachAtLeast, int allAtLeast)
    {
        var kills = new List<int>();
        for (int seed = 1; seed <= 5; seed++) kills.Add(HuntingSortie(form, seed, 60f));
        output.WriteLine(form + " kills in 60 s of hunting by seed: " + string.Join(", ", kills));
        Assert.All(kills, k => Assert.True(k >= eachAtLeast, form + ": " + string.Join(", ", kills)));
        Assert.True(kills.Sum() >= allAtLeast, form + ": " + string.Join(", ", kills));
    }
}

using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Xunit.Abstractions;
namespace Shiftbot.Game.Tests;

/// <summary>Fighting from the air in the second mode's first mission with the keys alone.</summary>
public class AirCombatTests(ITestOutputHelper output)
{
    public static float DescentSeconds = 0.6f;
    // A newcomer's sortie: down low, then fly, hover, turn and fire, the order chosen by the seed.
    private static int Sortie(string form, int seed, float seconds)
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t, level: 5);
        var input = t.World.Input;
        void Tap(Key k) { input.InjectKey(k, true); t.Frames(2); input.InjectKey(k, false); t.Frames(2); }
        Tap(Key.Digit1 + PlayerForms.IndexOf(form));
        t.Seconds(7f);
        Tap(Key.E);
        t.Seconds(2.5f);
        Assert.Equal(form, robot.current_obj!.Name);
        int start = RoboTransformControler.Of(t.World).carshitcount;
        var random = new Random(seed);
        var moves = new[] { Key.None, Key.W, Key.A, Key.D, Key.S, Key.None };
        // The homing missiles (the sixth weapon), then down to about 20 m over the street.
        for (int i = 0; i < 5; i++) Tap(Key.Q);
        input.InjectKey(Key.S, true);
        t.Seconds(DescentSeconds);
        input.InjectKey(Key.S, false);
        input.InjectKey(Key.Space, true);
        float elapsed = 1.2f;
        while (elapsed < seconds)
        {
            var k = moves[random.Next(moves.Length)];
            float hold = k == Key.W || k == Key.S ? 0.15f : 0.3f + (float)random.NextDouble() * 1.5f;
            if (k != Key.None) input.InjectKey(k, true);
            if (random.Next(3) == 0) Tap(Key.F);
            t.Seconds(hold);
            if (k != Key.None) input.InjectKey(k, false);
            elapsed += hold;
        }
        input.InjectKey(Key.Space, false);
        return RoboTransformControler.Of(t.World).carshitcount - start;
    }

    [Theory]
    [InlineData("helicopter")]
    [InlineData("plane")]
    public void EverySortieDestroysCarsFromTheAir(string form)
    {
        var kills = new List<int>();
        for (int seed = 1; seed <= 5; seed++) kills.Add(Sortie(form, seed, 60f));
        output.WriteLine(form + " kills in 60 s by seed: " + string.Join(", ", kills));
        Assert.All(kills, k => Assert.True(k >= 1, form + ": " + string.Join(", ", kills)));
    }
}

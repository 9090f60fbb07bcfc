using Shiftbot.Engine;
using Shiftbot.Game.Forms;

namespace Shiftbot.Bench;

/// <summary>
/// Thirty minutes of game time in each city at 1/60 s steps with the player firing all the time
/// (a rocket a second and the weapon system held): the managed heap and the number of scene objects
/// every minute, which should stay flat after the first minute.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        int minutes = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 30;
        foreach (var city in new[] { "The City 1_220_Updated", "The City 2_220updated" })
        {
            using var world = SceneFrameBench.Create(city);
            Console.WriteLine($"{city}: minute, heap MB, objects, traffic cars shown, hits, time scale");
            for (int i = 0; i < 120; i++) world.Step(1f / 60f);
            var controls = world.FindWithTag("controls")!;
            var robot = controls.Get<RoboTransformControler>()!;
            var weapons = controls.Get<WeaponController>()!;
            // The soak plays one long mission: the clock is set past the half hour so time up never stops it.
            var timer = world.FindWithTag("MainCamera")?.Get<Shiftbot.Game.Mission.TimeController>();
            if (timer != null) timer.timeToCompleteLevel = (minutes + 1) * 60f;
            robot.totalcarhit = int.MaxValue; // and no win ends it either
            weapons.onfireweapon(true);
            Dictionary<string, int>? first = null;
            for (int minute = 1; minute <= minutes; minute++)
            {
                for (int f = 0; f < 3600; f++)
                {
                    if (f % 60 == 0) robot.onfire();
                    if (f % 900 == 0) weapons.changeweaponsystem();
                    world.Step(1f / 60f);
                }
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                Console.WriteLine($"  {minute,3} {GC.GetTotalMemory(true) / 1048576.0,8:0.0} {world.Objects.Count,7} {world.FindAllWithTag("TrafficCar").Count,6} {RoboTransformControler.Of(world).carshitcount,6} {world.Time.TimeScale,5:0.##}");
                first ??= CountByName(world);
            }
            // What grew since the first minute, if anything: the names to look at when the count is not flat.
            var grown = CountByName(world).Select(p => (p.Key, Growth: p.Value - first!.GetValueOrDefault(p.Key))).Where(p => p.Growth > 0)
                .OrderByDescending(p => p.Growth).Take(5).ToList();
            if (grown.Count > 0) Console.WriteLine("  grown since minute 1: " + string.Join(", ", grown.Select(p => $"{p.Key} +{p.Growth}")));
        }
        return 0;
    }

    private static Dictionary<string, int> CountByName(World world) =>
        world.Objects.GroupBy(o => o.Name).ToDictionary(g => g.Key, g => g.Count());
}

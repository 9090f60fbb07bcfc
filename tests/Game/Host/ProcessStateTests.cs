using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Shiftbot.Game.Host;
using Shiftbot.Kits.Joystick;

namespace Shiftbot.Game.Tests;

/// <summary>
/// The game and the kits keep no state in the process: everything that changes lives in a world.
/// A static field is allowed only when nothing can change it, or when it caches data that never
/// changes once made (listed below with the reason).
/// </summary>
public class ProcessStateTests
{
    /// <summary>Caches of immutable data, shared by every world on purpose.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Shiftbot.Game.Art.Icons.Cache"] = "painted icon sprites, made once under a lock and never changed",
        ["Shiftbot.Game.Art.SoundBank.Clips"] = "synthesised clips, each made once on first use; the table itself is never written",
    };

    /// <summary>
    /// Types a readonly static field may not hold, because their contents change in place: concrete
    /// collections (a read-only interface over a fixed array is fine), random sources, text builders
    /// and the number-text cache. A private array is a table its class never writes; a visible one is not.
    /// </summary>
    private static bool IsMutableHolder(Type t) =>
        (!t.IsInterface && !t.IsArray && t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t))
        || t == typeof(Random) || t == typeof(System.Text.StringBuilder) || t.Name == "NumberTexts";

    internal static List<string> MutableStatics(params Assembly[] assemblies)
    {
        var found = new List<string>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<')) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                string name = type.FullName + "." + f.Name;
                if (Allowed.ContainsKey(name)) continue;
                if (!f.IsInitOnly) found.Add(name + " (not readonly)");
                else if (IsMutableHolder(f.FieldType)) found.Add(name + " (readonly " + f.FieldType.Name + ")");
                else if (f.FieldType.IsArray && !f.IsPrivate) found.Add(name + " (a visible array anyone can write)");
            }
        }
        return found;
    }

    [Fact]
    public void NoMutableStaticFieldInTheGameOrTheKits()
    {
        var found = MutableStatics(typeof(GameHost).Assembly, typeof(VirtualJoystick).Assembly);
        Assert.True(found.Count == 0, "state kept in the process instead of the world:\n" + string.Join("\n", found));
    }

    // The rule itself: each kind of process state is caught, immutable data is not.
    private static class Sample
    {
#pragma warning disable CS0067, CS0649, CS0169, CS0414, IDE0044, IDE0051, IDE0052
        public static int Counter;
        public static readonly List<string> Names = new();
        public static readonly string[] Visible = { "a" };
        private static readonly string[] Table = { "a" };
        public static readonly IReadOnlyList<string> Fixed = new[] { "a" };
        public const int Limit = 3;
        public static event Action? Changed;
        public static string Auto { get; set; } = "";
        public static string Get { get; } = "";
#pragma warning restore CS0067, CS0649, CS0169, CS0414, IDE0044, IDE0051, IDE0052
    }

    [Fact]
    public void TheRuleCatchesFieldsEventsSettersAndCollectionsButNotFixedTables()
    {
        var all = MutableStatics(typeof(ProcessStateTests).Assembly)
            .Where(n => n.Contains("+Sample.", StringComparison.Ordinal))
            .Select(n => n[(n.IndexOf("+Sample.", StringComparison.Ordinal) + 8)..].Split(' ')[0])
            .Order()
            .ToArray();
        Assert.Equal(new[] { "<Auto>k__BackingField", "Changed", "Counter", "Names", "Visible" }, all);
    }
}

using System.Reflection;

namespace Shiftbot.Game.Host;

/// <summary>
/// The game keeps process-wide static state (mission index, pause flags, SDK configuration ...).
/// Every class that holds some declares <c>public static void ResetStatics()</c> restoring its
/// initial values; <see cref="ResetAll"/> calls them all, so a new run or a test starts clean.
/// </summary>
public static class Statics
{
    private static MethodInfo[]? _resets;

    /// <summary>Restores every static of the game to its value at process start.</summary>
    public static void ResetAll()
    {
        _resets ??= new[] { typeof(Statics).Assembly, typeof(Shiftbot.Kits.Joystick.VirtualJoystick).Assembly }
            .SelectMany(a => a.GetTypes())
            .Select(t => t.GetMethod("ResetStatics", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes))
            .Where(m => m != null)
            .Cast<MethodInfo>()
            .ToArray();
        foreach (var m in _resets) m.Invoke(null, null);
    }
}

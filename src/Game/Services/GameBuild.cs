using System.Reflection;

namespace Shiftbot.Game.Services;

/// <summary>Which build of the game this is: read from the assembly each time, nothing kept.</summary>
public static class GameBuild
{
    /// <summary>The game's version, as the build stamped it ("1.0.0", or "1.0.0+commit").</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(GameBuild).Assembly;
            return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "unknown";
        }
    }
}

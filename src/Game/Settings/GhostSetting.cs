using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>Whether the ghost of the best run is shown: one setting, on by default, kept in settings.json.</summary>
public static class GhostSetting
{
    public const string Key = "Ghosts";
    public const bool Default = true;

    public static bool On(World world) => world.Settings.GetInt(Key, Default ? 1 : 0) != 0;

    public static void Set(World world, bool on) => world.Settings.SetInt(Key, on ? 1 : 0);
}

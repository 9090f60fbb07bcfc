using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// Earlier builds kept the settings among the stored keys (prefs.json), as "Settings.NAME". At the
/// first start with a settings file they move there: each one the settings file does not hold yet
/// is copied, the file is written, and only then do the keys leave the store. Progress stays.
/// </summary>
public static class SettingsMigration
{
    public const string OldPrefix = "Settings.";

    /// <summary>Moves the old keys; returns how many moved.</summary>
    public static int Run(World world)
    {
        var old = world.Keys.All().Where(kv => kv.Key.StartsWith(OldPrefix, StringComparison.Ordinal) && kv.Key.Length > OldPrefix.Length).ToList();
        if (old.Count == 0) return 0;
        var settings = world.Settings;
        int moved = 0;
        foreach (var (key, value) in old)
        {
            string name = key[OldPrefix.Length..];
            if (settings.HasKey(name)) continue;
            switch (value)
            {
                case int i: settings.SetInt(name, i); break;
                case float f when float.IsFinite(f): settings.SetFloat(name, f); break;
                case string s: settings.SetString(name, s); break;
                default: continue;
            }
            moved++;
        }
        settings.Flush();
        if (settings.IsDirty)
        {
            world.Log.Failure($"The settings stay in {world.Keys.FilePath} for now: {settings.FilePath} cannot be written");
            return 0;
        }
        foreach (var (key, _) in old) world.Keys.DeleteKey(key);
        world.Keys.Flush();
        world.Log.Debug($"Moved {moved} settings from {world.Keys.FilePath} to {settings.FilePath}");
        return moved;
    }
}

using System.Globalization;
using Shiftbot.Engine;

namespace Shiftbot.Game.Mission;

/// <summary>The unlock rules applied to the stored keys after a won mission.</summary>
public static class MissionProgress
{
    /// <summary>Applies the rules for a success of mission index <paramref name="k"/>, in table order.</summary>
    public static void ApplySuccess(int k, StoredKeys keys, Log log)
    {
        if (k >= 0 && k <= 3 && keys.GetInt("Tank1", 0) == k + 1) keys.SetInt("Tank1", k + 2);
        log.Debug("levelopen" + Text(keys.GetInt("LevelOpen", 0)));
        if (k == 4)
        {
            if (keys.GetInt("Tank1", 0) >= 4) keys.SetInt("Tank1", 6);
            log.Debug("levelopenbefore" + Text(keys.GetInt("LevelOpen", 0)));
            if (keys.GetInt("LevelOpen", 0) <= 2) keys.SetInt("LevelOpen", 2);
        }
        log.Debug("levelopenafter" + Text(keys.GetInt("LevelOpen", 0)));
        if (k >= 5 && k <= 8)
        {
            log.Debug("inCurrLevelIndex" + Text(k));
            if (keys.GetInt("Tank2", 0) == k - 4) keys.SetInt("Tank2", k - 3);
        }
        if (k == 9)
        {
            if (keys.GetInt("Tank2", 0) >= 4) keys.SetInt("Tank2", 6);
            if (keys.GetInt("LevelOpen", 0) <= 3) keys.SetInt("LevelOpen", 3);
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

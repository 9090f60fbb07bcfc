/*
 * Checks which saved progress keys a success changes for a given mission index. A test stores the
 * keys, sets CurrLevelIndex, calls Dia_Success and reads the keys back. Store and Read both use -1
 * for an absent key, so a missing key is kept apart from a stored 0.
 */
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class ProgressRulesTests
{
    // k, stored Tank1, Tank2, LevelOpen before (-1: absent), then after
    [Theory]
    [InlineData(0, 1, -1, -1, 2, -1, -1)]     // fresh install after the selection screen stored 1
    [InlineData(0, -1, -1, -1, -1, -1, -1)]   // nothing stored: 0 is not 1, nothing opens
    [InlineData(2, 3, 0, 1, 4, 0, 1)]
    [InlineData(2, 4, 0, 1, 4, 0, 1)]         // an older mission won again
    [InlineData(2, 5, 0, 1, 5, 0, 1)]         // replayed with everything open
    [InlineData(3, 4, 0, 1, 5, 0, 1)]
    [InlineData(4, 5, 0, 1, 6, 0, 2)]
    [InlineData(4, 5, 0, 2, 6, 0, 2)]
    [InlineData(4, 3, 0, 0, 3, 0, 2)]         // mode 2 opens even with fewer than 4 open
    [InlineData(4, 6, 0, 3, 6, 0, 3)]
    [InlineData(5, 6, 1, 2, 6, 2, 2)]
    [InlineData(8, 6, 4, 2, 6, 5, 2)]
    [InlineData(6, 6, 5, 2, 6, 5, 2)]
    [InlineData(9, 6, 5, 2, 6, 6, 3)]
    [InlineData(9, 6, 3, 4, 6, 3, 4)]
    [InlineData(10, 2, 2, 2, 2, 2, 2)]
    public void SuccessAppliesTheRulesOfItsMissionIndex(int k, int tank1, int tank2, int levelOpen, int tank1After, int tank2After, int levelOpenAfter)
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        Store(t, "Tank1", tank1);
        Store(t, "Tank2", tank2);
        Store(t, "LevelOpen", levelOpen);
        GlobalScripts.Of(rig.T.World).CurrLevelIndex = k;
        rig.Dialogs.Dia_Success();
        Assert.Equal((tank1After, tank2After, levelOpenAfter), (Read(t, "Tank1"), Read(t, "Tank2"), Read(t, "LevelOpen")));
        // Winning by itself must not create the Cash key.
        Assert.False(t.Keys.HasKey("Cash"));
    }

    [Fact]
    public void SuccessLogsTheKeysAroundTheRules()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        // With index 6 the rule asks for Tank2 equal to 6 - 4 = 2, so this value makes the success
        // raise it to 3.
        t.Keys.SetInt("Tank2", 2);
        t.Keys.SetInt("LevelOpen", 2);
        t.Keys.SetInt("Cash", 37);
        GlobalScripts.Of(rig.T.World).CurrLevelIndex = 6;
        rig.Dialogs.Dia_Success();
        var lines = t.Log.Tail(400).Select(l => l.Text).ToList();
        // Searching from this marker skips whatever was logged while the scene loaded.
        int start = lines.IndexOf("misionsucess");
        Assert.True(start >= 0);
        // Names and values are logged without a separator: Tank22 is Tank2 with the value 2,
        // written before the key is raised to 3.
        Assert.Equal(new[] { "misionsucess", "Tank22", "CurrLevelIndex6" }, lines.Skip(start).Take(3));
        // Keeps the lines of interest and the stored Cash value 37, so other log lines may come in
        // between without breaking the test.
        var rest = lines.Skip(start + 3).Where(l => l.StartsWith("level", StringComparison.Ordinal) || l.StartsWith("inCurr", StringComparison.Ordinal) || l == "37");
        Assert.Equal(new[] { "levelopen2", "levelopenafter2", "inCurrLevelIndex6", "37" }, rest);
        Assert.Equal(3, t.Keys.GetInt("Tank2"));
    }

    private static void Store(TestWorld t, string key, int value)
    {
        if (value >= 0) t.Keys.SetInt(key, value);
    }

    private static int Read(TestWorld t, string key) => t.Keys.HasKey(key) ? t.Keys.GetInt(key) : -1;
}

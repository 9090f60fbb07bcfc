namespace Shiftbot.Game.Bests;

/// <summary>A mission index as the player sees it: mode 1 holds indices 0–4, mode 2 holds 5–9, the bonus screen (mode 3) 10–15.</summary>
public static class MissionKey
{
    public const int BonusMode = 3;
    public const int MissionsPerMode = 5;
    public const int FirstBonus = 10, LastBonus = 15;

    public static bool Valid(int level) => level >= 0 && level <= LastBonus;

    public static (int Mode, int Mission) Of(int level) =>
        level < FirstBonus ? (level / MissionsPerMode + 1, level % MissionsPerMode + 1) : (BonusMode, level - FirstBonus + 1);

    public static int? Level(int mode, int mission) => mode switch
    {
        1 or 2 when mission is >= 1 and <= MissionsPerMode => (mode - 1) * MissionsPerMode + mission - 1,
        BonusMode when mission >= 1 && mission <= LastBonus - FirstBonus + 1 => FirstBonus + mission - 1,
        _ => null,
    };
}

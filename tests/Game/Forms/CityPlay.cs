using Shiftbot.Game.City;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

/// <summary>The first city as play meets it: loaded at a level, a second run, and the player's controller.</summary>
internal static class CityPlay
{
    public static RoboTransformControler Load(TestWorld t, int level = 5)
    {
        GlobalScripts.Of(t.World).CurrLevelIndex = level;
        t.LoadScene(CityScene.BuildCityOne, CityScene.CityOne);
        t.Seconds(1f);
        return Controls(t);
    }

    public static RoboTransformControler Controls(TestWorld t) => t.World.FindWithTag("controls")!.Get<RoboTransformControler>()!;
}

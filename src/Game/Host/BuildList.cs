using Shiftbot.Engine;
using Shiftbot.Game.City;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Host;

/// <summary>
/// The game's build list: build index ↔ scene name ↔ scene builder. Menus load build index
/// current ± 1, so the order matters: the mode screen follows the main menu, and the first mode's
/// mission screen follows the mode screen.
/// </summary>
public static class BuildList
{
    public static readonly IReadOnlyList<(string Name, Action<World> Build)> Scenes = new (string Name, Action<World> Build)[]
    {
        (ConsentScene.Name, ConsentScene.Build),                               // 0 consent and splash
        (MainMenuScene.Name, MainMenuScene.Build),                             // 1 main menu
        (ModeSelectionScene.Name, ModeSelectionScene.Build),                   // 2 mode selection
        (MissionSelectionScene.ModeOneName, MissionSelectionScene.BuildModeOne), // 3 back → 2
        (MissionSelectionScene.ModeTwoName, MissionSelectionScene.BuildModeTwo), // 4 back → 3, back key → 1
        (CityScene.CityOne, CityScene.BuildCityOne),                           // 5 mode 1 missions
        (CityScene.CityTwo, CityScene.BuildCityTwo),                           // 6 mode 2 missions
        (MissionSelectionScene.ModeThreeName, MissionSelectionScene.BuildModeThree), // 7 back → 1
        (CityScene.CityThree, CityScene.BuildCityThree),                       // 8 third mode
    };

    /// <summary>Registers every scene of the game in build-index order.</summary>
    public static void Register(World world)
    {
        foreach (var (name, build) in Scenes) world.Scenes.Register(name, build);
    }
}

using Shiftbot.Engine;
using Shiftbot.Game.Scenes.Showcase;

namespace Shiftbot.Game.Scenes;

/// <summary>The game's build list: build index ↔ scene name ↔ scene builder.</summary>
public static class BuildList
{
    /// <summary>Registers every scene of the game in build-index order.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register("Demo", DemoScene.Build);
    }
}

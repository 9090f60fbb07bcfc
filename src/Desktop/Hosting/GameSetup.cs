using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>Creates the game's world for a host: folders, log, services, build list, first scene. (Stub: the host fills it.)</summary>
public static class GameSetup
{
    public static World CreateWorld(DesktopOptions options)
    {
        var world = new World(new WorldOptions { PersistentDataPath = options.DataDir, Profile = options.Profile });
        return world;
    }
}

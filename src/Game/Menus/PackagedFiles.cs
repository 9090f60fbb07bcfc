using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>Locations of the packaged files: data folder + "/" + the stored "GameId" + file name.</summary>
public static class PackagedFiles
{
    /// <summary>The file's path: data folder, "/", the stored "GameId" and the name with nothing between.</summary>
    public static string Path(World world, string fileName) =>
        world.Folders.Packaged + "/" + world.Keys.GetString("GameId", "") + fileName;

    /// <summary>The address a web request uses: the path itself on the phone, "file:///" + path elsewhere.</summary>
    public static string RequestLocation(World world, string fileName) =>
        world.Platform.IsPhone ? Path(world, fileName) : "file:///" + Path(world, fileName);
}

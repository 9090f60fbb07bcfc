using Shiftbot.Engine;
using Shiftbot.Game;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Showcase;

namespace Shiftbot.Desktop;

/// <summary>Creates the game's world for a host: folders, log, services, build list, first scene.</summary>
public static class GameSetup
{
    public const string LogFileName = "shiftbot.log";

    /// <summary>
    /// A world ready for its first frame: the folders by kind (or all under --data-dir /
    /// SHIFTBOT_DATA_DIR), packaged data next to the executable, the start line, the settings, the
    /// services, the build list and the showcases, and the start scene requested.
    /// Throws <see cref="StartupException"/> for an unknown --scene.
    /// </summary>
    public static World CreateWorld(DesktopOptions options)
    {
        Statics.ResetAll();
        var folders = FolderChoice.FromEnvironment(options.DataDir);
        var world = new World(new WorldOptions
        {
            PackagedDataPath = DataFolders.DefaultPackaged(),
            PersistentDataPath = folders.Data,
            SettingsPath = folders.Settings,
            LogFile = Path.Combine(folders.State, LogFileName),
            LogToStderr = true,
            Profile = options.Profile,
            WallClockRealTime = !options.Headless,
            RandomSeed = options.Seed,
        });
        try
        {
            world.Log.Verbose = options.Verbose;
            world.Log.Announce($"Shiftbot {GameCommandLine.Version}: log {world.Log.FilePath}, saves in {world.Folders.Persistent}, settings in {world.Settings.FilePath}");
            foreach (var problem in folders.Problems) world.Log.Failure(problem);
            world.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
            CreateServices(world);
            StartConfigServer(world, options);
            BuildList.Register(world);
            RegisterShowcases(world);
            Shiftbot.Game.Menus.Settings.SettingsMigration.Run(world);
            Shiftbot.Game.Menus.Settings.GameSettings.Load(world);
            world.Settings.DropUnread();
            Shiftbot.Game.Menus.Settings.FullscreenKey.Install(world);

            var start = options.Scene == null ? world.Scenes.Find(0) : FindScene(world, options.Scene);
            if (start == null)
                throw new StartupException(options.Scene == null
                    ? "the build list is empty"
                    : $"unknown scene '{options.Scene}' (scenes: {string.Join(", ", world.Scenes.BuildList.Select(e => e.Name))})");
            world.Scenes.Load(start.Index);
            world.Log.Debug($"Shiftbot starts in scene {start.Index} '{start.Name}', profile {options.Profile}");
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The services the game reaches: the world's own registry when a world is given, else a new one.
    /// This is the one place where the desktop stand-ins are plugged in.
    /// </summary>
    public static ServiceRegistry CreateServices(World? world)
    {
        if (world == null) return new ServiceRegistry();
        Shiftbot.Kits.Services.StandIns.Install(world);
        Shiftbot.Game.Facades.CustomAnalytics.Bind(world);
        return world.Services;
    }

    /// <summary>
    /// Serves the ad configuration documents and promoted-app icons (data/server) on 127.0.0.1 so
    /// the start-up sequence runs on a machine without the maker's server; --no-server turns it off.
    /// A port in use is logged and the game goes on without it.
    /// </summary>
    public static void StartConfigServer(World world, DesktopOptions options)
    {
        if (options.NoServer) { world.Log.Debug("Ad configuration server off (--no-server)"); return; }
        string root = Path.Combine(world.Folders.Packaged, "server");
        int port = options.ServerPort ?? Shiftbot.ConfigServer.ConfigServer.DefaultPort;
        try
        {
            var server = Shiftbot.ConfigServer.ConfigServer.Start(root, port, world.Log);
            world.OwnedResources.Add(server);
            world.Log.Debug($"Ad configuration server at {server.BaseUrl} serving {root}");
        }
        catch (Exception ex)
        {
            world.Log.Failure($"Ad configuration server could not start on port {port}: {ex.Message}; the game goes on without it");
        }
    }

    /// <summary>Adds every showcase the build list does not already hold, after the build list.</summary>
    public static void RegisterShowcases(World world)
    {
        foreach (var (name, build) in Showcases.All)
            if (FindScene(world, name) == null) world.Scenes.Register(name, build);
    }

    /// <summary>A scene by exact name, by name in any letter case, or by build index; null when none matches.</summary>
    public static SceneEntry? FindScene(World world, string nameOrIndex)
    {
        var scenes = world.Scenes;
        var entry = scenes.Find(nameOrIndex);
        if (entry != null) return entry;
        foreach (var e in scenes.BuildList)
            if (string.Equals(e.Name, nameOrIndex, StringComparison.OrdinalIgnoreCase)) return e;
        return int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
            ? scenes.Find(index)
            : null;
    }
}

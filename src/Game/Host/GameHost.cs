using System.Globalization;
using Shiftbot.Engine;
using Shiftbot.Game.Services;
using Shiftbot.Game.Settings;
using Shiftbot.Game.Showcase;

namespace Shiftbot.Game.Host;

/// <summary>
/// The one place that assembles a game world: folders by kind and log, the start line, services and stand-ins, the
/// random seed, the configuration server, the build list and showcases, the settings, and the
/// start scene. The window host, the headless host, the bench and the test fixture all start here
/// and differ only in the devices and fakes they hand over.
/// </summary>
public static class GameHost
{
    public const string LogFileName = "shiftbot.log";

    /// <summary>The game's version, as the build stamped it ("1.0.0", or "1.0.0+commit").</summary>
    public static string Version => GameBuild.Version;

    /// <summary>A world ready for its first step. Throws <see cref="StartupException"/> for an unknown scene.</summary>
    public static World Create(GameHostOptions options)
    {
        FolderChoice folders;
        try { folders = FolderChoice.FromEnvironment(options.DataDir); }
        catch (FolderRefusedException ex) { throw new StartupException(ex.Message); }
        string persistent = folders.Data;
        var worldOptions = new WorldOptions
        {
            PackagedDataPath = options.PackagedDir ?? DataFolders.DefaultPackaged(),
            PersistentDataPath = persistent,
            // One folder for everything follows the persistent folder, also where Configure moves it.
            SettingsPath = folders.Single ? null : folders.Settings,
            CachePath = folders.Single ? null : folders.Cache,
            LogFile = options.LogFile ?? Path.Combine(folders.State, LogFileName),
            LogToStderr = options.LogToStderr,
            Profile = options.Profile,
            WallClockRealTime = options.WallClockRealTime,
            RandomSeed = options.Seed,
            Services = options.Services,
        };
        options.Configure?.Invoke(worldOptions);
        var world = new World(worldOptions);
        try
        {
            world.Log.Verbose = options.Verbose;
            if (options.Game)
                world.Log.Announce($"Shiftbot {Version}: log {(string.IsNullOrEmpty(world.Log.FilePath) ? "off" : world.Log.FilePath)}, saves in {world.Folders.Persistent}, settings in {world.Settings.FilePath}");
            foreach (var problem in folders.Problems) world.Log.Failure(problem);
            world.Input.ScreenSize = options.ScreenSize;
            if (options.StandIns) Shiftbot.Kits.Services.StandIns.Install(world);
            if (!options.Game) return world;
            if (options.Server || options.RefuseUnservedOrigin) StartConfigServer(world, options.ServerPort, off: !options.Server);
            else world.Log.Debug("Ad configuration server off");
            if (options.BuildList)
            {
                BuildList.Register(world);
                RegisterShowcases(world);
            }
            SettingsRequests.Of(world).ForgetBests += () =>
            {
                Shiftbot.Game.Bests.BestTimes.Of(world).Clear();
                Shiftbot.Game.Bests.BestRun.ForgetGhosts(world);
            };
            SettingsMigration.Run(world);
            _ = GameSettings.Of(world);
            world.Settings.DropUnread();
            FullscreenKey.Install(world);
            ScreenshotKey.Install(world);
            if (!options.LoadScene || !options.BuildList) return world;

            var start = options.Scene == null ? world.Scenes.Find(0) : FindScene(world, options.Scene);
            if (start == null)
                throw new StartupException(options.Scene == null
                    ? "the build list is empty"
                    : $"unknown scene '{options.Scene}' (scenes: {string.Join(", ", world.Scenes.BuildList.Select(e => e.Name))})");
            world.Scenes.Load(start.Index);
            world.Log.Debug($"Shiftbot starts in scene {start.Index} '{start.Name}', profile {options.Profile}, seed {world.Random.Seed}, data in {persistent}");
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Serves the ad configuration documents and promoted-app icons (data/server) on 127.0.0.1 so
    /// the start-up sequence runs on a machine without the maker's server. The documents' addresses
    /// follow the port the server really took; a failure is logged and the game goes on without it.
    /// </summary>
    public static void StartConfigServer(World world, int? port = null, bool off = false) =>
        Shiftbot.ConfigServer.GameServer.Start(world, Path.Combine(world.Folders.Packaged, "server"), off, port);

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
        return int.TryParse(nameOrIndex, NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            ? scenes.Find(index)
            : null;
    }
}

using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>
/// The one door to the analytics services. Every log operation is guarded: a failure is written
/// to the log and never reaches the caller. It reaches the services of the world it is bound to
/// (the host, the scene set-up and the test fixture bind it).
/// </summary>
public static class CustomAnalytics
{
    private const string ErrorPrefix = "Analytics: Error in Analytics: ";
    private static World? _world;
    private static bool _unboundReported;

    /// <summary>The world whose services and log the facade uses, or null.</summary>
    public static World? World => _world;

    public static void Bind(World? world) => _world = world;

    public static void ResetStatics()
    {
        _world = null;
        _unboundReported = false;
    }

    public static void logLevelStarted(string level, string levelNo) => Guarded(log =>
    {
        log.Debug("level  " + level);
        Send("level_started_" + level + "_" + levelNo);
        log.Debug("Analytics: level_started" + level + "_" + levelNo);
        log.Debug("Analytics: logLevelStarted:" + level + ":" + levelNo);
    });

    public static void logLevelStarted(string world, string level, string levelNo) => Guarded(log =>
    {
        string l = Normalise(level);
        Send("level_started_" + l + "_" + levelNo);
        log.Debug("Analytics: level_started" + l + "_" + levelNo);
    });

    public static void logLevelFailed(string level, string levelNo) => Guarded(log =>
    {
        string name = "level_failed_" + Normalise(level) + "_" + levelNo;
        Send(name);
        log.Debug("Analytics: " + name);
    });

    public static void logLevelFailed(string world, string level, string levelNo) => Guarded(log =>
    {
        string l = Normalise(level);
        string name = "level_failed_" + l + "_" + levelNo;
        Send(name);
        log.Debug("Analytics: " + name);
        log.Debug("Analytics: logLevelFailed:" + world + ":" + l + ":" + levelNo);
    });

    public static void logLevelCompleted(string level, string levelNo) => Guarded(log =>
    {
        string name = "level_completed_" + Normalise(level) + "_" + levelNo;
        Send(name);
        log.Debug("Analytics: " + name);
    });

    public static void logLevelCompleted(string world, string level, string levelNo) => logLevelCompleted(level, levelNo);

    public static void logNotificationOpened(string level) => Guarded(log =>
    {
        log.Debug("level  " + level);
        Send("Open_" + level);
        log.Debug("Analytics: Open_" + level);
    });

    public static void logDesignEvent(string eventName) => Guarded(log =>
    {
        string name = Normalise(eventName);
        Send(name);
        log.Debug("Analytics: " + name);
    });

    // Game-analytics forwarding: no guard, nothing in the game calls these yet.

    public static void ProgressionStart(string world, string level) =>
        GameAnalytics().Progression(ProgressionStatus.Start, "Mode_" + world, "Level_" + level + "_Start");

    public static void ProgressionFail(string world, string level) =>
        GameAnalytics().Progression(ProgressionStatus.Fail, "Mode_" + world, "Level_" + level + "_Fail");

    public static void ProgressionComplete(string world, string level) =>
        GameAnalytics().Progression(ProgressionStatus.Complete, "Mode_" + world, "Level_" + level + "_Complete");

    public static void DesignEvent(string eventName) => GameAnalytics().Design(eventName);

    private static string Normalise(string level) =>
        (level ?? throw new ArgumentNullException(nameof(level), "level text is missing")).Replace(' ', '_');

    private static void Send(string eventName)
    {
        var service = _world?.Services.AppAnalytics ?? throw new InvalidOperationException("no app-analytics service");
        service.LogEvent(eventName);
    }

    private static IGameAnalytics GameAnalytics() =>
        _world?.Services.GameAnalytics ?? throw new InvalidOperationException("no game-analytics service");

    private static void Guarded(Action<Log> steps)
    {
        var world = _world;
        if (world == null)
        {
            if (!_unboundReported) Console.Error.WriteLine("[error] Analytics: not bound to a world; events are dropped");
            _unboundReported = true;
            return;
        }
        try { steps(world.Log); }
        catch (Exception ex) { world.Log.Error(ErrorPrefix + ex.Message); }
    }
}

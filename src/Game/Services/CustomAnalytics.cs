/*
 * Turns level, notification and design texts into event names and sends them to one of two
 * services. The log methods pass their steps to Guarded, which runs them at once; inside, Send
 * looks up the app-analytics service and throws when there is none, so that failure ends as a log
 * line. The Progression methods and DesignEvent use the separate game-analytics service outside
 * Guarded, so their exceptions reach the caller. The world reference is the only state held.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>
/// The one door to the analytics services of a world (<see cref="Of"/>). Every log operation is
/// guarded: a failure is written to the world's log and never reaches the caller.
/// </summary>
public sealed class CustomAnalytics
{
    private const string ErrorPrefix = "Analytics: Error in Analytics: ";
    private readonly World _world;

    private CustomAnalytics(World world) => _world = world;

    /// <summary>The analytics door of <paramref name="world"/>.</summary>
    public static CustomAnalytics Of(World world) => world.Services.GetOrAdd(() => new CustomAnalytics(world));

    /// <summary>The world whose services and log the facade uses.</summary>
    public World World => _world;

    public void logLevelStarted(string level, string levelNo) => Guarded(log =>
    {
        log.Debug("level  " + level);
        Send("level_started_" + level + "_" + levelNo);
        log.Debug("Analytics: level_started" + level + "_" + levelNo);
        log.Debug("Analytics: logLevelStarted:" + level + ":" + levelNo);
    });

    public void logLevelStarted(string world, string level, string levelNo) => Guarded(log =>
    {
        string l = Normalise(level);
        Send("level_started_" + l + "_" + levelNo);
        log.Debug("Analytics: level_started" + l + "_" + levelNo);
    });

    /// <summary>
    /// Level "Army Base" with levelNo "3" sends "level_failed_Army_Base_3".
    /// </summary>
    public void logLevelFailed(string level, string levelNo) => Guarded(log =>
    {
        string name = "level_failed_" + Normalise(level) + "_" + levelNo;
        Send(name);
        // Runs after Send on purpose of order: when Send throws, this line is skipped, so its
        // presence in the log means LogEvent returned without an exception.
        log.Debug("Analytics: " + name);
    });

    public void logLevelFailed(string world, string level, string levelNo) => Guarded(log =>
    {
        string l = Normalise(level);
        string name = "level_failed_" + l + "_" + levelNo;
        Send(name);
        log.Debug("Analytics: " + name);
        log.Debug("Analytics: logLevelFailed:" + world + ":" + l + ":" + levelNo);
    });

    public void logLevelCompleted(string level, string levelNo) => Guarded(log =>
    {
        string name = "level_completed_" + Normalise(level) + "_" + levelNo;
        Send(name);
        log.Debug("Analytics: " + name);
    });

    /// <summary>
    /// Needs no Guarded of its own, because the two-argument overload it calls already catches and
    /// logs failures.
    /// </summary>
    public void logLevelCompleted(string world, string level, string levelNo) => logLevelCompleted(level, levelNo);

    public void logNotificationOpened(string level) => Guarded(log =>
    {
        log.Debug("level  " + level);
        Send("Open_" + level);
        log.Debug("Analytics: Open_" + level);
    });

    public void logDesignEvent(string eventName) => Guarded(log =>
    {
        string name = Normalise(eventName);
        Send(name);
        log.Debug("Analytics: " + name);
    });

    // Game-analytics forwarding: no guard, nothing in the game calls these yet.

    public void ProgressionStart(string world, string level) =>
        GameAnalytics().Progression(ProgressionStatus.Start, "Mode_" + world, "Level_" + level + "_Start");

    /// <summary>
    /// World "1" and level "4" give "Mode_1" and "Level_4_Fail"; the texts go in as passed, without
    /// Normalise.
    /// </summary>
    public void ProgressionFail(string world, string level) =>
        GameAnalytics().Progression(ProgressionStatus.Fail, "Mode_" + world, "Level_" + level + "_Fail");

    public void ProgressionComplete(string world, string level) =>
        GameAnalytics().Progression(ProgressionStatus.Complete, "Mode_" + world, "Level_" + level + "_Complete");

    public void DesignEvent(string eventName) => GameAnalytics().Design(eventName);

    /// <summary>
    /// A null level throws here, before Send is reached, so the event is dropped and Guarded logs
    /// the message. Only spaces are replaced; other characters and letter case stay.
    /// </summary>
    private static string Normalise(string level) =>
        (level ?? throw new ArgumentNullException(nameof(level), "level text is missing")).Replace(' ', '_');

    private void Send(string eventName)
    {
        // Read from the world on each call, so a service registered later is picked up by the next
        // event.
        var service = _world.Services.AppAnalytics ?? throw new InvalidOperationException("no app-analytics service");
        service.LogEvent(eventName);
    }

    private IGameAnalytics GameAnalytics() =>
        _world.Services.GameAnalytics ?? throw new InvalidOperationException("no game-analytics service");

    private void Guarded(Action<Log> steps)
    {
        var world = _world;
        // One exception ends the remaining steps of that call only; nothing is retried.
        try { steps(world.Log); }
        catch (Exception ex) { world.Log.Error(ErrorPrefix + ex.Message); }
    }
}

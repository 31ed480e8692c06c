using System.Globalization;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Services;

/// <summary>
/// Turns the game's (event, label) pairs into analytics event names and traces each in the log.
/// The two-string calls go through the runtime bound with <see cref="ServiceRuntime.Bind"/>; the
/// overloads that take a runtime serve tools and tests that run more than one.
/// A failure is logged as a diagnostic line like the rest and never reaches the caller. With analytics switched
/// off nothing is sent and no event name reaches the log either.
/// </summary>
public static class CustomAnalytics
{
    public static void logLevelStarted(string level, string levelNo) => logLevelStarted(ServiceRuntime.Require(), level, levelNo);

    /// <summary>The level index as its decimal text, as the level screens pass it.</summary>
    public static void logLevelStarted(string level, int levelNo) => logLevelStarted(level, levelNo.ToString(CultureInfo.InvariantCulture));

    public static void logLevelStarted(GameRuntime runtime, string level, string levelNo)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!runtime.Analytics.Enabled)
        {
            return;
        }
        var log = runtime.Log.Diagnostics;
        try
        {
            log.Info("level  " + level);
            // Joined as they are: "Play " keeps its blank before the underscore.
            runtime.Analytics.SendEvent("level_started_" + level + "_" + levelNo, runtime.Scenes.ActiveSceneName);
            log.Info("Analytics: level_started" + level + "_" + levelNo);
            log.Info("Analytics: logLevelStarted:" + level + ":" + levelNo);
        }
        catch (Exception e)
        {
            log.Info("Analytics: Error in Analytics: " + e.Message);
        }
    }

    public static void logNotificationOpened(string level) => logNotificationOpened(ServiceRuntime.Require(), level);

    public static void logNotificationOpened(GameRuntime runtime, string level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!runtime.Analytics.Enabled)
        {
            return;
        }
        var log = runtime.Log.Diagnostics;
        try
        {
            log.Info("level  " + level);
            runtime.Analytics.SendEvent("Open_" + level, runtime.Scenes.ActiveSceneName);
            log.Info("Analytics: Open_" + level);
        }
        catch (Exception e)
        {
            log.Info("Analytics: Error in Analytics: " + e.Message);
        }
    }
}

namespace SnowClear.Platform.Runtime.Services;

/// <summary>Receives the game's analytics events. A name is data: it is never a path or a command.</summary>
public interface IAnalyticsService
{
    /// <summary>Records one event with no parameters, noting the scene it happened in.</summary>
    void SendEvent(string name, string sceneName);

    /// <summary>False while the player has analytics switched off: then nothing is recorded, nor traced in the log.</summary>
    bool Enabled => true;
}

/// <summary>One recorded event.</summary>
public readonly record struct AnalyticsEvent(string Name, string SceneName);

/// <summary>Drops every event: what a runtime has until its host installs a service.</summary>
public sealed class NullAnalyticsService : IAnalyticsService
{
    public static readonly NullAnalyticsService Instance = new();

    public void SendEvent(string name, string sceneName)
    {
    }
}

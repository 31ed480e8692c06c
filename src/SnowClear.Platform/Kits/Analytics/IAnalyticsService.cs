namespace SnowClear.Platform.Kits.Analytics;

/// <summary>Receives the game's analytics events. A name is data: it is never a path or a command.</summary>
public interface IAnalyticsService
{
    /// <summary>Records one event with no parameters, noting the scene it happened in.</summary>
    void SendEvent(string name, string sceneName);
}

/// <summary>One recorded event.</summary>
public readonly record struct AnalyticsEvent(string Name, string SceneName);

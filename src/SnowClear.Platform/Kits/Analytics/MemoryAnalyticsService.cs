using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Platform.Kits.Analytics;

/// <summary>Keeps events in memory: the headless host's default and what tests read.</summary>
public sealed class MemoryAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void SendEvent(string name, string sceneName) => _events.Add(new AnalyticsEvent(name ?? "", sceneName ?? ""));

    public void Clear() => _events.Clear();
}

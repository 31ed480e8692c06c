using BenchmarkDotNet.Attributes;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Bench;

/// <summary>What one analytics event costs the frame that sends it (the file is opened, appended and closed each time).</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class AnalyticsBench
{
    private string _folder = "";
    private FileAnalyticsService _service = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "snowclear-bench-" + Guid.NewGuid().ToString("N"));
        _service = new FileAnalyticsService(_folder, new ManualWallClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero)));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void SendEvent() => _service.SendEvent("level_started_GamePlay_Success_3", "GamePlay");
}

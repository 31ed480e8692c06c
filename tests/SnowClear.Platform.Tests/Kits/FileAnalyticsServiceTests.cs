/*
 * Tests an analytics service that appends each event to a file as one line of JSON. Every test
 * sends events through a service writing to a temporary folder of its own, with a hand-driven
 * clock, then reads the files back and parses them. Together they cover escaping, time stamps,
 * rotation at a size limit and the setting that turns recording off.
 */
using System.Text.Json;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Tests.Kits;

public sealed class FileAnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each one its own
    /// folder, which Dispose removes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowclear-analytics-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The two-hour offset shows that times are written in UTC: 03:04:05.678 here must come out as
    /// 01:04:05.678Z.
    /// </summary>
    private readonly ManualWallClock _clock = new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, 678, TimeSpan.FromHours(2)));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("level_started_Play _MainMenu")]
    [InlineData("quote\" and backslash\\ inside")]
    [InlineData("line\nbreak\r\nand\ttab")]
    [InlineData("../../../etc/passwd")]
    [InlineData("$(rm -rf ~); `reboot`")]
    [InlineData("snø og is \u2744 \U0001F600")]
    public void Each_event_is_one_line_of_json_that_gives_back_its_name(string name)
    {
        var service = new FileAnalyticsService(_folder, _clock);

        service.SendEvent(name, "Main\"Menu");

        string text = File.ReadAllText(service.FilePath);
        Assert.EndsWith("\n", text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may be found, so a line break inside a name has to be escaped, not
        // written as it is.
        using var doc = JsonDocument.Parse(Assert.Single(lines));
        Assert.Equal(name, doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("Main\"Menu", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal("2026-01-02T01:04:05.678Z", doc.RootElement.GetProperty("time").GetString());
        // The name is only data: nothing but the one file appears.
        Assert.Equal([service.FilePath], Directory.GetFiles(_folder));
    }

    [Fact]
    public void Events_append_in_order_with_their_own_times()
    {
        var service = new FileAnalyticsService(_folder, _clock);
        service.SendEvent("first", "A");
        _clock.Advance(TimeSpan.FromSeconds(90));
        service.SendEvent("second", "B");

        var lines = File.ReadAllLines(service.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Equal("second", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
        // 90 s after 01:04:05.678 is 01:05:35.678.
        Assert.Equal("2026-01-02T01:05:35.678Z", JsonDocument.Parse(lines[1]).RootElement.GetProperty("time").GetString());
    }

    [Fact]
    public void Rotation_keeps_both_files_under_the_limit_and_the_newest_events()
    {
        const long limit = 4096;
        var service = new FileAnalyticsService(_folder, _clock, maxBytes: limit);

        // The names alone come to over 16,000 bytes, about four times the limit, so the file
        // rotates more than once and the oldest events are dropped.
        for (int i = 0; i < 500; i++)
        {
            service.SendEvent($"level_started_GamePlay_Success_{i}", "GamePlay");
        }

        Assert.InRange(new FileInfo(service.FilePath).Length, 1, limit);
        Assert.InRange(new FileInfo(service.RotatedPath).Length, 1, limit);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        var newest = File.ReadAllLines(service.FilePath);
        Assert.Equal("level_started_GamePlay_Success_499", JsonDocument.Parse(newest[^1]).RootElement.GetProperty("name").GetString());
        // Nothing is lost between the two files: the rotated one ends where the current one starts.
        var older = File.ReadAllLines(service.RotatedPath);
        // The number after the last underscore is the event's place in the sequence.
        int lastOld = int.Parse(JsonDocument.Parse(older[^1]).RootElement.GetProperty("name").GetString()!.Split('_')[^1]);
        int firstNew = int.Parse(JsonDocument.Parse(newest[0]).RootElement.GetProperty("name").GetString()!.Split('_')[^1]);
        Assert.Equal(lastOld + 1, firstNew);
        // Parse throws on a broken line, so this also proves that rotation never cuts an event in
        // two.
        Assert.All(newest.Concat(older), l => JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void The_setting_turns_recording_off_and_on_at_once()
    {
        var settings = new SettingsStore();
        var service = new FileAnalyticsService(_folder, _clock, settings);

        // Changed after the service was built, so the setting has to be read anew for each event.
        settings.SetInt(FileAnalyticsService.EnabledKey, 0);
        service.SendEvent("hidden", "A");
        Assert.False(File.Exists(service.FilePath));

        settings.SetInt(FileAnalyticsService.EnabledKey, 1);
        service.SendEvent("seen", "A");
        Assert.Single(File.ReadAllLines(service.FilePath));
    }
}

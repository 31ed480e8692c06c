/*
 * Checks the event names and log lines CustomAnalytics produces for a started level and an opened
 * notification. Each test gets a new host with a loaded MainMenu scene and an in-memory analytics
 * service, calls the static methods with the runtime passed in or through the one bound by
 * ServiceRuntime.Bind, and compares the recorded events and messages. The binding is static, so
 * Dispose clears it for the tests that follow.
 */
using SnowClear.Game.Services;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Game.Tests.Services;

[Collection("Statics")]
public sealed class CustomAnalyticsTests : IDisposable
{
    private readonly HeadlessHost _host = new([new SceneDefinition("MainMenu", _ => { })]);
    private readonly MemoryAnalyticsService _analytics = new();

    public CustomAnalyticsTests()
    {
        _host.Runtime.Analytics = _analytics;
        _host.Load(0);
    }

    public void Dispose() => ServiceRuntime.Bind(null);

    [Theory]
    [InlineData("Play ", "MainMenu", "level_started_Play _MainMenu")]
    [InlineData("Exit_Yes", "MainMenu", "level_started_Exit_Yes_MainMenu")]
    [InlineData("GamePlay_Success", "3", "level_started_GamePlay_Success_3")]
    [InlineData("Select", "Back", "level_started_Select_Back")]
    public void Sends_the_joined_name_and_writes_three_lines(string level, string label, string eventName)
    {
        CustomAnalytics.logLevelStarted(_host.Runtime, level, label);

        // The event's second field is the loaded scene, not the label: for the label "3" it is
        // still "MainMenu".
        Assert.Equal(new AnalyticsEvent(eventName, "MainMenu"), Assert.Single(_analytics.Events));
        Assert.Equal(
            ["level  " + level, "Analytics: level_started" + level + "_" + label, "Analytics: logLevelStarted:" + level + ":" + label],
            Messages());
    }

    [Fact]
    public void The_main_menu_play_button_keeps_its_blank()
    {
        CustomAnalytics.logLevelStarted(_host.Runtime, "Play ", "MainMenu");

        // The blank stays in both texts, but only the event name has an underscore after the
        // prefix: "level_started_Play _MainMenu" against "level_startedPlay _MainMenu" in the log.
        Assert.Equal("level_started_" + "Play " + "_" + "MainMenu", _analytics.Events[0].Name);
        Assert.Equal(["level  Play ", "Analytics: level_startedPlay _MainMenu", "Analytics: logLevelStarted:Play :MainMenu"], Messages());
    }

    [Fact]
    public void A_level_index_label_is_its_decimal_text()
    {
        // The overload without a runtime argument works on the bound one, so binding has to come
        // first.
        ServiceRuntime.Bind(_host.Runtime);

        CustomAnalytics.logLevelStarted("GamePlay_Success", 12);

        Assert.Equal("level_started_GamePlay_Success_12", Assert.Single(_analytics.Events).Name);
    }

    [Fact]
    public void A_failing_service_leaves_one_diagnostic_error_line_instead_of_the_rest()
    {
        _host.Runtime.Analytics = new BrokenAnalytics();

        CustomAnalytics.logLevelStarted(_host.Runtime, "GamePlay_Fail", "4");

        // The "level" line is written before the event is sent and the other two after it, so a
        // throwing service leaves the first line and the error. The exception itself does not
        // reach the caller.
        Assert.Equal(["level  GamePlay_Fail", "Analytics: Error in Analytics: disk full"], Messages());
        Assert.All(_host.LogLines.Lines, l => Assert.Equal(LogLevel.Debug, l.Level));
    }

    [Fact]
    public void An_opened_notification_is_sent_as_Open_and_traced()
    {
        ServiceRuntime.Bind(_host.Runtime);

        CustomAnalytics.logNotificationOpened("Daily");

        Assert.Equal("Open_Daily", Assert.Single(_analytics.Events).Name);
        Assert.Equal(["level  Daily", "Analytics: Open_Daily"], Messages());
    }

    [Fact]
    public void Calling_without_a_bound_runtime_says_what_is_missing()
    {
        ServiceRuntime.Bind(null);

        // The short overload throws here rather than dropping the event, unlike a failure inside
        // the service.
        var e = Assert.Throws<InvalidOperationException>(() => CustomAnalytics.logLevelStarted("Play ", "MainMenu"));
        Assert.Contains("ServiceRuntime.Bind", e.Message);
    }

    [Fact]
    public void With_analytics_switched_off_no_event_name_reaches_the_log()
    {
        var settings = new SettingsStore();
        settings.SetInt(FileAnalyticsService.EnabledKey, 0);
        string folder = Directory.CreateTempSubdirectory("snowclear-analytics-").FullName;
        try
        {
            _host.Runtime.Analytics = new FileAnalyticsService(folder, new FixedClock(), settings);

            CustomAnalytics.logLevelStarted(_host.Runtime, "GamePlay_Success", "3");
            CustomAnalytics.logNotificationOpened(_host.Runtime, "Level3");

            // Even the "level" line, otherwise written before sending, must be absent when the
            // setting is 0.
            Assert.DoesNotContain(Messages(), m => m.Contains("GamePlay_Success", StringComparison.Ordinal) || m.Contains("Level3", StringComparison.Ordinal));
            Assert.False(File.Exists(Path.Combine(folder, FileAnalyticsService.FileName)));

            // Switched back on, the trace and the record return at once.
            settings.SetInt(FileAnalyticsService.EnabledKey, 1);
            // The same service instance is used, so the setting has to be read at each call and
            // not only when the service is built.
            CustomAnalytics.logNotificationOpened(_host.Runtime, "Level3");
            Assert.Contains("Analytics: Open_Level3", Messages());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class FixedClock : IWallClock
    {
        public DateTimeOffset UtcNow => new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }

    private List<string> Messages() => _host.LogLines.Lines.Select(l => l.Message).ToList();

    private sealed class BrokenAnalytics : IAnalyticsService
    {
        public void SendEvent(string name, string sceneName) => throw new IOException("disk full");
    }
}

using SnowClear.Desktop.Input;
using SnowClear.Testing;

namespace SnowClear.Desktop.Tests;

[Collection("Statics")]
public class BenchTests
{
    [Theory]
    // A driving level; the first start of a working level, whose instructions cover PLAY; a hunt,
    // whose rifle is selected first; a script that clicks PLAY late, where the bench presses nothing.
    [InlineData(0, null)]
    [InlineData(2, null)]
    [InlineData(10, null)]
    [InlineData(0, "# PLAY after a long look at the briefing\n200 click 640 400\n")]
    public void ALevelsBenchMeasuresPlayedFrames(int level, string? script)
    {
        const int frames = 90;
        var result = RunHeadless(new LaunchOptions(Level: level, Headless: true, Bench: frames), script);

        Assert.NotNull(result);
        Assert.Equal(frames, result.Frames);
        // The level's clock ran through every measured frame, none of them behind PLAY or paused.
        Assert.Equal(frames * DesktopHost.FixedDelta, result.ClockMoved!.Value, 2);
    }

    [Fact]
    public void ASceneIsMeasuredFromItsFirstFramesWithoutALevelClock()
    {
        var result = RunHeadless(new LaunchOptions(Scene: "Showcase", Headless: true, Bench: 30));

        Assert.Equal(30, result!.Frames);
        Assert.Null(result.ClockMoved);
    }

    [Fact]
    public void AScriptThatNeverPressesPlayEndsTheBenchWithAMessage()
    {
        string script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, "# waits behind the briefing\n");
            var error = new StringWriter();
            var old = Console.Error;
            Console.SetError(error);
            int code;
            try
            {
                code = WithStateFolder(dir => Program.Main(["--level", "1", "--headless", "--bench", "10", "--input-script", script, "--settings-dir", dir]));
            }
            finally
            {
                Console.SetError(old);
            }
            Assert.Equal(1, code);
            Assert.Contains("level 1 was not being played", error.ToString());
        }
        finally
        {
            File.Delete(script);
        }
    }

    private static BenchResult? RunHeadless(LaunchOptions options, string? script = null)
    {
        return WithStateFolder(dir =>
        {
            var host = new DesktopHost(options with { SettingsDir = dir }, script != null ? ScriptedInputSource.Parse(script, null) : null);
            Assert.Equal(0, host.Run());
            return host.LastBench;
        });
    }

    /// <summary>A fresh install: settings, log and analytics in a folder of the test's own.</summary>
    private static T WithStateFolder<T>(Func<string, T> run)
    {
        GameStatics.Reset();
        string dir = Directory.CreateTempSubdirectory("snowclear-bench-").FullName;
        string? old = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(dir, "state"));
        try
        {
            return run(Path.Combine(dir, "settings"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", old);
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }
}

namespace SnowClear.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--width", "100")]
    [InlineData("--height", "99999")]
    [InlineData("--frames", "0")]
    [InlineData("--level", "15")]
    [InlineData("--level", "-1")]
    [InlineData("--bench", "0")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--no-such-option")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    public void ABadValueExitsWithTwoBeforeAnythingStarts(params string[] args)
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            code = Program.Main(args);
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Equal(2, code);
        Assert.Contains("--help", error.ToString());
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("Showcase", 0)]
    [InlineData("placeholder", 1)]
    public void ASceneIsChosenByNameRegardlessOfCase(string? scene, int index)
    {
        var options = new LaunchOptions(Scene: scene, Level: 14);

        Assert.Null(options.Validate(DesktopHost.BuildList));
        Assert.Equal(index, options.SceneIndex(DesktopHost.BuildList));
    }

    [Fact]
    public void AScreenshotOrAHeadlessRunStopsAfterItsFrames()
    {
        Assert.Equal(LaunchOptions.DefaultFrames, new LaunchOptions(Screenshot: "a.png").FrameLimit);
        Assert.Equal(LaunchOptions.DefaultFrames, new LaunchOptions(Headless: true).FrameLimit);
        Assert.Equal(7, new LaunchOptions(Frames: 7).FrameLimit);
        Assert.Null(new LaunchOptions().FrameLimit);
    }
}

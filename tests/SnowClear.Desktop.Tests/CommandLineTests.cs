namespace SnowClear.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--width", "100")]
    [InlineData("--height", "99999")]
    [InlineData("--frames", "0")]
    [InlineData("--level", "15")]
    [InlineData("--level", "20")]
    [InlineData("--level", "40")]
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

    [Fact]
    public void AnUnbuiltLevelIsRefusedWithThePlayableRange()
    {
        string? problem = new LaunchOptions(Level: 20).Validate(DesktopHost.BuildList);
        Assert.Equal($"--level 20 cannot be played: the playable levels are {SnowClear.Game.Content.LevelCatalog.PlayableRange()}.", problem);
    }

    [Theory]
    [InlineData(null, null, "Splash")]
    [InlineData("showcase", null, "Showcase")]
    [InlineData("PLACEHOLDER", 3, "Placeholder")]
    [InlineData(null, 5, "GamePlay")]
    public void ASceneIsChosenByNameRegardlessOfCaseAndALevelAloneStartsTheGameplayScene(string? scene, int? level, string chosen)
    {
        var options = new LaunchOptions(Scene: scene, Level: level);

        Assert.Null(options.Validate(DesktopHost.BuildList));
        Assert.Equal(chosen, DesktopHost.BuildList[options.SceneIndex(DesktopHost.BuildList)].Name);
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

/*
 * Covers the command line's refusals and the choices made from valid options. The refusal tests
 * call Program.Main with the error writer redirected, mostly through Run, and expect exit code 2
 * with a message that names the problem. Others build LaunchOptions directly and ask it about
 * validation, output paths, the chosen scene or the frame limit, so no game has to start. Tests
 * that need files create them in the temporary folder and delete them in a finally block.
 */
namespace SnowClear.Desktop.Tests;

/// <summary>Runs the command line in-process; one class, so no two tests swap the console's error writer at once.</summary>
public partial class CommandLineTests
{
    /// <summary>
    /// A row is one whole command line. The rows cover values of the wrong kind, values out of
    /// range, empty or missing values, unknown options and options that exclude each other.
    /// </summary>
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
    [InlineData("--msaa", "8")]
    [InlineData("--msaa", "3")]
    [InlineData("--msaa", "")]
    [InlineData("--handoff", "0")]
    [InlineData("--handoff", "")]
    [InlineData("--shadows", "medium")]
    [InlineData("--shadows", "")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--no-such-option")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--replay")]
    [InlineData("--ui-audit", "--level", "2")]
    [InlineData("--ui-audit", "--screenshot", "shot.png")]
    [InlineData("--language", "fr")]
    [InlineData("--language", "")]
    [InlineData("--language")]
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
            // The error writer is shared by the whole process, so it is restored even if Main
            // throws.
            Console.SetError(old);
        }

        Assert.Equal(2, code);
        // Whatever was wrong, the message must also point the user to the help text.
        Assert.Contains("--help", error.ToString());
    }

    /// <summary>
    /// The expected text takes its range from the level catalog, so this test keeps holding when
    /// more levels become playable, as long as level 20 is not among them.
    /// </summary>
    [Fact]
    public void AnUnbuiltLevelIsRefusedWithThePlayableRange()
    {
        string? problem = new LaunchOptions(Level: 20).Validate(DesktopHost.BuildList);
        Assert.Equal($"--level 20 cannot be played: the playable levels are {SnowClear.Game.Content.Levels.LevelCatalog.PlayableRange()}.", problem);
    }

    /// <summary>
    /// A row starts with a part of the expected message, followed by the arguments. In the
    /// arguments {dir} stands for a fresh temporary folder and {file} for an empty text file inside
    /// it. Some rows differ only in the kind of mistake: --level two is not a number and gets the
    /// parsing message, while --level 15 is a number outside the playable levels and gets the
    /// range. A value too large for an int, 2147483648, must give the same range message as
    /// 20000000.
    /// </summary>
    [Theory]
    [InlineData("--width takes a whole number from 320 to 8192 (got 'abc')", "--width", "abc")]
    [InlineData("--frames takes a whole number from 1 to 10000000 (got '20000000')", "--frames", "20000000")]
    [InlineData("--frames takes a whole number from 1 to 10000000 (got '2147483648')", "--frames", "2147483648")]
    [InlineData("--level takes a level number (0..14) (got 'two')", "--level", "two")]
    [InlineData("the playable levels are 0..14", "--level", "15")]
    [InlineData("--language takes en or de (got 'fr')", "--language", "fr")]
    [InlineData("--language takes en or de (got 'deutsch')", "--language", "deutsch")]
    [InlineData("--msaa takes off, 2 or 4 (got '8')", "--msaa", "8")]
    [InlineData("--msaa takes off, 2 or 4 (got '-2')", "--msaa", "-2")]
    [InlineData("--msaa takes off, 2 or 4 (got 'high')", "--msaa", "high")]
    [InlineData("--shadows takes off, low or high (got 'medium')", "--shadows", "medium")]
    [InlineData("--shadows takes off, low or high (got '2')", "--shadows", "2")]
    [InlineData("--handoff takes off or a number of draws from 1 to 10000 (got '0')", "--handoff", "0")]
    [InlineData("--handoff takes off or a number of draws from 1 to 10000 (got '10001')", "--handoff", "10001")]
    [InlineData("--handoff takes off or a number of draws from 1 to 10000 (got '-5')", "--handoff", "-5")]
    [InlineData("--handoff takes off or a number of draws from 1 to 10000 (got '6 0')", "--handoff", "6 0")]
    [InlineData("--handoff takes off or a number of draws from 1 to 10000 (got 'often')", "--handoff", "often")]
    [InlineData("is a folder", "--record-wav", "{dir}")]
    [InlineData("needs the name of a WAV file", "--record-wav", "")]
    [InlineData("needs the name of a WAV file", "--record-wav", "{dir}/")]
    [InlineData("is a file, not a folder", "--record-wav", "{file}/sound.wav")]
    [InlineData("does not exist", "--record-wav", "{dir}/missing/sound.wav")]
    [InlineData("is a file, not a folder", "--screenshot", "{file}/shot.png")]
    [InlineData("is a folder", "--screenshot", "{dir}")]
    [InlineData("does not exist", "--screenshot", "{dir}/missing/shot.png")]
    [InlineData("no file", "--headless", "--input-script", "{dir}/missing.txt")]
    [InlineData("is a folder", "--headless", "--input-script", "{dir}")]
    [InlineData("only headless; add --headless", "--level", "2", "--level", "3")]
    [InlineData("only headless; add --headless", "--level", "2", "--input-script", "a.txt", "--input-script", "b.txt")]
    [InlineData("one script for each level (or none at all); got 2 --level and 3 --input-script", "--headless", "--level", "2", "--input-script", "a.txt", "--level", "3", "--input-script", "b.txt", "--input-script", "c.txt")]
    [InlineData("got 2 --level and 1 --input-script", "--headless", "--level", "2", "--input-script", "a.txt", "--level", "3")]
    [InlineData("got 0 --level and 2 --input-script", "--headless", "--input-script", "a.txt", "--input-script", "b.txt")]
    [InlineData("--level takes a level number (0..14) (got 'three')", "--headless", "--level", "2", "--level", "three")]
    [InlineData("--level 40 cannot be played", "--headless", "--level", "2", "--level", "40")]
    [InlineData("--bench measures one run", "--headless", "--level", "2", "--level", "3", "--bench", "10")]
    [InlineData("--record-wav records one run", "--headless", "--level", "2", "--level", "3", "--record-wav", "{dir}/sound.wav")]
    [InlineData("--scene starts one run", "--headless", "--scene", "GamePlay", "--level", "2", "--level", "3")]
    [InlineData("no file", "--headless", "--level", "2", "--input-script", "{file}", "--level", "3", "--input-script", "{dir}/missing.txt")]
    [InlineData("--replay plays the level its file names", "--headless", "--replay", "{file}", "--level", "2")]
    [InlineData("--replay-dir must be a folder", "--replay-dir", "{file}")]
    public void ABadValueIsNamedTruthfullyWithoutATypeNameOrAStackTrace(string message, params string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-cli-").FullName;
        try
        {
            // Being a regular file, it serves both as a path that is no folder, as in
            // {file}/sound.wav, and as an input script that does exist.
            string file = Path.Combine(dir, "plain.txt");
            File.WriteAllText(file, "");
            // The placeholders are filled in here because attribute values must be constants,
            // while the folder's name is known only at run time.
            var (code, error) = Run([.. args.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal))]);

            Assert.Equal(2, code);
            Assert.Contains(message, error);
            // A framework type name or a stack trace line would mean that an exception reached the
            // user in place of a written message.
            Assert.DoesNotContain("System.", error);
            Assert.DoesNotContain("   at ", error);
            // A checked output path is left as it was found.
            Assert.Equal(["plain.txt"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The counterpart to the refused paths: CheckOutputs returns null when both outputs can be
    /// written, and checking them must leave no file in the folder.
    /// </summary>
    [Fact]
    public void AWritableOutputPathPassesAndIsNotLeftBehind()
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-cli-").FullName;
        try
        {
            var options = new LaunchOptions(Screenshot: Path.Combine(dir, "shot.png"), RecordWav: Path.Combine(dir, "sound.wav"));
            Assert.Null(options.CheckOutputs());
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The script's first two lines are valid, so the message has to come from the third. The
    /// comment line counts as well, which keeps the reported number equal to the one an editor
    /// shows.
    /// </summary>
    [Fact]
    public void AScriptWithABadLineStopsTheGameWithTwoBeforeItRuns()
    {
        string script = Path.GetTempFileName();
        try
        {
            // The axis name Mouse X contains a space, so the second line also shows that such a
            // name is accepted before the bad key is reached.
            File.WriteAllText(script, "# fine so far\n1 axis Mouse X 0.5\n5 key 9999 down\n");
            var (code, error) = Run(["--headless", "--input-script", script]);
            Assert.Equal(2, code);
            Assert.Contains("line 3: no key named '9999'", error);
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// Returns the exit code with what was written to the error stream; normal output is not
    /// captured. Main runs before the text is read, because tuple elements are evaluated in order.
    /// </summary>
    private static (int Code, string Error) Run(string[] args)
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            return (Program.Main(args), error.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    /// <summary>
    /// With neither option the Splash scene starts, and a level alone implies GamePlay. A named
    /// scene wins over that: PLACEHOLDER with level 3 still gives Placeholder.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Splash")]
    [InlineData("showcase", null, "Showcase")]
    [InlineData("PLACEHOLDER", 3, "Placeholder")]
    [InlineData(null, 5, "GamePlay")]
    public void ASceneIsChosenByNameRegardlessOfCaseAndALevelAloneStartsTheGameplayScene(string? scene, int? level, string chosen)
    {
        var options = new LaunchOptions(Scene: scene, Level: level);

        // Validation comes first, as a null result shows that the scene name was accepted before
        // its index is looked up.
        Assert.Null(options.Validate(DesktopHost.BuildList));
        // SceneIndex yields a position in the build list, so comparing the name found there checks
        // the choice without depending on the order of the scenes.
        Assert.Equal(chosen, DesktopHost.BuildList[options.SceneIndex(DesktopHost.BuildList)].Name);
    }

    /// <summary>
    /// A screenshot or a headless run falls back to DefaultFrames, an explicit count is used as
    /// given, and a plain start has a null limit.
    /// </summary>
    [Fact]
    public void AScreenshotOrAHeadlessRunStopsAfterItsFrames()
    {
        Assert.Equal(LaunchOptions.DefaultFrames, new LaunchOptions(Screenshot: "a.png").FrameLimit);
        Assert.Equal(LaunchOptions.DefaultFrames, new LaunchOptions(Headless: true).FrameLimit);
        Assert.Equal(7, new LaunchOptions(Frames: 7).FrameLimit);
        Assert.Null(new LaunchOptions().FrameLimit);
    }
}

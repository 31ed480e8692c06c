/*
 * Exercises replay checking through Program.Main, with replay files made on the spot in a
 * temporary folder. DriveABit records a real drive; the tests then damage its saved bytes or its
 * fields, run the command line through RunWithOutput and compare the exit code and the printed
 * message. The field tests share one lazily recorded drive and take a fresh copy of it through
 * Driven, so damage done for one row does not reach another. A last test looks only at which
 * launch options switch recording on.
 */
using SnowClear.Platform.Runtime.Replay;
using SnowClear.Testing;

namespace SnowClear.Desktop.Tests;

/// <summary>`--replay` from the command line: a good file checks out, a drifted one exits 3, an unplayable one 2.</summary>
public partial class CommandLineTests
{
    /// <summary>Level 0 driven for a few seconds, as a saved replay.</summary>
    private static ReplayFile DriveABit()
    {
        // A real session is played instead of building a file by hand, so the recording holds
        // frames, statics, clock and random streams that belong together.
        var game = GameplaySession.PlayLevel(0, open: 2);
        game.FollowGuideArrow(seconds: 4f);
        return game.FinishReplay();
    }

    /// <summary>
    /// The first value lists file names without extension, separated by spaces and passed to
    /// --replay in that order. Thus good cut checks a sound file followed by a truncated one, and
    /// the bad one still decides the exit code.
    /// </summary>
    [Theory]
    [InlineData("good", 0, "state hashes agree")]
    [InlineData("good good", 0, "state hashes agree")]
    [InlineData("changed", 3, "differs from its recording at frame 120: ")]
    [InlineData("missing", 2, "cannot be read")]
    [InlineData("text", 2, "is not a SnowClear replay file")]
    [InlineData("empty", 2, "is not a SnowClear replay file")]
    [InlineData("version", 2, "is of format version 99; this build plays replays of version 1")]
    [InlineData("cut", 2, "is cut short")]
    [InlineData("good cut", 2, "is cut short")]
    public void AReplayIsCheckedHeadlessAndABadFileIsNamedWithExitTwo(string files, int exit, string message)
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-replay-").FullName;
        try
        {
            var recorded = DriveABit();
            // The changed row expects its difference to be reported at frame 120, so a shorter
            // drive would make that row meaningless.
            Assert.True(recorded.FrameCount > 120, $"{recorded.FrameCount} frames");
            string good = Path.Combine(dir, "good" + ReplayFile.Extension);
            recorded.Save(good);
            byte[] bytes = File.ReadAllBytes(good);
            // The steering input is altered at frame 100, ahead of the frame 120 at which the
            // expected message places the difference.
            recorded.WithAxis(100, "Horizontal", -1f).Save(Path.Combine(dir, "changed" + ReplayFile.Extension));
            File.WriteAllText(Path.Combine(dir, "text" + ReplayFile.Extension), "1 axis Mouse X 0.5\n");
            File.WriteAllBytes(Path.Combine(dir, "empty" + ReplayFile.Extension), []);
            byte[] version = (byte[])bytes.Clone();
            // These two bytes hold the format version, low byte first: 99 and 0 read as 99, the
            // number the expected message names.
            version[8] = 99;
            version[9] = 0;
            File.WriteAllBytes(Path.Combine(dir, "version" + ReplayFile.Extension), version);
            // Keeping two thirds leaves the beginning of the file intact, so it is refused as cut
            // short and not as a foreign file.
            File.WriteAllBytes(Path.Combine(dir, "cut" + ReplayFile.Extension), bytes[..(bytes.Length * 2 / 3)]);

            string[] paths = [.. files.Split(' ').Select(f => Path.Combine(dir, f + ReplayFile.Extension))];
            var (code, output) = RunWithOutput(["--headless", "--replay", .. paths]);

            Assert.True(exit == code, output);
            Assert.Contains(message, output);
            Assert.DoesNotContain("   at ", output);
            // In the rows that end with 2 the unreadable file is the last one given, and the
            // message has to name its path.
            if (exit == 2)
            {
                Assert.Contains(paths[^1], output);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Recorded on first use and then kept, because playing the level again for every damaged field
    /// would repeat the same drive. Tests must change a copy from Driven, not this value.
    /// </summary>
    private static readonly Lazy<ReplayFile> s_driven = new(DriveABit);

    /// <summary>A copy of the driven replay through the file format, to damage one field of.</summary>
    private static ReplayFile Driven() => Replays.RoundTrip(s_driven.Value);

    /// <summary>
    /// Replaces a recorded static in place. The assertion catches a renamed or no longer recorded
    /// static, which would otherwise leave the file undamaged and the test failing for an unclear
    /// reason.
    /// </summary>
    private static void SetStatic(ReplayFile file, string name, string text)
    {
        int at = file.Statics.FindIndex(kv => kv.Key == name);
        Assert.True(at >= 0, $"the replay holds no {name}");
        file.Statics[at] = new(name, text);
    }

    /// <summary>
    /// Pairs a damage label, which the test below interprets, with a part of the message it must
    /// cause. The numbers sit at or beyond type limits: 2147483648 is one more than an int can
    /// hold, and 4611686018427387904 is 2 to the power of 62.
    /// </summary>
    public static TheoryData<string, string> BadFields => new()
    {
        { "CurrLevelIndex abc", "GlobalScripts.CurrLevelIndex = \"abc\" is not a whole number" },
        { "CurrLevelIndex empty", "GlobalScripts.CurrLevelIndex = \"\" is not a whole number" },
        { "CurrLevelIndex 2147483648", "GlobalScripts.CurrLevelIndex = \"2147483648\" is not a whole number" },
        { "CurrLevelIndex 99", "GlobalScripts.CurrLevelIndex = 99 is outside 0 to" },
        { "OnDrive Fmlse", "GlobalScripts.OnDrive = \"Fmlse\" is neither True nor False" },
        { "DriveSetting 9", "GlobalScripts.DriveSetting = 9 is outside 0 to 3" },
        { "CurrLevelIndex missing", "GlobalScripts.CurrLevelIndex is missing" },
        { "OnDrive twice", "GlobalScripts.OnDrive is given twice" },
        { "LastFailure one", "LevelProgress.LastFailure = \"one\" is not one of" },
        { "LastFailure 77", "LevelProgress.LastFailure = \"77\" is not one of" },
        { "FixedDeltaTime -1", "the clock's FixedDeltaTime is -1, outside" },
        { "TimeScale NaN", "the clock's TimeScale is NaN, outside" },
        { "MaxFixedStepsPerFrame huge", "the clock's MaxFixedStepsPerFrame is 2147483647, outside" },
        { "start draws 2^62", "the start's random stream is 4611686018427387904 draws in" },
        { "build draws negative", "the building's random stream is -1 draws in" },
        { "advert banner x", "HouseAds.banner = \"x\" is not a value it can have" },
        { "a pipe", "is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void EveryBadFieldOfAReplayIsExitTwoNamingTheFileTheFieldAndWhy(string damage, string message)
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-replay-").FullName;
        try
        {
            string path = Path.Combine(dir, "damaged" + ReplayFile.Extension);
            var file = Driven();
            switch (damage)
            {
                // The path itself is the damage here: a named pipe made with the mkfifo command,
                // which must therefore be available where the tests run.
                case "a pipe":
                    using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    {
                        mkfifo.WaitForExit();
                        Assert.Equal(0, mkfifo.ExitCode);
                    }
                    break;
                case "FixedDeltaTime -1":
                    file.Clock = file.Clock with { FixedDeltaTime = -1f };
                    break;
                case "TimeScale NaN":
                    file.Clock = file.Clock with { TimeScale = float.NaN };
                    break;
                case "MaxFixedStepsPerFrame huge":
                    file.Clock = file.Clock with { MaxFixedStepsPerFrame = int.MaxValue };
                    break;
                case "start draws 2^62":
                    file.StartRandom = file.StartRandom with { Draws = 1L << 62 };
                    break;
                case "build draws negative":
                    file.BuildRandom = file.BuildRandom with { Draws = -1 };
                    break;
                case "advert banner x":
                    SetStatic(file, "HouseAds.banner", "x");
                    break;
                // Setting the value first proves, through the assertion in SetStatic, that the
                // entry was there to be removed.
                case "CurrLevelIndex missing":
                    SetStatic(file, "GlobalScripts.CurrLevelIndex", "0");
                    file.Statics.RemoveAll(kv => kv.Key == "GlobalScripts.CurrLevelIndex");
                    break;
                case "OnDrive twice":
                    // The existing entry is set to False and a second one is added with True, so
                    // the two also contradict each other.
                    SetStatic(file, "GlobalScripts.OnDrive", "False");
                    file.Statics.Add(new("GlobalScripts.OnDrive", "True"));
                    break;
                // The remaining labels consist of a static's name and its new text. DriveSetting 9
                // sets GlobalScripts.DriveSetting to 9, and the word empty stands for an empty
                // string, which splitting on spaces could not carry.
                default:
                    string[] words = damage.Split(' ');
                    string owner = words[0] == "LastFailure" ? "LevelProgress" : "GlobalScripts";
                    SetStatic(file, $"{owner}.{words[0]}", words[1] == "empty" ? "" : words[1]);
                    break;
            }
            // The pipe must stay as it is, so nothing is saved to that path.
            if (damage != "a pipe")
            {
                file.Save(path);
            }

            var (code, output) = RunWithOutput(["--headless", "--replay", path]);

            Assert.True(code == 2, output);
            Assert.Contains(path, output);
            Assert.Contains(message, output);
            Assert.DoesNotContain("   at ", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Headless, screenshot, bench and replay runs do not record by themselves, but naming a replay
    /// folder turns recording on even for a headless run.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--screenshot", "x.png" }, false)]
    [InlineData(new[] { "--bench", "10" }, false)]
    [InlineData(new[] { "--headless", "--replay-dir", "/tmp/r" }, true)]
    [InlineData(new[] { "--replay", "a.screplay" }, false)]
    public void OnlyAPlayInTheWindowOrARunGivenAReplayFolderRecordsReplays(string[] args, bool records)
    {
        // The options are built directly, so this covers the RecordsReplays rule and not the
        // parsing; the arguments only select which properties are set.
        var options = new LaunchOptions(
            Headless: args.Contains("--headless"),
            Screenshot: args.Contains("--screenshot") ? "x.png" : null,
            Bench: args.Contains("--bench") ? 10 : null,
            ReplayDir: args.Contains("--replay-dir") ? "/tmp/r" : null,
            Replay: args.Contains("--replay") ? ["a.screplay"] : null);
        Assert.Equal(records, options.RecordsReplays);
    }

    /// <summary>
    /// Collects normal and error output in one text, so a test need not know which of the two a
    /// message went to. The console writers belong to the whole process and are put back even when
    /// Main throws.
    /// </summary>
    private static (int Code, string Output) RunWithOutput(string[] args)
    {
        var output = new StringWriter();
        var oldError = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(output);
        Console.SetOut(output);
        try
        {
            // Tuple elements are evaluated from left to right, so the text is read only after Main
            // has finished writing.
            return (Program.Main(args), output.ToString());
        }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOut);
        }
    }
}

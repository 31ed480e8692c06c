using System.Diagnostics;
using Xunit.Abstractions;

namespace SnowClear.Desktop.Tests;

/// <summary>Runs the built game in a virtual screen and looks at what it drew.</summary>
public class WindowTests(ITestOutputHelper output)
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "SnowClear.dll");

    [WindowFact]
    public void TheShowcaseScreenshotIsALitSceneNotAFlatFill()
    {
        if (Screenshot("Showcase", 30) is not { } image)
        {
            return;
        }
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var counts = new Dictionary<uint, int>();
        foreach (uint p in image.Pixels)
        {
            counts[p] = counts.GetValueOrDefault(p) + 1;
        }
        int commonest = counts.Values.Max();
        output.WriteLine($"{counts.Count} distinct colours; the commonest covers {commonest * 100 / image.Pixels.Length}% of the image.");
        Assert.True(counts.Count > 2000, $"only {counts.Count} distinct colours");
        Assert.True(commonest < image.Pixels.Length / 4, "one colour fills a quarter of the image or more");
        // Orange of the machine and white of the snow are both on screen.
        Assert.Contains(counts.Keys, p => R(p) > 180 && G(p) is > 60 and < 150 && B(p) < 60);
        Assert.Contains(counts.Keys, p => R(p) > 225 && G(p) > 225 && B(p) > 225);
    }

    [WindowFact]
    public void ThePhysicsDebugScreenshotShowsLitSnowADugPitAndCrates()
    {
        // Left alone, the scene digs its demo pit after a second; by 240 frames the crates lie in it.
        if (Screenshot("PhysicsDebug", 240) is not { } image)
        {
            return;
        }
        var pixels = image.Pixels;
        // The lower half looks down on the ground (rows run from the top); the sky is above it.
        var lower = pixels.AsSpan(pixels.Length / 2).ToArray();
        var shades = lower.CountBy(p => p).ToDictionary();
        int commonest = shades.Values.Max();
        // Dug earth is browner and less saturated than the crates' shaded sides.
        int earth = pixels.Count(p => R(p) is > 40 and < 200 && B(p) > R(p) * 0.35 && G(p) > R(p) * 0.64 && G(p) < R(p) * 0.8 && R(p) > B(p) + 30);
        int crate = pixels.Count(p => R(p) > 150 && G(p) is > 70 and < 160 && B(p) < 80);
        output.WriteLine($"lower half: {shades.Count} shades, commonest {commonest * 100 / lower.Length}%; earth {earth}, crates {crate} pixels");
        // Lit terrain fills the lower half in many shades (a missing terrain leaves flat sky there).
        Assert.True(shades.Count > 2000, $"only {shades.Count} shades in the lower half");
        Assert.True(commonest < lower.Length / 3, "one colour fills a third of the lower half or more");
        Assert.True(earth > 2000, "no dug earth on screen");
        Assert.True(crate > 2000, "no crates on screen");
    }

    [WindowFact]
    public void TheRecordedClicksTakeAFreshInstallThroughConsentAndSplashToTheMenu()
    {
        string script = Path.Combine(RepoRoot(), "docs", "scripts", "launch-to-first-win.txt");
        string file = "";
        if (Screenshot(400, ["--input-script", script], out string log, dir => file = File.ReadAllText(Path.Combine(dir, "state", "snowclear", "snowclear.log"))) is not { } image)
        {
            return;
        }
        // The scripts' lines are in the log file; the console keeps to the game's own, and ALSA's
        // complaints about a missing sound card are not among them.
        Assert.Contains("debug Consent: personalised adverts", file);
        Assert.Contains("debug ShowBigBannerTopLeft", file);
        Assert.DoesNotContain("ShowBigBannerTopLeft", log);
        Assert.DoesNotContain("ALSA", log);
        Assert.Contains("Audio: ", log);
        // The PLAY button of the main menu, green, where the menu draws it.
        uint play = image.Pixels[(323 * image.Width) + 160];
        Assert.True(G(play) > 130 && G(play) > R(play) + 50 && G(play) > B(play) + 30, $"no green PLAY button there: {R(play)},{G(play)},{B(play)}");
    }

    [WindowTheory]
    [InlineData("off")]
    [InlineData("2")]
    public void APhotoBreakSavesThePictureWithoutTheHintLineIntoThePicturesFolder(string msaa)
    {
        // With samples the picture is resolved out of the frame's own framebuffer before the hint line is drawn.
        // PLAY, a short drive, F10, up a little, Enter; the window is taken ten frames later.
        string[] lines = ["60 click 640 400", "70 axis Vertical 1", "150 axis Vertical 0", "200 key F10 down", "201 key F10 up",
            "205 key E down", "225 key E up", "230 key Return down", "231 key Return up"];
        PngImage? picture = null;
        string? saved = null;
        if (Screenshot(240, ["--level", "0", "--input-script", "photo.txt", "--msaa", msaa], out string log, dir =>
        {
            saved = Directory.GetFiles(Path.Combine(dir, "pictures")).SingleOrDefault();
            picture = saved != null ? PngImage.Load(saved) : null;
        }, dir => File.WriteAllLines(Path.Combine(dir, "photo.txt"), lines)) is not { } window)
        {
            return;
        }
        Assert.Contains("Photo mode on", log);
        Assert.NotNull(picture);
        // Named as the card the player chose ("Level 2" is level 0), the index beside.
        Assert.Matches(@"SnowClear-level-2-index-0-\d{4}-\d{2}-\d{2}-\d{6}\.png$", saved);
        Assert.Contains($"Photo saved to {saved}", log);
        Assert.Equal((window.Width, window.Height), (picture.Width, picture.Height));
        // The world stood still: between the hint line at the top and the note at the bottom the
        // window shows exactly the picture; the hint line itself is not in the picture.
        int w = window.Width;
        var middleWindow = window.Pixels.AsSpan(40 * w, (window.Height - 90) * w);
        var middlePicture = picture.Pixels.AsSpan(40 * w, (window.Height - 90) * w);
        Assert.True(middleWindow.SequenceEqual(middlePicture), "the picture is not the world the window shows");
        int hintRowsDiffer = 0;
        for (int i = 0; i < 24 * w; i++)
        {
            hintRowsDiffer += window.Pixels[i] != picture.Pixels[i] ? 1 : 0;
        }
        Assert.True(hintRowsDiffer > 12 * w, $"only {hintRowsDiffer} pixels of the hint line differ from the picture");
    }

    [WindowFact]
    public void TwoAndFourSamplesBlendTheEdgesThatOffLeavesStepped()
    {
        // The last start found a graphics card (4x by default); this screen renders in software, so
        // the default turns off at once, and the renderer found is kept for the next start.
        string? stored = null;
        if (Screenshot(30, ["--scene", "Showcase"], out string log,
            dir => stored = File.ReadAllText(Path.Combine(dir, "settings", "settings.json")),
            dir =>
            {
                Directory.CreateDirectory(Path.Combine(dir, "settings"));
                File.WriteAllText(Path.Combine(dir, "settings", "settings.json"), "{\"strings\": {\"DetectedRenderer\": \"hardware\"}}");
            }) is not { } off)
        {
            return;
        }
        Assert.Contains("(software); anti-aliasing Off", log);
        Assert.Contains("\"DetectedRenderer\": \"software\"", stored);
        Assert.DoesNotContain("samples granted", log);
        int stepped = BlendedEdgePixels(off);
        foreach (string msaa in (string[])["2", "4"])
        {
            var smooth = Screenshot(30, ["--scene", "Showcase", "--msaa", msaa], out string msaaLog)!;
            Assert.Equal((off.Width, off.Height), (smooth.Width, smooth.Height));
            Assert.Matches($@"Anti-aliasing {msaa}x asked: [24] samples granted \(the driver offers up to \d+\)", msaaLog);
            int blended = BlendedEdgePixels(smooth);
            output.WriteLine($"{msaa}x: {blended} blended edge pixels, off: {stepped}");
            // The text and the snowflakes are soft either way; the machine's and the hills' outlines only with samples.
            Assert.True(blended > stepped * 1.8, $"{msaa}x: {blended} blended edge pixels against {stepped} with off");
        }
    }

    [WindowTheory]
    [InlineData("--level", "9", "--input-script", "level9-walk-to-the-range.txt", 240)]
    [InlineData("--level", "2", "--input-script", "level2-load-truck.txt", 400)]
    public void HandingWorkToTheRasteriserEarlyLeavesThePictureAsItWas(string levelOption, string level, string scriptOption, string script, int frames)
    {
        // Fixed clock: every run draws the same frame; a flush after every draw is the hardest split.
        PngImage? Shot(string handOff) => Screenshot(frames, [levelOption, level, scriptOption, Path.Combine(RepoRoot(), "docs", "scripts", script), "--msaa", "off", "--handoff", handOff], out _,
            prepare: dir =>
            {
                Directory.CreateDirectory(Path.Combine(dir, "settings"));
                File.WriteAllText(Path.Combine(dir, "settings", "settings.json"), """{"ints":{"InstructionsSeen":1}}""");
            });
        if (Shot("off") is not { } whole)
        {
            return;
        }
        foreach (string handOff in (string[])["1", "60"])
        {
            var split = Shot(handOff)!;
            int differ = 0;
            for (int i = 0; i < whole.Pixels.Length; i++)
            {
                differ += whole.Pixels[i] != split.Pixels[i] ? 1 : 0;
            }
            Assert.True(differ == 0, $"--handoff {handOff}: {differ} pixels differ from one flush at the swap");
        }
    }

    [WindowFact]
    public void SunShadowsDarkenTheSnowUnderAMachineAndAreGoneWithShadowsOff()
    {
        // Level 2 at the excavator, the truck beside it; a fixed clock draws the same frame each run.
        PngImage? Shot(string shadows) => Screenshot(400, ["--level", "2", "--input-script", Path.Combine(RepoRoot(), "docs", "scripts", "level2-load-truck.txt"),
            "--msaa", "off", "--shadows", shadows], out _,
            prepare: dir =>
            {
                Directory.CreateDirectory(Path.Combine(dir, "settings"));
                File.WriteAllText(Path.Combine(dir, "settings", "settings.json"), """{"ints":{"InstructionsSeen":1}}""");
            });
        if (Shot("off") is not { } off)
        {
            return;
        }
        var again = Shot("off")!;
        // Darker by a shadow's worth (not a rounding step) in the lower half, where the machines stand on the snow.
        int Darker(PngImage lit)
        {
            int count = 0;
            for (int i = off.Pixels.Length / 2; i < off.Pixels.Length; i++)
            {
                uint a = off.Pixels[i], b = lit.Pixels[i];
                count += R(a) + G(a) + B(a) - (R(b) + G(b) + B(b)) > 60 ? 1 : 0;
            }
            return count;
        }
        int unchanged = Darker(again);
        output.WriteLine($"off against off: {unchanged} pixels darker");
        Assert.Equal(0, unchanged);
        foreach (string shadows in (string[])["low", "high"])
        {
            int shaded = Darker(Shot(shadows)!);
            output.WriteLine($"{shadows}: {shaded} pixels darker than with shadows off");
            Assert.True(shaded > 8000, $"--shadows {shadows}: only {shaded} pixels darker than with shadows off");
        }
    }

    [WindowFact]
    public void TwoSamplesChosenOnTheSettingsScreenTakeHoldWithoutARestart()
    {
        // Consent, the main menu's Settings, then Anti-aliasing > (Off to 2x); the window is taken three frames later.
        string[] lines = ["1 click 460 485", "380 click 158 541", "390 click 603 494"];
        string? stored = null;
        if (Screenshot(393, ["--input-script", "settings.txt"], out string log,
            dir => stored = File.ReadAllText(Path.Combine(dir, "settings", "settings.json")),
            dir => File.WriteAllLines(Path.Combine(dir, "settings.txt"), lines)) is null)
        {
            return;
        }
        Assert.Contains("(software); anti-aliasing Off", log);
        Assert.Matches(@"Anti-aliasing 2x asked: [24] samples granted", log);
        Assert.Matches("\"Antialiasing\": 2\\b", stored);
    }

    /// <summary>
    /// Pixels across a sharp edge (their neighbours either side differ strongly) whose colour lies
    /// between the two sides, well away from both: what multisampling leaves along an outline.
    /// </summary>
    private static int BlendedEdgePixels(PngImage image)
    {
        int w = image.Width, count = 0;
        var px = image.Pixels;
        static int Distance(uint a, uint b) => Math.Abs(R(a) - R(b)) + Math.Abs(G(a) - G(b)) + Math.Abs(B(a) - B(b));
        for (int y = 1; y < image.Height - 1; y++)
        {
            for (int x = 1; x < w - 1; x++)
            {
                uint p = px[(y * w) + x];
                foreach (var (a, b) in (ReadOnlySpan<(uint, uint)>)[(px[(y * w) + x - 1], px[(y * w) + x + 1]), (px[((y - 1) * w) + x], px[((y + 1) * w) + x])])
                {
                    int span = Distance(a, b);
                    int da = Distance(p, a), db = Distance(p, b);
                    if (span >= 150 && da > span / 4 && db > span / 4 && da + db < span * 6 / 5)
                    {
                        count++;
                        break;
                    }
                }
            }
        }
        return count;
    }

    [WindowTheory]
    // PLAY pressed by the bench.
    [InlineData(0, null, 300)]
    // A hunt's range: five seconds of play see a pine cone drop and land, and the physics
    // engine's pairs fall from about 1,400 to 250 after PLAY.
    [InlineData(9, null, 300)]
    // The drive to the heap and the loader's first scoop, its first timed calls and dig.
    [InlineData(2, "level2-load-truck.txt", 150)]
    public void ALevelInPlayAllocatesNothingPerFrameInTheWindow(int level, string? script, int frames)
    {
        // The bench's frames: the level's clock running, the whole frame with drawing, sound and UI.
        string xvfb = VirtualScreen.Require();
        string dir = Directory.CreateTempSubdirectory("snowclear-window-").FullName;
        try
        {
            string settings = Path.Combine(dir, "settings");
            List<string> args = ["-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--bench", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--msaa", "off", "--settings-dir", settings];
            if (script != null)
            {
                // A script plays from the level's start: the first start's instructions are already seen.
                Directory.CreateDirectory(settings);
                File.WriteAllText(Path.Combine(settings, "settings.json"), """{"ints":{"InstructionsSeen":1}}""");
                args.AddRange(["--input-script", Path.Combine(RepoRoot(), "docs", "scripts", script)]);
            }
            var (code, log) = Run(xvfb, dir, [.. args]);
            output.WriteLine(log);
            Assert.Equal(0, code);
            var line = System.Text.RegularExpressions.Regex.Match(log, $@"bench window: frames={frames} .* allocated=(\d+)B.* handoffs=(\d+) .*clock=([\d.]+)s");
            if (line.Success && line.Groups[1].Value != "0")
            {
                // Under a loaded machine the window's own events (the pointer entering, focus) can
                // land in the counted frames once; a second run shows whether play itself allocates.
                output.WriteLine($"allocated {line.Groups[1].Value} B on the first run; running once more");
                if (Directory.Exists(settings))
                {
                    Directory.Delete(settings, recursive: true);
                }
                if (script != null)
                {
                    Directory.CreateDirectory(settings);
                    File.WriteAllText(Path.Combine(settings, "settings.json"), """{"ints":{"InstructionsSeen":1}}""");
                }
                (code, log) = Run(xvfb, dir, [.. args]);
                output.WriteLine(log);
                Assert.Equal(0, code);
                line = System.Text.RegularExpressions.Regex.Match(log, $@"bench window: frames={frames} .* allocated=(\d+)B.* handoffs=(\d+) .*clock=([\d.]+)s");
            }
            Assert.True(line.Success, "no bench line for the window");
            // Software GL: the rasteriser's threads get the sky, the world in parts and then the UI before the swap.
            Assert.True(int.Parse(line.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 2, $"only {line.Groups[2].Value} hand-offs a frame");
            // A 60th of a second of the level's clock a frame: every one of them played.
            Assert.InRange(double.Parse(line.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), (frames / 60.0) - 0.05, (frames / 60.0) + 0.05);
            Assert.Equal("0", line.Groups[1].Value);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AHeadlessRunNeedsNoScreenAndExitsCleanly()
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-headless-").FullName;
        try
        {
            var (code, log) = Run("dotnet", dir, GameDll, "--headless", "--frames", "30", "--settings-dir", dir);
            output.WriteLine(log);
            Assert.Equal(0, code);
            Assert.True(File.Exists(Path.Combine(dir, "state", "snowclear", "snowclear.log")), "no log file in the state folder");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("damaged, nowhere to set it aside")]
    [InlineData("too large")]
    [InlineData("dangling link")]
    public void ASettingsFileTheGameCannotUseNeverStopsItFromStarting(string how)
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-badsettings-").FullName;
        try
        {
            string settings = Path.Combine(dir, "settings");
            Directory.CreateDirectory(settings);
            string file = Path.Combine(settings, "settings.json");
            switch (how)
            {
                case "damaged, nowhere to set it aside":
                    File.WriteAllText(file, "{ \"ints\": ");
                    foreach (string bad in new[] { ".bad", ".bad.1", ".bad.2", ".bad.3", ".bad.4" })
                    {
                        Directory.CreateDirectory(file + bad);
                    }
                    break;
                case "too large":
                    File.WriteAllText(file, new string(' ', 300_000) + "{}");
                    break;
                default:
                    File.CreateSymbolicLink(file, Path.Combine(dir, "nowhere", "settings.json"));
                    break;
            }
            var (code, log) = Run("dotnet", dir, GameDll, "--headless", "--frames", "30", "--settings-dir", settings);
            output.WriteLine(log);
            Assert.Equal(0, code);
            Assert.DoesNotContain("   at ", log);
            Assert.Contains("SnowClear starting", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WithoutADisplayTheGameSaysHowToRunAndExitsWithOne()
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-nodisplay-").FullName;
        try
        {
            var (code, log) = Run("dotnet", dir, GameDll, "--frames", "3", "--settings-dir", dir);
            Assert.Equal(1, code);
            Assert.Contains("xvfb-run", log);
            Assert.Contains("--headless", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WithADisplaySetButNoServerAnsweringTheGameSaysSoInsteadOfCrashing()
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-deadx-").FullName;
        try
        {
            // No X server listens on display 987 here.
            var (code, log) = Run("dotnet", dir, display: false, [GameDll, "--frames", "3", "--settings-dir", dir], deadDisplay: ":987");
            Assert.Equal(1, code);
            Assert.Contains("no X server answers on DISPLAY=:987", log);
            Assert.Contains("xvfb-run", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The scene drawn in a virtual screen after some frames.</summary>
    private PngImage? Screenshot(string scene, int frames) => Screenshot(frames, ["--scene", scene], out _);

    /// <summary>The window after some frames of a run with these options, and what the run logged.</summary>
    /// <param name="inspect">Looks into the run's folder (pictures, state) before it goes.</param>
    /// <param name="prepare">Writes what the run reads (an input script) into its folder, its working folder.</param>
    private PngImage? Screenshot(int frames, string[] options, out string runLog, Action<string>? inspect = null, Action<string>? prepare = null)
    {
        runLog = "";
        string xvfb = VirtualScreen.Require();
        string dir = Directory.CreateTempSubdirectory("snowclear-window-").FullName;
        try
        {
            string png = Path.Combine(dir, "shot.png");
            prepare?.Invoke(dir);
            var (code, log) = Run(xvfb, dir, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll, .. options,
                "--screenshot", png, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--settings-dir", Path.Combine(dir, "settings")]);
            output.WriteLine(log);
            runLog = log;
            Assert.Equal(0, code);
            inspect?.Invoke(dir);
            return PngImage.Load(png);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SnowClear.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("The test runs outside the repository.");
    }

    private static int R(uint p) => (int)((p >> 16) & 255);
    private static int G(uint p) => (int)((p >> 8) & 255);
    private static int B(uint p) => (int)(p & 255);

    private static (int Code, string Log) Run(string file, string home, params string[] args)
        => Run(file, home, display: file != "dotnet", args);

    private static (int Code, string Log) Run(string file, string home, bool display, string[] args, string? deadDisplay = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Keep the test's log and settings out of the user's folders.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(home, "pictures");
        start.WorkingDirectory = home;
        if (!display)
        {
            // Only xvfb-run provides a screen; a bare run must not find the developer's.
            start.Environment.Remove("DISPLAY");
        }
        if (deadDisplay != null)
        {
            start.Environment["DISPLAY"] = deadDisplay;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

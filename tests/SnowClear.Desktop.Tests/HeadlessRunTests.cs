using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace SnowClear.Desktop.Tests;

/// <summary>Runs the built game headless in a process of its own, several levels one after another.</summary>
public partial class HeadlessRunTests(ITestOutputHelper output)
{
    [Fact]
    public void LevelsPlayedOneAfterAnotherEachPlayAsInAFreshProcess()
    {
        string home = Directory.CreateTempSubdirectory("snowclear-batch-").FullName;
        try
        {
            // The scripts click PLAY where the first working level would show its how-to-play page instead.
            string settings = Path.Combine(home, "settings");
            Directory.CreateDirectory(settings);
            File.WriteAllText(Path.Combine(settings, "settings.json"), """{ "ints": { "InstructionsSeen": 1 } }""");
            string scripts = Path.Combine(RepoRoot(), "docs", "scripts");
            string two = Path.Combine(scripts, "level2-load-truck.txt"), three = Path.Combine(scripts, "level3-dump-the-snow.txt");

            string replays = Path.Combine(home, "replays");
            var (code, log) = Run(home,
                "--headless", "--frames", "3400", "--settings-dir", settings, "--replay-dir", replays,
                "--level", "2", "--input-script", two, "--level", "3", "--input-script", three, "--level", "2", "--input-script", two);
            output.WriteLine(log);

            Assert.Equal(0, code);
            var runs = RunLine().Matches(log).Select(m => (Level: m.Groups[2].Value, Frames: m.Groups[3].Value, End: m.Groups[4].Value)).ToList();
            Assert.Equal(["2", "3", "2"], runs.Select(r => r.Level));
            Assert.All(runs, r => Assert.Equal("3400", r.Frames));
            Assert.All(runs, r => Assert.StartsWith("won at frame ", r.End));
            // The truck reaches the dump site when its script's recording did.
            Assert.True(int.Parse(runs[1].End["won at frame ".Length..]) <= 3333, runs[1].End);
            // Nothing the first run left behind (statics, settings it saved) moves the second play of level 2 by a frame.
            Assert.Equal(runs[0].End, runs[2].End);
            // Each run ends with where its snow went, and the ledger balances: dug = held + dumped + spilled.
            var ledgers = LedgerLine().Matches(log).Select(m => m.Groups.Cast<Group>().Skip(1).Select(g => float.Parse(g.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToList();
            Assert.Equal(3, ledgers.Count);
            Assert.All(ledgers, l => Assert.True(l[0] > 12f && MathF.Abs(l[0] - (l[1] + l[2] + l[3])) <= 0.01f * l[0], string.Join(", ", l)));
            Assert.Equal(12.6f, ledgers[1][2], 0.05f);
            Assert.Matches(@"total: 3 run\(s\), 10200 frames, 170\.0 s game, [0-9.]+ s wall \(whole process\), [0-9.]+x real time", log);

            // Each run left its replay, and each replays to the same state in another process.
            string[] files = Directory.GetFiles(replays);
            Assert.Equal(3, files.Length);
            var (checkCode, checkLog) = Run(home, ["--headless", "--replay", .. files]);
            output.WriteLine(checkLog);
            Assert.True(checkCode == 0, checkLog);
            Assert.Equal(3, Regex.Matches(checkLog, @"\(won\), 3400 frames, .* state hashes agree").Count);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheConsoleShowsTheScriptsDiagnosticsOnlyWhenVerboseAndTheLogFileAlways(bool verbose)
    {
        string home = Directory.CreateTempSubdirectory("snowclear-quiet-").FullName;
        try
        {
            string[] args = ["--headless", "--level", "0", "--frames", "30", "--settings-dir", Path.Combine(home, "settings")];
            var (code, log) = Run(home, verbose ? [.. args, "--verbose"] : args);
            output.WriteLine(log);
            string file = File.ReadAllText(Path.Combine(home, "state", "snowclear", "snowclear.log"));

            Assert.Equal(0, code);
            Assert.Contains("SnowClear starting: level 0", log);
            Assert.Equal(verbose, log.Contains("Position is set", StringComparison.Ordinal));
            Assert.Contains("debug Position is set", file);
            Assert.Contains("SnowClear starting: level 0", file);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>Photo mode headless has no picture to take, and leaves no folder in the player's pictures for one.</summary>
    [Fact]
    public void APhotoAskedForInAHeadlessRunMakesNoPicturesFolder()
    {
        string home = Directory.CreateTempSubdirectory("snowclear-photo-").FullName;
        try
        {
            string script = Path.Combine(home, "photo.txt");
            File.WriteAllText(script, "30 key F10 down\n31 key F10 up\n50 key F12 down\n51 key F12 up\n");
            var (code, log) = Run(home, "--headless", "--scene", "GamePlay", "--level", "0", "--frames", "80", "--input-script", script,
                "--settings-dir", Path.Combine(home, "settings"));
            output.WriteLine(log);

            Assert.Equal(0, code);
            Assert.Contains("Photo mode on", log);
            Assert.False(Directory.Exists(Path.Combine(home, "Pictures")), "a headless run made " + Path.Combine(home, "Pictures"));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [GeneratedRegex(@"snow ledger: dug ([0-9.]+) m³, held ([0-9.]+), dumped ([0-9.]+), spilled ([0-9.]+), fallen ([0-9.]+)")]
    private static partial Regex LedgerLine();

    [GeneratedRegex(@"run (\d+): level (\d+), (\d+) frames, [0-9.]+ s game, [0-9.]+ s wall, [0-9.]+x real time, (won at frame \d+|lost at frame \d+|undecided)")]
    private static partial Regex RunLine();

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SnowClear.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("The test runs outside the repository.");
    }

    private static (int Code, string Log) Run(string home, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SnowClear.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Keep the test's log and analytics out of the user's folders; headless needs no screen.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_PICTURES_DIR");
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(300_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the headless game did not finish.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

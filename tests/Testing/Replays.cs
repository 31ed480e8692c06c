using System.Diagnostics;
using SnowClear.Game.Content;
using SnowClear.Game.Replay;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime.Replay;

namespace SnowClear.Testing;

/// <summary>Replays a recorded play in a fresh headless host, as `--headless --replay` does.</summary>
public static class Replays
{
    /// <summary>Writes the replay out and reads it back, so every check also goes through the file format.</summary>
    public static ReplayFile RoundTrip(ReplayFile file)
    {
        var bytes = new MemoryStream();
        file.Save(bytes);
        bytes.Position = 0;
        return ReplayFile.Load(bytes, "round trip");
    }

    /// <summary>
    /// The game's executable that checks replays in a process of its own: the one
    /// SNOWCLEAR_REPLAY_CHECKER names (CI points it at the Release build), else the build of the
    /// configuration the tests run in.
    /// </summary>
    public static string Checker()
    {
        string? named = Environment.GetEnvironmentVariable("SNOWCLEAR_REPLAY_CHECKER");
        if (!string.IsNullOrEmpty(named))
        {
            return named;
        }
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string configuration = bin.Parent?.Name ?? "Debug";
        return Path.Combine(RepoRoot(), "src", "SnowClear.Desktop", "bin", configuration, bin.Name, "SnowClear.dll");
    }

    /// <summary>
    /// Ends the session's recording, writes every level it played to a folder of its own and
    /// replays them in a second process (`--headless --replay`), which must find every hash equal.
    /// The files stay in the test output's replays/ folder, named after <paramref name="name"/>.
    /// </summary>
    public static void CheckInAnotherProcess(GameplaySession game, string name)
    {
        game.FinishReplay();
        string dir = Path.Combine(AppContext.BaseDirectory, "replays", name);
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
        Directory.CreateDirectory(dir);
        var files = new List<string>();
        for (int i = 0; i < game.Replays.Count; i++)
        {
            string path = Path.Combine(dir, $"{i + 1}-level{game.Replays[i].Get("level")}{ReplayFile.Extension}");
            game.Replays[i].Save(path);
            files.Add(path);
        }
        string checker = Checker();
        Xunit.Assert.True(File.Exists(checker), $"no game build at {checker} to replay with");
        var start = new ProcessStartInfo(checker.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : checker)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (checker.EndsWith(".dll", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(checker);
        }
        start.ArgumentList.Add("--headless");
        start.ArgumentList.Add("--replay");
        foreach (string f in files)
        {
            start.ArgumentList.Add(f);
        }
        // Keep the run's log out of the user's folder.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(600_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the replay check of {name} did not finish");
        }
        string output = stdout.Result + stderr.Result;
        Xunit.Assert.True(process.ExitCode == 0, $"replaying {name} in another process (exit {process.ExitCode}):\n{output}");
        Xunit.Assert.Equal(files.Count, output.Split('\n').Count(l => l.Contains("state hashes agree", StringComparison.Ordinal)));
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SnowClear.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("The tests run outside the repository.");
    }

    /// <summary>Plays the replay to its end (or its first mismatch when <paramref name="stopAtMismatch"/>).</summary>
    public static ReplayPlayback Play(ReplayFile file, bool stopAtMismatch = false)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(GameBuildList.Scenes, LevelReplays.SettingsOf(file));
        var playback = LevelReplays.Start(host.Runtime, file);
        while (playback.Step() && !(stopAtMismatch && playback.Mismatch != null))
        {
        }
        return playback;
    }
}

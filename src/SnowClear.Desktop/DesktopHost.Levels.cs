using System.Diagnostics;
using System.Globalization;
using SnowClear.Desktop.Input;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Game.Replay;
using SnowClear.Game.Run;
using SnowClear.Game.Services;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;

namespace SnowClear.Desktop;

/// <summary>
/// Headless levels played one after another in this process: each starts from fresh statics and a
/// fresh runtime that reads the settings from disk, as a process of its own would, and prints how
/// fast it ran against real time.
/// </summary>
public sealed partial class DesktopHost
{
    /// <summary>Headless with levels and no benchmark or scene: the level runner below plays them.</summary>
    private bool PlaysLevelsHeadless => _options.Headless && _options.Bench == null && _options.Scene == null && _options.Levels.Count > 0;

    private int RunLevels()
    {
        var console = new ConsoleLogSink { Verbose = _options.Verbose };
        FileLogSink? file = OpenLogFile(console);
        try
        {
            int frames = _options.FrameLimit ?? LaunchOptions.DefaultFrames;
            long played = 0;
            for (int i = 0; i < _options.Levels.Count; i++)
            {
                var run = PlayLevel(_options.Levels[i], i < _scripts.Count ? _scripts[i] : null, frames, console, file);
                played += run.Frames;
                Console.WriteLine(run.Describe(i + 1));
                if (run.Ledger != null)
                {
                    Console.WriteLine(run.Ledger);
                }
            }
            // The whole process, start-up of the runtime and the command line included.
            double wall = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            double game = played * (double)FixedDelta;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"total: {_options.Levels.Count} run(s), {played} frames, {game:F1} s game, {wall:F2} s wall (whole process), {game / wall:F1}x real time"));
            return 0;
        }
        finally
        {
            file?.Dispose();
        }
    }

    private LevelRun PlayLevel(int level, ScriptedInputSource? script, int frames, ConsoleLogSink console, FileLogSink? file)
    {
        long start = Stopwatch.GetTimestamp();
        RunStatics.Reset();
        var (runtime, settings) = StartRuntime(console, file);
        // Asked for a replay folder, each run leaves its replay there, as a play in the window does.
        ReplayRecorder? recorder = _options.ReplayDir != null
            ? LevelReplays.RecordInto(runtime, new ReplayLibrary(_options.ReplayDir, runtime.Log), new SystemWallClock())
            : null;
        int played = 0;
        int decided = 0;
        string outcome = "undecided";
        string? ledgerLine = null;
        try
        {
            runtime.Scenes.SetBuildList(BuildList);
            runtime.Log.Info($"SnowClear starting: level {level}, headless, settings in {settings.FilePath}");
            GameplayScene.Open(runtime, level);
            if (_options.RecordWav != null)
            {
                runtime.Audio.RecordTo(Path.GetFullPath(_options.RecordWav));
                runtime.Log.Info($"Recording the game's sound to {Path.GetFullPath(_options.RecordWav)}");
            }
            if (script != null)
            {
                runtime.InputSource = script;
                FollowBindings(script.KeyMapper, settings);
            }
            var report = runtime.FindObjectOfType<LevelReport>(includeInactive: true);
            for (; played < frames && !runtime.QuitRequested; played++)
            {
                runtime.Frame(FixedDelta);
                if (decided == 0 && report is { Won: true } or { Lost: true })
                {
                    decided = played + 1;
                    outcome = report.Won ? "won" : "lost";
                }
            }
            // Where the level's snow went, as its end logged it (or as it stood when the frames ran out).
            ledgerLine = runtime.FindObjectOfType<SnowLedger>()?.Line();
            recorder?.Finish();
            runtime.Shutdown();
        }
        finally
        {
            runtime.Audio.StopRecording();
            ServiceRuntime.Bind(null);
        }
        return new LevelRun(level, played, Stopwatch.GetElapsedTime(start).TotalSeconds, outcome, decided, ledgerLine);
    }

    /// <summary>One level's run: frames played, the wall time from fresh statics to shutdown, and how it ended.</summary>
    private readonly record struct LevelRun(int Level, int Frames, double WallSeconds, string Outcome, int DecidedAt, string? Ledger)
    {
        public string Describe(int index)
        {
            double game = Frames * (double)FixedDelta;
            string end = DecidedAt > 0 ? $"{Outcome} at frame {DecidedAt}" : Outcome;
            return string.Create(CultureInfo.InvariantCulture,
                $"run {index}: level {Level}, {Frames} frames, {game:F1} s game, {WallSeconds:F2} s wall, {game / WallSeconds:F1}x real time, {end}");
        }
    }
}

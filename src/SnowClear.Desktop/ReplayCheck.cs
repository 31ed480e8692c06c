/*
 * Re-simulates recorded replays one after another without a window and turns the outcome into a
 * process exit code. Each file gets its own headless host, started through LevelReplays and
 * stepped until the playback ends or reports a mismatch. A mismatch is remembered while the
 * remaining files are still checked, but an unplayable or overlong file ends the whole run at
 * once.
 */
using System.Diagnostics;
using System.Globalization;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.Replay;
using SnowClear.Game.Services;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;

namespace SnowClear.Desktop;

/// <summary>
/// `--headless --replay FILE…`: re-simulates each replay in a fresh runtime and checks every stored
/// state hash. Exit 0 when all agree, 3 at the first mismatch of any file, 2 for a file that cannot be played.
/// </summary>
public static class ReplayCheck
{
    public const int Mismatch = 3;

    /// <summary>The longest one file's check may take; a replay that would take longer is stopped with exit 2, not left to run for hours.</summary>
    public const int TimeLimitMinutes = 30;

    private static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(TimeLimitMinutes);

    /// <summary>
    /// Returns 0 for an empty list. A 2 is returned immediately, so it replaces a mismatch found in
    /// an earlier file and leaves later files unchecked.
    /// </summary>
    public static int Run(IReadOnlyList<(string Path, ReplayFile File)> replays, IReadOnlyList<SceneDefinition> buildList)
    {
        int exit = 0;
        foreach (var (path, file) in replays)
        {
            var clock = Stopwatch.StartNew();
            ReplayPlayback playback;
            var host = new HeadlessHost(buildList, LevelReplays.SettingsOf(file), rethrowScriptErrors: false);
            try
            {
                playback = LevelReplays.Start(host.Runtime, file, path);
                while (playback.Step() && playback.Mismatch == null)
                {
                    // The clock is read only at multiples of 600 frames, so a slow replay can run
                    // past the limit until the next multiple.
                    if (playback.Frame % 600 == 0 && clock.Elapsed > TimeLimit)
                    {
                        Console.Error.WriteLine(FormattableString.Invariant(
                            $"replay '{path}' took longer than the {TimeLimitMinutes} min limit to check; stopped at frame {playback.Frame} of {file.FrameCount}."));
                        return 2;
                    }
                }
            }
            catch (ReplayFormatException e)
            {
                // The path is prefixed only when the message lacks it, so it is not printed twice.
                Console.Error.WriteLine(e.Message.Contains(path, StringComparison.Ordinal) ? e.Message : $"{path}: {e.Message}");
                return 2;
            }
            finally
            {
                // Runs on the early returns too, so no binding is left when the next file starts
                // or the method exits.
                ServiceRuntime.Bind(null);
            }
            double seconds = clock.Elapsed.TotalSeconds;
            // The uint cast turns a negative index into a huge one, so -1 fails the range test and
            // the raw text is printed instead.
            string level = int.TryParse(file.Get("level"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) && (uint)index < LevelCatalog.Count
                ? LevelNames.ForLog(index)
                : "level " + file.Get("level");
            string what = $"{level} ({file.Get("result")}), {file.FrameCount} frames, {file.Get("seconds")} s of play";
            if (playback.Mismatch is { } m)
            {
                Console.Error.WriteLine($"replay '{path}' ({what}) differs from its recording at frame {m.Frame}: {string.Join(", ", m.Parts)}.");
                exit = Mismatch;
                continue;
            }
            // Missing or unreadable seconds count as 0 and show as 0x; 120 s of play checked in 4
            // s shows as 30x.
            double played = double.TryParse(file.Get("seconds"), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : 0;
            Console.WriteLine(FormattableString.Invariant(
                $"replay '{path}': {what}; all {playback.Checked} state hashes agree (checked in {seconds:F1} s, {(seconds > 0 ? played / seconds : 0):F0}x real time)."));
        }
        return exit;
    }
}

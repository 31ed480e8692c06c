using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Levels;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop;

/// <summary>What the command line asked for. <see cref="Validate"/> names the first bad value.</summary>
public sealed record LaunchOptions(
    string? Scene = null,
    int? Level = null,
    int Width = 1280,
    int Height = 720,
    bool Fullscreen = false,
    string? Screenshot = null,
    int? Frames = null,
    bool Headless = false,
    string? SettingsDir = null,
    int? Bench = null,
    string? RecordWav = null,
    string? InputScript = null,
    int? Msaa = null,
    IReadOnlyList<string>? Replay = null,
    string? ReplayDir = null)
{
    public const int DefaultFrames = 120;
    public const int MaxFrames = 10_000_000;
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSide = 8192;

    /// <summary>
    /// --handoff: draws between flushes to a software rasteriser's threads, 0 for none; null takes
    /// the renderer's default (on for software GL, off on a GPU).
    /// </summary>
    public int? HandOff { get; init; }

    /// <summary>--shadows: 0 off, 1 low, 2 high for this run; null takes the Shadows setting.</summary>
    public int? Shadows { get; init; }

    /// <summary>--ui-audit: walk every screen headless and check its layout; goes with nothing that starts a run.</summary>
    public bool UiAudit { get; init; }
    /// <summary>--language: the texts' language for this run, over the Language setting; null keeps the setting.</summary>
    public SnowClear.Game.State.Language? Language { get; init; }

    /// <summary>--verbose: the console shows the scripts' diagnostic lines as well.</summary>
    public bool Verbose { get; init; }

    /// <summary>Every --level in order; a headless run plays each one after the other.</summary>
    public IReadOnlyList<int> Levels { get; init; } = Level is int one ? [one] : [];

    /// <summary>Every --input-script in order, one for each of <see cref="Levels"/> when there are several.</summary>
    public IReadOnlyList<string> InputScripts { get; init; } = InputScript is string one ? [one] : [];

    /// <summary>Several levels, or several scripts: the runs play one after another in this process.</summary>
    public bool IsBatch => Levels.Count > 1 || InputScripts.Count > 1;

    /// <summary>
    /// Whether plays are recorded: in a window played by a person, or wherever --replay-dir names
    /// a folder; never in screenshots, benchmarks, replays or other headless tool runs.
    /// </summary>
    public bool RecordsReplays => Replay is not { Count: > 0 } && (ReplayDir != null || (!Headless && Screenshot == null && Bench == null));

    /// <summary>Frames to run before leaving; null runs until the window closes.</summary>
    public int? FrameLimit => Frames ?? (Screenshot != null || Headless ? DefaultFrames : null);

    public string? Validate(IReadOnlyList<SceneDefinition> buildList)
    {
        if (UiAudit && (Scene != null || Levels.Count > 0 || Level != null || Screenshot != null || Bench != null || InputScripts.Count > 0 || InputScript != null
            || Replay is { Count: > 0 } || RecordWav != null || Fullscreen || Frames != null))
        {
            return "--ui-audit walks every screen itself, headless: leave out --level, --scene, --screenshot, --bench, --input-script, --replay, --record-wav, --frames and --fullscreen.";
        }
        if (Width < MinWidth || Height < MinHeight || Width > MaxSide || Height > MaxSide)
        {
            return $"--width and --height must make a size between {MinWidth}x{MinHeight} and {MaxSide}x{MaxSide} (got {Width}x{Height}).";
        }
        if (Frames is < 1 or > MaxFrames)
        {
            return $"--frames takes a whole number from 1 to {MaxFrames} (got {Frames}).";
        }
        if (Bench is < 1 or > MaxFrames)
        {
            return $"--bench takes a whole number of frames from 1 to {MaxFrames} (got {Bench}).";
        }
        foreach (int level in Levels.Count > 0 ? Levels : Level is int only ? [only] : [])
        {
            if (!LevelCatalog.IsPlayable(level))
            {
                return $"--level {level} cannot be played: the playable levels are {LevelCatalog.PlayableRange()}.";
            }
        }
        if (IsBatch && BatchProblem() is string batch)
        {
            return batch;
        }
        if (Scene != null && SceneIndex(buildList) < 0)
        {
            return $"--scene: no scene named '{Scene}'. Scenes: {string.Join(", ", buildList.Select(s => s.Name))}.";
        }
        if (Screenshot != null && Headless)
        {
            return "--screenshot needs a window; leave out --headless.";
        }
        if (Screenshot != null && Bench != null)
        {
            return "--screenshot and --bench do not go together; run them one at a time.";
        }
        if (Replay is { Count: > 0 } && (Level != null || Scene != null || InputScript != null || Bench != null))
        {
            return "--replay plays the level its file names: leave out --level, --scene, --input-script and --bench.";
        }
        if (ReplayDir != null && (ReplayDir.Trim().Length == 0 || File.Exists(ReplayDir)))
        {
            return $"--replay-dir must be a folder (got '{ReplayDir}').";
        }
        if (SettingsDir != null && (SettingsDir.Length == 0 || File.Exists(SettingsDir)))
        {
            return $"--settings-dir must be a folder (got '{SettingsDir}').";
        }
        return null;
    }

    /// <summary>What keeps several runs from pairing up and playing one after another; null when they can.</summary>
    private string? BatchProblem()
    {
        string runs = $"{Levels.Count} --level and {InputScripts.Count} --input-script";
        if (!Headless)
        {
            return $"Several levels or scripts ({runs}) play one after another only headless; add --headless.";
        }
        if (Levels.Count == 0 || (InputScripts.Count > 0 && InputScripts.Count != Levels.Count))
        {
            return $"--level and --input-script pair up in order, one script for each level (or none at all); got {runs}.";
        }
        if (Scene != null)
        {
            return "--scene starts one run; leave it out when playing several levels.";
        }
        if (Bench != null)
        {
            return "--bench measures one run; give one --level.";
        }
        if (RecordWav != null)
        {
            return "--record-wav records one run; give one --level.";
        }
        return null;
    }

    /// <summary>
    /// Checks each output path before the run, so a long run never ends in a failed write: the
    /// path names a file (not a folder) in a folder that exists and takes a new file. Null when all is well.
    /// </summary>
    public string? CheckOutputs() => CheckOutput("--screenshot", Screenshot, "a PNG file") ?? CheckOutput("--record-wav", RecordWav, "a WAV file");

    private static string? CheckOutput(string option, string? path, string what)
    {
        if (path == null)
        {
            return null;
        }
        if (path.Trim().Length == 0 || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
        {
            return $"{option} needs the name of {what} (got '{path}').";
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{path}' is not a usable file name.";
        }
        if (Directory.Exists(full))
        {
            return $"{option} needs the name of {what}, but '{path}' is a folder.";
        }
        string folder = Path.GetDirectoryName(full) ?? "/";
        if (!Directory.Exists(folder))
        {
            return File.Exists(folder)
                ? $"{option}: '{folder}' is a file, not a folder, so '{path}' cannot be written."
                : $"{option}: the folder '{folder}' does not exist.";
        }
        // Open the file as the run will, and leave nothing behind that was not there.
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed)
            {
                File.Delete(full);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: cannot write '{path}' ({e.Message}).";
        }
    }

    /// <summary>Index of the requested scene in the build list; 0 when none was asked for.</summary>
    public int SceneIndex(IReadOnlyList<SceneDefinition> buildList)
    {
        // --level alone starts the gameplay scene at that level.
        string? wanted = Scene ?? (Level != null ? GameplayScene.Name : null);
        if (wanted == null)
        {
            return 0;
        }
        for (int i = 0; i < buildList.Count; i++)
        {
            if (string.Equals(buildList[i].Name, wanted, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return Scene == null ? 0 : -1;
    }
}

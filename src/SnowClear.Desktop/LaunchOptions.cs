using SnowClear.Game.Content;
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
    string? InputScript = null)
{
    public const int DefaultFrames = 120;

    /// <summary>Frames to run before leaving; null runs until the window closes.</summary>
    public int? FrameLimit => Frames ?? (Screenshot != null || Headless ? DefaultFrames : null);

    public string? Validate(IReadOnlyList<SceneDefinition> buildList)
    {
        if (Width < 320 || Height < 240 || Width > 8192 || Height > 8192)
        {
            return $"--width and --height must make a size between 320x240 and 8192x8192 (got {Width}x{Height}).";
        }
        if (Frames is < 1 or > 10_000_000)
        {
            return $"--frames must be at least 1 (got {Frames}).";
        }
        if (Bench is < 1 or > 10_000_000)
        {
            return $"--bench must be at least 1 frame (got {Bench}).";
        }
        if (Level is int level && !LevelCatalog.IsPlayable(level))
        {
            return $"--level {level} cannot be played: the playable levels are {LevelCatalog.PlayableRange()}.";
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
        if (Screenshot != null && (Screenshot.Length == 0 || Screenshot.EndsWith('/') || Directory.Exists(Screenshot)))
        {
            return $"--screenshot needs a file name for the PNG (got '{Screenshot}').";
        }
        if (SettingsDir != null && (SettingsDir.Length == 0 || File.Exists(SettingsDir)))
        {
            return $"--settings-dir must be a folder (got '{SettingsDir}').";
        }
        return null;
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

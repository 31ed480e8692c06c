using System.Globalization;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;

namespace SnowClear.Game.Replay;

/// <summary>A saved replay as the replay menu lists it.</summary>
public sealed record ReplayEntry(string Path, string Level, string Date, string Result, string Time, ReplayFile? File, string? Problem);

/// <summary>
/// The folder of saved replays: the newest <see cref="Keep"/> plays, one file each. A folder that
/// cannot be written never stops the game: the first failure is logged, later ones are not.
/// </summary>
public sealed class ReplayLibrary(string folder, Log log)
{
    public const int Keep = 20;

    private bool _told;

    public string Folder { get; } = folder;

    /// <summary>$XDG_STATE_HOME/snowclear/replays, or ~/.local/state/snowclear/replays, under the state folder given.</summary>
    public static string In(string stateFolder) => Path.Combine(stateFolder, "replays");

    /// <summary>Writes the play under a name that sorts by date; keeps only the newest <see cref="Keep"/>.</summary>
    public string? Save(ReplayFile replay, DateTimeOffset when)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            string level = int.TryParse(replay.Get("level"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) && (uint)index < LevelCatalog.Count
                ? LevelNames.ForFile(index, FreeBattle(replay, index))
                : "level" + (replay.Get("level") ?? "x");
            string name = $"{when.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{level}";
            string path = Path.Combine(Folder, name + ReplayFile.Extension);
            for (int n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(Folder, $"{name}-{n}{ReplayFile.Extension}");
            }
            replay.Save(path);
            // The file is dated by the play, so the newest plays are kept whatever the files are named.
            File.SetLastWriteTimeUtc(path, when.UtcDateTime);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!_told)
            {
                _told = true;
                log.Error($"Replays are not saved: {Folder} cannot be written ({e.Message}).");
            }
            return null;
        }
    }

    private void Prune()
    {
        foreach (var old in Files().Skip(Keep))
        {
            File.Delete(old);
        }
    }

    /// <summary>The replay files, newest first by the date each was written (by name where two agree).</summary>
    public IReadOnlyList<string> Files()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }
        try
        {
            return [.. new DirectoryInfo(Folder).EnumerateFiles("*" + ReplayFile.Extension)
                .OrderByDescending(static f => f.LastWriteTimeUtc)
                .ThenByDescending(static f => f.Name, StringComparer.Ordinal)
                .Select(static f => f.FullName)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Each replay with what the menu shows; a file that cannot be read says why instead.</summary>
    public IReadOnlyList<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        foreach (string path in Files())
        {
            try
            {
                var file = LevelReplays.Load(path);
                entries.Add(new ReplayEntry(path, LevelName(file), file.Get("date") ?? "", file.Get("result") ?? "", Clock(file.Get("seconds")), file, null));
            }
            catch (ReplayFormatException e)
            {
                entries.Add(new ReplayEntry(path, Path.GetFileName(path), "", "", "", null, e.Message));
            }
        }
        return entries;
    }

    public bool Delete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not delete the replay {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The level's name under its card's number, as the level cards show it ("Clear the road").</summary>
    public static string LevelName(ReplayFile file)
        => Level(file) is int level ? LevelNames.CardName(level) : file.Get("level") ?? "?";

    /// <summary>"Level 1 · index 8": the card as the player counts it, and the level's index beside it for maintainers.</summary>
    public static string CardLine(ReplayFile file)
        => Level(file) is int level
            ? Words.Format("names.card_and_index", LevelNames.Card(level, FreeBattle(file, level)), level.ToString(CultureInfo.InvariantCulture))
            : "";

    private static int? Level(ReplayFile file)
        => int.TryParse(file.Get("level"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && (uint)level < LevelCatalog.Count ? level : null;

    // The play's settings say whether the mode screen's Free battle started it.
    private static bool FreeBattle(ReplayFile file, int level)
    {
        foreach (var (key, value) in file.Settings)
        {
            if (key == SettingKeys.Mode)
            {
                return LevelNames.IsFreeBattle(level, value switch { int i => i, long l => (int)l, _ => 0 });
            }
        }
        return false;
    }

    private static string Clock(string? seconds)
        => double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0
            ? LevelProgress.Clock((float)s)
            : "";
}

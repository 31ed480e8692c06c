namespace SnowClear.Platform.Runtime;

/// <summary>
/// Persistent integers, floats and strings by key. Every write reaches the disk at once through a
/// temp file and a rename, so a crash never leaves half a file. The file is read key by key: a
/// value that does not parse is dropped on its own and the file kept as a numbered <c>.bad</c>
/// copy. Saving merges with what is on disk, so a second copy of the game on the same folder
/// only writes the keys it changed and never undoes the other's progress.
/// </summary>
public sealed partial class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Larger files are not read (nor written over): no setting needs more.</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>How many damaged copies are kept: <c>.bad</c>, <c>.bad.1</c> … <c>.bad.4</c>.</summary>
    public const int BadCopies = 5;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // Keys changed since the last good save: the new value, or null for a deleted key.
    private readonly Dictionary<string, object?> _changes = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly string? _folder;
    private readonly Log? _log;
    private bool _replaceAll;

    /// <summary>A store kept in memory only (tests and tools).</summary>
    public SettingsStore()
    {
    }

    /// <summary>A store backed by <c>settings.json</c> in <paramref name="folder"/>; never throws for a bad file or folder.</summary>
    public SettingsStore(string folder, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _log = log;
        _folder = folder;
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => _path;

    /// <summary>
    /// What the player should be told once about the settings (kept in memory only, not saved),
    /// or null while all is well. The host shows it and clears it with <see cref="TakeNotice"/>.
    /// </summary>
    public string? Notice { get; private set; }

    /// <summary>True while changes are only in memory because the last save failed or was held back.</summary>
    public bool Unsaved => _path != null && (_changes.Count > 0 || _replaceAll);

    public string? TakeNotice()
    {
        string? notice = Notice;
        Notice = null;
        return notice;
    }

    /// <summary>The folder the game keeps its settings in: $XDG_CONFIG_HOME/snowclear or the platform's equivalent.</summary>
    public static string DefaultFolder() => DefaultFolder(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));

    /// <summary>As <see cref="DefaultFolder()"/> for this value of $XDG_CONFIG_HOME; only an absolute one counts.</summary>
    public static string DefaultFolder(string? xdg)
    {
        string root = OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(root, "snowclear");
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity; keep the file loadable.
        if (float.IsFinite(value))
        {
            Set(key, value);
        }
    }

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _changes[key] = null;
            Save();
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        _changes.Clear();
        _replaceAll = true;
        Save();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }
        _values[key] = value;
        _changes[key] = value;
        Save();
    }

    /// <summary>Every value, by key in ordinal order (int, float or string): what a replay carries.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
        => [.. _values.OrderBy(static kv => kv.Key, StringComparer.Ordinal)];

    /// <summary>Tells the player once; the log has the details.</summary>
    private void Tell(string notice) => Notice ??= notice;
}

using System.Text.Json;
using System.Text.Json.Nodes;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// Persistent integers, floats and strings by key. Every write reaches the disk at once through a
/// temp file and a rename, so a crash never leaves half a file; a damaged file is set aside as
/// <c>.bad</c> and play goes on from defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;

    /// <summary>A store kept in memory only (tests and tools).</summary>
    public SettingsStore()
    {
    }

    /// <summary>A store backed by <c>settings.json</c> in <paramref name="folder"/>.</summary>
    public SettingsStore(string folder, Log? log = null)
    {
        _log = log;
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => _path;

    /// <summary>The folder the game keeps its settings in: $XDG_CONFIG_HOME/snowclear or the platform's equivalent.</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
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
            Save();
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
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
        Save();
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path))
        {
            return;
        }
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("top level is not an object");
            ReadSection(root, "ints", n => n.GetValue<int>());
            ReadSection(root, "floats", n => n.GetValue<float>());
            ReadSection(root, "strings", n => n.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            _values.Clear();
            string bad = _path + ".bad";
            File.Move(_path, bad, overwrite: true);
            _log?.Error($"Settings file was damaged ({e.Message}); kept it as {bad} and started from defaults.");
        }
    }

    private void ReadSection(JsonObject root, string name, Func<JsonNode, object> read)
    {
        if (root[name] is not JsonObject section)
        {
            return;
        }
        foreach (var (key, node) in section)
        {
            if (node != null)
            {
                _values[key] = read(node);
            }
        }
    }

    private void Save()
    {
        if (_path == null)
        {
            return;
        }
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i: ints[key] = i; break;
                case float f: floats[key] = f; break;
                case string s: strings[key] = s; break;
            }
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        string tmp = _path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                root.WriteTo(w);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; say so rather than crash.
            _log?.Error($"Could not save settings to {_path}: {e.Message}");
        }
    }
}

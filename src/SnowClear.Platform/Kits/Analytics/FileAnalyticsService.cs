using System.Buffers;
using System.Globalization;
using System.Text.Json;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Platform.Kits.Analytics;

/// <summary>
/// Appends one JSON line per event (<c>{"time":…,"name":…,"scene":…}</c>) to
/// <c>analytics.jsonl</c> in a state folder. Past <see cref="MaxBytes"/> the file is moved to
/// <c>analytics.jsonl.1</c> (replacing the older one), so at most two files of about that size
/// exist. The settings key <see cref="EnabledKey"/> (integer, default 1) set to 0 turns recording
/// off at once. Names and scene names are written only as escaped JSON strings.
/// </summary>
public sealed class FileAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string EnabledKey = "AnalyticsEnabled";
    public const long DefaultMaxBytes = 1L << 20;

    private readonly IWallClock _clock;
    private readonly SettingsStore? _settings;
    private readonly ArrayBufferWriter<byte> _line = new(256);

    public FileAnalyticsService(string folder, IWallClock clock, SettingsStore? settings = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024L);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _clock = clock;
        _settings = settings;
        MaxBytes = maxBytes;
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string RotatedPath => FilePath + ".1";
    public long MaxBytes { get; }

    public bool Enabled => _settings == null || _settings.GetInt(EnabledKey, 1) != 0;

    /// <summary>The folder for records the game keeps about itself: $XDG_STATE_HOME/snowclear, ~/.local/state/snowclear, or the local application data folder elsewhere.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "state");
            return Path.Combine(root, "snowclear");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "snowclear");
    }

    /// <summary>Writes the line; a disk failure reaches the caller, whose guard logs it.</summary>
    public void SendEvent(string name, string sceneName)
    {
        if (!Enabled)
        {
            return;
        }
        _line.Clear();
        using (var w = new Utf8JsonWriter(_line))
        {
            w.WriteStartObject();
            w.WriteString("time", _clock.UtcNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name ?? "");
            w.WriteString("scene", sceneName ?? "");
            w.WriteEndObject();
        }
        _line.Write("\n"u8);

        Directory.CreateDirectory(Folder);
        var existing = new FileInfo(FilePath);
        if (existing.Exists && existing.Length > 0 && existing.Length + _line.WrittenCount > MaxBytes)
        {
            File.Move(FilePath, RotatedPath, overwrite: true);
        }
        using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        fs.Write(_line.WrittenSpan);
    }
}

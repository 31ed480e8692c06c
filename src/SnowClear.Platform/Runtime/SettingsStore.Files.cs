namespace SnowClear.Platform.Runtime;

/// <summary>
/// Files of the game's own kept beside the settings (a painted texture, say): written through a
/// temp file and a rename like the settings, set aside as <c>.bad</c> when they cannot be used. A
/// store in memory keeps them in memory.
/// </summary>
public sealed partial class SettingsStore
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    /// <summary>The largest file beside the settings that is read.</summary>
    public const long MaxSideFileBytes = 32 * 1024 * 1024;

    public bool WriteFile(string name, byte[] contents)
    {
        string? path = FilePathOf(name);
        if (path == null)
        {
            _files[name] = (byte[])contents.Clone();
            return true;
        }
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(contents);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not save {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A file written with <see cref="WriteFile"/>, or null when there is none or it cannot be read.</summary>
    public byte[]? ReadFile(string name) => ReadFile(name, out _);

    /// <summary>
    /// As <see cref="ReadFile(string)"/>; <paramref name="problem"/> says why a file that is there was
    /// not read. Only a regular file of at most <see cref="MaxSideFileBytes"/> is read; any other is left as it is.
    /// </summary>
    public byte[]? ReadFile(string name, out string? problem)
    {
        problem = null;
        string? path = FilePathOf(name);
        if (path == null)
        {
            return _files.TryGetValue(name, out var kept) ? (byte[])kept.Clone() : null;
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && info.LinkTarget == null && !Directory.Exists(path))
            {
                return null;
            }
            problem = PlainFile.Refusal(path, MaxSideFileBytes);
            return problem == null ? PlainFile.ReadAll(path, MaxSideFileBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Moves a file that could not be used aside as the first free numbered <c>.bad</c> copy (as the
    /// settings' own), so it is kept but not read again; the name it went to, or null.
    /// </summary>
    public string? SetFileAside(string name)
    {
        string? path = FilePathOf(name);
        if (path == null)
        {
            _files.Remove(name);
            return null;
        }
        return SetAside(path, move: true);
    }

    /// <summary>Where a file of that name lives, or null for a store in memory; only plain names beside the settings.</summary>
    private string? FilePathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name == FileName || name.StartsWith(FileName, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' is not a plain file name beside the settings.", nameof(name));
        }
        return _folder == null ? null : Path.Combine(_folder, name);
    }
}

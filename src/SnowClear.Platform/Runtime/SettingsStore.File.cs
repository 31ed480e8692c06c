/*
 * Turns the settings JSON into the in-memory values and back, setting damaged input aside and
 * merging with what another copy of the game saved. The constructor runs Load once the paths are
 * set; after that, a change to a value goes through Save, which takes the lock, reads the disk
 * again, lays the pending changes over it and swaps the result in by a rename. _changes and
 * _replaceAll hold what the disk still lacks, and Save clears them only after Write returns, so a
 * failed save is retried by the next change. _holdBack, once set, stops saving for the rest of the
 * run.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SnowClear.Platform.Runtime;

/// <summary>Reading, setting aside and merging the settings file.</summary>
public sealed partial class SettingsStore
{
    /// <summary>
    /// The tries are at least a millisecond apart, so a save can block its caller for 0.2 s or more
    /// before Gate gives up and lets it go ahead unlocked.
    /// </summary>
    private const int LockTries = 200;

    // The damaged file is still in place: saves set it aside first, and keep trying.
    private bool _damagedInPlace;

    // Why saves are held back for this run (a file too large to read is left untouched).
    private string? _holdBack;
    /// <summary>
    /// True from the first failed write until one succeeds, so a run of failures logs a single
    /// error and the recovery a single line.
    /// </summary>
    private bool _saveFailing;

    /// <summary>
    /// Decides what may be done to the file: TooLarge bars writing, Damaged needs a copy set aside
    /// first. Read can still come with bad keys, so callers check that list as well.
    /// </summary>
    private enum FileState
    {
        Missing,
        Read,
        /// <summary>
        /// Also covers a file that is there but cannot be opened, because Read turns I/O and
        /// permission errors into this state.
        /// </summary>
        Damaged,
        TooLarge,
    }

    /// <summary>
    /// Reads straight into _values. A missing file and a clean read match no case below, so neither
    /// writes anything; the file first appears when a value changes.
    /// </summary>
    private void Load()
    {
        try
        {
            Directory.CreateDirectory(_folder!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Settings folder {_folder} cannot be used ({e.Message}); playing from defaults, kept in memory.");
            Tell("Settings cannot be saved: the folder cannot be used. Playing from defaults.");
            // _path stays set, so later changes still attempt a save and succeed if the folder has
            // become usable by then.
            return;
        }
        var badKeys = new List<string>();
        switch (Read(_values, badKeys, out string why))
        {
            case FileState.TooLarge:
                _holdBack = why;
                _log?.Error($"Settings file {_path} is {why}; left it as it is, playing from defaults and not saving this run.");
                Tell("The settings file is too large to read; it was left as it is. Playing from defaults.");
                break;
            case FileState.Damaged:
                _values.Clear();
                // A move frees the name, so the next Save sees a missing file and starts from an
                // empty one plus the pending changes.
                string? aside = SetAside(move: true);
                if (aside != null)
                {
                    _log?.Error($"Settings file was damaged ({why}); kept it as {aside} and started from defaults.");
                }
                else
                {
                    _damagedInPlace = true;
                    _log?.Error($"Settings file was damaged ({why}) and could not be set aside; playing from defaults in memory, saving once it can be moved.");
                    Tell("The settings file was damaged and could not be set aside. Playing from defaults; saving as soon as it can.");
                }
                break;
            case FileState.Read when badKeys.Count > 0:
                string? copy = SetAside(move: false);
                _log?.Error($"Settings: dropped the unreadable {string.Join(", ", badKeys)}; kept every other value"
                    + (copy != null ? $" and a copy of the file as {copy}." : " (the file could not be copied aside)."));
                // Without a copy, the file on disk is the only place the unreadable values
                // survive, so it is not rewritten here; the next Save meets the same bad keys and
                // tries the copy again.
                if (copy != null)
                {
                    // Rewritten clean at once, so later saves do not copy the same damage again.
                    _replaceAll = true;
                    Save();
                }
                break;
        }
    }

    /// <summary>Reads the file key by key into <paramref name="into"/>; keys whose values do not parse go to <paramref name="badKeys"/>.</summary>
    private FileState Read(Dictionary<string, object> into, List<string> badKeys, out string why)
    {
        why = "";
        var info = new FileInfo(_path!);
        // A link is not taken for a missing file even if its target is gone: it goes on to the
        // read, fails there and comes back as Damaged.
        if (!info.Exists && info.LinkTarget == null)
        {
            return FileState.Missing;
        }
        var duplicates = new List<string>();
        Dictionary<string, JsonElement> root;
        try
        {
            // Checked before reading, so an oversized file is never pulled into memory on this
            // path. 300,000 bytes is reported as 292 KB against the 256 KB limit, as the division
            // drops the remainder.
            if (info.Exists && info.Length > MaxFileBytes)
            {
                why = $"{info.Length / 1024} KB, above the {MaxFileBytes / 1024} KB limit";
                return FileState.TooLarge;
            }
            string text = File.ReadAllText(_path!);
            // Catches a file that grew after its length was taken. This counts characters, and
            // UTF-8 text never has more characters than bytes, so a file within the limit cannot
            // trip it.
            if (text.Length > MaxFileBytes)
            {
                why = $"above the {MaxFileBytes / 1024} KB limit";
                return FileState.TooLarge;
            }
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "the top level is not an object";
                return FileState.Damaged;
            }
            // The elements are used after the document is disposed at the end of this block; Clone
            // detaches them from its buffer.
            root = LastOfEach(doc.RootElement.Clone(), "", duplicates);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            why = e.Message;
            return FileState.Damaged;
        }
        // The three sections share one dictionary, so a key present in several keeps the value
        // from the last section read: strings over floats over ints. A fraction such as 1.5 under
        // ints fails TryGetInt32 and becomes the bad key "ints.name" for a key called name.
        ReadSection(root, "ints", into, badKeys, duplicates, static v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null);
        // A number too big for a float can parse as infinity, which the JSON writer would later
        // refuse, so it counts as unreadable.
        ReadSection(root, "floats", into, badKeys, duplicates, static v => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : null);
        ReadSection(root, "strings", into, badKeys, duplicates, static v => v.ValueKind == JsonValueKind.String ? v.GetString() : null);
        if (duplicates.Count > 0)
        {
            _log?.Warning($"Settings file {_path} names {string.Join(", ", duplicates)} more than once; kept the last value of each.");
        }
        return FileState.Read;
    }

    /// <summary>An object's members by name, the last one winning as a JSON reader would; repeated names go to <paramref name="duplicates"/>.</summary>
    private static Dictionary<string, JsonElement> LastOfEach(JsonElement obj, string prefix, List<string> duplicates)
    {
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in obj.EnumerateObject())
        {
            // The prefix tells sections apart: "a" given three times under ints is listed once, as
            // "ints.a", and the third value is kept.
            if (members.ContainsKey(member.Name) && !duplicates.Contains(prefix + member.Name))
            {
                duplicates.Add(prefix + member.Name);
            }
            members[member.Name] = member.Value;
        }
        return members;
    }

    /// <summary>
    /// Adds one section's readable values to the result. An absent or null section is simply empty,
    /// while one of another type is reported as a single bad key and the other sections are still
    /// read.
    /// </summary>
    private static void ReadSection(Dictionary<string, JsonElement> root, string name, Dictionary<string, object> into, List<string> badKeys, List<string> duplicates, Func<JsonElement, object?> read)
    {
        if (!root.TryGetValue(name, out var node) || node.ValueKind == JsonValueKind.Null)
        {
            return;
        }
        if (node.ValueKind != JsonValueKind.Object)
        {
            badKeys.Add($"'{name}' (not an object)");
            return;
        }
        foreach (var (key, value) in LastOfEach(node, name + ".", duplicates))
        {
            object? parsed = null;
            // A reader may throw instead of returning null, as GetString does for a string escape
            // holding half a surrogate pair. Catching it here costs that one key and not the whole
            // file.
            try
            {
                parsed = read(value);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
            {
            }
            if (parsed != null)
            {
                into[key] = parsed;
            }
            else
            {
                badKeys.Add($"{name}.{key}");
            }
        }
    }

    /// <summary>
    /// Moves (or copies) the file to the first free numbered <c>.bad</c> name, dropping the oldest
    /// copy when all are taken; the name used, or null when that failed.
    /// </summary>
    private string? SetAside(bool move) => SetAside(_path!, move);

    /// <summary>
    /// Takes the path so that side files get their own .bad series. A free name wins at once;
    /// otherwise the copy with the earliest write time is overwritten. Folders on these names are
    /// skipped, and if all five are folders the result is null.
    /// </summary>
    private string? SetAside(string path, bool move)
    {
        string? target = null;
        DateTime oldest = DateTime.MaxValue;
        for (int i = 0; i < BadCopies; i++)
        {
            string name = path + ".bad" + (i == 0 ? "" : "." + i);
            var info = new FileInfo(name);
            if (Directory.Exists(name))
            {
                continue;
            }
            if (!info.Exists && info.LinkTarget == null)
            {
                target = name;
                break;
            }
            if (info.LastWriteTimeUtc < oldest)
            {
                oldest = info.LastWriteTimeUtc;
                target = name;
            }
        }
        if (target == null)
        {
            return null;
        }
        try
        {
            if (move)
            {
                File.Move(path, target, overwrite: true);
            }
            else
            {
                File.Copy(path, target, overwrite: true);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Settings: could not set {path} aside as {target}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Runs inside the setter that changed a value, and reports trouble through the log and Notice
    /// instead of throwing for I/O errors.
    /// </summary>
    private void Save()
    {
        if (_path == null || _holdBack != null)
        {
            return;
        }
        // Must come before the merge: the damaged file has to be moved away before Write replaces
        // it. While the move fails, changes wait in _changes.
        if (_damagedInPlace)
        {
            if (SetAside(move: true) is not string aside)
            {
                return;
            }
            _damagedInPlace = false;
            _log?.Info($"Settings: the damaged file is now kept as {aside}.");
        }
        try
        {
            // Held until the try block ends, covering read, merge and rename; otherwise another
            // copy could save between the read and the write and lose its keys. A null gate is
            // fine, as using then disposes nothing.
            using var gate = Gate();
            // Merge with the disk: another copy of the game may have saved since.
            var disk = new Dictionary<string, object>(StringComparer.Ordinal);
            var badKeys = new List<string>();
            string why = "";
            // After DeleteAll the disk must not be read, or the merge would bring the deleted keys
            // back.
            FileState state = _replaceAll ? FileState.Missing : Read(disk, badKeys, out why);
            if (state == FileState.TooLarge)
            {
                _holdBack = why;
                _log?.Error($"Settings file {_path} is now {why}; left it as it is and stopped saving.");
                Tell("The settings file is too large to read; it was left as it is.");
                return;
            }
            if (state == FileState.Damaged || badKeys.Count > 0)
            {
                if (SetAside(move: false) is string copy)
                {
                    _log?.Error($"Settings file on disk was damaged ({(badKeys.Count > 0 ? string.Join(", ", badKeys) : why)}); kept a copy as {copy}.");
                }
                else
                {
                    // The damaged file would be overwritten with no copy kept, so nothing is
                    // written; _changes remains for the next attempt.
                    return;
                }
            }
            if (state == FileState.Damaged)
            {
                // Nothing on disk can be trusted: what this copy last knew stands in for it.
                disk.Clear();
                foreach (var (key, value) in _values)
                {
                    disk[key] = value;
                }
            }
            if (_replaceAll)
            {
                foreach (var (key, value) in _values)
                {
                    disk[key] = value;
                }
            }
            // Only keys changed here override the disk. If this copy set level to 3 and the other
            // has since saved coins as 9, the file gets both, and _values then picks up the 9. A
            // null marks a deletion.
            foreach (var (key, value) in _changes)
            {
                if (value == null)
                {
                    disk.Remove(key);
                }
                else
                {
                    disk[key] = value;
                }
            }
            Write(disk);
            // Stays after Write: when it throws, the pending changes must survive for the retry.
            _changes.Clear();
            _replaceAll = false;
            // What the other copy saved is ours now too.
            _values.Clear();
            foreach (var (key, value) in disk)
            {
                _values[key] = value;
            }
            if (_saveFailing)
            {
                _saveFailing = false;
                _log?.Info($"Settings saved to {_path} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and every later change tries again.
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log?.Error($"Could not save settings to {_path}: {e.Message}");
                Tell("Settings cannot be saved right now; progress is kept while the game runs and saved as soon as it can.");
            }
        }
    }

    /// <summary>
    /// Sorts keys so that equal values give the same file. The section, not the spelling, carries
    /// the type: a float 2 is written as 2 and comes back as a float. Floats must be finite, since
    /// the writer throws an ArgumentException that Save does not catch; SetFloat and Read both keep
    /// others out.
    /// </summary>
    private void Write(Dictionary<string, object> values)
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i: ints[key] = i; break;
                case float f: floats[key] = f; break;
                case string s: strings[key] = s; break;
            }
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        string tmp = TempPath();
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
            root.WriteTo(w);
            // The writer empties into the stream first, then the stream goes to the disk, and the
            // file is closed before the rename, so the final name never points at partly written
            // content.
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, _path!, overwrite: true);
    }

    /// <summary>The temp file's name; a folder squatting on it does not stop saving.</summary>
    private string TempPath()
    {
        for (int i = 0; ; i++)
        {
            string name = _path + ".tmp" + (i == 0 ? "" : "." + i);
            // Tries .tmp, .tmp.1, .tmp.2 and .tmp.3. The last is returned even if it is a folder,
            // which ends the loop; opening it then fails and Save handles that as a failed write.
            if (!Directory.Exists(name) || i == 3)
            {
                return name;
            }
        }
    }

    /// <summary>
    /// Holds <c>settings.json.lock</c> while one copy of the game reads, merges and writes, so two
    /// copies saving at once do not interleave. Without a usable lock file the save goes ahead.
    /// </summary>
    private FileStream? Gate()
    {
        string lockPath = _path + ".lock";
        for (int i = 0; i < LockTries; i++)
        {
            try
            {
                // FileShare.None is what makes this a lock: a second open fails with an
                // IOException until the first stream is disposed. The file itself is left behind
                // and reused.
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            catch (IOException)
            {
                // A folder on the lock's name will not go away by waiting, so the save proceeds
                // without a lock; other I/O errors are taken as the lock being held and are
                // retried.
                if (Directory.Exists(lockPath))
                {
                    return null;
                }
                Thread.Sleep(1);
            }
        }
        return null;
    }
}

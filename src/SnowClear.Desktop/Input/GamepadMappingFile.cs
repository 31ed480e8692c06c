using System.Text;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Input;

/// <summary>
/// Reads a gamecontrollerdb.txt for the window library: only the first <see cref="MaxBytes"/>
/// and <see cref="MaxLines"/> lines (a huge file would hold the start up for minutes), only lines
/// shaped like mappings ("GUID,name,binding:…"), with one log line for whatever was skipped.
/// </summary>
public static class GamepadMappingFile
{
    public const long MaxBytes = 2L << 20;
    public const int MaxLines = 10_000;
    public const int MaxLineLength = 1024;

    /// <summary>The usable mapping lines joined by newlines; null when there are none or the file cannot be read.</summary>
    public static string? Read(string path, Log? log)
    {
        var kept = new StringBuilder();
        int good = 0, bad = 0, lines = 0;
        bool truncated = false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            long read = 0;
            while (reader.ReadLine() is string line)
            {
                read += line.Length + 1;
                if (++lines > MaxLines || read > MaxBytes)
                {
                    truncated = true;
                    break;
                }
                string text = line.Trim();
                if (text.Length == 0 || text[0] == '#')
                {
                    continue;
                }
                if (!LooksLikeMapping(text))
                {
                    bad++;
                    continue;
                }
                kept.Append(text).Append('\n');
                good++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Input: could not read {path}: {e.Message}");
            return null;
        }
        if (bad > 0 || truncated)
        {
            log?.Error($"Input: {path}: skipped {bad} line(s) that are not mappings"
                + (truncated ? $" and everything past {MaxLines} lines or {MaxBytes >> 20} MB" : "") + $"; kept {good}.");
        }
        return good > 0 ? kept.ToString() : null;
    }

    /// <summary>A 32-digit hex GUID, a name and at least one "key:value" binding, within a sane length.</summary>
    public static bool LooksLikeMapping(string line)
    {
        if (line.Length > MaxLineLength || line.Length < 34 || line[32] != ',')
        {
            return false;
        }
        for (int i = 0; i < 32; i++)
        {
            if (!char.IsAsciiHexDigit(line[i]))
            {
                return false;
            }
        }
        int name = line.IndexOf(',', 33);
        return name > 33 && line.IndexOf(':', name) > name;
    }
}

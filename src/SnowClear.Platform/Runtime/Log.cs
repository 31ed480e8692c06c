using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SnowClear.Platform.Runtime;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>A sink that takes a line's text as it stands, so no string is made for it.</summary>
public interface ITextLogSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> message);
}

/// <summary>The game's log: one message per line, ordinary or error, fanned out to its sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(new LogLine(LogLevel.Info, message));
    public void Error(string message) => Write(new LogLine(LogLevel.Error, message));

    /// <summary>
    /// A line put together in the log's own buffer, numbers in the invariant culture, and only
    /// when a sink is there: a line logged in play then costs no string unless a sink keeps one.
    /// </summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LogText message) => Write(LogLevel.Info, ref message);

    /// <inheritdoc cref="Info(ref LogText)"/>
    public void Error([InterpolatedStringHandlerArgument("")] ref LogText message) => Write(LogLevel.Error, ref message);

    internal bool HasSinks => _sinks.Count > 0;

    // Room for the longest lines of play from the start.
    private char[] _text = new char[256];

    internal Span<char> TextFrom(int start, int atLeast)
    {
        if (_text.Length - start < atLeast)
        {
            Array.Resize(ref _text, Math.Max(_text.Length * 2, start + atLeast));
        }
        return _text.AsSpan(start);
    }

    private void Write(LogLevel level, ref LogText message)
    {
        if (!HasSinks)
        {
            return;
        }
        ReadOnlySpan<char> text = _text.AsSpan(0, message.Length);
        string? made = null;
        foreach (var sink in _sinks)
        {
            try
            {
                if (sink is ITextLogSink textSink)
                {
                    textSink.Write(level, text);
                }
                else
                {
                    made ??= text.ToString();
                    sink.Write(new LogLine(level, made));
                }
            }
            catch (IOException)
            {
                // A full disk or a locked file must not take the game down with it.
            }
        }
    }

    private void Write(in LogLine line)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(line);
            }
            catch (IOException)
            {
                // A full disk or a locked file must not take the game down with it.
            }
        }
    }
}

public sealed class ConsoleLogSink : ITextLogSink
{
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level == LogLevel.Error)
        {
            Console.Error.WriteLine(message);
        }
        else
        {
            Console.Out.WriteLine(message);
        }
    }

    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Error)
        {
            Console.Error.WriteLine(line.Message);
        }
        else
        {
            Console.WriteLine(line.Message);
        }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines;

    /// <param name="capacity">Lines kept before the list first grows.</param>
    public MemoryLogSink(int capacity = 0) => _lines = new List<LogLine>(capacity);

    public IReadOnlyList<LogLine> Lines => _lines;

    public void Write(in LogLine line) => _lines.Add(line);

    public bool Contains(string message) => _lines.Exists(l => l.Message == message);

    public int Count(string message) => _lines.Count(l => l.Message == message);

    public void Clear() => _lines.Clear();
}

/// <summary>Appends to a file, rolling it over to <c>.1</c> when it grows past a limit.</summary>
public sealed class FileLogSink : ITextLogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;

    public FileLogSink(string path, long maxBytes = 1 << 20)
    {
        _path = path;
        _maxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public void Write(in LogLine line)
    {
        _writer ??= Open();
        _writer.WriteLine(line.Level == LogLevel.Error ? "ERROR " + line.Message : line.Message);
        RollOverWhenFull();
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        _writer ??= Open();
        if (level == LogLevel.Error)
        {
            _writer.Write("ERROR ");
        }
        _writer.WriteLine(message);
        RollOverWhenFull();
    }

    private void RollOverWhenFull()
    {
        if (_writer!.BaseStream.Length > _maxBytes)
        {
            _writer.Dispose();
            File.Move(_path, _path + ".1", overwrite: true);
            _writer = Open();
        }
    }

    private StreamWriter Open() => new(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };

    public void Dispose() => _writer?.Dispose();
}

/// <summary>Builds a log line in the log's buffer; see <see cref="Log.Info(ref LogText)"/>.</summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    private readonly Log _log;

    public LogText(int literalLength, int formattedCount, Log log, out bool wanted)
    {
        _log = log;
        Length = 0;
        wanted = log.HasSinks;
        if (wanted)
        {
            log.TextFrom(0, literalLength + (formattedCount * 8));
        }
    }

    internal int Length { get; private set; }

    public void AppendLiteral(string value) => AppendFormatted(value);

    public void AppendFormatted(string? value)
    {
        if (value is { Length: > 0 })
        {
            value.CopyTo(_log.TextFrom(Length, value.Length));
            Length += value.Length;
        }
    }

    public void AppendFormatted<T>(T value, string? format = null)
        where T : ISpanFormattable
    {
        int room = 16;
        int written;
        while (!value.TryFormat(_log.TextFrom(Length, room), out written, format, CultureInfo.InvariantCulture))
        {
            room *= 2;
        }
        Length += written;
    }

    /// <summary>A point as "(x, y, z)", the format given applying to each of them.</summary>
    public void AppendFormatted(Vector3 value, string? format = null)
    {
        AppendLiteral("(");
        AppendFormatted(value.X, format);
        AppendLiteral(", ");
        AppendFormatted(value.Y, format);
        AppendLiteral(", ");
        AppendFormatted(value.Z, format);
        AppendLiteral(")");
    }

    public void AppendFormatted(object? value) => AppendFormatted(value?.ToString());
}

using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SnowClear.Platform.Runtime;

/// <summary>From the least to the most severe.</summary>
public enum LogLevel
{
    /// <summary>A script's diagnostic line: the log file keeps it, the console shows it only when verbose.</summary>
    Debug,
    Info,
    Warning,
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
    private readonly List<ILogSink> _sinks;

    // The level of an ordinary line: Info here, Debug in the scripts' view.
    private readonly LogLevel _ordinary;
    private Log? _diagnostics;

    public Log()
        : this([], LogLevel.Info)
    {
    }

    private Log(List<ILogSink> sinks, LogLevel ordinary)
    {
        _sinks = sinks;
        _ordinary = ordinary;
    }

    /// <summary>
    /// The same log for the scripts: their ordinary lines are diagnostics (Debug), their warnings
    /// and errors stay what they are.
    /// </summary>
    public Log Diagnostics => _ordinary == LogLevel.Debug ? this : _diagnostics ??= new Log(_sinks, LogLevel.Debug);

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(new LogLine(_ordinary, message));
    public void Debug(string message) => Write(new LogLine(LogLevel.Debug, message));
    public void Warning(string message) => Write(new LogLine(LogLevel.Warning, message));
    public void Error(string message) => Write(new LogLine(LogLevel.Error, message));

    /// <summary>
    /// A line put together in the log's own buffer, numbers in the invariant culture, and only
    /// when a sink is there: a line logged in play then costs no string unless a sink keeps one.
    /// </summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LogText message) => Write(_ordinary, ref message);

    /// <inheritdoc cref="Info(ref LogText)"/>
    public void Debug([InterpolatedStringHandlerArgument("")] ref LogText message) => Write(LogLevel.Debug, ref message);

    /// <inheritdoc cref="Info(ref LogText)"/>
    public void Warning([InterpolatedStringHandlerArgument("")] ref LogText message) => Write(LogLevel.Warning, ref message);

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

/// <summary>
/// The console: information, warnings and errors (those two on stderr); the scripts' diagnostics
/// only when <see cref="Verbose"/>.
/// </summary>
/// <param name="output">Where ordinary lines go; the console's standard output when null.</param>
/// <param name="errors">Where warnings and errors go; the console's standard error when null.</param>
public sealed class ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null) : ITextLogSink
{
    public bool Verbose { get; init; }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (!Shows(level))
        {
            return;
        }
        WriterFor(level).WriteLine(message);
    }

    public void Write(in LogLine line)
    {
        if (!Shows(line.Level))
        {
            return;
        }
        WriterFor(line.Level).WriteLine(line.Message);
    }

    public bool Shows(LogLevel level) => Verbose || level != LogLevel.Debug;

    private TextWriter WriterFor(LogLevel level) => level >= LogLevel.Warning ? errors ?? Console.Error : output ?? Console.Out;
}

/// <summary>Keeps every line in memory, at every level; tests read it.</summary>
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

/// <summary>
/// Appends every line to a file, the level before all but ordinary ones, rolling it over to
/// <c>.1</c> when it grows past a limit.
/// </summary>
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
        _writer.Write(Prefix(line.Level));
        _writer.WriteLine(line.Message);
        RollOverWhenFull();
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        _writer ??= Open();
        _writer.Write(Prefix(level));
        _writer.WriteLine(message);
        RollOverWhenFull();
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug ",
        LogLevel.Warning => "WARNING ",
        LogLevel.Error => "ERROR ",
        _ => "",
    };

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

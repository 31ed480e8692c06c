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

/// <summary>The game's log: one message per line, ordinary or error, fanned out to its sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(new LogLine(LogLevel.Info, message));
    public void Error(string message) => Write(new LogLine(LogLevel.Error, message));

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

public sealed class ConsoleLogSink : ILogSink
{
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
public sealed class FileLogSink : ILogSink, IDisposable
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
        if (_writer.BaseStream.Length > _maxBytes)
        {
            _writer.Dispose();
            File.Move(_path, _path + ".1", overwrite: true);
            _writer = Open();
        }
    }

    private StreamWriter Open() => new(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };

    public void Dispose() => _writer?.Dispose();
}

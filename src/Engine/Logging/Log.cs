namespace FlumboozleBirds.Engine.Logging;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Receives every entry a <see cref="Log"/> writes.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log: entries at or above <see cref="MinimumLevel"/> go to every sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message);
        for (var i = 0; i < _sinks.Count; i++)
        {
            _sinks[i].Write(entry);
        }
    }
}

/// <summary>Keeps entries in memory, so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public IEnumerable<LogEntry> AtLeast(LogLevel level) => _entries.Where(e => e.Level >= level);

    public void Clear() => _entries.Clear();
}

/// <summary>Writes entries as lines to a text writer (the console or a log file).</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        lock (writer)
        {
            writer.WriteLine($"[{entry.Level}] {entry.Message}");
            writer.Flush();
        }
    }
}

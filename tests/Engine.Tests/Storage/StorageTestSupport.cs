using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Engine.Tests.Storage;

/// <summary>A log that keeps every entry, at every level.</summary>
public sealed class CapturedLog
{
    private readonly MemoryLogSink _sink = new();

    public CapturedLog()
    {
        Log = new Log { MinimumLevel = LogLevel.Debug };
        Log.AddSink(_sink);
    }

    public Log Log { get; }

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;

    public string[] Warnings => _sink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
}

/// <summary>A fact that only makes sense where files have Unix permission bits.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file modes only";
        }
    }
}

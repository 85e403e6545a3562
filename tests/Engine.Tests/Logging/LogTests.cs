/*
 * Checks that a log filters entries by level and passes the rest to each sink it holds, in the
 * order they were written. Sinks that keep entries in memory, or write to a string, let the tests
 * compare exact output.
 */
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Engine.Tests.Logging;

public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Debug, new[] { "debug", "info", "warning", "error" })]
    [InlineData(LogLevel.Info, new[] { "info", "warning", "error" })]
    [InlineData(LogLevel.Warning, new[] { "warning", "error" })]
    [InlineData(LogLevel.Error, new[] { "error" })]
    public void Entries_below_the_minimum_level_are_dropped(LogLevel minimum, string[] kept)
    {
        var sink = new MemoryLogSink();
        var log = new Log { MinimumLevel = minimum };
        log.AddSink(sink);

        log.Debug("debug");
        log.Info("info");
        log.Warning("warning");
        log.Error("error");

        // The minimum itself is kept: with Warning as the minimum, "warning" and "error" pass
        // while "debug" and "info" are dropped.
        Assert.Equal(kept, sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void The_default_level_drops_debug_entries()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        log.Debug("noise");
        log.Info("news");

        Assert.Equal([new LogEntry(LogLevel.Info, "news")], sink.Entries);
    }

    [Fact]
    public void Every_sink_hears_each_entry_until_removed()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        var log = new Log();
        log.AddSink(first);
        log.AddSink(second);

        log.Warning("both");
        // Removal affects only later entries: the second sink keeps "both" but does not get "first
        // only".
        log.RemoveSink(second);
        log.Error("first only");

        Assert.Equal(["both", "first only"], first.Entries.Select(e => e.Message));
        Assert.Equal(["both"], second.Entries.Select(e => e.Message));
        // Filters what the sink has stored, apart from the log's own minimum: the warning is held
        // but lies below Error.
        Assert.Equal(["first only"], first.AtLeast(LogLevel.Error).Select(e => e.Message));

        first.Clear();
        Assert.Empty(first.Entries);
    }

    [Fact]
    public void A_text_sink_writes_one_line_per_entry_with_its_level()
    {
        var writer = new StringWriter();
        var log = new Log();
        log.AddSink(new TextLogSink(writer));

        log.Warning("low fuel");
        log.Error("out of fuel");

        // Each entry ends with the platform's line break, including the last, so the expected text
        // is built from Environment.NewLine.
        Assert.Equal($"[Warning] low fuel{Environment.NewLine}[Error] out of fuel{Environment.NewLine}", writer.ToString());
    }
}

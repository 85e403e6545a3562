using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace FlumboozleBirds.Server.Logging;

/// <summary>
/// One line per log line: UTC time, level, category, the request id in brackets when the line belongs to a request,
/// then the message. A message or exception of several lines is written as several such lines, so every line of the
/// log can be sorted by time and found by request id.
/// </summary>
internal sealed class TextLogFormatter() : ConsoleFormatter(FormatterName)
{
    public const string FormatterName = "flumboozle-text";

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        var message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        if (string.IsNullOrEmpty(message) && logEntry.Exception is null)
            return;
        var requestId = RequestIdOf(scopeProvider);
        var prefix = string.Create(CultureInfo.InvariantCulture,
            $"{DateTimeOffset.UtcNow.ToString(ConsoleLogging.TimestampFormat, CultureInfo.InvariantCulture)} {Level(logEntry.LogLevel)} {logEntry.Category}:{(requestId is null ? "" : $" [{requestId}]")} ");
        var text = logEntry.Exception is null ? message : $"{message}\n{logEntry.Exception}";
        foreach (var line in text.ReplaceLineEndings("\n").Split('\n'))
        {
            textWriter.Write(prefix);
            textWriter.Write(line);
            textWriter.Write('\n');
        }
    }

    /// <summary>The id the framework gives each request, found among the scopes the line is written in.</summary>
    private static string? RequestIdOf(IExternalScopeProvider? scopes)
    {
        string? id = null;
        scopes?.ForEachScope((scope, _) =>
        {
            if (id is null && scope is IEnumerable<KeyValuePair<string, object?>> values)
                id = values.FirstOrDefault(v => v.Key == "RequestId").Value?.ToString();
        }, (object?)null);
        return id;
    }

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info ",
        LogLevel.Warning => "warn ",
        LogLevel.Error => "error",
        LogLevel.Critical => "crit ",
        _ => "none ",
    };
}

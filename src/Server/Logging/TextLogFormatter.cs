using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace FlumboozleBirds.Server.Logging;

/// <summary>
/// One line per log line: UTC time, level, category, the request id in brackets when the line belongs to a request,
/// then the message. A message or exception of several lines is written as several such lines, so every line of the
/// log can be sorted by time and found by request id. Every request writes a line, so the pieces go straight to the
/// writer instead of through strings of their own.
/// </summary>
internal sealed class TextLogFormatter() : ConsoleFormatter(FormatterName)
{
    public const string FormatterName = "flumboozle-text";

    // What string.ReplaceLineEndings takes for a line ending.
    private static readonly SearchValues<char> LineEndings = SearchValues.Create("\r\n\f\u0085\u2028\u2029");

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        var message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        if (string.IsNullOrEmpty(message) && logEntry.Exception is null)
            return;
        var requestId = RequestIdOf(scopeProvider);
        Span<char> time = stackalloc char[32];
        DateTimeOffset.UtcNow.TryFormat(time, out var timeLength, ConsoleLogging.TimestampFormat, CultureInfo.InvariantCulture);
        var rest = (logEntry.Exception is null ? message : $"{message}\n{logEntry.Exception}").AsSpan();
        while (true)
        {
            var end = rest.IndexOfAny(LineEndings);
            textWriter.Write(time[..timeLength]);
            textWriter.Write(' ');
            textWriter.Write(Level(logEntry.LogLevel));
            textWriter.Write(' ');
            textWriter.Write(logEntry.Category);
            textWriter.Write(':');
            if (requestId is not null)
            {
                textWriter.Write(" [");
                textWriter.Write(requestId);
                textWriter.Write(']');
            }
            textWriter.Write(' ');
            textWriter.Write(end < 0 ? rest : rest[..end]);
            textWriter.Write('\n');
            if (end < 0)
                return;
            var endLength = rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n' ? 2 : 1;
            rest = rest[(end + endLength)..];
        }
    }

    /// <summary>The id the framework gives each request, found among the scopes the line is written in.</summary>
    private static string? RequestIdOf(IExternalScopeProvider? scopes)
    {
        if (scopes is null)
            return null;
        var found = new StrongBox<string?>();
        scopes.ForEachScope(static (scope, found) =>
        {
            if (found.Value is not null)
                return;
            // The framework's request scope is a list: reading it by index needs no enumerator.
            if (scope is IReadOnlyList<KeyValuePair<string, object?>> list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i].Key == "RequestId")
                    {
                        found.Value = list[i].Value?.ToString();
                        return;
                    }
                }
            }
            else if (scope is IEnumerable<KeyValuePair<string, object?>> values)
            {
                found.Value = values.FirstOrDefault(v => v.Key == "RequestId").Value?.ToString();
            }
        }, found);
        return found.Value;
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

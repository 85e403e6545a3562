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

    private const int TimeLength = 32;

    // What string.ReplaceLineEndings takes for a line ending.
    private static readonly SearchValues<char> LineEndings = SearchValues.Create("\r\n\f\u0085\u2028\u2029");

    [ThreadStatic]
    private static StrongBox<string?>? _threadFound;

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        // The line every request ends with goes straight to the writer (told apart by type, so no other line pays for the check).
        if (typeof(TState) == typeof(AnsweredLine) && logEntry.Exception is null)
        {
            var state = logEntry.State;
            Span<char> now = stackalloc char[TimeLength];
            WritePrefix(now[..Now(now)], logEntry.LogLevel, logEntry.Category, RequestIdOf(scopeProvider), textWriter);
            Unsafe.As<TState, AnsweredLine>(ref state).WriteTo(textWriter);
            textWriter.Write('\n');
            return;
        }
        var message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        if (string.IsNullOrEmpty(message) && logEntry.Exception is null)
            return;
        var requestId = RequestIdOf(scopeProvider);
        Span<char> time = stackalloc char[TimeLength];
        time = time[..Now(time)];
        var rest = (logEntry.Exception is null ? message : $"{message}\n{logEntry.Exception}").AsSpan();
        while (true)
        {
            var end = rest.IndexOfAny(LineEndings);
            WritePrefix(time, logEntry.LogLevel, logEntry.Category, requestId, textWriter);
            textWriter.Write(end < 0 ? rest : rest[..end]);
            textWriter.Write('\n');
            if (end < 0)
                return;
            var endLength = rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n' ? 2 : 1;
            rest = rest[(end + endLength)..];
        }
    }

    private static int Now(Span<char> time)
    {
        DateTimeOffset.UtcNow.TryFormat(time, out var length, ConsoleLogging.TimestampFormat, CultureInfo.InvariantCulture);
        return length;
    }

    /// <summary>Time, level, category and request id of a line, up to its message.</summary>
    private static void WritePrefix(ReadOnlySpan<char> time, LogLevel level, string category, string? requestId, TextWriter textWriter)
    {
        textWriter.Write(time);
        textWriter.Write(' ');
        textWriter.Write(Level(level));
        textWriter.Write(' ');
        textWriter.Write(category);
        textWriter.Write(':');
        if (requestId is not null)
        {
            textWriter.Write(" [");
            textWriter.Write(requestId);
            textWriter.Write(']');
        }
        textWriter.Write(' ');
    }

    /// <summary>The id the framework gives each request, found among the scopes the line is written in.</summary>
    private static string? RequestIdOf(IExternalScopeProvider? scopes)
    {
        if (scopes is null)
            return null;
        // Every line looks, so the box the answer comes back in is the thread's own, emptied after each look.
        var found = _threadFound ??= new StrongBox<string?>();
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
        var requestId = found.Value;
        found.Value = null;
        return requestId;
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

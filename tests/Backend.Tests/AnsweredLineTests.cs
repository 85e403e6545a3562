/*
 * Compares a hand-written log line with the one the framework produces from the same template.
 * Both builds the two from one set of inputs: the line directly, and the reference by logging
 * through a capturing logger. The test then compares the message, the named values and the output
 * of the text log formatter. A change to the template or to the line's own formatting has to keep
 * all three equal.
 */
using System.Net;
using FlumboozleBirds.Server.Logging;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// The line every request ends with is written without a message string of its own; what it writes must be what the
/// framework's formatting of its template wrote, with the client's address as it was read before.
/// </summary>
public sealed class AnsweredLineTests
{
    /// <summary>
    /// The type arguments must follow the order of the placeholders in the template. The client is
    /// a string here, whereas AnsweredLine takes the address itself.
    /// </summary>
    private static readonly Action<ILogger, string, PathString, string, int, double, Exception?> Framework =
        LoggerMessage.Define<string, PathString, string, int, double>(LogLevel.Information, AnsweredLine.Id, AnsweredLine.Template);

    /// <summary>
    /// The rows cover what could be formatted differently: line breaks and a percent sign in the
    /// path, an empty path, a missing client, an IPv4 address mapped into IPv6, an IPv6 scope, and
    /// durations from 1e-9 to 99,999.95.
    /// </summary>
    public static TheoryData<string, string, string?, int, double> Lines() => new()
    {
        { "GET", "/v1/leaderboards/Arcade_BestScore_AllTime/around-player", "127.0.0.1", 200, 0.04 },
        { "POST", "/a b/ü\n\u2028%", "::ffff:10.0.0.7", 404, 12.35 },
        { "DELETE", "/x", "2001:db8::1", 500, 1234.56 },
        { "GET", "/", null, 101, 0.05 },
        { "HEAD", "", "fe80::1%3", 304, 99_999.95 },
        { "GET", "/health", "255.255.255.255", 599, 1e-9 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_says_what_the_frameworks_formatting_of_its_template_said(string method, string path, string? client, int status, double elapsedMs)
    {
        var (line, reference) = Both(method, path, client, status, elapsedMs);

        Assert.Equal(reference.Message, line.ToString());
        Assert.Equal(reference.Values, Values(line));
        // The reference entry holds the finished message and a formatter that just returns it, so
        // any difference comes from how the formatter handles an AnsweredLine.
        Assert.Equal(Text(new LogEntry<string>(LogLevel.Information, "Requests", AnsweredLine.Id, reference.Message, null, static (m, _) => m)),
            Text(new LogEntry<AnsweredLine>(LogLevel.Information, "Requests", AnsweredLine.Id, line, null, AnsweredLine.Format)));
    }

    private static (AnsweredLine Line, (string Message, List<(string, string?)> Values) Reference) Both(
        string method, string path, string? client, int status, double elapsedMs)
    {
        var address = client is null ? null : IPAddress.Parse(client);
        var line = new AnsweredLine(method, new PathString(path), address, status, elapsedMs);
        // How the client's address was told before: as IPv4 when the socket saw it mapped into IPv6.
        var clientText = address switch
        {
            null => "unknown",
            { IsIPv4MappedToIPv6: true } mapped => mapped.MapToIPv4().ToString(),
            _ => address.ToString(),
        };
        var capture = new Capture();
        // The delegate calls the logger before it returns, so the capture is filled by the next
        // line.
        Framework(capture, method, new PathString(path), clientText, status, elapsedMs, null);
        return (line, (capture.Message!, capture.Values!));
    }

    /// <summary>
    /// Values are compared as text, so the two sides may hold them as different types, such as an
    /// address and a string.
    /// </summary>
    private static List<(string, string?)> Values(IReadOnlyList<KeyValuePair<string, object?>> state) =>
        [.. state.Select(value => (value.Key, value.Value?.ToString()))];

    /// <summary>The text log's line after its time, which differs from call to call.</summary>
    private static string Text<TState>(LogEntry<TState> entry)
    {
        using var writer = new StringWriter();
        new TextLogFormatter().Write(entry, null, writer);
        // Skips the first 24 characters, which hold the time. A change to the width of that prefix
        // has to be followed here.
        return writer.ToString()[24..];
    }

    private sealed class Capture : ILogger
    {
        public string? Message { get; private set; }

        public List<(string, string?)>? Values { get; private set; }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Must be true: the delegate from LoggerMessage.Define skips Log for a disabled level,
        /// which would leave both properties null.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            Message = formatter(state, exception);
            // The framework's state is also a list of name and value pairs, which is what makes it
            // comparable with the line.
            Values = AnsweredLineTests.Values((IReadOnlyList<KeyValuePair<string, object?>>)state!);
        }
    }
}

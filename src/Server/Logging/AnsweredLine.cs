using System.Collections;
using System.Globalization;
using System.Net;

namespace FlumboozleBirds.Server.Logging;

/// <summary>
/// The line every request ends with, as its values: the text log writes it piece by piece (see
/// <see cref="TextLogFormatter"/>) instead of formatting a message string and boxing its numbers on every request; the
/// JSON log reads the same names and values the line always had.
/// </summary>
internal readonly struct AnsweredLine(string method, PathString path, IPAddress? client, int status, double elapsedMs)
    : IReadOnlyList<KeyValuePair<string, object?>>
{
    public const string Template = "{Method} {Path} from {Client} answered {Status} in {ElapsedMs:0.0} ms";

    /// <summary>The id the line had when it was declared as a logger message, so a log collector's filters still match.</summary>
    public static readonly EventId Id = new(1929160126, "Answered");

    public static readonly Func<AnsweredLine, Exception?, string> Format = static (line, _) => line.ToString();

    // An IPv6 address in its longest text, with room to spare.
    private const int MaxAddressLength = 64;

    public int Count => 6;

    public KeyValuePair<string, object?> this[int index] => index switch
    {
        0 => new("Method", method),
        1 => new("Path", path),
        2 => new("Client", ClientText()),
        3 => new("Status", status),
        4 => new("ElapsedMs", elapsedMs),
        5 => new("{OriginalFormat}", Template),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>Writes what <see cref="ToString"/> answers, without making it.</summary>
    public void WriteTo(TextWriter writer)
    {
        Span<char> text = stackalloc char[MaxAddressLength];
        writer.Write(method);
        writer.Write(' ');
        // Escaped as the path's text always is: no line ending or control character of a client's can split the line.
        writer.Write(path.ToString());
        writer.Write(" from ");
        writer.Write(text[..WriteClient(text)]);
        writer.Write(" answered ");
        status.TryFormat(text, out var length, provider: CultureInfo.InvariantCulture);
        writer.Write(text[..length]);
        writer.Write(" in ");
        elapsedMs.TryFormat(text, out length, "0.0", CultureInfo.InvariantCulture);
        writer.Write(text[..length]);
        writer.Write(" ms");
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{method} {path} from {ClientText()} answered {status} in {elapsedMs:0.0} ms");

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private string ClientText()
    {
        Span<char> text = stackalloc char[MaxAddressLength];
        return new string(text[..WriteClient(text)]);
    }

    /// <summary>The client's address as an IPv4 client is known, even on a socket that takes both kinds; "unknown" without one.</summary>
    private int WriteClient(Span<char> text)
    {
        if (client is null)
        {
            "unknown".CopyTo(text);
            return "unknown".Length;
        }
        if (!client.IsIPv4MappedToIPv6)
            return client.TryFormat(text, out var written) ? written : 0;
        Span<byte> bytes = stackalloc byte[16];
        client.TryWriteBytes(bytes, out _);
        var at = 0;
        for (var i = 12; i < 16; i++)
        {
            if (i > 12)
                text[at++] = '.';
            bytes[i].TryFormat(text[at..], out var length, provider: CultureInfo.InvariantCulture);
            at += length;
        }
        return at;
    }
}

using System.Collections.Concurrent;

namespace FlumboozleBirds.Server.Web;

/// <summary>
/// The public answers already built, so a page under load is written from memory. An answer is used again only while
/// its board is unchanged, and for a second at most, so a renamed player shows up soon; the cache empties itself when
/// it grows past its bound, as searches for ever-new names would make it.
/// </summary>
internal sealed class AnswerCache
{
    private const int MaxEntries = 4096;
    private const long LifetimeMs = 1000;

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public sealed record Entry(byte[] Body, string ContentType, string ETag, (DateTimeOffset, long) BoardVersion, long BuiltAtMs);

    public Entry? Find(string key, (DateTimeOffset, long) boardVersion) =>
        _entries.TryGetValue(key, out var entry) && entry.BoardVersion == boardVersion && Environment.TickCount64 - entry.BuiltAtMs < LifetimeMs
            ? entry
            : null;

    public Entry Keep(string key, byte[] body, string contentType, string etag, (DateTimeOffset, long) boardVersion)
    {
        if (_entries.Count >= MaxEntries)
            _entries.Clear();
        var entry = new Entry(body, contentType, etag, boardVersion, Environment.TickCount64);
        _entries[key] = entry;
        return entry;
    }
}

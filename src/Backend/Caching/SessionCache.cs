using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace FlumboozleBirds.Backend.Caching;

/// <summary>
/// The sessions requests have shown lately, keyed by the token's digest (never the token), so checking a session
/// costs one hash and no database read. An ended session is forgotten in the same step as it ends in the database.
/// </summary>
internal sealed class SessionCache(IBackendStore store)
{
    private const int Capacity = 200_000;
    private readonly ReadThroughCache<DigestKey, (long PlayerId, DateTimeOffset ExpiresAt)> _sessions = new(Capacity);

    /// <summary>The player of a session that has not expired at <paramref name="now"/>; null when there is none.</summary>
    public long? PlayerOf(string token, DateTimeOffset now)
    {
        Span<byte> utf8 = stackalloc byte[Encoding.UTF8.GetMaxByteCount(token.Length)];
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(utf8[..Encoding.UTF8.GetBytes(token, utf8)], digest);
        var key = DigestKey.Of(digest);
        if (_sessions.TryGet(key, out var held))
            return held.ExpiresAt > now ? held.PlayerId : null;
        var stamp = _sessions.Stamp;
        if (store.FindSession(digest.ToArray(), now) is not { } found)
            return null;
        _sessions.Keep(stamp, [new(key, found)]);
        return found.PlayerId;
    }

    /// <summary>Ends one session in the database and here.</summary>
    public int End(byte[] tokenDigest)
    {
        var ended = store.DeleteSession(tokenDigest);
        _sessions.Remove(DigestKey.Of(tokenDigest));
        return ended;
    }

    /// <summary>Ends every session of the player in the database and here.</summary>
    public int EndAll(long playerId)
    {
        var ended = store.DeletePlayerSessions(playerId);
        ForgetPlayer(playerId);
        return ended;
    }

    /// <summary>Stores a new session; the player's oldest ones it ends are forgotten too.</summary>
    public void Start(byte[] tokenDigest, long playerId, DateTimeOffset now, DateTimeOffset expiresAt, int maxPerPlayer)
    {
        if (store.CreateSession(tokenDigest, playerId, now, expiresAt, maxPerPlayer) > 0)
            ForgetPlayer(playerId);
    }

    private void ForgetPlayer(long playerId) => _sessions.RemoveWhere(session => session.PlayerId == playerId);

    /// <summary>A SHA-256 digest as a value, so looking it up allocates nothing.</summary>
    private readonly record struct DigestKey(UInt128 First, UInt128 Second)
    {
        public static DigestKey Of(ReadOnlySpan<byte> digest) =>
            new(MemoryMarshal.Read<UInt128>(digest), MemoryMarshal.Read<UInt128>(digest[16..]));
    }
}

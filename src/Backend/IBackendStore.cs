using FlumboozleBirds.Backend.Ads;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Backend;

/// <summary>A player as stored. Secrets are never part of it except the password hash, which only log-in reads.</summary>
public sealed record PlayerRecord(long Id, DateTimeOffset CreatedAt, string? UserName, string? Email, string? DisplayName);

/// <summary>One value posted to a statistic's period by a player at a time.</summary>
public sealed record StatisticPost(StatisticDefinition Statistic, DateTimeOffset PeriodStart, long PlayerId, long Value, DateTimeOffset PostedAt);

/// <summary>One row of a board: the ordering key and the player it belongs to.</summary>
public readonly record struct RankedValue(long Value, long ReachedAtMs, long PlayerId) : IComparable<RankedValue>
{
    /// <summary>Best first: the highest value, then whoever reached it first, then the lower player id.</summary>
    public int CompareTo(RankedValue other)
    {
        var byValue = other.Value.CompareTo(Value);
        if (byValue != 0)
            return byValue;
        var byTime = ReachedAtMs.CompareTo(other.ReachedAtMs);
        return byTime != 0 ? byTime : PlayerId.CompareTo(other.PlayerId);
    }

    public static bool operator <(RankedValue left, RankedValue right) => left.CompareTo(right) < 0;

    public static bool operator <=(RankedValue left, RankedValue right) => left.CompareTo(right) <= 0;

    public static bool operator >(RankedValue left, RankedValue right) => left.CompareTo(right) > 0;

    public static bool operator >=(RankedValue left, RankedValue right) => left.CompareTo(right) >= 0;
}

/// <summary>Persistence of the backend. Implementations must be safe for concurrent callers.</summary>
public interface IBackendStore : IDisposable
{
    /// <summary>Throws when the database cannot answer a trivial query.</summary>
    void Ping();

    /// <summary>
    /// Where a snapshot of the boards is kept beside the database, and the database file as this store found it: null
    /// when it held writes its file does not show yet, so that no snapshot can match it.
    /// </summary>
    (string Path, DatabaseStamp? FoundAs) BoardSnapshotPlace { get; }

    /// <summary>
    /// Folds the write-ahead log into the database file and answers the file as it is then (any later write changes it);
    /// null when that failed or a reader kept the log from being folded in.
    /// </summary>
    DatabaseStamp? Settle();

    /// <summary>Whether a write could start within <paramref name="within"/>: false while another writer holds the database that long.</summary>
    bool CanStartWrite(TimeSpan within);

    /// <summary>Finds the player behind a custom id digest, or creates one when asked to. Null when absent and not created.</summary>
    (long PlayerId, bool Created)? FindOrCreateCustomIdPlayer(byte[] customIdDigest, bool create, DateTimeOffset now);

    /// <summary>The new player's id, or null (and nothing written) when the user name is taken.</summary>
    long? CreateRegisteredPlayer(string userName, string email, string passwordHash, DateTimeOffset now);

    /// <summary>The player id and password hash of a registered user name (matched without regard to case).</summary>
    (long PlayerId, string PasswordHash)? FindCredentials(string userName);

    PlayerRecord? FindPlayer(long playerId);

    void SetDisplayName(long playerId, string displayName);

    IReadOnlyDictionary<long, string?> GetDisplayNames(IReadOnlyCollection<long> playerIds);

    /// <summary>
    /// Up to <paramref name="limit"/> players with a row on the statistic period whose display name contains
    /// <paramref name="text"/> (ASCII letters matched without regard to case), with their names.
    /// </summary>
    IReadOnlyList<(long PlayerId, string DisplayName)> FindBoardPlayersByName(string statistic, DateTimeOffset periodStart, string text, int limit);

    /// <summary>Stores a session, then ends the player's oldest ones beyond <paramref name="maxPerPlayer"/>; answers how many it ended.</summary>
    int CreateSession(byte[] tokenDigest, long playerId, DateTimeOffset now, DateTimeOffset expiresAt, int maxPerPlayer);

    /// <summary>Ends one session; answers how many ended (0 or 1).</summary>
    int DeleteSession(byte[] tokenDigest);

    /// <summary>Ends every session of the player; answers how many ended.</summary>
    int DeletePlayerSessions(long playerId);

    /// <summary>The player and end of a session that has not expired at <paramref name="now"/>.</summary>
    (long PlayerId, DateTimeOffset ExpiresAt)? FindSession(byte[] tokenDigest, DateTimeOffset now);

    IReadOnlyDictionary<string, string> GetUserData(long playerId);

    /// <summary>Writes the changes and answers the whole map, or null (and writes nothing) when the map would exceed <paramref name="maxKeys"/>.</summary>
    IReadOnlyDictionary<string, string>? UpdateUserData(long playerId, IReadOnlyDictionary<string, string> changes, int maxKeys);

    /// <summary>
    /// Combines each posted value with the player's current one, in order and in one transaction, and answers the
    /// stored rows in the same order. A later post in the batch sees the result of an earlier one.
    /// </summary>
    IReadOnlyList<RankedValue> PostStatistics(IReadOnlyList<StatisticPost> posts);

    /// <summary>The player's rows for the given statistic periods.</summary>
    IReadOnlyDictionary<string, long> GetPlayerStatistics(long playerId, IReadOnlyCollection<(string Statistic, DateTimeOffset PeriodStart)> keys);

    /// <summary>Every row of one statistic period, best first.</summary>
    IReadOnlyList<RankedValue> ReadBoard(string statistic, DateTimeOffset periodStart);

    /// <summary>
    /// Keeps one replay file behind the entries it verified, once however many boards it went to: each entry's replay
    /// that reached another value is replaced, one that reached the same value stays. A file no entry refers to any
    /// more is removed.
    /// </summary>
    void KeepReplay(byte[] replay, IReadOnlyList<VerifiedEntry> entries, DateTimeOffset now);

    /// <summary>The replay kept behind a player's entry of a statistic period and the value it reached, or null.</summary>
    (long Value, byte[] Replay)? FindReplay(string statistic, DateTimeOffset periodStart, long playerId);

    /// <summary>The value each kept replay of one statistic period reached, by player.</summary>
    IEnumerable<KeyValuePair<long, long>> ReadReplayValues(string statistic, DateTimeOffset periodStart);

    /// <summary>Adds one report to the counts of a unit's creative.</summary>
    void RecordAdEvent(string unitId, string creativeId, AdEvent adEvent, DateTimeOffset now);

    /// <summary>The counts of every unit and creative with a report, ordered by unit and creative.</summary>
    IReadOnlyList<AdStatisticsRow> ReadAdStatistics();
}

/// <summary>A player's entry of a statistic period and the value a replay verified it at.</summary>
public readonly record struct VerifiedEntry(string Statistic, DateTimeOffset PeriodStart, long PlayerId, long Value);

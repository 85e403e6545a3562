namespace FlumboozleBirds.Contracts;

/// <summary>
/// Body of POST /v1/player/statistics. <see cref="Replay"/> is the recorded run behind the values, as base64 of the
/// replay file; the server replays it and marks the values it reaches as verified.
/// </summary>
public sealed record UpdateStatisticsRequest(IReadOnlyList<StatisticUpdateItem>? Statistics, string? Replay = null);

/// <summary>One posted value; the server combines it with the player's current one.</summary>
public sealed record StatisticUpdateItem(string? Name, int Value);

/// <summary>
/// The player's values, as stored after a post or on a read. After a post with a replay that verified none of the
/// values, <see cref="ReplayRefusal"/> says why.
/// </summary>
public sealed record StatisticsResponse(IReadOnlyList<StatisticValueItem> Statistics, string? ReplayRefusal = null);

/// <summary>A stored value; <see cref="Verified"/> when the replay kept with it reached it.</summary>
public sealed record StatisticValueItem(string Name, long Value, bool Verified = false);

/// <summary>
/// A page of a board in its current period. <see cref="ResetsAt"/> is null for a board that never resets;
/// <see cref="PlayerHasEntry"/> says whether the caller has a row in this period.
/// </summary>
public sealed record LeaderboardResponse(
    string Statistic,
    DateTimeOffset PeriodStart,
    DateTimeOffset? ResetsAt,
    int TotalEntries,
    bool PlayerHasEntry,
    IReadOnlyList<LeaderboardEntryItem> Entries);

/// <summary>
/// One row of a board. Position counts from 0; the display name is empty for a player who has none.
/// <see cref="Verified"/> says the server replayed the run behind the value and reached it.
/// </summary>
public sealed record LeaderboardEntryItem(int Position, long PlayerId, string DisplayName, long StatValue, bool Verified = false);

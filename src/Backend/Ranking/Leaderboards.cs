namespace FlumboozleBirds.Backend.Ranking;

/// <summary>One board (a statistic in one period) held in memory for rank queries; the database stays the record.</summary>
internal sealed class Board
{
    private readonly OrderStatisticList<RankedValue> order;
    private readonly Dictionary<long, RankedValue> byPlayer;
    private readonly Lock sync = new();

    public Board(IEnumerable<RankedValue> rows)
    {
        var sorted = rows.ToList();
        sorted.Sort();
        order = OrderStatisticList<RankedValue>.FromSorted(sorted);
        byPlayer = new Dictionary<long, RankedValue>(sorted.Count);
        foreach (var row in sorted)
            byPlayer[row.PlayerId] = row;
    }

    public void Put(RankedValue row)
    {
        lock (sync)
        {
            if (byPlayer.TryGetValue(row.PlayerId, out var old))
            {
                if (old == row)
                    return;
                order.Remove(old);
            }
            byPlayer[row.PlayerId] = row;
            order.Add(row);
        }
    }

    /// <summary>
    /// One consistent page: from <paramref name="start"/>, or centred on the player when <paramref name="aroundPlayer"/>
    /// (shifted to stay inside the board, the top when the player has no row).
    /// </summary>
    public (int Start, int Total, bool PlayerHasEntry, List<RankedValue> Rows) Page(long playerId, bool aroundPlayer, int start, int max)
    {
        lock (sync)
        {
            int? position = byPlayer.TryGetValue(playerId, out var own) ? order.RankOf(own) : null;
            if (aroundPlayer)
                start = position is { } p ? Math.Clamp(p - (max - 1) / 2, 0, Math.Max(0, order.Count - max)) : 0;
            return (start, order.Count, position is not null, order.Range(start, max));
        }
    }
}

/// <summary>The boards of the current periods, loaded from the store when first needed; a board of a past period is dropped.</summary>
internal sealed class BoardCache(IBackendStore store)
{
    private readonly Dictionary<string, (DateTimeOffset PeriodStart, Board Board)> boards = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public Board Get(string statistic, DateTimeOffset periodStart)
    {
        lock (gate)
        {
            if (boards.TryGetValue(statistic, out var cached) && cached.PeriodStart == periodStart)
                return cached.Board;
            var board = new Board(store.ReadBoard(statistic, periodStart));
            // A late request of the previous period must not evict the newer board.
            if (cached.Board is null || periodStart > cached.PeriodStart)
                boards[statistic] = (periodStart, board);
            return board;
        }
    }
}

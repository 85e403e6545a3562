namespace FlumboozleBirds.Backend.Ranking;

/// <summary>One board (a statistic in one period) held in memory for rank queries; the database stays the record.</summary>
internal sealed class Board
{
    private readonly OrderStatisticList<RankedValue> _order;
    private readonly Dictionary<long, RankedValue> _byPlayer;
    private readonly Lock _sync = new();

    public Board(IEnumerable<RankedValue> rows)
    {
        var sorted = rows.ToList();
        sorted.Sort();
        _order = OrderStatisticList<RankedValue>.FromSorted(sorted);
        _byPlayer = new Dictionary<long, RankedValue>(sorted.Count);
        foreach (var row in sorted)
            _byPlayer[row.PlayerId] = row;
    }

    public void Put(RankedValue row)
    {
        lock (_sync)
        {
            if (_byPlayer.TryGetValue(row.PlayerId, out var old))
            {
                if (old == row)
                    return;
                _order.Remove(old);
            }
            _byPlayer[row.PlayerId] = row;
            _order.Add(row);
        }
    }

    /// <summary>
    /// One consistent page: from <paramref name="start"/>, or centred on the player when <paramref name="aroundPlayer"/>
    /// (shifted to stay inside the board, the top when the player has no row).
    /// </summary>
    public (int Start, int Total, bool PlayerHasEntry, List<RankedValue> Rows) Page(long playerId, bool aroundPlayer, int start, int max)
    {
        lock (_sync)
        {
            int? position = _byPlayer.TryGetValue(playerId, out var own) ? _order.RankOf(own) : null;
            if (aroundPlayer)
                start = position is { } p ? Math.Clamp(p - (max - 1) / 2, 0, Math.Max(0, _order.Count - max)) : 0;
            return (start, _order.Count, position is not null, _order.Range(start, max));
        }
    }
}

/// <summary>The boards of the current periods, loaded from the store when first needed; a board of a past period is dropped.</summary>
internal sealed class BoardCache(IBackendStore store)
{
    private readonly Dictionary<string, (DateTimeOffset PeriodStart, Board Board)> _boards = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public Board Get(string statistic, DateTimeOffset periodStart)
    {
        lock (_gate)
        {
            if (_boards.TryGetValue(statistic, out var cached) && cached.PeriodStart == periodStart)
                return cached.Board;
            var board = new Board(store.ReadBoard(statistic, periodStart));
            // A late request of the previous period must not evict the newer board.
            if (cached.Board is null || periodStart > cached.PeriodStart)
                _boards[statistic] = (periodStart, board);
            return board;
        }
    }
}

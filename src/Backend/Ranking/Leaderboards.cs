namespace FlumboozleBirds.Backend.Ranking;

/// <summary>One board (a statistic in one period) held in memory for rank queries; the database stays the record.</summary>
internal sealed class Board
{
    private readonly OrderStatisticList<RankedValue> order;
    private readonly Dictionary<long, RankedValue> byPlayer;

    public Board(IEnumerable<RankedValue> rows)
    {
        var sorted = rows.ToList();
        sorted.Sort();
        order = OrderStatisticList<RankedValue>.FromSorted(sorted);
        byPlayer = new Dictionary<long, RankedValue>(sorted.Count);
        foreach (var row in sorted)
            byPlayer[row.PlayerId] = row;
    }

    /// <summary>Guards both the list and the database write that feeds it, so they change in the same order.</summary>
    public object Gate { get; } = new();

    public int Count => order.Count;

    public void Put(RankedValue row)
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

    /// <summary>The player's 0-based position, or null when the player has no row.</summary>
    public int? PositionOf(long playerId) =>
        byPlayer.TryGetValue(playerId, out var row) ? order.RankOf(row) : null;

    public List<RankedValue> Range(int start, int count) => order.Range(start, count);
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

using System.Collections.Concurrent;

namespace FlumboozleBirds.Backend.Ranking;

/// <summary>One board (a statistic in one period) held in memory for rank queries; the database stays the record.</summary>
internal sealed class Board
{
    private readonly OrderStatisticList<RankedValue> _order;
    private readonly Dictionary<long, RankedValue> _byPlayer;
    private readonly Lock _sync = new();
    private long _version;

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
            _version++;
        }
    }

    /// <summary>Moves on with every change of a row, so an answer built from the board can tell it is out of date.</summary>
    public long Version
    {
        get
        {
            lock (_sync)
                return _version;
        }
    }

    public int Count
    {
        get
        {
            lock (_sync)
                return _order.Count;
        }
    }

    /// <summary>The player's place on the board and the row it holds, or null when the player has no row.</summary>
    public (int Position, RankedValue Row)? Find(long playerId)
    {
        lock (_sync)
            return _byPlayer.TryGetValue(playerId, out var row) ? (_order.RankOf(row), row) : null;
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

/// <summary>A board and the period it ranks.</summary>
internal sealed record HeldBoard(DateTimeOffset PeriodStart, Board Board);

/// <summary>
/// The boards of the current periods, loaded from the store when first needed. Each statistic has a slot of its own,
/// so loading one board never holds up a reader or writer of another, and a reset loads only the new period's board.
/// </summary>
internal sealed class BoardCache(IBackendStore store)
{
    private readonly ConcurrentDictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    /// <summary>
    /// The board of <paramref name="periodStart"/>, or of the newer period already held: a request that began just
    /// before a reset is answered from the board that replaced the old one instead of reloading the old one.
    /// </summary>
    public HeldBoard Get(string statistic, DateTimeOffset periodStart)
    {
        var slot = _slots.GetOrAdd(statistic, static _ => new Slot());
        if (slot.Held is { } held && held.PeriodStart >= periodStart)
            return held;
        lock (slot.Loading)
        {
            if (slot.Held is { } loaded && loaded.PeriodStart >= periodStart)
                return loaded;
            var board = new HeldBoard(periodStart, new Board(store.ReadBoard(statistic, periodStart)));
            slot.Held = board;
            return board;
        }
    }

    private sealed class Slot
    {
        public readonly Lock Loading = new();

        // Read without the lock: at a reset the slot is pointed at the new period's board, the old one is not edited.
        public volatile HeldBoard? Held;
    }
}

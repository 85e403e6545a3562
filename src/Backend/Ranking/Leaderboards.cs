using System.Collections.Concurrent;

namespace FlumboozleBirds.Backend.Ranking;

/// <summary>
/// One board (a statistic in one period) held in memory for rank queries; the database stays the record.
/// Rows change on one writer at a time; readers take no lock. A reader notes the write count, reads, and keeps what
/// it read only when no write began or ended meanwhile (a write makes the count odd while it edits); a read that
/// overlapped a write may have seen half an edit, so it is thrown away and tried again. A reader that keeps losing
/// to writes waits for the writer's lock instead, so it always finishes.
/// </summary>
internal sealed class Board
{
    private const int OptimisticTries = 4;
    private readonly OrderStatisticList<RankedValue> _order;
    private readonly RowsByPlayer _byPlayer;
    private readonly Lock _writing = new();
    private int _writes;
    private long _version;

    /// <summary>A board of rows already sorted best first; its two indexes are built side by side.</summary>
    public Board(IReadOnlyList<RankedValue> sorted)
    {
        OrderStatisticList<RankedValue>? order = null;
        RowsByPlayer? byPlayer = null;
        Parallel.Invoke(
            () => order = OrderStatisticList<RankedValue>.FromSorted(sorted),
            () => byPlayer = new RowsByPlayer(sorted));
        _order = order!;
        _byPlayer = byPlayer!;
    }

    public void Put(RankedValue row)
    {
        lock (_writing)
        {
            var had = _byPlayer.TryGet(row.PlayerId, out var old);
            if (had && old == row)
                return;
            // Full fences on both sides: no edit may be seen before the count turns odd or after it turns even.
            Interlocked.Increment(ref _writes);
            if (had)
                _order.Remove(old);
            _byPlayer.Set(row);
            _order.Add(row);
            Interlocked.Increment(ref _version);
            Interlocked.Increment(ref _writes);
        }
    }

    /// <summary>Moves on with every change of a row, so an answer built from the board can tell it is out of date.</summary>
    public long Version => Interlocked.Read(ref _version);

    public int Count => Read(0, static (board, _) => board._order.Count);

    /// <summary>The player's place on the board and the row it holds, or null when the player has no row.</summary>
    public (int Position, RankedValue Row)? Find(long playerId) => Read(playerId, static (board, id) =>
        board._byPlayer.TryGet(id, out var row) ? (board._order.RankOf(row), row) : ((int, RankedValue)?)null);

    /// <summary>
    /// One consistent page: from <paramref name="start"/>, or centred on the player when <paramref name="aroundPlayer"/>
    /// (shifted to stay inside the board, the top when the player has no row).
    /// </summary>
    public (int Start, int Total, bool PlayerHasEntry, List<RankedValue> Rows) Page(long playerId, bool aroundPlayer, int start, int max) =>
        Read((playerId, aroundPlayer, start, max), static (board, ask) =>
        {
            var order = board._order;
            int? position = board._byPlayer.TryGet(ask.playerId, out var own) ? order.RankOf(own) : null;
            var first = ask.start;
            if (ask.aroundPlayer)
                first = position is { } p ? Math.Clamp(p - (ask.max - 1) / 2, 0, Math.Max(0, order.Count - ask.max)) : 0;
            return (first, order.Count, position is not null, order.Range(first, ask.max));
        });

    private TResult Read<TState, TResult>(TState state, Func<Board, TState, TResult> read)
    {
        for (var attempt = 0; attempt < OptimisticTries; attempt++)
        {
            var before = Volatile.Read(ref _writes);
            if ((before & 1) != 0)
            {
                Thread.SpinWait(20);
                continue;
            }
            try
            {
                var result = read(this, state);
                Interlocked.MemoryBarrier();
                if (Volatile.Read(ref _writes) == before)
                    return result;
            }
            // Half an edit can send a read out of bounds or into a slot not yet filled; the count tells it to retry.
            catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or NullReferenceException)
            {
            }
        }
        lock (_writing)
            return read(this, state);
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

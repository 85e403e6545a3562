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

    // The order holds player ids only, ranked by the rows they have here: each row is kept once.
    private readonly RowsByPlayer _byPlayer;
    private readonly OrderStatisticList<long> _order;
    private readonly Lock _writing = new();
    private int _writes;
    private long _version;

    /// <summary>A board of rows already sorted best first.</summary>
    public Board(IReadOnlyList<RankedValue> sorted)
    {
        RowsByPlayer? byPlayer = null;
        var ids = new long[sorted.Count];
        Parallel.Invoke(
            () => byPlayer = new RowsByPlayer(sorted),
            () =>
            {
                for (var i = 0; i < ids.Length; i++)
                    ids[i] = sorted[i].PlayerId;
            });
        _byPlayer = byPlayer!;
        _order = OrderStatisticList<long>.FromSorted(ids, new ByRow(_byPlayer));
    }

    private Board(RowsByPlayer byPlayer, long[] order)
    {
        _byPlayer = byPlayer;
        _order = OrderStatisticList<long>.FromSorted(order, new ByRow(byPlayer));
    }

    /// <summary>A board as <see cref="Kept"/> answered it: the slots of its rows by player, and its players best first.</summary>
    public static Board Restore(RankedValue[] slots, long[] order) => new(new RowsByPlayer(slots, order.Length), order);

    /// <summary>A copy of the board's rows by player (as laid out) and of its players best first, taken between writes.</summary>
    public (RankedValue[] Slots, long[] Order) Kept()
    {
        lock (_writing)
            return (_byPlayer.Slots.ToArray(), _order.ToArray());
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
            // Taken out while the old row still ranks it, put back once the new one does.
            if (had)
                _order.Remove(row.PlayerId);
            _byPlayer.Set(row);
            _order.Add(row.PlayerId);
            Interlocked.Increment(ref _version);
            Interlocked.Increment(ref _writes);
        }
    }

    /// <summary>Moves on with every change of a row, so an answer built from the board can tell it is out of date.</summary>
    public long Version => Interlocked.Read(ref _version);

    public int Count => Read(0, static (board, _) => board._order.Count);

    /// <summary>The player's place on the board and the row it holds, or null when the player has no row.</summary>
    public (int Position, RankedValue Row)? Find(long playerId) => Read(playerId, static (board, id) =>
        board._byPlayer.TryGet(id, out var row) ? (board._order.RankOf(id), row) : ((int, RankedValue)?)null);

    /// <summary>
    /// One consistent page, as many rows as <paramref name="rows"/> holds: from <paramref name="start"/>, or centred on the
    /// player when <paramref name="aroundPlayer"/> (shifted to stay inside the board, the top when the player has no row).
    /// Filled into the caller's buffer, since every game asks for pages all the time.
    /// </summary>
    public (int Start, int Total, bool PlayerHasEntry, int Count) Page(long playerId, bool aroundPlayer, int start, Span<RankedValue> rows) =>
        Read(new PageAsk(playerId, aroundPlayer, start, rows), static (board, ask) =>
        {
            var order = board._order;
            var max = ask.Rows.Length;
            int? position = board._byPlayer.TryGet(ask.PlayerId, out _) ? order.RankOf(ask.PlayerId) : null;
            var first = ask.Start;
            if (ask.AroundPlayer)
                first = position is { } p ? Math.Clamp(p - (max - 1) / 2, 0, Math.Max(0, order.Count - max)) : 0;
            Span<long> ids = stackalloc long[max];
            var count = order.CopyTo(first, ids);
            for (var i = 0; i < count; i++)
                ask.Rows[i] = ByRow.RowOf(board._byPlayer, ids[i]);
            return (first, order.Count, position is not null, count);
        });

    private readonly ref struct PageAsk(long playerId, bool aroundPlayer, int start, Span<RankedValue> rows)
    {
        public long PlayerId { get; } = playerId;

        public bool AroundPlayer { get; } = aroundPlayer;

        public int Start { get; } = start;

        public Span<RankedValue> Rows { get; } = rows;
    }

    private TResult Read<TState, TResult>(TState state, Func<Board, TState, TResult> read) where TState : allows ref struct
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

/// <summary>Player ids in the order of the rows they hold: best first.</summary>
internal sealed class ByRow(RowsByPlayer rows) : IComparer<long>
{
    public int Compare(long x, long y) => x == y ? 0 : RowOf(rows, x).CompareTo(RowOf(rows, y));

    /// <summary>
    /// The row of a player on the board. Every id the order holds has one; a read that raced a write may not find it,
    /// and the board then throws that read away.
    /// </summary>
    public static RankedValue RowOf(RowsByPlayer rows, long playerId) =>
        rows.TryGet(playerId, out var row) ? row : throw new InvalidOperationException($"Player {playerId} has no row on the board.");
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
    /// Takes the boards of <paramref name="wanted"/> from the snapshot a stopped server left, when the store found the
    /// database as that server left it; a board already held stays. Answers how many boards it took.
    /// </summary>
    public int Restore(IReadOnlyCollection<(string Statistic, DateTimeOffset PeriodStart)> wanted)
    {
        if (store.BoardSnapshotPlace is not (var path, { } foundAs) || BoardSnapshot.Read(path, foundAs) is not { } kept)
            return 0;
        var restored = 0;
        foreach (var key in wanted)
        {
            if (!kept.TryGetValue(key, out var board))
                continue;
            var slot = _slots.GetOrAdd(key.Statistic, static _ => new Slot());
            lock (slot.Loading)
            {
                if (slot.Held is not null)
                    continue;
                slot.Held = new HeldBoard(key.PeriodStart, board);
                restored++;
            }
        }
        return restored;
    }

    /// <summary>
    /// Writes the boards held to the snapshot beside the database, for the next start; called once the last write is
    /// stored. Nothing is written when the store cannot fold its log in, since no stamp would then match.
    /// </summary>
    public void Save()
    {
        if (store.Settle() is not { } stamp)
            return;
        var boards = _slots
            .Select(slot => (Statistic: slot.Key, slot.Value.Held))
            .Where(slot => slot.Held is not null)
            .Select(slot => (slot.Statistic, slot.Held!.PeriodStart, slot.Held.Board))
            .ToList();
        BoardSnapshot.Write(store.BoardSnapshotPlace.Path, stamp, boards);
    }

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

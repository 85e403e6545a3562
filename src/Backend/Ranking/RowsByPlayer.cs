namespace FlumboozleBirds.Backend.Ranking;

/// <summary>
/// A board's row of each player: one array of rows searched by player id with linear probing. A board of a million
/// players is held for the server's whole life, and a dictionary's entries and buckets took two thirds more memory.
/// Rows are never removed from a board, so there is nothing to delete. Not thread-safe; <see cref="Board"/> guards it.
/// </summary>
internal sealed class RowsByPlayer
{
    // Fuller than a dictionary dares: player ids are mostly consecutive, and the multiplicative hash spreads them evenly.
    private const double MaxLoad = 0.9;

    // A slot whose PlayerId is 0 is free: player ids start at 1.
    private RankedValue[] _slots;

    public RowsByPlayer(IReadOnlyCollection<RankedValue> rows)
    {
        _slots = new RankedValue[SlotsFor(rows.Count)];
        foreach (var row in rows)
            Set(row);
    }

    /// <summary>Takes over slots laid out by this class, as a snapshot of a board kept them.</summary>
    public RowsByPlayer(RankedValue[] slots, int count)
    {
        _slots = slots;
        Count = count;
    }

    public int Count { get; private set; }

    /// <summary>The slots as laid out, free ones included: what a snapshot of the board keeps.</summary>
    public ReadOnlySpan<RankedValue> Slots => _slots;

    public bool TryGet(long playerId, out RankedValue row)
    {
        var slots = _slots;
        if (playerId != 0)
        {
            var i = Home(playerId, slots.Length);
            // Bounded by the length, so even a read that races a write (and is then thrown away) ends.
            for (var probes = 0; probes < slots.Length; probes++)
            {
                var slot = slots[i];
                if (slot.PlayerId == playerId)
                {
                    row = slot;
                    return true;
                }
                if (slot.PlayerId == 0)
                    break;
                i = i + 1 == slots.Length ? 0 : i + 1;
            }
        }
        row = default;
        return false;
    }

    /// <summary>Adds the player's row or replaces the one held.</summary>
    public void Set(RankedValue row)
    {
        ArgumentOutOfRangeException.ThrowIfZero(row.PlayerId);
        if (Count + 1 > _slots.Length * MaxLoad)
            Grow();
        if (Place(_slots, row))
            Count++;
    }

    private void Grow()
    {
        var bigger = new RankedValue[SlotsFor(Count + Count / 2 + 1)];
        foreach (var row in _slots)
        {
            if (row.PlayerId != 0)
                Place(bigger, row);
        }
        _slots = bigger;
    }

    /// <summary>Writes the row into its player's slot; true when the player had none.</summary>
    private static bool Place(RankedValue[] slots, RankedValue row)
    {
        var i = Home(row.PlayerId, slots.Length);
        while (true)
        {
            var held = slots[i].PlayerId;
            if (held == row.PlayerId || held == 0)
            {
                slots[i] = row;
                return held == 0;
            }
            i = i + 1 == slots.Length ? 0 : i + 1;
        }
    }

    private static int SlotsFor(int count) => Math.Max(8, (int)(count / MaxLoad) + 1);

    /// <summary>
    /// Fibonacci hashing, then the high half scaled onto the table: no power-of-two size needed. Snapshots of boards keep
    /// the slots as laid out by this: a change here needs a new <see cref="BoardSnapshot"/> format version.
    /// </summary>
    private static int Home(long playerId, int length) =>
        (int)((((ulong)playerId * 0x9E3779B97F4A7C15UL) >> 32) * (ulong)length >> 32);
}

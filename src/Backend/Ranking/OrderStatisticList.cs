namespace FlumboozleBirds.Backend.Ranking;

/// <summary>
/// A sorted multiset with rank and select in about O(sqrt n): sorted blocks of bounded size.
/// A board of a million rows is ~1000 blocks, so finding a rank is a short walk plus one binary search,
/// where an indexed COUNT over the rows above a player would grow with the player's rank. Not thread-safe.
/// </summary>
internal sealed class OrderStatisticList<T> where T : IComparable<T>
{
    private const int BlockSize = 1024;
    private readonly List<List<T>> _blocks = [[]];

    public int Count { get; private set; }

    /// <summary>Builds from values already sorted, without per-item inserts.</summary>
    public static OrderStatisticList<T> FromSorted(IReadOnlyList<T> sorted)
    {
        var list = new OrderStatisticList<T>();
        if (sorted.Count == 0)
            return list;
        list._blocks.Clear();
        for (var start = 0; start < sorted.Count; start += BlockSize)
        {
            var block = new List<T>(2 * BlockSize);
            for (var i = start; i < Math.Min(start + BlockSize, sorted.Count); i++)
                block.Add(sorted[i]);
            list._blocks.Add(block);
        }
        list.Count = sorted.Count;
        return list;
    }

    public void Add(T item)
    {
        var b = BlockFor(item);
        var block = _blocks[b];
        var index = block.BinarySearch(item);
        block.Insert(index < 0 ? ~index : index, item);
        Count++;
        if (block.Count >= 2 * BlockSize)
            Split(b);
    }

    /// <summary>Removes one item equal to <paramref name="item"/>; false when there is none.</summary>
    public bool Remove(T item)
    {
        var b = BlockFor(item);
        var block = _blocks[b];
        var index = block.BinarySearch(item);
        if (index < 0)
            return false;
        block.RemoveAt(index);
        Count--;
        if (block.Count < BlockSize / 4 && _blocks.Count > 1)
            MergeWithNeighbour(b);
        return true;
    }

    /// <summary>How many items sort before <paramref name="item"/>.</summary>
    public int RankOf(T item)
    {
        var b = BlockFor(item);
        var rank = 0;
        for (var i = 0; i < b; i++)
            rank += _blocks[i].Count;
        var index = _blocks[b].BinarySearch(item);
        return rank + (index < 0 ? ~index : index);
    }

    /// <summary>Up to <paramref name="count"/> items starting at 0-based <paramref name="start"/>, in order.</summary>
    public List<T> Range(int start, int count)
    {
        var result = new List<T>(Math.Max(0, Math.Min(count, Count - start)));
        var skipped = 0;
        foreach (var block in _blocks)
        {
            if (result.Count >= count)
                break;
            if (skipped + block.Count <= start)
            {
                skipped += block.Count;
                continue;
            }
            for (var i = Math.Max(0, start - skipped); i < block.Count && result.Count < count; i++)
                result.Add(block[i]);
            skipped += block.Count;
        }
        return result;
    }

    /// <summary>
    /// Folds a shrunken block into a neighbour (splitting again if that grows too big), so rows moving up the
    /// board cannot leave a trail of tiny blocks that would slow every rank walk.
    /// </summary>
    private void MergeWithNeighbour(int b)
    {
        var left = b + 1 < _blocks.Count ? b : b - 1;
        var merged = _blocks[left];
        merged.AddRange(_blocks[left + 1]);
        _blocks.RemoveAt(left + 1);
        if (merged.Count >= 2 * BlockSize)
            Split(left);
    }

    private void Split(int b)
    {
        var block = _blocks[b];
        var upper = new List<T>(2 * BlockSize);
        upper.AddRange(block.GetRange(BlockSize, block.Count - BlockSize));
        block.RemoveRange(BlockSize, block.Count - BlockSize);
        _blocks.Insert(b + 1, upper);
    }

    /// <summary>The first block whose last item is not below <paramref name="item"/>, else the last block.</summary>
    private int BlockFor(T item)
    {
        int lo = 0, hi = _blocks.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            var block = _blocks[mid];
            if (block.Count > 0 && block[^1].CompareTo(item) < 0)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}

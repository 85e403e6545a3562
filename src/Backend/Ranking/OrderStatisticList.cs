using System.Runtime.InteropServices;

namespace FlumboozleBirds.Backend.Ranking;

/// <summary>
/// A sorted multiset with rank and select in O(log n): sorted blocks of bounded size, and a Fenwick tree over the
/// blocks' sizes, so the rows above a block are summed in about ten steps instead of a walk over every block before it.
/// The order is the comparer's, so the items may be keys of rows held elsewhere. Not thread-safe; <see cref="Board"/> guards it.
/// </summary>
internal sealed class OrderStatisticList<T>(IComparer<T> comparer)
{
    private const int BlockSize = 1024;
    private readonly List<List<T>> _blocks = [[]];

    // 1-based Fenwick tree over _blocks[i].Count; rebuilt whole when blocks split or merge, which is rare.
    private int[] _sizes = [0, 0];

    public int Count { get; private set; }

    /// <summary>Builds from values already sorted, without per-item inserts.</summary>
    public static OrderStatisticList<T> FromSorted(IReadOnlyList<T> sorted, IComparer<T> comparer)
    {
        var list = new OrderStatisticList<T>(comparer);
        if (sorted.Count == 0)
            return list;
        list._blocks.Clear();
        for (var start = 0; start < sorted.Count; start += BlockSize)
        {
            var block = new List<T>(Math.Min(BlockSize, sorted.Count - start));
            for (var i = start; i < Math.Min(start + BlockSize, sorted.Count); i++)
                block.Add(sorted[i]);
            list._blocks.Add(block);
        }
        list.Count = sorted.Count;
        list.RebuildSizes();
        return list;
    }

    public void Add(T item)
    {
        var b = BlockFor(item);
        var block = _blocks[b];
        var index = block.BinarySearch(item, comparer);
        block.Insert(index < 0 ? ~index : index, item);
        Count++;
        if (block.Count >= 2 * BlockSize)
            Split(b);
        else
            Resize(b, +1);
    }

    /// <summary>Removes one item equal to <paramref name="item"/>; false when there is none.</summary>
    public bool Remove(T item)
    {
        var b = BlockFor(item);
        var block = _blocks[b];
        var index = block.BinarySearch(item, comparer);
        if (index < 0)
            return false;
        block.RemoveAt(index);
        Count--;
        if (block.Count < BlockSize / 4 && _blocks.Count > 1)
            MergeWithNeighbour(b);
        else
            Resize(b, -1);
        return true;
    }

    /// <summary>How many items sort before <paramref name="item"/>.</summary>
    public int RankOf(T item)
    {
        var b = BlockFor(item);
        var index = _blocks[b].BinarySearch(item, comparer);
        return RowsBefore(b) + (index < 0 ? ~index : index);
    }

    /// <summary>Copies the items from 0-based <paramref name="start"/> on, in order, as many as fit; answers how many it copied.</summary>
    public int CopyTo(int start, Span<T> into)
    {
        if (start >= Count || into.IsEmpty)
            return 0;
        var copied = 0;
        var (b, offset) = BlockAt(start);
        for (; b < _blocks.Count && copied < into.Length; b++, offset = 0)
        {
            var block = CollectionsMarshal.AsSpan(_blocks[b]);
            if (offset >= block.Length)
                continue;
            var take = Math.Min(block.Length - offset, into.Length - copied);
            block.Slice(offset, take).CopyTo(into[copied..]);
            copied += take;
        }
        return copied;
    }

    /// <summary>Every item, in order.</summary>
    public T[] ToArray()
    {
        var items = new T[Count];
        var at = 0;
        foreach (var block in _blocks)
        {
            block.CopyTo(items, at);
            at += block.Count;
        }
        return items;
    }

    /// <summary>The rows in the blocks before block <paramref name="b"/>.</summary>
    private int RowsBefore(int b)
    {
        var sum = 0;
        for (var i = b; i > 0; i -= i & -i)
            sum += _sizes[i];
        return sum;
    }

    /// <summary>The block that holds the item at 0-based <paramref name="position"/>, and its index in that block.</summary>
    private (int Block, int Offset) BlockAt(int position)
    {
        var sizes = _sizes;
        int at = 0, rest = position;
        for (var step = HighestPowerOfTwo(sizes.Length - 1); step > 0; step >>= 1)
        {
            if (at + step < sizes.Length && sizes[at + step] <= rest)
            {
                at += step;
                rest -= sizes[at];
            }
        }
        return (at, rest);
    }

    private void Resize(int b, int change)
    {
        for (var i = b + 1; i < _sizes.Length; i += i & -i)
            _sizes[i] += change;
    }

    private void RebuildSizes()
    {
        var sizes = new int[_blocks.Count + 1];
        for (var i = 1; i < sizes.Length; i++)
        {
            sizes[i] += _blocks[i - 1].Count;
            var parent = i + (i & -i);
            if (parent < sizes.Length)
                sizes[parent] += sizes[i];
        }
        _sizes = sizes;
    }

    private static int HighestPowerOfTwo(int n) => n <= 0 ? 0 : 1 << (31 - int.LeadingZeroCount(n));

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
        else
            RebuildSizes();
    }

    private void Split(int b)
    {
        var block = _blocks[b];
        var upper = new List<T>(2 * BlockSize);
        upper.AddRange(block.GetRange(BlockSize, block.Count - BlockSize));
        block.RemoveRange(BlockSize, block.Count - BlockSize);
        _blocks.Insert(b + 1, upper);
        RebuildSizes();
    }

    /// <summary>The first block whose last item is not below <paramref name="item"/>, else the last block.</summary>
    private int BlockFor(T item)
    {
        int lo = 0, hi = _blocks.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            var block = _blocks[mid];
            if (block.Count > 0 && comparer.Compare(block[^1], item) < 0)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}

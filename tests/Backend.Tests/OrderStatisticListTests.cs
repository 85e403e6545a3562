/*
 * Checks the ranked list behind the leaderboards by doing the same random work on it and on a
 * plain sorted List, then comparing ranks, pages and counts. Seeds are fixed, so a failing case
 * repeats exactly. A last test pins the sort order of RankedValue itself, which the comparison
 * takes for granted.
 */
using FlumboozleBirds.Backend;
using FlumboozleBirds.Backend.Ranking;

namespace FlumboozleBirds.Tests.Backend;

public sealed class OrderStatisticListTests
{
    /// <summary>Random adds and removes, checked against a plain sorted list; large enough to split, shrink and merge blocks.</summary>
    [Theory]
    [InlineData(1, 0, 70)]
    [InlineData(2, 3000, 50)]
    [InlineData(3, 6000, 25)]
    [InlineData(4, 6000, 0)]
    [InlineData(5, 40_000, 55)]
    public void Rank_and_range_agree_with_a_sorted_list(int seed, int initial, int addPercent)
    {
        var random = new Random(seed);
        // The third value is unique, so rows often tie on the first two but are never equal.
        var reference = Enumerable.Range(0, initial).Select(i => new RankedValue(random.Next(500), random.Next(50), i)).ToList();
        reference.Sort();
        var list = OrderStatisticList<RankedValue>.FromSorted(reference, Comparer<RankedValue>.Default);
        var nextId = initial;

        for (var step = 0; step < 6000; step++)
        {
            // An empty list forces an add, since there is nothing to pick for removal. Case 4 only
            // removes, so its 6000 steps end with both lists empty.
            if (reference.Count == 0 || random.Next(100) < addPercent)
            {
                var item = new RankedValue(random.Next(500), random.Next(50), nextId++);
                list.Add(item);
                var at = reference.BinarySearch(item);
                // For an absent item BinarySearch returns the complement of its insertion index:
                // -2 means index 1.
                reference.Insert(~at, item);
            }
            else
            {
                var item = reference[random.Next(reference.Count)];
                Assert.True(list.Remove(item));
                reference.Remove(item);
            }

            if (step % 97 == 0)
            {
                var probe = reference.Count > 0 ? reference[random.Next(reference.Count)] : default;
                if (reference.Count > 0)
                    Assert.Equal(reference.IndexOf(probe), list.RankOf(probe));
                // Can start up to four places past the end, where the page must be empty.
                var start = random.Next(reference.Count + 5);
                Assert.Equal(reference.Skip(start).Take(10), Copied(list, start, 10));
            }
        }

        Assert.Equal(reference.Count, list.Count);
        Assert.Equal(reference, Copied(list, 0, reference.Count + 3));
        // No row was given the id -1, so this removal must find nothing.
        Assert.False(list.Remove(new RankedValue(1, 1, -1)));
    }

    /// <summary>What a page read of <paramref name="max"/> rows from <paramref name="start"/> gets, in a buffer larger than it.</summary>
    private static RankedValue[] Copied(OrderStatisticList<RankedValue> list, int start, int max)
    {
        // The two spare rows would reveal a write past the span.
        var into = new RankedValue[max + 2];
        var copied = list.CopyTo(start, into.AsSpan(0, max));
        // Nothing past the span handed over is touched.
        Assert.All(into[max..], row => Assert.Equal(default, row));
        return into[..copied];
    }

    [Fact]
    public void Board_rows_are_best_first_then_earliest_then_lowest_player_id()
    {
        var rows = new[] { new RankedValue(10, 5, 2), new RankedValue(10, 5, 1), new RankedValue(10, 4, 9), new RankedValue(11, 99, 9) };

        Assert.Equal([rows[3], rows[2], rows[1], rows[0]], rows.Order());
    }
}

/*
 * Checks SeededRandom on its own terms: equal seeds replay equal numbers, Value stays in 0 to 1
 * and spreads evenly, and ranges respect their ends. The seeds are fixed, so even the statistical
 * checks give the same result on each run.
 */
using FlumboozleBirds.Engine.Randomness;

namespace FlumboozleBirds.Engine.Tests.Randomness;

public class SeededRandomTests
{
    /// <summary>
    /// Mixes whole-number and fractional draws so that a replay covers both. ToArray makes the 50
    /// draws once and in order; a lazy sequence would draw new numbers whenever it was read.
    /// </summary>
    private static int[] Draw(SeededRandom random) =>
        Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? random.Range(0, 1000) : (int)(random.Value() * 1e6f)).ToArray();

    [Fact]
    public void The_same_seed_replays_the_same_numbers()
    {
        var first = Draw(new SeededRandom(7));

        Assert.Equal(first, Draw(new SeededRandom(7)));
        Assert.NotEqual(first, Draw(new SeededRandom(8)));

        var reseeded = new SeededRandom(99);
        // Moves the generator on before the reseed, so that Reseed has a used state to replace.
        Draw(reseeded);
        reseeded.Reseed(7);
        Assert.Equal(7, reseeded.Seed);
        Assert.Equal(first, Draw(reseeded));
    }

    [Fact]
    public void Value_stays_within_zero_and_one_and_spreads_evenly()
    {
        const int draws = 200_000;
        var random = new SeededRandom(12345);
        var buckets = new int[10];
        double sum = 0;
        for (var i = 0; i < draws; i++)
        {
            var value = random.Value();
            Assert.InRange(value, 0f, 1f);
            sum += value;
            // Value can be exactly 1, which would give index 10, so it is counted in the last
            // bucket.
            buckets[Math.Min((int)(value * 10f), 9)]++;
        }

        Assert.InRange(sum / draws, 0.495, 0.505);
        // Each bucket expects 20,000 hits and may hold 19,000 to 21,000.
        Assert.All(buckets, count => Assert.InRange(count, draws / 10 * 0.95, draws / 10 * 1.05));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(10, 17)]
    public void A_whole_number_range_covers_first_and_never_reaches_last(int first, int last)
    {
        var random = new SeededRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(first, last);
            Assert.InRange(value, first, last - 1);
            seen.Add(value);
        }

        // All values lie in the range, so this many distinct ones means none was missed: -3 to 4
        // must give the seven numbers -3 to 3.
        Assert.Equal(last - first, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_whole_number_range_gives_first(int first, int last)
    {
        // System.Random throws when the upper bound is below the lower one; here (5, 2) gives 5,
        // just like (5, 5).
        Assert.Equal(first, new SeededRandom(1).Range(first, last));
    }

    [Fact]
    public void A_decimal_range_stays_within_its_ends()
    {
        var random = new SeededRandom(5);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(-2.5f, 4f), -2.5f, 4f);
        }
    }
}

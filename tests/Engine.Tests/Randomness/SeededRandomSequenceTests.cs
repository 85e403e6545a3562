/*
 * Compares SeededRandom number by number with a seeded System.Random, for whole-number ranges and
 * for Value, and checks that reseeding allocates nothing. Both generators must also use up their
 * state at the same rate, since one extra draw would shift all the later numbers.
 */
using FlumboozleBirds.Engine.Randomness;

namespace FlumboozleBirds.Engine.Tests.Randomness;

/// <summary>Recorded runs replay by the numbers a seed gave when the generator was the base library's: they may not change.</summary>
public class SeededRandomSequenceTests
{
    /// <summary>
    /// The seeds include zero, negatives and both ends of int. The last two ranges span more than
    /// int.MaxValue, so last - first overflows an int, and Random draws such ranges in a different
    /// way.
    /// </summary>
    public static TheoryData<int, int, int> SeedsAndRanges => new()
    {
        { 0, 0, 1000 },
        { 1, -3, 4 },
        { -1, 0, 1 << 24 },
        { 2026, 0, int.MaxValue },
        { int.MaxValue, 10, 17 },
        { int.MinValue, -50, 50 },
        { 123456789, int.MinValue, int.MaxValue },
        { -987654, int.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(SeedsAndRanges))]
    public void A_seed_draws_what_the_base_library_drew_for_it_also_after_a_reseed(int seed, int first, int last)
    {
        // Starts from a different seed and makes a draw, so anything left over after Reseed would
        // show up against the reference.
        var random = new SeededRandom(seed ^ 0x5A5A);
        random.Range(0, 100);
        random.Reseed(seed);
#pragma warning disable RS0030 // The base library's generator is the reference here.
        var reference = new Random(seed);
        var fresh = new SeededRandom(seed);
        for (var i = 0; i < 2000; i++)
        {
            var expected = reference.Next(first, last);
            Assert.Equal(expected, random.Range(first, last));
            Assert.Equal(expected, fresh.Range(first, last));
        }

        var values = new Random(seed);
#pragma warning restore RS0030
        random.Reseed(seed);
        for (var i = 0; i < 2000; i++)
        {
            // Value is a whole number from 0 to 2^24, both included, divided by 2^24. A float
            // holds all these fractions exactly, so the comparison needs no tolerance, and 1
            // itself is a possible result.
            Assert.Equal((float)(values.Next(0, (1 << 24) + 1) / (double)(1 << 24)), random.Value());
        }
    }

    [Fact]
    public void Reseeding_allocates_nothing()
    {
        var random = new SeededRandom(5);
        // One reseed and draw before measuring keep first-use allocations out of the count.
        random.Reseed(6);
        random.Range(0, 10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            random.Reseed(i);
            random.Range(0, 10);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

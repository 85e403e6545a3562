/*
 * Checks the random helpers of the enemy code: index lists, shuffles, sums, weighted picks, picks
 * without repeats, text dumps and the prepared sampler FastSample. Exact results are compared
 * directly, and distributions are counted over 60 000 draws and judged by AssertShare. The seeded
 * generator makes each run repeat the same draws, and generators of equal seed show that the four
 * shuffles work alike.
 */
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Game.Enemies;

namespace FlumboozleBirds.Game.Tests.Enemies;

public sealed class RandFuncsTests
{
    private const int Draws = 60_000;

    // Far wider than the sampling error of 60 000 draws (about 0.002), far narrower than the gaps tested.
    private const double Tolerance = 0.012;

    private readonly SeededRandom _random = new(20261223);

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(3, new[] { 0, 1, 2 })]
    public void Indices_count_up_from_zero(int num, int[] expected) => Assert.Equal(expected, RandFuncs.Indices(num));

    /// <summary>
    /// Each of the three entries swaps with a partner drawn from all three, giving 3 x 3 x 3 = 27
    /// equally likely courses. They don't divide evenly among the six orders, hence 9, 10 and 8 in
    /// place of equal thirds.
    /// </summary>
    [Fact]
    public void The_shuffle_puts_the_first_second_and_third_of_three_first_9_10_and_8_times_in_27()
    {
        var firsts = new int[3];
        var values = new int[3];
        for (var n = 0; n < Draws; n++)
        {
            // The shuffle works in place, so the order is restored before each round. Without this
            // the rounds would build on one another and the shares would drift towards one third.
            values[0] = 0;
            values[1] = 1;
            values[2] = 2;
            RandFuncs.Shuffle(_random, values);
            firsts[values[0]]++;
        }

        AssertShare(9 / 27.0, firsts[0]);
        AssertShare(10 / 27.0, firsts[1]);
        AssertShare(8 / 27.0, firsts[2]);
    }

    [Fact]
    public void Every_shuffle_keeps_the_values_and_draws_one_partner_per_entry()
    {
        var ints = new[] { 4, 5, 6, 7 };
        var intList = new List<int> { 4, 5, 6, 7 };
        var floats = new[] { 4f, 5f, 6f, 7f };
        var floatList = new List<float> { 4f, 5f, 6f, 7f };
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        var c = new SeededRandom(7);
        var d = new SeededRandom(7);

        RandFuncs.Shuffle(a, ints);
        RandFuncs.ListIntShuffle(b, intList);
        RandFuncs.FloatShuffle(c, floats);
        RandFuncs.ListFloatShuffle(d, floatList);

        Assert.Equal([4, 5, 6, 7], ints.Order());
        // The int array serves as the standard for the other three, since equal seeds must give
        // equal orders whatever the element type or container.
        Assert.Equal(ints, intList);
        Assert.Equal(ints.Select(i => (float)i), floats);
        Assert.Equal(floats, floatList);

        // Four partners drawn: the next draws of all four generators agree.
        var next = a.Value();
        Assert.Equal(next, b.Value());
        Assert.Equal(next, c.Value());
        Assert.Equal(next, d.Value());
    }

    [Fact]
    public void Sums_add_in_index_order()
    {
        Assert.Equal(6, RandFuncs.Sum([1, 2, 3]));
        // Compared without tolerance: 0.1f + 0.2f rounds to 0.3f, and adding 0.3f gives exactly
        // 0.6f.
        Assert.Equal(0.6f, RandFuncs.Sum([0.1f, 0.2f, 0.3f]));
        Assert.Equal(0, RandFuncs.Sum(Array.Empty<int>()));
    }

    [Fact]
    public void Sample_draws_in_proportion_to_the_weights()
    {
        var counts = new int[3];
        for (var n = 0; n < Draws; n++)
        {
            // The weights add up to 4, so the shares are 1/4, 1/4 and 2/4.
            counts[RandFuncs.Sample(_random, [1f, 1f, 2f])]++;
        }

        AssertShare(0.25, counts[0]);
        AssertShare(0.25, counts[1]);
        AssertShare(0.5, counts[2]);
    }

    /// <summary>
    /// Weights that are all zero still give a valid index, the last one. With no weights the same
    /// rule gives 0 - 1 = -1, which a caller must not use as an index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f }, 1)]
    [InlineData(new float[0], -1)]
    public void Sample_falls_back_to_the_last_index(float[] weights, int expected)
    {
        for (var n = 0; n < 50; n++)
        {
            Assert.Equal(expected, RandFuncs.Sample(_random, weights));
        }
    }

    [Fact]
    public void SampleRemove_picks_every_pair_below_five_equally_and_ascending()
    {
        var pairs = new Dictionary<(int, int), int>();
        for (var n = 0; n < Draws; n++)
        {
            var result = RandFuncs.SampleRemove(_random, 5, 2);
            Assert.Equal(2, result.Length);
            Assert.True(result[0] < result[1] && result[1] < 5, $"{result[0]}, {result[1]}");
            // The ascending order asserted above gives each pair a single key. Two of five make 10
            // pairs, each due a tenth of the draws, or 5 280 to 6 720 with the tolerance.
            pairs[(result[0], result[1])] = pairs.GetValueOrDefault((result[0], result[1])) + 1;
        }

        Assert.Equal(10, pairs.Count);
        foreach (var count in pairs.Values)
        {
            AssertShare(0.1, count);
        }
    }

    /// <summary>
    /// Asking for three out of two doesn't fail: the array keeps the requested length and has an
    /// extra 0 in front of the real 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, new int[0])]
    [InlineData(2, 3, new[] { 0, 0, 1 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    public void SampleRemove_edges(int maxNum, int numSamples, int[] expected) =>
        Assert.Equal(expected, RandFuncs.SampleRemove(_random, maxNum, numSamples));

    [Fact]
    public void Dump_writes_values_joined_by_comma_and_space()
    {
        Assert.Equal("<Empty>", RandFuncs.Dump(Array.Empty<int>()));
        Assert.Equal("<Empty>", RandFuncs.Dump(Array.Empty<float>()));
        Assert.Equal("7", RandFuncs.Dump([7]));
        Assert.Equal("3, 1, 2", RandFuncs.Dump([3, 1, 2]));
        Assert.Equal("0.5, 2", RandFuncs.Dump([0.5f, 2f]));
    }

    /// <summary>
    /// Weights needn't add up to 1, because only their ratio counts: 3 and 1 give 3/4 and 1/4, and
    /// 0, 2 and 6 give 0, 2/8 and 6/8.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, new[] { 0.25, 0.25, 0.25, 0.25 })]
    [InlineData(new[] { 3f, 1f }, new[] { 0.75, 0.25 })]
    [InlineData(new[] { 0.1f, 0.5f, 0.2f, 0.2f }, new[] { 0.1, 0.5, 0.2, 0.2 })]
    [InlineData(new[] { 0f, 2f, 6f }, new[] { 0.0, 0.25, 0.75 })]
    public void FastSample_draws_each_index_in_proportion_to_its_weight(float[] weights, double[] expected)
    {
        var sampler = new FastSample(weights, _random, new Log());
        var counts = new int[weights.Length];
        for (var n = 0; n < Draws; n++)
        {
            counts[sampler.Next()]++;
        }

        for (var i = 0; i < weights.Length; i++)
        {
            AssertShare(expected[i], counts[i]);
        }
    }

    [Fact]
    public void FastSample_logs_its_tables_while_it_builds_them()
    {
        var sink = new MemoryLogSink();
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(sink);

        _ = new FastSample([3f, 1f], _random, log);

        // For weights 3 and 1 the mean is 4 / 2 = 2. Index 1 lies below it and comes first in the
        // separated order, index 0 lies above and comes last, and the marker matches the position
        // where the tall entries begin.
        Assert.Equal(["Distro: 3, 1", "Mean: 2", "Sep: 1, 0", "Tall marker: 1"], sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void FastSample_of_an_empty_table_draws_nothing()
    {
        var sampler = new FastSample([], _random, new Log());
        Assert.Equal(-1, sampler.Next());
    }

    private static void AssertShare(double expected, int count) =>
        Assert.InRange(count / (double)Draws, expected - Tolerance, expected + Tolerance);
}

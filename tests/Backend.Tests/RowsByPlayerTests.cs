using FlumboozleBirds.Backend;
using FlumboozleBirds.Backend.Ranking;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>The board's rows by player against a plain dictionary, through growth and replaced rows.</summary>
public sealed class RowsByPlayerTests
{
    [Theory]
    // Consecutive ids as SQLite hands them out, and ids far apart; built empty, or from rows and then grown.
    [InlineData(0, 1)]
    [InlineData(5_000, 1)]
    [InlineData(0, 7_919)]
    [InlineData(300, 1_000_003)]
    public void Every_player_finds_its_latest_row_and_no_other_player_finds_one(int built, long stride)
    {
        var random = new Random(built + (int)stride);
        var reference = new Dictionary<long, RankedValue>();
        var initial = Enumerable.Range(1, built).Select(i => new RankedValue(random.Next(100), i, i * stride)).ToList();
        foreach (var row in initial)
            reference[row.PlayerId] = row;
        var rows = new RowsByPlayer(initial);

        for (var step = 0; step < 20_000; step++)
        {
            // Mostly new players, sometimes a better row for one already held.
            var id = (random.Next(4) == 0 && reference.Count > 0 ? random.Next(1, reference.Count + 1) : reference.Count + 1) * stride;
            var row = new RankedValue(random.Next(1_000), step, id);
            rows.Set(row);
            reference[id] = row;
        }

        Assert.Equal(reference.Count, rows.Count);
        Assert.All(reference, pair => Assert.True(rows.TryGet(pair.Key, out var row) && row == pair.Value, $"player {pair.Key}"));
        Assert.All(new[] { 0, -stride, (reference.Count + 1) * stride, long.MaxValue }, absent => Assert.False(rows.TryGet(absent, out _), $"player {absent}"));
    }
}

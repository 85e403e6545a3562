/*
 * Checks that one RunSnapshot can be reused for run after run: CopyFrom replaces what was there,
 * and the buffer grows only when a run does not fit. Inputs makes event lists that differ from
 * copy to copy, so leftovers of an earlier run would be noticed.
 */
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;

namespace FlumboozleBirds.Game.Tests.Replays;

public sealed class RunSnapshotTests
{
    /// <summary>
    /// Inputs(3, 1) gives frames 1, 4 and 7 with kinds 1, 0 and 1. The offset shifts both, so two
    /// copies of equal length still differ.
    /// </summary>
    private static ReplayEvent[] Inputs(int count, int offset) =>
        [.. Enumerable.Range(0, count).Select(i => new ReplayEvent(3 * i + offset, (ReplayInput)((i + offset) % 2)))];

    // Runs copied one after another into one snapshot that made room for 4 inputs at first.
    [Theory]
    [InlineData(new[] { 3, 10, 2 })]
    [InlineData(new[] { 10, 0, 4, 9 })]
    [InlineData(new[] { 4, 4, 1 })]
    public void A_run_copied_over_another_is_exactly_that_run(int[] counts)
    {
        // The first case fits in 4, then grows for 10, then shrinks to 2, where the old tail must
        // not show. The second includes a run without inputs.
        var snapshot = new RunSnapshot(4);
        for (var i = 0; i < counts.Length; i++)
        {
            var events = Inputs(counts[i], i);
            // The length 3 * count + i lies past the last input, which is at 3 * (count - 1) + i.
            snapshot.CopyFrom(9, 100 + i, GameModeTypes.Stage, i, i % 2 == 0, 20 + i, 3 * counts[i] + i, events);

            Assert.Equal(events, snapshot.Events.ToArray());
            var replay = snapshot.Replay!;
            Assert.Equal((9ul, 100 + i, GameModeTypes.Stage, i, i % 2 == 0, 20 + i, 3 * counts[i] + i), (replay.ContentVersion, replay.Seed, replay.Mode, replay.Stage, replay.DoubleScoreTurn, replay.Score, replay.Frames));
            Assert.Equal(events, replay.Events);
        }
    }

    [Fact]
    public void The_buffer_grows_only_for_a_run_with_more_inputs_than_it_holds()
    {
        var snapshot = new RunSnapshot(8);

        snapshot.CopyFrom(1, 1, GameModeTypes.Arcade, 0, false, 1, 30, Inputs(8, 0));
        snapshot.CopyFrom(1, 1, GameModeTypes.Arcade, 0, false, 1, 30, Inputs(2, 0));
        Assert.Equal(8, snapshot.Capacity);

        // One input more than fits. How far the buffer grows is left open.
        snapshot.CopyFrom(1, 1, GameModeTypes.Arcade, 0, false, 1, 30, Inputs(9, 0));
        Assert.True(snapshot.Capacity >= 9);
    }

    [Fact]
    public void Without_a_run_there_is_no_replay()
    {
        var snapshot = new RunSnapshot();

        Assert.False(snapshot.HasRun);
        Assert.Null(snapshot.Replay);
    }
}

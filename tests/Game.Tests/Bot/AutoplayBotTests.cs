/*
 * Plays whole games with the autoplay bot through BotGame. One test soaks many seeded arcade games
 * in parallel, each of which must end exactly once and as a loss; the other plays each shipped
 * stage, which must be won. Both also require a reset enemy pool and no recorded errors.
 */
using System.Collections.Concurrent;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Flow;
using Xunit.Abstractions;

namespace FlumboozleBirds.Game.Tests.Bot;

public sealed class AutoplayBotTests(ITestOutputHelper output)
{
    private const int SoakGames = 200;

    /// <summary>
    /// Yields one row per stage index in the shipped file, so a stage added there is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<int> ShippedStages()
    {
        var data = new TheoryData<int>();
        var stages = StageContent.Load(Path.Combine(GameFixture.DefaultContentDirectory, StageContent.FileName));
        for (var i = 0; i < stages.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Fact]
    public void Two_hundred_arcade_games_on_different_seeds_end_cleanly()
    {
        // Games report from several threads, hence the concurrent bags. Problems are collected
        // instead of asserted on the spot, so one run lists the failures of all seeds.
        var problems = new ConcurrentBag<string>();
        var scores = new ConcurrentBag<int>();

        // Each game runs on its own host and thread; scenes are kept per thread.
        Parallel.For(1, SoakGames + 1, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, seed =>
        {
            var game = new BotGame(seed);
            if (!game.Play())
            {
                problems.Add($"seed {seed}: the game did not end");
                // Leaves only this seed's game; its unfinished score stays out of the statistics.
                return;
            }

            scores.Add(game.Score);
            foreach (var error in game.Fixture.Errors)
            {
                problems.Add($"seed {seed}: {error}");
            }

            if (game.Ends.Count != 1 || !game.Fixture.Game.Events.OnGameEnd)
            {
                problems.Add($"seed {seed}: \"OnGameEnd\" was seen {game.Ends.Count} times");
            }

            if (!game.PoolIsReset())
            {
                problems.Add($"seed {seed}: the pool was not reset");
            }

            if (game.Result != GameModeResultTypes.Lose)
            {
                problems.Add($"seed {seed}: the game ended as {game.Result}");
            }
        });

        var sorted = scores.Order().ToList();
        // With no finished game the indexing below would throw and hide the list of problems. For
        // 200 scores the median printed is index 100, the upper of the two middle ones.
        if (sorted.Count > 0)
        {
            output.WriteLine($"scores over {sorted.Count} games: median {sorted[sorted.Count / 2]}, min {sorted[0]}, max {sorted[^1]}");
        }

        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void Every_shipped_stage_is_won_by_the_bot_when_it_never_looks_away(int stage)
    {
        // Without lapses the bot has no excuse for losing, so a failure points at the stage or the
        // bot's steering.
        var game = new BotGame(seed: 1, lapseChance: 0f);

        Assert.True(game.Play(GameModeTypes.Stage, stage));

        Assert.Equal(GameModeResultTypes.Win, game.Result);
        Assert.True(game.PoolIsReset());
        Assert.Empty(game.Fixture.Errors);
    }
}

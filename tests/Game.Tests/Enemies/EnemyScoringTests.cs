/*
 * Checks what an enemy is worth on its way across the screen: passing the middle block adds its
 * bonus to the score, and reaching the left block counts it towards winning a stage. The arcade
 * tests deploy enemies directly, while the stage tests play a small stage of three birds from a
 * temporary content folder. Those tests run frame by frame and compare the bird counter before and
 * after each frame, so they see when and in what steps it rises.
 */
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Enemies.Items;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Enemies;

public sealed class EnemyScoringTests : IDisposable
{
    // Two birds at once, then one more two seconds later.
    private const string OneStage = """
        { "stages": [ { "sequences": [
            { "spawnPlaceIndex": "2,5", "birdType": "None", "spawnDelay": 0 },
            { "spawnPlaceIndex": "3", "birdType": "Blue", "spawnDelay": 0 } ] } ] }
        """;

    private readonly string _content = Directory.CreateTempSubdirectory("enemy-stages-").FullName;

    /// <summary>
    /// Runs before each test, so the stage file is in place by the time an EnemyGame reads the
    /// folder.
    /// </summary>
    public EnemyScoringTests() => File.WriteAllText(Path.Combine(_content, "stages.json"), OneStage);

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Each_enemy_passing_the_middle_block_scores_its_bonus_and_the_left_block_counts_nothing_in_the_arcade_game()
    {
        var game = new EnemyGame();
        game.Start();
        game.Enemy(4).ScoreBonus = 3;
        game.Pool.DeployEnemy(4, 1);
        game.Pool.DeployEnemy(7, 2);

        // Both have passed the middle and the left block; the first wave of the cycle has not reached them yet.
        game.Advance(4f);

        // Enemy 4 brings its raised bonus of 3 and enemy 7 brings 1.
        Assert.Equal(4, game.Score.Counter_Score);
        Assert.Equal(0, game.Fixture.Game.Stages.CurrentBirdCounter);
    }

    [Fact]
    public void A_pass_after_the_turn_ended_scores_nothing()
    {
        var game = new EnemyGame();
        game.Start();
        game.Pool.DeployEnemy(4, 1);
        // The enemy is already under way when the turn ends, so its flight goes on, but points
        // count only while the game runs.
        game.Fixture.Game.Events.EndGame();

        game.Advance(2.9f);

        Assert.Equal(0, game.Score.Counter_Score);
    }

    [Fact]
    public void A_stage_is_won_once_its_last_bird_has_reached_the_left_block()
    {
        var game = new EnemyGame(contentDirectory: _content);
        var ended = game.Fixture.RecordMessages(EventList.GameModeEnded);
        var stages = game.Fixture.Game.Stages;
        var counted = new List<(double Time, int Count)>();
        game.Start(GameModeTypes.Stage);

        // The time limit turns a stage that is never won into a failed assertion instead of an
        // endless loop.
        while (ended.Count == 0 && game.Time < 30)
        {
            var before = stages.CurrentBirdCounter;
            game.Fixture.Host.RunFrame();
            if (stages.CurrentBirdCounter > before)
            {
                counted.Add((game.Time, stages.CurrentBirdCounter));
            }
        }

        Assert.Single(ended);
        Assert.Equal(GameModeResultTypes.Win, game.Fixture.Game.Modes.GameModeResult);
        Assert.Equal([1, 2, 3], counted.Select(c => c.Count));
        // The win is not declared in the frame of the last count but at the next check of the
        // stage, at most one tracking interval later. The 0.05 seconds allow for frame steps.
        Assert.InRange(game.Time - counted[^1].Time, 0, StageModeManager.TrackIntervalSeconds + 0.05);
        // The place list "2,5" stands for two birds and "3" for one.
        Assert.Equal(3, stages.StageSequenceLists[0].BirdCounter);
        Assert.Empty(game.Fixture.Errors);
    }

    [Fact]
    public void Birds_that_reach_the_left_block_after_a_lost_stage_do_not_count_for_its_retry()
    {
        var game = new EnemyGame(contentDirectory: _content);
        var ended = game.Fixture.RecordMessages(EventList.GameModeEnded);
        var events = game.Fixture.Game.Events;
        var stages = game.Fixture.Game.Stages;
        game.Start(GameModeTypes.Stage);
        // Waits out the start delay, so that the 3.2 seconds below count from the real start of
        // the stage.
        Assert.True(game.Fixture.Host.RunUntil(() => game.Fixture.Game.Modes.GameModeStarted, 5f), "the stage starts");

        // Lost while the first pair is past the middle but not yet at the left block.
        game.Advance(3.2f);
        Assert.Equal(3, game.Flying().Count());
        Assert.Equal(0, stages.CurrentBirdCounter);
        events.EndGame();
        game.Fixture.Game.Modes.EndGameMode(GameModeResultTypes.Lose);
        var leftBlockX = TriggererManager.Instance!.LeftBlock!.Transform.Position.X;
        // Holds the highest number seen past the block at once. The current number would not do,
        // because the game end parks the enemies and takes them back to the right.
        var pastTheLeftBlock = 0;
        while (!events.OnGameEnd)
        {
            game.Fixture.Host.RunFrame();
            pastTheLeftBlock = Math.Max(pastTheLeftBlock, game.Flying().Count(i => game.Enemy(i).Transform.Position.X < leftBlockX));
        }

        // Proves that two birds did get past the block after the loss. Without this, the counter
        // of 0 below could simply mean that none arrived.
        Assert.Equal(2, pastTheLeftBlock);
        Assert.Equal(0, stages.CurrentBirdCounter);

        var counted = new List<int>();
        game.Start(GameModeTypes.Stage);
        // The loss has already left one message in the list, so the loop runs until the retry adds
        // a second.
        while (ended.Count == 1 && game.Time < 60)
        {
            var before = stages.CurrentBirdCounter;
            game.Fixture.Host.RunFrame();
            if (stages.CurrentBirdCounter > before)
            {
                // Notes the step after the old value and not the new value itself. A rise of two
                // in one frame would leave a gap in the list, and a bird carried over from the
                // lost stage would keep it from starting at 1.
                counted.Add(before + 1);
            }
        }

        Assert.Equal(GameModeResultTypes.Win, game.Fixture.Game.Modes.GameModeResult);
        Assert.Equal([1, 2, 3], counted);
        Assert.Empty(game.Fixture.Errors);
    }
}

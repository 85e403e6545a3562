/*
 * Checks stage mode from set-up to result: when birds spawn, when a stage counts as won, and which
 * results unlock the next stage. The constructor writes a small stages.json to a temporary folder,
 * and Fixture builds the scene from it with DeployEnemy replaced by a recorder. StartStage then
 * plays up to the point where the stage is set up. As the recorder sends out no birds, tests that
 * need birds to have left set CurrentBirdCounter by hand.
 */
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.Tests.Flow;

public sealed class StageModeTests : IDisposable
{
    /// <summary>
    /// Tests pick these by index: stage 0 has 2 + 1 + 4 = 7 birds in three sequences, stage 1 has
    /// none, and stage 2 is the last, with nothing after it to unlock.
    /// </summary>
    private const string Stages = """
        { "stages": [
            { "sequences": [
                { "spawnPlaceIndex": "0,2", "birdType": "None", "spawnDelay": 0 },
                { "spawnPlaceIndex": "1", "birdType": "Blue", "spawnDelay": 0.5 },
                { "spawnPlaceIndex": "3,4,0,1", "birdType": "Green", "spawnDelay": 0 } ] },
            { "sequences": [] },
            { "sequences": [ { "spawnPlaceIndex": "2", "birdType": "None", "spawnDelay": 0 } ] }
        ] }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own. The file
    /// must be there before the fixture is built: GameFixture copies in the default JSON files but
    /// leaves one that already exists.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("stages-").FullName;
    private readonly List<(double Time, int Place, BirdTypes Type)> _spawns = [];

    public StageModeTests() => File.WriteAllText(Path.Combine(_content, "stages.json"), Stages);

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Set_up_counts_the_birds_and_spawns_each_sequence_at_its_time()
    {
        var fixture = StartStage(0);
        var setupTime = fixture.Host.Scene.Clock.Time;

        fixture.Host.AdvanceSeconds(6f);

        Assert.Equal(7, fixture.Game.Stages.StageSequenceLists[0].BirdCounter);
        // Seconds after set-up, place and type. Birds of one sequence share a time and come in the
        // order the places are listed, so "3,4,0,1" is expected as it stands, not sorted.
        var expected = new (double, int, BirdTypes)[]
        {
            (1, 0, BirdTypes.None), (1, 2, BirdTypes.None),
            (3.5, 1, BirdTypes.Blue),
            (5, 3, BirdTypes.Green), (5, 4, BirdTypes.Green), (5, 0, BirdTypes.Green), (5, 1, BirdTypes.Green),
        };
        Assert.Equal(expected.Length, _spawns.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item2, _spawns[i].Place);
            Assert.Equal(expected[i].Item3, _spawns[i].Type);
            // A spawn may come up to 0.02 s late, since it happens on a frame, but not early.
            Assert.InRange(_spawns[i].Time - setupTime, expected[i].Item1, expected[i].Item1 + 0.02);
        }
    }

    [Fact]
    public void The_stage_is_won_at_the_first_check_after_its_last_bird_left()
    {
        var fixture = StartStage(0);
        var ended = fixture.RecordMessages(EventList.GameModeEnded);
        fixture.Host.AdvanceSeconds(6f);
        // One bird short of the seven, so the checks made in the next 3.1 s must not end the
        // stage.
        fixture.Game.Stages.CurrentBirdCounter = 6;
        fixture.Host.AdvanceSeconds(3.1f);
        Assert.Empty(ended);

        fixture.Game.Stages.CurrentBirdCounter = 7;
        fixture.Host.AdvanceSeconds(3.1f);

        Assert.Single(ended);
        Assert.Equal(GameModeResultTypes.Win, fixture.Game.Modes.GameModeResult);
        Assert.True(fixture.Game.Events.OnTurnEnd);
        // The win also sets the count back to zero.
        Assert.Equal(0, fixture.Game.Stages.CurrentBirdCounter);
    }

    [Fact]
    public void A_stage_without_sequences_is_won_right_after_it_starts()
    {
        var fixture = StartStage(1);

        // With no birds to wait for, the count of zero is already reached when the stage starts.
        Assert.Equal(0, fixture.Game.Stages.StageSequenceLists[1].BirdCounter);
        Assert.Equal(GameModeResultTypes.Win, fixture.Game.Modes.GameModeResult);
        Assert.True(fixture.Game.Events.OnTurnEnd);
    }

    [Fact]
    public void Spawns_that_come_due_after_the_turn_ended_spawn_nothing()
    {
        var fixture = StartStage(0);
        // Only the sequence due at 1 s has spawned by now, two birds. The five due at 3.5 s and 5
        // s fall after the turn end and must be dropped.
        fixture.Host.AdvanceSeconds(1.5f);
        fixture.Game.Events.EndGame();

        fixture.Host.AdvanceSeconds(6f);

        Assert.Equal(2, _spawns.Count);
    }

    [Fact]
    public void A_pause_and_resume_does_not_schedule_the_stage_a_second_time()
    {
        var fixture = StartStage(0);
        fixture.Host.AdvanceSeconds(2f);
        fixture.Game.Pause.PauseGame();
        fixture.Game.Pause.UnPauseGame();
        // Enough for the three-second countdown, so the game is running again and has been told so
        // a second time.
        fixture.Host.AdvanceSeconds(3.2f);
        Assert.True(fixture.Game.Events.OnGameRun);

        fixture.Host.AdvanceSeconds(10f);

        // Two birds came before the pause and five after it. A second schedule would add seven
        // more.
        Assert.Equal(7, _spawns.Count);
        Assert.False(fixture.Game.Events.OnTurnEnd);
    }

    /// <summary>
    /// The rows are a win on the newest stage, a loss on it, a win on an older stage, and a win on
    /// the last stage, where there is no next one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, GameModeResultTypes.Win, 1)]
    [InlineData(0, 0, GameModeResultTypes.Lose, 0)]
    [InlineData(0, 2, GameModeResultTypes.Win, 2)]
    [InlineData(2, 2, GameModeResultTypes.Win, 2)]
    public void Only_winning_the_newest_stage_unlocks_the_next(int played, int unlocked, GameModeResultTypes result, int unlockedAfter)
    {
        var fixture = Fixture();
        var saves = 0;
        fixture.Game.Stages.StageProgressChanged += () => saves++;
        fixture.Game.Stages.UnlockedStage = unlocked;
        fixture.InitGame(GameModeTypes.Stage, played);
        fixture.Host.Tap();
        fixture.Host.AdvanceSeconds(fixture.Game.Modes.StartGameModeDelay + 0.1f);

        fixture.Game.Events.EndGame();
        fixture.Game.Modes.EndGameMode(result);

        Assert.Equal(unlockedAfter, fixture.Game.Stages.UnlockedStage);
        // StageProgressChanged is raised once if the unlocked stage moved and not at all if it
        // stayed.
        Assert.Equal(unlockedAfter == unlocked ? 0 : 1, saves);
    }

    [Theory]
    [InlineData(false, GameModeResultTypes.Win)]
    [InlineData(true, GameModeResultTypes.Lose)]
    public void A_stage_won_as_the_player_bird_dies_ends_its_turn_once_with_the_first_result(bool deathEndsTheTurnFirst, GameModeResultTypes result)
    {
        var fixture = StartStage(0);
        var stages = fixture.Game.Stages;
        var turnEnds = fixture.RecordEvents(GameEvents.OnTurnEnd);
        var scored = fixture.RecordMessages(EventList.AllScoreCalculated);
        var results = new List<GameModeResultTypes>();
        // The result is read while the message is being delivered, so a second ending with another
        // result would add a second entry.
        fixture.Host.Scene.Messages.AddListener(this, EventList.GameModeEnded, _ => results.Add(fixture.Game.Modes.GameModeResult));
        fixture.Game.Play.Score.CountScore(7);

        // The bird is hit; its death ends the turn a frame later, after the explosion has begun.
        fixture.Game.Play.Player.InvokeDeath();
        // With this frame the death ends the turn first and the result is Lose. Without it the
        // stage check below comes first, and the result is Win.
        if (deathEndsTheTurnFirst)
        {
            fixture.Host.RunFrame();
        }

        // All birds are marked as gone, and TrackMode is called directly so that the check happens
        // now and not at its next regular time.
        stages.CurrentBirdCounter = stages.StageSequenceLists[0].BirdCounter;
        stages.TrackMode();
        fixture.Host.AdvanceSeconds(EventStateManager.GameEndDelaySeconds + 0.5f);

        Assert.Single(turnEnds);
        Assert.Single(scored);
        Assert.Equal([result], results);
        // Seven points give seven coins; a turn paid out twice would show more.
        Assert.Equal(7, fixture.Host.Scene.FindComponent<CurrencyManager>()!.GetCurrency(CurrencyTypes.BirdCoin)!.Value);
        Assert.Equal(result == GameModeResultTypes.Win ? 1 : 0, stages.UnlockedStage);
        Assert.True(fixture.Game.Events.OnGameEnd);
    }

    private GameFixture Fixture()
    {
        var fixture = new GameFixture(contentDirectory: _content);
        // The clock is read at the moment of each spawn, so times can be compared with the clock
        // at set-up.
        fixture.Game.Stages.DeployEnemy = (place, type) => _spawns.Add((fixture.Host.Scene.Clock.Time, place, type));
        return fixture;
    }

    /// <summary>A stage game past its start delay: the stage has just been set up.</summary>
    private GameFixture StartStage(int stage)
    {
        var fixture = Fixture();
        fixture.InitGame(GameModeTypes.Stage, stage);
        fixture.Host.Tap();
        // A stage without birds is won as soon as it starts, so the turn end also stops the wait.
        fixture.Host.RunUntil(() => fixture.Game.Modes.GameModeStarted || fixture.Game.Events.OnTurnEnd, 5f);
        return fixture;
    }
}

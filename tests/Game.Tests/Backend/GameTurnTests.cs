/*
 * Plays turns with the scene's real score, abilities and stages, and checks the exact text that
 * reaches the server for each of them. Each test creates a guest first, then drives the game
 * through its mode manager or a single ability call, lets the fixture settle so pending writes
 * arrive, and only then reads the server's data. Reading before settling could see the old values.
 */
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>The player data with the scene's own score, abilities and stages: what a played turn stores.</summary>
public sealed class GameTurnTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_played_turn_saves_the_device_store_and_the_profile_coins_and_statistics()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient(), realScore: true);
        fixture.NewGuest();
        var saves = 0;
        // Attached after the guest is created, so saves made while creating it are not counted and
        // the turn alone must account for exactly one.
        fixture.Data.DataSaved += (_, _) => saves++;
        var gained = fixture.Record(EventList.CurrencyGained);

        fixture.Game.Modes.SetCurrentGameMode(GameModeTypes.Arcade);
        fixture.Game.Modes.InitGameMode();
        // No input follows this single tap, so the turn has to end by itself within the ten
        // seconds allowed below.
        fixture.Host.Tap();
        Assert.True(fixture.RunUntil(() => fixture.Game.Events.OnTurnEnd, 10f));
        fixture.Settle();

        Assert.Equal(1, saves);
        var score = fixture.Game.Play.Score;
        Assert.Equal($"BirdCoin,{score.CurrentScore}", Assert.Single(gained).Data);
        // The fields are high score, double score turns and play count, each followed by a colon.
        // One finished turn raises the play count to 1.
        Assert.Equal($"{score.HighScore}:0:1:", fixture.ServerData()["PlayerProfileData"]);
        Assert.Equal(3, fixture.ServerStatistics("Arcade_BestScore_AllTime", "Arcade_BestScore_Weekly", "Arcade_BestScore_Monthly").Count);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_change_of_the_double_score_stock_is_written_into_the_profile()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient(), realScore: true);
        fixture.NewGuest();

        fixture.Game.Play.Abilities.AddDoubleScoreTurn(2);
        fixture.Settle();

        // Only the middle field changes: no turn was played, so the high score and the play count
        // stay 0 while the stock of 2 is stored.
        Assert.Equal("0:2:0:", fixture.ServerData()["PlayerProfileData"]);
    }

    [Fact]
    public void A_won_stage_that_opens_the_next_one_is_stored()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient(), realScore: true);
        fixture.NewGuest();

        fixture.Game.Modes.SetCurrentGameMode(GameModeTypes.Stage);
        fixture.Game.Stages.CurrentStage = 0;
        fixture.Game.Modes.InitGameMode();
        fixture.Host.Tap();
        // The running game is ended before the mode is told the result; the win is what opens the
        // stage after stage 0.
        fixture.Game.Events.EndGame();
        fixture.Game.Modes.EndGameMode(GameModeResultTypes.Win);
        fixture.Settle();

        Assert.Equal("0;1", fixture.ServerData()["StageModeData"]);
    }
}

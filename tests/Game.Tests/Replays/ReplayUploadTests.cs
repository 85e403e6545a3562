/*
 * Plays two Arcade games as a new guest and reads from the recording client's call list what was
 * posted for each. The first game is steered by a bot and sets a best score; the second gets no
 * input after its opening tap and ends lower. PlayTurn takes one game from mode selection to game
 * end, and Posts narrows the call list to the statistics updates. Progress is tracked by counting
 * posts, so the order of the steps matters.
 */
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.Tests.Backend;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Replays;

/// <summary>The best-score post of a run that sets a new personal best carries its replay; other runs post their values alone.</summary>
public sealed class ReplayUploadTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_new_best_is_posted_to_the_three_boards_at_once_with_its_replay_and_a_lesser_run_without()
    {
        var client = new RecordingBackendClient(_server.NewClient());
        var fixture = new PlayerDataFixture(_device.Path, client, realScore: true);
        fixture.NewGuest();
        var game = fixture.Game;
        // Registration may post statistics of its own, so the count taken here is skipped later.
        var postedAtRegistration = Posts(client).Count;

        // A run the bot plays scores; the one after it, left to fall, does not.
        PlayTurn(fixture, new AutoplayBot(fixture.Scene));
        // LastRun is read before the second turn, which would replace it.
        var best = game.Replays.LastRun!;
        Assert.True(best.Score > 0, "the bot's run scored");
        var posts = Posts(client).Skip(postedAtRegistration).ToList();
        var bytes = ReplayFormat.Write(best).Length;
        // Assert.Single also proves that the three boards travel in one call. The expected size
        // comes from writing the same run again.
        Assert.Equal(
            $"UpdatePlayerStatistics with a replay of {bytes} bytes Arcade_BestScore_AllTime={best.Score},Arcade_BestScore_Weekly={best.Score},Arcade_BestScore_Monthly={best.Score}",
            Assert.Single(posts));

        PlayTurn(fixture, driver: null);
        // The extra one skips the post of the best run, leaving the posts of the lesser run,
        // expected as three separate calls.
        var later = Posts(client).Skip(postedAtRegistration + 1).ToList();
        Assert.Equal(3, later.Count);
        Assert.All(later, post => Assert.DoesNotContain("replay", post, StringComparison.Ordinal));
        Assert.Empty(fixture.Errors);
    }

    private static List<string> Posts(RecordingBackendClient client) =>
        [.. client.Calls.Where(c => c.StartsWith("UpdatePlayerStatistics", StringComparison.Ordinal))];

    private static void PlayTurn(PlayerDataFixture fixture, Engine.Input.IInputSource? driver)
    {
        var game = fixture.Game;
        game.Modes.SetCurrentGameMode(GameModeTypes.Arcade);
        game.Modes.InitGameMode();
        fixture.Host.Tap();
        // The driver is set only after the tap that starts the turn and removed once the turn
        // ends, so it steers nothing but the turn. With null the bird simply falls.
        fixture.Host.InputDriver = driver;
        Assert.True(fixture.RunUntil(() => game.Events.OnTurnEnd, 120f), "the turn ended");
        fixture.Host.InputDriver = null;
        fixture.Settle();
        Assert.True(fixture.RunUntil(() => game.Events.OnGameEnd, 5f), "the game ended");
    }
}

/*
 * Checks how finished games turn into leaderboard posts and how fetched boards reach the manager's
 * properties. Tests that care about the requests put a RecordingBackendClient between the fixture
 * and the server and compare its notes, while the others look only at the manager or at the naming
 * functions. Creating a guest already posts scores, so a test that counts posts has to allow for
 * those or clear the notes first.
 */
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Backend;

public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each row of a theory gets
    /// its own server and device folder, and one test may stop its server without harming another.
    /// </summary>
    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData(GameModeTypes.Arcade, "Arcade")]
    [InlineData(GameModeTypes.Stage, "Stage")]
    public void A_finished_game_posts_its_own_score_to_all_time_weekly_and_monthly_in_that_order(GameModeTypes mode, string name)
    {
        var client = new RecordingBackendClient(_server.NewClient());
        var fixture = new PlayerDataFixture(_device.Path, client);
        fixture.NewGuest();
        fixture.Game.Modes.SetCurrentGameMode(mode);
        // Deliberately higher than the 57 scored below: if the high score were posted instead of
        // the finished game's score, the boards would show 90.
        fixture.Score.HighScore = 90;
        // Empties the notes left by creating the guest, which include three posts of 0 to the
        // arcade boards; they would otherwise come first in the comparison.
        while (client.Calls.TryDequeue(out _))
        {
        }

        fixture.FinishTurn(57);

        Assert.Equal(
            [$"UpdatePlayerStatistics {name}_BestScore_AllTime=57", $"UpdatePlayerStatistics {name}_BestScore_Weekly=57", $"UpdatePlayerStatistics {name}_BestScore_Monthly=57"],
            client.Named("UpdatePlayerStatistics"));
        Assert.All(fixture.ServerStatistics($"{name}_BestScore_AllTime", $"{name}_BestScore_Weekly", $"{name}_BestScore_Monthly"), s => Assert.Equal(57, s.Value));
    }

    [Fact]
    public void A_new_guest_is_listed_with_zero_on_the_arcade_boards()
    {
        var client = new RecordingBackendClient(_server.NewClient());
        var fixture = new PlayerDataFixture(_device.Path, client);

        fixture.NewGuest();

        Assert.Equal(
            ["UpdatePlayerStatistics Arcade_BestScore_AllTime=0", "UpdatePlayerStatistics Arcade_BestScore_Weekly=0", "UpdatePlayerStatistics Arcade_BestScore_Monthly=0"],
            client.Named("UpdatePlayerStatistics"));
    }

    [Fact]
    public void Fetched_boards_are_stored_before_they_are_announced()
    {
        var client = new RecordingBackendClient(_server.NewClient());
        var fixture = new PlayerDataFixture(_device.Path, client);
        var playerId = fixture.NewGuest("Player 0000beef");
        fixture.FinishTurn(12);
        var boards = fixture.Leaderboards;
        var seen = new List<string>();
        // The listeners read the manager's properties at the moment the message arrives. A name or
        // list filled in only after the announcement would show up here as an old value or a count
        // of 0.
        fixture.Scene.Messages.AddListener(this, "LeaderboardLoaded", _ => seen.Add($"page {boards.RequestedLeaderboardName} {boards.PlayerLeaderboardEntries.Count}"));
        fixture.Scene.Messages.AddListener(this, "ResultAroundPlayerLeaderboardLoaded",
            _ => seen.Add($"around {boards.RequestedResultAroundPlayerLeaderboardName} {boards.ResultAroundPlayerLeaderboardEntries.Count}"));

        boards.GetLeaderboard(GameModeTypes.Arcade, LeaderboardTypes.BestScore, RefreshTimeTypes.Weekly, 0, 10);
        boards.GetLeaderboardAroundPlayer(GameModeTypes.Arcade, LeaderboardTypes.BestScore, RefreshTimeTypes.Monthly);
        fixture.Settle();

        // The two fetches may finish in either order, so the notes are sorted before comparing;
        // "around" sorts before "page".
        Assert.Equal(["around Arcade_BestScore_Monthly 1", "page Arcade_BestScore_Weekly 1"], seen.Order(StringComparer.Ordinal));
        var entry = Assert.Single(boards.ResultAroundPlayerLeaderboardEntries);
        Assert.Equal((0, playerId, "Player 0000beef", 12L), (entry.Position, entry.PlayerId, entry.DisplayName, entry.StatValue));
        // The test passes no limit for the around-player fetch, so the 10 is the manager's own
        // default.
        Assert.Equal(["GetLeaderboardAroundPlayer Arcade_BestScore_Monthly max 10"], client.Named("GetLeaderboardAroundPlayer"));
    }

    [Fact]
    public void A_failed_fetch_keeps_the_last_results()
    {
        var fixture = new PlayerDataFixture(_device.Path, _server.NewClient());
        fixture.NewGuest();
        var boards = fixture.Leaderboards;
        boards.GetLeaderboard(GameModeTypes.Arcade, LeaderboardTypes.BestScore, RefreshTimeTypes.AllTime, 0, 10);
        fixture.Settle();
        // Keeps the list object itself, because the check below compares references: even an equal
        // but newly built list would fail it.
        var before = boards.PlayerLeaderboardEntries;
        _server.Stop();

        boards.GetLeaderboard(GameModeTypes.Arcade, LeaderboardTypes.BestScore, RefreshTimeTypes.Weekly, 0, 10);
        fixture.Settle();

        Assert.Same(before, boards.PlayerLeaderboardEntries);
        // The name must stay with the entries it belongs to. The failed request was for Weekly,
        // yet the name still says AllTime, like the list that was kept.
        Assert.Equal("Arcade_BestScore_AllTime", boards.RequestedLeaderboardName);
    }

    /// <summary>
    /// The title depends on "BestScore" in the name, whether it stands in the middle or at the
    /// front; the name without it gives an empty title.
    /// </summary>
    [Theory]
    [InlineData("Arcade_BestScore_Weekly", "Best Score")]
    [InlineData("BestScore_Arcade", "Best Score")]
    [InlineData("Arcade_Coins_Weekly", "")]
    public void The_board_title_comes_from_the_statistic_name(string statistic, string title)
    {
        Assert.Equal(title, Backend_LeaderboardManager.GetScoreTitle(statistic));
    }

    /// <summary>
    /// The two names agree for Arcade but not for DeathMarch, where the posting name has nothing
    /// before the first underscore. Code that posts to a board and then fetches it cannot assume
    /// one name for both.
    /// </summary>
    [Theory]
    [InlineData(GameModeTypes.Arcade, "Arcade_BestScore_Weekly", "Arcade_BestScore_Weekly")]
    [InlineData(GameModeTypes.DeathMarch, "_BestScore_Weekly", "DeathMarch_BestScore_Weekly")]
    public void Posting_names_use_the_mode_managers_name_and_fetching_names_the_enum_name(GameModeTypes mode, string posting, string fetching)
    {
        Assert.Equal(posting, StatisticNames.ForPosting(mode, LeaderboardTypes.BestScore, RefreshTimeTypes.Weekly));
        Assert.Equal(fetching, StatisticNames.ForFetching(mode, LeaderboardTypes.BestScore, RefreshTimeTypes.Weekly));
    }
}

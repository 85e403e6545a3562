/*
 * Drives the leaderboard and statistics calls of the backend through API clients against a
 * loopback server. Each test signs in guests, posts scores, reads pages back and compares them
 * whole, so positions, ids, names and values are checked together. xUnit builds a new instance of
 * the class per test case, so a board starts empty and one case's players can't shift another's
 * ranks. Time comes from the server's clock, which tests move by hand to order equal scores and to
 * cross period starts. The aggregation test starts a second server with its own statistics.
 */
using System.Globalization;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Tests.Backend;

public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// The three boards the shared server is expected to know. They differ in when they reset, and
    /// all keep a player's best value.
    /// </summary>
    private const string AllTime = "Arcade_BestScore_AllTime";
    private const string Weekly = "Arcade_BestScore_Weekly";
    private const string Monthly = "Arcade_BestScore_Monthly";
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Expected order is C, B, D, A. A has the lowest id of the three tied at 100 but reached it a
    /// second after B and D, so time outranks id. B and D posted with no clock step between them,
    /// so the id settles their tie.
    /// </summary>
    [Fact]
    public async Task Ties_go_to_whoever_reached_the_score_first_then_to_the_lower_player_id()
    {
        var (a, aId) = await _server.NewGuestAsync("A");
        var (b, bId) = await _server.NewGuestAsync("B");
        var (c, cId) = await _server.NewGuestAsync("C");
        var (d, dId) = await _server.NewGuestAsync("D");
        await Post(b, AllTime, 100);
        await Post(d, AllTime, 100);
        // Without this step all the 100s would share one time and A would win on its id.
        _server.Clock.Advance(TimeSpan.FromSeconds(1));
        await Post(a, AllTime, 100);
        await Post(c, AllTime, 200);
        _server.Clock.Advance(TimeSpan.FromSeconds(1));
        // Posting the same or a lower score later changes nobody's place.
        await Post(b, AllTime, 100);
        await Post(d, AllTime, 40);

        var page = await a.GetLeaderboardAsync(AllTime, 0, 10);

        Assert.Equal(
            [new(0, cId, "C", 200), new(1, bId, "B", 100), new(2, dId, "D", 100), new(3, aId, "A", 100)],
            page.Value.Entries);
        Assert.Equal(4, page.Value.TotalEntries);
    }

    /// <summary>Both pages are read first, so the server has the old names at hand when the player renames.</summary>
    [Fact]
    public async Task A_rename_shows_at_once_on_pages_that_were_read_before_it()
    {
        var (a, aId) = await _server.NewGuestAsync("Old name");
        var (b, _) = await _server.NewGuestAsync("Other");
        await Post(a, AllTime, 100);
        await Post(b, AllTime, 50);
        // Reads through B, not the player who renames, so the second round shows that another
        // player's view changes too.
        Assert.Equal("Old name", (await b.GetLeaderboardAsync(AllTime, 0, 10)).Value.Entries[0].DisplayName);
        Assert.Equal("Old name", (await b.GetLeaderboardAroundPlayerAsync(AllTime, 10)).Value.Entries[0].DisplayName);

        Assert.True((await a.UpdateDisplayNameAsync("New name")).IsSuccess);

        // The id is compared along with the name, so the renamed row must still be the same player
        // in first place.
        Assert.Equal((aId, "New name"), (await b.GetLeaderboardAsync(AllTime, 0, 10)).Value.Entries.Select(e => (e.PlayerId, e.DisplayName)).First());
        Assert.Equal("New name", (await b.GetLeaderboardAroundPlayerAsync(AllTime, 10)).Value.Entries[0].DisplayName);
    }

    /// <summary>
    /// Covers a full page, a last page cut short (start 20 of 25 leaves 5), a start just past the
    /// end (25 gives none) and a start that isn't a multiple of the page size.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(10, 10, 10)]
    [InlineData(20, 10, 5)]
    [InlineData(25, 10, 0)]
    [InlineData(3, 4, 4)]
    public async Task Pages_start_at_the_asked_position(int start, int max, int expectedCount)
    {
        var (players, _) = await Board(25);

        var page = (await players[0].GetLeaderboardAsync(AllTime, start, max)).Value;

        Assert.Equal(Enumerable.Range(start, expectedCount), page.Entries.Select(e => e.Position));
        // Position p holds (25 - p) * 10, so position 20 must show 50. Checking values as well as
        // positions catches rows that are numbered correctly but taken from the wrong offset.
        Assert.Equal(Enumerable.Range(start, expectedCount).Select(p => (long)(25 - p) * 10), page.Entries.Select(e => e.StatValue));
        // The total is that of the board, not the page, and stays 25 even when the page is empty.
        Assert.Equal(25, page.TotalEntries);
    }

    /// <summary>
    /// The expected start is rank - (max - 1) / 2 in whole numbers, held between 0 and 25 - max.
    /// Rank 12 with max 10 gives 12 - 4 = 8, so an even page has one more row below the player than
    /// above. Rank 24 with max 10 would give 20 and is pulled back to 15 to keep the page full.
    /// With max 100 the whole board is returned from 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(4, 10, 0)]
    [InlineData(5, 10, 1)]
    [InlineData(12, 10, 8)]
    [InlineData(19, 10, 15)]
    [InlineData(24, 10, 15)]
    [InlineData(12, 5, 10)]
    [InlineData(24, 5, 20)]
    [InlineData(12, 1, 12)]
    [InlineData(12, 100, 0)]
    public async Task Around_the_player_centres_on_the_player_and_stays_inside_the_board(int rank, int max, int expectedStart)
    {
        var (players, ids) = await Board(25);

        var page = (await players[rank].GetLeaderboardAroundPlayerAsync(AllTime, max)).Value;

        var expectedCount = Math.Min(max, 25);
        Assert.Equal(Enumerable.Range(expectedStart, expectedCount), page.Entries.Select(e => e.Position));
        // The player's index within the page is the rank less the page's start, for example 12 - 8
        // = 4.
        Assert.Equal(ids[rank], page.Entries[rank - expectedStart].PlayerId);
        Assert.True(page.PlayerHasEntry);
    }

    /// <summary>
    /// With 15 players and a page of 10, the newcomer gets positions 0 to 9. PlayerHasEntry is what
    /// tells this page from one that is centred on the caller.
    /// </summary>
    [Fact]
    public async Task A_player_without_an_entry_gets_the_top_of_the_board_and_is_told_so()
    {
        await Board(15);
        var (newcomer, _) = await _server.NewGuestAsync("New");

        var page = (await newcomer.GetLeaderboardAroundPlayerAsync(AllTime, 10)).Value;

        Assert.False(page.PlayerHasEntry);
        Assert.Equal(Enumerable.Range(0, 10), page.Entries.Select(e => e.Position));
    }

    [Fact]
    public async Task An_empty_board_answers_no_entries()
    {
        var (player, _) = await _server.NewGuestAsync();

        var around = (await player.GetLeaderboardAroundPlayerAsync(Weekly, 10)).Value;
        var top = (await player.GetLeaderboardAsync(Weekly, 0, 10)).Value;

        Assert.Empty(around.Entries);
        Assert.Empty(top.Entries);
        Assert.Equal(0, top.TotalEntries);
    }

    /// <summary>
    /// The guest is made without a name and still has to appear, with an empty string in place of a
    /// null.
    /// </summary>
    [Fact]
    public async Task A_player_without_a_display_name_is_listed_with_an_empty_one()
    {
        var (player, id) = await _server.NewGuestAsync();
        await Post(player, AllTime, 5);

        var page = (await player.GetLeaderboardAsync(AllTime, 0, 10)).Value;

        Assert.Equal([new LeaderboardEntryItem(0, id, "", 5)], page.Entries);
    }

    /// <summary>
    /// The post pairs a known statistic with an unknown one. The last read finds no all-time value,
    /// which shows that the valid half was not stored before the refusal.
    /// </summary>
    [Fact]
    public async Task Unknown_statistics_are_refused_and_a_mixed_post_changes_nothing()
    {
        var (player, _) = await _server.NewGuestAsync();

        var post = await player.UpdatePlayerStatisticsAsync([new StatisticUpdateItem(AllTime, 10), new StatisticUpdateItem("Hell_BestScore_AllTime", 10)]);
        var read = await player.GetPlayerStatisticsAsync(["BestScore_Arcade"]);
        var page = await player.GetLeaderboardAsync("Daily", 0, 10);
        var around = await player.GetLeaderboardAroundPlayerAsync("Arcade_BestScore_Daily", 10);

        Assert.Equal("UnknownStatistic: Unknown statistic 'Hell_BestScore_AllTime'", post.Error!.Report);
        Assert.All(new[] { read.Error, page.Error, around.Error }, error => Assert.Equal("UnknownStatistic", error!.Name));
        Assert.Empty((await player.GetPlayerStatisticsAsync([AllTime])).Value);
    }

    /// <summary>
    /// The second post is lower in all three periods, so the values read back must still be 57.
    /// </summary>
    [Fact]
    public async Task The_game_posts_its_three_periods_and_reads_its_values_back()
    {
        var (player, _) = await _server.NewGuestAsync();

        var posted = await player.UpdatePlayerStatisticsAsync([new(AllTime, 57), new(Weekly, 57), new(Monthly, 57)]);
        await player.UpdatePlayerStatisticsAsync([new(AllTime, 30), new(Weekly, 30), new(Monthly, 30)]);
        // An empty list of names asks for all of the player's statistics. The order of that answer
        // isn't part of the check, so both sides are sorted by name.
        var all = await player.GetPlayerStatisticsAsync([]);

        Assert.Equal([new(AllTime, 57), new(Weekly, 57), new(Monthly, 57)], posted.Value);
        Assert.Equal(
            new[] { AllTime, Weekly, Monthly }.Select(n => new StatisticValueItem(n, 57)).OrderBy(s => s.Name),
            all.Value.OrderBy(s => s.Name));
    }

    /// <summary>
    /// The dates rest on the server clock starting within the week of Monday 2 March 2026. The
    /// all-time board starts at the Unix epoch and has no reset, hence the null.
    /// </summary>
    [Theory]
    [InlineData(AllTime, "1970-01-01T00:00:00Z", null)]
    [InlineData(Weekly, "2026-03-02T00:00:00Z", "2026-03-09T00:00:00Z")]
    [InlineData(Monthly, "2026-03-01T00:00:00Z", "2026-04-01T00:00:00Z")]
    public async Task A_board_says_which_period_it_shows_and_when_that_resets(string statistic, string periodStart, string? nextReset)
    {
        var (player, _) = await _server.NewGuestAsync();

        var page = (await player.GetLeaderboardAsync(statistic, 0, 10)).Value;

        Assert.Equal(DateTimeOffset.Parse(periodStart, CultureInfo.InvariantCulture), page.PeriodStart);
        Assert.Equal(nextReset is null ? null : DateTimeOffset.Parse(nextReset, CultureInfo.InvariantCulture), page.ResetsAt);
    }

    [Fact]
    public async Task Weekly_and_monthly_boards_start_over_at_their_period_starts()
    {
        // One second before Monday 30 March. The month still has two days to run, so the next step
        // crosses a week start alone.
        _server.Clock.Set(new DateTimeOffset(2026, 3, 29, 23, 59, 59, TimeSpan.Zero));
        var (player, _) = await _server.NewGuestAsync("P");
        await player.UpdatePlayerStatisticsAsync([new(AllTime, 80), new(Weekly, 80), new(Monthly, 80)]);

        _server.Clock.Set(new DateTimeOffset(2026, 3, 30, 0, 0, 0, TimeSpan.Zero));
        var afterWeek = await Counts(player);
        // 20 is below last week's 80 and is accepted as the new week's best, since the old value
        // no longer counts.
        await player.UpdatePlayerStatisticsAsync([new(Weekly, 20)]);
        var weeklyValue = (await player.GetPlayerStatisticsAsync([Weekly])).Value.Single().Value;

        // 1 April is a Wednesday, so the month starts over while the week begun on 30 March goes
        // on.
        _server.Clock.Set(new DateTimeOffset(2026, 4, 1, 0, 0, 0, TimeSpan.Zero));
        var afterMonth = await Counts(player);

        Assert.Equal((1, 0, 1), afterWeek);
        Assert.Equal(20, weeklyValue);
        Assert.Equal((1, 1, 0), afterMonth);
        // The monthly statistic is left out of the answer, not returned as zero, because nothing
        // was posted in April.
        Assert.Equal([new StatisticValueItem(AllTime, 80), new StatisticValueItem(Weekly, 20)], (await player.GetPlayerStatisticsAsync([AllTime, Weekly, Monthly])).Value);
    }

    /// <summary>
    /// Rows are statistic, posts in order and expected value. The negative pair shows that a best
    /// value doesn't start from zero, and the last row that a sum is kept as a long: twice
    /// int.MaxValue doesn't fit an int.
    /// </summary>
    public static TheoryData<string, int[], long> Aggregations => new()
    {
        { "Best", [5, 9, 3], 9 },
        { "Best", [-4, -7], -4 },
        { "Latest", [5, 9, 3], 3 },
        { "Total", [5, 9, 3], 17 },
        { "Total", [int.MaxValue, int.MaxValue], 2L * int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Aggregations))]
    public async Task Each_statistic_combines_posts_by_its_configured_aggregation(string statistic, int[] posts, long expected)
    {
        // "Best" sets neither aggregation nor reset period, so its rows test the defaults.
        await using var custom = new LoopbackServer(new Dictionary<string, string?>
        {
            ["Backend:Statistics:0:Name"] = "Best",
            ["Backend:Statistics:1:Name"] = "Latest",
            ["Backend:Statistics:1:Aggregation"] = "Last",
            ["Backend:Statistics:1:ResetPeriod"] = "Weekly",
            ["Backend:Statistics:2:Name"] = "Total",
            ["Backend:Statistics:2:Aggregation"] = "Sum",
            ["Backend:Statistics:2:ResetPeriod"] = "Monthly",
        });
        var (player, _) = await custom.NewGuestAsync();

        ApiResult<IReadOnlyList<StatisticValueItem>>? last = null;
        foreach (var value in posts)
            last = await player.UpdatePlayerStatisticsAsync([new StatisticUpdateItem(statistic, value)]);

        Assert.Equal([new StatisticValueItem(statistic, expected)], last!.Value);
        Assert.Equal(expected, (await player.GetLeaderboardAsync(statistic, 0, 1)).Value.Entries.Single().StatValue);
        // The configured list replaces the built-in statistics, so the usual all-time name is
        // unknown here.
        Assert.Equal("UnknownStatistic", (await player.GetLeaderboardAsync(AllTime, 0, 1)).Error!.Name);
    }

    /// <summary>
    /// Entry totals of the three boards at the clock's current time. It only reads, so it can be
    /// called between posts.
    /// </summary>
    private static async Task<(int AllTime, int Weekly, int Monthly)> Counts(ApiClient player) => (
        (await player.GetLeaderboardAsync(AllTime, 0, 10)).Value.TotalEntries,
        (await player.GetLeaderboardAsync(Weekly, 0, 10)).Value.TotalEntries,
        (await player.GetLeaderboardAsync(Monthly, 0, 10)).Value.TotalEntries);

    /// <summary>Players whose rank is their index: player i scores (count - i) * 10.</summary>
    private async Task<(List<ApiClient> Players, List<long> Ids)> Board(int count)
    {
        var players = new List<ApiClient>();
        var ids = new List<long>();
        for (var i = 0; i < count; i++)
        {
            var (client, id) = await _server.NewGuestAsync($"Player{i}");
            // Scores are distinct, so no tie rule can disturb the ranks: with 25 players, index 0
            // gets 250 and index 24 gets 10.
            await Post(client, AllTime, (count - i) * 10);
            players.Add(client);
            ids.Add(id);
        }
        return (players, ids);
    }

    /// <summary>
    /// Asserts success so that a refused post fails here and not later as a puzzling page.
    /// </summary>
    private static async Task Post(ApiClient client, string statistic, int value) =>
        Assert.True((await client.UpdatePlayerStatisticsAsync([new StatisticUpdateItem(statistic, value)])).IsSuccess);
}

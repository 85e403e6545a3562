/*
 * Posts statistics together with replays to a loopback server and checks what is answered, stored,
 * logged and served back. The server gets a ScriptedVerifier, so the text of each replay decides
 * its outcome. The constructor sets one board to require verification and keeps the size and time
 * limits low enough for a test to reach. The table of failures feeds two theories, so the same bad
 * replays are tried on a board that refuses them and on one that stores the value anyway. xUnit
 * builds the class anew for each case, so each case has its own server and verifier.
 */
using System.Text;
using System.Text.RegularExpressions;
using FlumboozleBirds.Contracts;
using static FlumboozleBirds.Tests.Backend.Replays.ScriptedVerifier;

namespace FlumboozleBirds.Tests.Backend.Replays;

/// <summary>
/// Statistics posted with their run's replay: which values it verifies, what a board that requires verification
/// refuses, and what a board that does not stores.
/// </summary>
public sealed partial class VerificationTests : IDisposable
{
    // Requires verification here; the all-time board takes any value.
    private const string Weekly = "Arcade_BestScore_Weekly";
    /// <summary>
    /// Of the same mode as the Arcade scripts, so an "Arcade 57" replay can verify a 57 here,
    /// though the board does not demand it.
    /// </summary>
    private const string AllTime = "Arcade_BestScore_AllTime";
    /// <summary>
    /// A board of another mode: an Arcade replay leaves a value posted here unverified even when
    /// the numbers agree.
    /// </summary>
    private const string StageAllTime = "Stage_BestScore_AllTime";

    /// <summary>
    /// Field initialisers run before the constructor body, so the verifier exists when the server
    /// takes it. No test here closes its gate.
    /// </summary>
    private readonly ScriptedVerifier _verifier = new();
    private readonly LoopbackServer _server;

    /// <summary>
    /// The limits are repeated in the messages of the failure table, so change both together. The
    /// "too large" script is 9 + 60 = 69 bytes: over the 64 set here but far below the verifier's
    /// own 4096, so it is the configured limit that refuses it. The "endless" script stops only
    /// through its token, so its cases last about as long as the time limit.
    /// </summary>
    public VerificationTests() => _server = new LoopbackServer(new Dictionary<string, string?>
    {
        ["Server:Verification:RequiredStatistics:0"] = Weekly,
        ["Server:Verification:MaxReplayBytes"] = "64",
        ["Server:Verification:TimeLimitMilliseconds"] = "1000",
    }, _verifier);

    public void Dispose() => _server.Dispose();

    /// <summary>Each way a replay posted with a value of 57 can fail: the replay field, the refusal on a board that requires verification, what it says.</summary>
    private static readonly (string Failure, string? Replay, string Error, string Says)[] Failures =
    [
        ("another score", File("Arcade 50"), "ReplayRefused", "it replays to 50, not to the posted 57"),
        ("another mode", File("Stage 57"), "ReplayRefused", "it is a run of Stage, not of the mode of"),
        ("malformed", File("garbage"), "ReplayRefused", NotAReplay),
        ("not base64", "not base64!", "ReplayRefused", "it is not base64 text"),
        ("too large", File("Arcade 57" + new string(' ', 60)), "ReplayRefused", "it is larger than 64 bytes"),
        ("too long", File("endless"), "ReplayRefused", "it did not finish replaying within 1000 ms"),
        ("no replay", null, "ReplayRequired", "takes only replayed scores"),
    ];

    /// <summary>
    /// One case per failure, with the error name the refusing board must answer.
    /// </summary>
    public static TheoryData<string, string?, string, string> Refused()
    {
        var data = new TheoryData<string, string?, string, string>();
        foreach (var (failure, replay, error, says) in Failures)
            data.Add(failure, replay, error, says);
        return data;
    }

    /// <summary>
    /// The same failures without the error name: on a board that takes any value the post succeeds,
    /// and only the reason is left to check.
    /// </summary>
    public static TheoryData<string, string?, string> StoredUnmarked()
    {
        var data = new TheoryData<string, string?, string>();
        foreach (var (failure, replay, _, says) in Failures)
            data.Add(failure, replay, says);
        return data;
    }

    /// <summary>
    /// Posts to both boards at once, because the refusal by the weekly board must also keep the
    /// value off the all-time board, which would have stored it if posted alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_board_that_requires_verification_refuses_the_whole_post_when_the_replay_does_not_reach_the_value(
        string failure, string? replay, string error, string says)
    {
        var (client, _) = await _server.NewGuestAsync("Alice");

        var answer = await client.PostStatisticsAsync([new(Weekly, 57), new(AllTime, 57)], replay);

        // A post that wrongly succeeds has no error, so the pattern fails with a readable message
        // instead of a null reference, and the next line can rely on the error being there.
        Assert.True(answer.Error is { HttpStatus: 400 } refusal && refusal.Name == error, $"{failure}: answered {answer.Error?.Report ?? "success"}");
        Assert.Contains(says, answer.Error!.Message, StringComparison.Ordinal);
        // Not even the board that takes any value got it.
        Assert.Empty((await client.GetPlayerStatisticsAsync([Weekly, AllTime])).Value);
        // Checked on the board as well as in the player's own statistics, so a value that reached
        // only one of the two would show.
        Assert.Equal(0, (await client.GetLeaderboardAsync(Weekly, 0, 10)).Value.TotalEntries);
    }

    /// <summary>
    /// Only the all-time board is posted to, so no board can refuse the post; the reason comes back
    /// beside the stored value.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredUnmarked))]
    public async Task A_board_that_does_not_require_verification_stores_the_value_unmarked_and_says_why(string failure, string? replay, string says)
    {
        var (client, playerId) = await _server.NewGuestAsync("Alice");

        var answer = (await client.PostStatisticsAsync([new(AllTime, 57)], replay)).Value;

        Assert.Equal([new StatisticValueItem(AllTime, 57, Verified: false)], answer.Statistics);
        // Without a replay there is nothing to refuse, so the text of the "no replay" row, which a
        // requiring board would answer, must not appear here.
        if (replay is null)
            Assert.Null(answer.ReplayRefusal);
        else
            Assert.True(answer.ReplayRefusal?.Contains(says, StringComparison.Ordinal) == true, $"{failure}: said {answer.ReplayRefusal}");
        // Positions count from 0, so the only player on the board is at 0.
        Assert.Equal([new LeaderboardEntryItem(0, playerId, "Alice", 57, Verified: false)], (await client.GetLeaderboardAsync(AllTime, 0, 10)).Value.Entries);
    }

    /// <summary>
    /// One Arcade replay is posted for three boards with the same 57: the two Arcade boards mark
    /// it, and the Stage board stores it unmarked.
    /// </summary>
    [Fact]
    public async Task A_replay_that_reaches_the_posted_value_verifies_it_on_every_board_of_its_mode()
    {
        var (client, playerId) = await _server.NewGuestAsync("Alice");

        var answer = (await client.PostStatisticsAsync([new(Weekly, 57), new(AllTime, 57), new(StageAllTime, 57)], File("Arcade 57"))).Value;

        Assert.Equal(
            [new StatisticValueItem(Weekly, 57, Verified: true), new(AllTime, 57, Verified: true), new(StageAllTime, 57, Verified: false)],
            answer.Statistics);
        // A replay that verified some of the values is not reported as refused, although the Stage
        // value stayed unverified.
        Assert.Null(answer.ReplayRefusal);
        Assert.Equal([new LeaderboardEntryItem(0, playerId, "Alice", 57, Verified: true)], (await client.GetLeaderboardAsync(Weekly, 0, 10)).Value.Entries);
        // The lists are compared in order, so the values must come back in the order the names
        // were asked for, marks included.
        Assert.Equal(answer.Statistics, (await client.GetPlayerStatisticsAsync([Weekly, AllTime, StageAllTime])).Value);
    }

    /// <summary>
    /// Three posts bring out the three kinds of line: a refused post, a stored post whose replay
    /// verified nothing, and one whose replay verified both values.
    /// </summary>
    [Fact]
    public async Task The_log_says_what_each_posted_replay_verified_and_why_a_post_was_refused_without_the_replay_itself()
    {
        var (client, playerId) = await _server.NewGuestAsync("Alice");

        // This post is meant to fail, so its value is not read, unlike those of the next two.
        _ = await client.PostStatisticsAsync([new(Weekly, 57)], File("Arcade 50"));
        _ = (await client.PostStatisticsAsync([new(AllTime, 57)], File("Stage 57"))).Value;
        _ = (await client.PostStatisticsAsync([new(Weekly, 57), new(AllTime, 57)], File("Arcade 57"))).Value;

        // Copied once, so all the checks below look at the same lines.
        var lines = _server.Logs.Lines.ToList();
        Assert.Contains(lines, l => l.Contains($"Refused a post of player {playerId}: The replay was refused for {Weekly}: it replays to 50, not to the posted 57", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains($"Player {playerId} posted a replay that verified 0 of 1 values: it is a run of Stage", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains($"Player {playerId} posted a replay that verified 2 of 2 values", StringComparison.Ordinal));
        // Looks for the base64 text, the form in which the replay was sent.
        Assert.DoesNotContain(lines, l => l.Contains(File("Arcade 57"), StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_kept_replay_is_served_by_the_players_download_and_the_public_one_and_an_unverified_entry_has_none()
    {
        var (alice, aliceId) = await _server.NewGuestAsync("Alice");
        var (bob, bobId) = await _server.NewGuestAsync("Bob");
        _ = (await alice.PostStatisticsAsync([new(Weekly, 57)], File("Arcade 57"))).Value;
        _ = (await bob.PostStatisticsAsync([new(AllTime, 40)], null)).Value;
        using var http = _server.NewHttp();

        // Bob asks for Alice's replay: a signed-in player may download another player's.
        var kept = await bob.GetReplayAsync(Weekly, aliceId);
        // This client sends no session, so the public route must serve the replay without one.
        using var shared = await http.GetAsync($"v1/public/leaderboards/arcade/weekly/players/{aliceId}/replay");

        // The body is the decoded replay, not the base64 text that was posted.
        Assert.Equal((200, "application/octet-stream", "Arcade 57"), (kept.Status, kept.ContentType, Encoding.UTF8.GetString(kept.Body)));
        Assert.Equal(200, (int)shared.StatusCode);
        Assert.Equal("Arcade 57", await shared.Content.ReadAsStringAsync());
        Assert.Equal("attachment", shared.Content.Headers.ContentDisposition?.DispositionType);
        Assert.Equal($"{Weekly}-{aliceId}.replay", shared.Content.Headers.ContentDisposition?.FileName);
        // Bob's entry is not verified, and Alice has no entry on the all-time board.
        foreach (var (statistic, board, player) in new[] { (AllTime, "all-time", bobId), (AllTime, "all-time", aliceId) })
        {
            // Both routes must answer a missing replay alike, whether the entry is unverified or
            // there is no entry.
            var none = await alice.GetReplayAsync(statistic, player);
            using var noneShared = await http.GetAsync($"v1/public/leaderboards/arcade/{board}/players/{player}/replay");
            Assert.Equal(404, none.Status);
            Assert.Contains("\"error\":\"NotFound\"", Encoding.UTF8.GetString(none.Body), StringComparison.Ordinal);
            Assert.Equal(404, (int)noneShared.StatusCode);
            Assert.Contains("\"error\":\"NotFound\"", await noneShared.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Takes one entry through 57, 80, 60 and 90. The replay served must always be the one that
    /// reaches the value on the board, or none.
    /// </summary>
    [Fact]
    public async Task A_better_verified_value_replaces_the_kept_replay_and_a_better_unverified_one_leaves_the_entry_without_one()
    {
        var (client, playerId) = await _server.NewGuestAsync("Alice");

        _ = (await client.PostStatisticsAsync([new(AllTime, 57)], File("Arcade 57"))).Value;
        _ = (await client.PostStatisticsAsync([new(AllTime, 80)], File("Arcade 80"))).Value;
        // This replay is good and verifies 60, but 80 is better: the answer reports the stored 80,
        // still marked, and the replay of 80 stays.
        var lower = (await client.PostStatisticsAsync([new(AllTime, 60)], File("Arcade 60"))).Value;

        Assert.Equal([new StatisticValueItem(AllTime, 80, Verified: true)], lower.Statistics);
        Assert.Equal("Arcade 80", Encoding.UTF8.GetString((await client.GetReplayAsync(AllTime, playerId)).Body));

        var unverified = (await client.PostStatisticsAsync([new(AllTime, 90)], null)).Value;

        Assert.Equal([new StatisticValueItem(AllTime, 90, Verified: false)], unverified.Statistics);
        // If the replay of 80 were still served, it would stand beside a 90 it does not reach.
        Assert.Equal(404, (await client.GetReplayAsync(AllTime, playerId)).Status);
        Assert.False(Assert.Single((await client.GetLeaderboardAsync(AllTime, 0, 10)).Value.Entries).Verified);
    }

    /// <summary>
    /// Bob's replay gives 41 for a posted 40. A replay must reach exactly the posted value, so even
    /// a higher result leaves his row unmarked.
    /// </summary>
    [Fact]
    public async Task The_boards_the_web_page_and_the_feed_mark_the_verified_row_and_the_page_links_its_replay()
    {
        var (alice, aliceId) = await _server.NewGuestAsync("Alice");
        var (bob, bobId) = await _server.NewGuestAsync("Bob");
        _ = (await alice.PostStatisticsAsync([new(AllTime, 57)], File("Arcade 57"))).Value;
        _ = (await bob.PostStatisticsAsync([new(AllTime, 40)], File("Arcade 41"))).Value;
        using var http = _server.NewHttp();

        var page = (await bob.GetLeaderboardAsync(AllTime, 0, 10)).Value.Entries;
        var around = (await bob.GetLeaderboardAroundPlayerAsync(AllTime, 10)).Value.Entries;
        var html = await http.GetStringAsync("leaderboards/arcade/all-time");
        var feed = await http.GetStringAsync("v1/public/leaderboards/arcade/all-time");
        // Only Bob's name contains an "o", so the search result must carry the mark on its own,
        // apart from the full feed.
        var search = await http.GetStringAsync("v1/public/leaderboards/arcade/all-time/search?name=o");

        Assert.Equal([(aliceId, true), (bobId, false)], page.Select(e => (e.PlayerId, e.Verified)));
        // Two players fit within the ten asked for, so the board around Bob is the whole board and
        // must equal the first page.
        Assert.Equal(page, around);
        Assert.Single(ReplayLink().Matches(html), link => link.Groups["player"].Value == aliceId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The line above finds one link for Alice; a total of one then shows that Bob's row has
        // none.
        Assert.Equal(1, ReplayLink().Count(html));
        Assert.Contains($"\"playerId\":{aliceId},\"displayName\":\"Alice\",\"score\":57,\"verified\":true", feed, StringComparison.Ordinal);
        Assert.Contains($"\"playerId\":{bobId},\"displayName\":\"Bob\",\"score\":40,\"verified\":false", feed, StringComparison.Ordinal);
        Assert.Contains($"\"playerId\":{bobId},\"displayName\":\"Bob\",\"score\":40,\"verified\":false", search, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Verified_marks_and_kept_replays_outlast_a_restart()
    {
        var (client, playerId) = await _server.NewGuestAsync("Alice");
        _ = (await client.PostStatisticsAsync([new(Weekly, 57)], File("Arcade 57"))).Value;

        // Both reads come after this, so they depend on what was stored and not on the memory of
        // the first run. The client goes on with the session it got before.
        await _server.RestartAsync();

        Assert.True(Assert.Single((await client.GetLeaderboardAsync(Weekly, 0, 10)).Value.Entries).Verified);
        Assert.Equal("Arcade 57", Encoding.UTF8.GetString((await client.GetReplayAsync(Weekly, playerId)).Body));
    }

    /// <summary>
    /// Matches the link exactly as the page writes it, attribute order included, so a change to
    /// that markup must be made here too. The group gives the player's id.
    /// </summary>
    [GeneratedRegex("""<a class="verified" href="/v1/public/leaderboards/arcade/all-time/players/(?<player>[0-9]+)/replay" download""")]
    private static partial Regex ReplayLink();
}

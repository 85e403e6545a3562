/*
 * Starts servers with tiny verification budgets around a scripted verifier, whose gate lets a test
 * keep runs under way for as long as it needs. The usual path is to build a server with Server,
 * shut the gate, post uploads, poll with Until for the state they settle in, check it, then open
 * the gate and let the rest finish. The text handed to File picks the behaviour: "held" runs wait
 * at the gate, "deaf" ones also outlast their time limit, and a plain "Arcade 30" is verified even
 * while the gate is shut. The last tests cover settings that must be rejected.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using FlumboozleBirds.Backend.Replays;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server;
using static FlumboozleBirds.Tests.Backend.Replays.ScriptedVerifier;

namespace FlumboozleBirds.Tests.Backend.Replays;

/// <summary>
/// The server's replaying budget: uploads past it are refused at once with a clear answer, never held, and what it
/// takes is verified and stored; one player gets one replay at a time; a verifier that ignores its time limit still
/// gets an answer and keeps counting against the budget until it ends.
/// </summary>
public sealed class ReplayBudgetTests : IDisposable
{
    private const string Weekly = "Arcade_BestScore_Weekly";

    // Long enough that a held run never times out while a test arranges the others.
    private const string Patient = "30000";

    /// <summary>
    /// Shared by the test and the server it starts, so the test can watch Running while uploads are
    /// in progress.
    /// </summary>
    private readonly ScriptedVerifier _verifier = new();

    // A test that failed with the gate shut would leave its runs waiting.
    public void Dispose() => _verifier.OpenGate();

    [Fact]
    public async Task Thirty_two_concurrent_uploads_get_the_budgets_runs_the_rest_a_busy_answer_and_all_land_when_sent_again()
    {
        // Two running and six waiting make eight places for 32 uploads. Each comes from its own
        // guest, so the rule of one replay per player plays no part here.
        await using var server = Server(maxRunning: 2, maxWaiting: 6, timeLimit: Patient);
        var players = await Task.WhenAll(Enumerable.Range(0, 32).Select(i => server.NewGuestAsync($"P{i}")));
        // Must come before the uploads, or early runs would finish and free places, and the count
        // of refusals would vary.
        _verifier.CloseGate();

        // ToList starts every upload now and once; a lazy sequence would post again each time it
        // was enumerated.
        var uploads = players.Select((p, i) => p.Client.PostStatisticsAsync([new(Weekly, 100 + i)], File($"held Arcade {100 + i}"))).ToList();

        // Two run and six wait while the gate is shut, so exactly the other 24 are answered now.
        await Until(() => uploads.Count(u => u.IsCompleted) == 24 && _verifier.Running == 2, "24 uploads answered and 2 runs under way");
        // The filter gives a stable set, because the eight admitted uploads cannot complete before
        // the gate opens.
        var refused = await Task.WhenAll(uploads.Where(u => u.IsCompleted));
        Assert.All(refused, answer =>
        {
            Assert.Equal(("VerificationBusy", 503), (answer.Error?.Name, answer.Error?.HttpStatus));
            Assert.Contains("the server is checking as many replays as it can: try again", answer.Error!.Message, StringComparison.Ordinal);
        });
        _verifier.OpenGate();
        var answers = await Task.WhenAll(uploads);
        // The two that ran and the six that waited; an admitted upload must not be dropped while
        // it waits.
        Assert.Equal(8, answers.Count(a => a.IsSuccess && Assert.Single(a.Value.Statistics).Verified));
        // The peak stays at two, so the waiting six were run in turn and not all released together
        // when the gate opened.
        Assert.Equal(2, _verifier.MostRunning);

        // Nothing was lost: the refused ones go through when sent again, one after another as the budget allows.
        for (var i = 0; i < players.Length; i++)
        {
            if (!answers[i].IsSuccess)
                Assert.True((await players[i].Client.PostStatisticsAsync([new(Weekly, 100 + i)], File($"held Arcade {100 + i}"))).IsSuccess);
        }
        var board = (await players[0].Client.GetLeaderboardAsync(Weekly, 0, 100)).Value;
        // The scores are 100 to 131 and the board lists the highest first, so the expected values
        // run from 131 down to 100.
        Assert.Equal(Enumerable.Range(100, 32).Reverse().Select(v => (long)v), board.Entries.Select(e => e.StatValue));
        Assert.All(board.Entries, e => Assert.True(e.Verified));
    }

    [Fact]
    public async Task A_player_who_posts_many_replays_at_once_gets_one_checked_and_the_rest_a_busy_answer_while_others_go_on()
    {
        // 32 places are plenty for ten posts, so the busy answers below can only come from the
        // limit per player.
        await using var server = Server(maxRunning: 4, maxWaiting: 28, timeLimit: Patient);
        // Plain HTTP is used for this player because the test has to read the status code and the
        // Retry-After header itself.
        using var http = server.NewHttp();
        var (playerId, token) = await LogInAsync(http);
        var (other, otherId) = await server.NewGuestAsync("Other");
        _verifier.CloseGate();

        // All ten carry one token and so belong to one player; whichever gets in first keeps the
        // turn while the gate is shut.
        var posts = Enumerable.Range(0, 10).Select(_ => PostAsync(http, token, 57, File("held Arcade 57"))).ToList();

        await Until(() => posts.Count(p => p.IsCompleted) == 9 && _verifier.Running == 1, "9 posts answered and one run under way");
        foreach (var post in posts.Where(p => p.IsCompleted))
        {
            using var busy = await post;
            Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(2), busy.Headers.RetryAfter?.Delta);
            var error = await busy.Content.ReadFromJsonAsync<ErrorResponse>();
            Assert.Equal("VerificationBusy", error?.Error);
            Assert.Contains("this player's last replay is still being checked", error?.Message, StringComparison.Ordinal);
        }
        // Another player is not held up by this one.
        Assert.True((await other.PostStatisticsAsync([new(Weekly, 30)], File("Arcade 30"))).Value.Statistics[0].Verified);

        // Single also proves that exactly one post is still open.
        var held = posts.Single(p => !p.IsCompleted);
        _verifier.OpenGate();
        using var checkedOne = await held;
        Assert.Equal(HttpStatusCode.OK, checkedOne.StatusCode);
        var entries = (await other.GetLeaderboardAsync(Weekly, 0, 10)).Value.Entries;
        // One entry per player, best first: the nine refused posts left nothing behind, and the
        // held one was stored as verified.
        Assert.Equal([(playerId, 57L, true), (otherId, 30L, true)], entries.Select(e => (e.PlayerId, e.StatValue, e.Verified)));
    }

    [Fact]
    public async Task A_verifier_that_ignores_its_time_limit_is_answered_for_and_counts_against_the_budget_until_it_ends()
    {
        // With one runner and no waiting places, a single stuck run uses up the whole budget.
        await using var server = Server(maxRunning: 1, maxWaiting: 0, timeLimit: "300");
        var (player, _) = await server.NewGuestAsync("Deaf");
        var (other, _) = await server.NewGuestAsync("Other");
        _verifier.CloseGate();

        // This can be awaited with the gate shut, because the answer comes from the 300 ms limit
        // and not from the end of the run.
        var answer = await player.PostStatisticsAsync([new(Weekly, 1)], File("deaf"));

        Assert.Equal("ReplayRefused", answer.Error?.Name);
        Assert.Contains("it did not finish replaying within 300 ms", answer.Error!.Message, StringComparison.Ordinal);
        // The caller has its answer, yet the run is still going; the busy answers that follow
        // depend on that.
        Assert.Equal(1, _verifier.Running);
        // Its run still holds the player's turn and the one runner.
        Assert.Equal("VerificationBusy", (await player.PostStatisticsAsync([new(Weekly, 1)], File("Arcade 1"))).Error?.Name);
        // The other player has no replay of their own under way, so this refusal comes from the
        // occupied runner.
        Assert.Equal("VerificationBusy", (await other.PostStatisticsAsync([new(Weekly, 2)], File("Arcade 2"))).Error?.Name);

        _verifier.OpenGate();
        await Until(() => _verifier.Running == 0, "the deaf run ended");
        // Polled because the verifier's run ends slightly before the server gives its place back.
        // Each try posts again, which does no harm as the score is the same.
        await Until(async () => (await other.PostStatisticsAsync([new(Weekly, 2)], File("Arcade 2"))).IsSuccess, "the budget freed");
        Assert.True((await player.PostStatisticsAsync([new(Weekly, 1)], File("Arcade 1"))).Value.Statistics[0].Verified);
    }

    /// <summary>The server always has the game's own verifier now; the check stays for a backend built without one.</summary>
    [Fact]
    public void Boards_that_require_replays_are_refused_without_a_verifier_to_check_them()
    {
        // Calls Validate directly, with Weekly among the defined statistics, so that the missing
        // verifier is the only thing left to complain about.
        var options = new VerificationOptions { RequiredStatistics = [Weekly] };

        var failure = Assert.Throws<InvalidOperationException>(() => options.Validate([new FlumboozleBirds.Backend.StatisticDefinition { Name = Weekly }], verifier: null));

        Assert.Contains("Server:Verification:RequiredStatistics lists boards, but this server has no replay verifier", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row changes one setting and expects a message that starts with its key, without the
    /// list index. Zero waiting places are allowed, as the test with maxWaiting 0 shows, so the bad
    /// value there is -1, while the other limits already fail at 0. 4097 is one byte over the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData("Server:Verification:RequiredStatistics:0", "Arcade_BestScore_Daily", true, "Server:Verification:RequiredStatistics names 'Arcade_BestScore_Daily', which is not a configured statistic")]
    [InlineData("Server:Verification:MaxReplayBytes", "0", true, "Server:Verification:MaxReplayBytes must be positive")]
    [InlineData("Server:Verification:MaxReplayBytes", "4097", true, "Server:Verification:MaxReplayBytes is 4097, more than the 4096 bytes of the largest replay file there is")]
    [InlineData("Server:Verification:TimeLimitMilliseconds", "0", true, "Server:Verification:TimeLimitMilliseconds must be positive")]
    [InlineData("Server:Verification:MaxRunning", "0", true, "Server:Verification:MaxRunning must be positive")]
    [InlineData("Server:Verification:MaxWaiting", "-1", true, "Server:Verification:MaxWaiting must not be negative")]
    public async Task A_verification_setting_the_server_cannot_run_with_stops_the_start_naming_it(string key, string value, bool withVerifier, string message)
    {
        using var folder = new TempFolder();

        // The settings have to be checked during the start itself: a server that came up and
        // failed on its first upload would not pass.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataDirectory = folder.Path,
            Settings = new Dictionary<string, string?> { [key] = value },
            ReplayVerifier = withVerifier ? _verifier : null,
        }));

        Assert.Contains(message, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Weekly is listed as requiring a replay, so an upload that could not be checked comes back as
    /// an error and not as an unverified score.
    /// </summary>
    private LoopbackServer Server(int maxRunning, int maxWaiting, string timeLimit) => new(new Dictionary<string, string?>
    {
        ["Server:Verification:RequiredStatistics:0"] = Weekly,
        ["Server:Verification:MaxRunning"] = maxRunning.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Server:Verification:MaxWaiting"] = maxWaiting.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Server:Verification:TimeLimitMilliseconds"] = timeLimit,
    }, _verifier);

    /// <summary>
    /// A fresh GUID creates a new player, whose id and token are returned for use in hand-built
    /// requests.
    /// </summary>
    private static async Task<(long PlayerId, string Token)> LogInAsync(HttpClient http)
    {
        using var login = await http.PostAsJsonAsync("v1/auth/custom-id", new CustomIdLoginRequest(LoopbackServer.TitleId, Guid.NewGuid().ToString(), true));
        var answer = (await login.Content.ReadFromJsonAsync<LoginResponse>())!;
        return (answer.PlayerId, answer.SessionToken);
    }

    /// <summary>
    /// The request is not disposed here, since the method returns while the send is still in
    /// progress. The token goes on the request, which leaves the client's default headers alone.
    /// </summary>
    private static Task<HttpResponseMessage> PostAsync(HttpClient http, string token, int value, string replay)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "v1/player/statistics")
        {
            Content = JsonContent.Create(new UpdateStatisticsRequest([new StatisticUpdateItem(Weekly, value)], replay)),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http.SendAsync(request);
    }

    /// <summary>Waits for a state the server reaches on its own; a guard against a hang, not a measure of speed.</summary>
    private static Task Until(Func<bool> reached, string what) => Until(() => Task.FromResult(reached()), what);

    private static async Task Until(Func<Task<bool>> reached, string what)
    {
        // 600 tries with 50 ms between them give at least 30 seconds. The check runs afresh on
        // each try, so one that posts must bear being repeated.
        for (var tries = 0; tries < 600; tries++)
        {
            if (await reached())
                return;
            await Task.Delay(50);
        }
        // Reports the awaited state by name, so a hang shows which step was never reached.
        Assert.Fail($"Never reached: {what}");
    }
}

/*
 * Posts scores with and without a replay, then reads the board and downloads the replays through
 * the game's own HTTP client. The server is given a small text verifier in place of a real replay
 * run, so a replay here is just a mode and a score written as text. The second test stops the
 * server first to see the error the client reports.
 */
using System.Text;
using FlumboozleBirds.Backend.Replays;
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>The game's client reads which rows are verified and fetches the replay behind one.</summary>
public sealed class ReplayDownloadTests : IDisposable
{
    private const string AllTime = "Arcade_BestScore_AllTime";

    private readonly LoopbackServer _server = new(replayVerifier: new TextVerifier());

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task A_verified_row_comes_through_marked_and_its_replay_downloads_while_an_unverified_row_has_none()
    {
        var (alice, aliceId) = await _server.NewGuestAsync("Alice");
        var (bob, bobId) = await _server.NewGuestAsync("Bob");
        // The replay's text names the same mode and score as the statistic it is posted with; Bob
        // posts without a replay, so his row has nothing to verify.
        _ = (await alice.PostStatisticsAsync([new(AllTime, 57)], Convert.ToBase64String("Arcade 57"u8))).Value;
        _ = (await bob.PostStatisticsAsync([new(AllTime, 40)], null)).Value;
        using var client = new HttpBackendClient(_server.BaseAddress) { TitleId = LoopbackServer.TitleId };
        // A third guest does the reading, so the replay is fetched by a player who does not own
        // it.
        _ = (await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true)).Value;

        var board = (await client.GetLeaderboardAsync(AllTime, 0, 10)).Value.Leaderboard;
        var replay = await client.GetReplayAsync(AllTime, aliceId);
        var none = await client.GetReplayAsync(AllTime, bobId);

        // The rows come highest score first: Alice's 57, then Bob's 40.
        Assert.Equal([true, false], board.Select(e => e.Verified));
        Assert.Equal("Arcade 57", Encoding.UTF8.GetString(replay.Value));
        Assert.Equal("NotFound", none.Error?.Name);
    }

    [Fact]
    public async Task A_replay_asked_of_a_server_that_cannot_be_reached_fails_saying_so()
    {
        // Taken before the server stops, because the client below still needs an address to try.
        var address = _server.BaseAddress;
        _server.Stop();
        using var client = new HttpBackendClient(address, requestTimeout: TimeSpan.FromSeconds(5));

        Assert.Equal(BackendError.ConnectionFailed, (await client.GetReplayAsync(AllTime, 1)).Error?.Name);
    }

    /// <summary>Takes a replay file's text, "Arcade 57", as the run it replays to.</summary>
    private sealed class TextVerifier : IReplayVerifier
    {
        public int MaxReplayBytes => 1024;

        /// <summary>
        /// Accepts exactly two parts separated by one space, the second a whole number: "Arcade 57"
        /// gives mode "Arcade" and value 57. "Arcade", "Arcade x" and "Arcade 5 7" all end in the
        /// rejecting verdict.
        /// </summary>
        public ReplayVerdict Verify(ReadOnlyMemory<byte> replay, CancellationToken cancellationToken) =>
            Encoding.UTF8.GetString(replay.Span).Split(' ') is [var mode, var score] && long.TryParse(score, out var value)
                ? new ReplayVerdict(true, mode, value, null)
                : new ReplayVerdict(false, "", 0, "not a replay");
    }
}

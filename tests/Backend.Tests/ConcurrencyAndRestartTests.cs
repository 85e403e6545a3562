/*
 * Checks that posts survive crowding, a killed process and an ordinary restart. The first and last
 * tests talk to a `LoopbackServer` through API clients. The kill test starts a `ServerProcess`,
 * notes the last value answered for each player, kills it in the middle of the posts, and then
 * looks for those values first in the database file and then on the boards of a second process.
 * Within a player posts go one after another, which lets a test know what value to expect.
 */
using System.Collections.Concurrent;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Tests.Backend;

public sealed class ConcurrencyAndRestartTests
{
    [Fact]
    public async Task Thirty_two_clients_posting_at_once_keep_every_post_and_the_highest_value()
    {
        await using var server = new LoopbackServer(new Dictionary<string, string?>
        {
            ["Backend:Statistics:0:Name"] = "Best",
            ["Backend:Statistics:1:Name"] = "Posts",
            ["Backend:Statistics:1:Aggregation"] = "Sum",
        });
        var players = new List<(ApiClient Client, long Id)>();
        for (var i = 0; i < 32; i++)
            players.Add(await server.NewGuestAsync($"P{i}"));
        const int postsEach = 20;
        // A gate that lets all the clients go together. Running continuations asynchronously keeps
        // `SetResult` from executing the waiting clients on its own thread.
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        var running = players.Select((player, p) => Task.Run(async () =>
        {
            await start.Task;
            var answers = new List<ApiResult<IReadOnlyList<StatisticValueItem>>>();
            for (var n = 0; n < postsEach; n++)
            {
                // Each player's best is p * 1000 + the last post's number; the "Posts" sum counts every post.
                var value = p * 1000 + (n * 7 % postsEach);
                // 7 and 20 share no factor, so the remainders run through 0 to 19 once each: 0, 7,
                // 14, 1 and so on. The highest, 19, comes at n = 17 and the last post carries 13,
                // so a board that kept the latest value would fail.
                answers.Add(await player.Client.UpdatePlayerStatisticsAsync([new("Best", value), new("Posts", 1)]));
            }
            return answers;
        })).ToList();
        start.SetResult();
        var results = await Task.WhenAll(running);

        Assert.All(results.SelectMany(r => r), r => Assert.True(r.IsSuccess, r.Error?.Report));
        var best = (await players[0].Client.GetLeaderboardAsync("Best", 0, 100)).Value.Entries;
        var posts = (await players[0].Client.GetLeaderboardAsync("Posts", 0, 100)).Value.Entries;
        // Players' values never overlap, as player p stays within p * 1000 and p * 1000 + 19. The
        // last player therefore leads with 31,019 and the expected order is the reverse of
        // joining.
        Assert.Equal(players.Select((p, i) => (p.Id, (long)(i * 1000 + postsEach - 1))).Reverse(), best.Select(e => (e.PlayerId, e.StatValue)));
        Assert.Equal(Enumerable.Range(0, 32), best.Select(e => e.Position));
        // All players tie at 20 here, so only values and the number of rows are checked, not the
        // order.
        Assert.All(posts, e => Assert.Equal(postsEach, e.StatValue));
        Assert.Equal(32, posts.Count);
    }

    /// <summary>
    /// A post is answered only once its transaction is committed: a server killed while posts stream in keeps every
    /// value it answered, on disk and on its boards after the next start.
    /// </summary>
    [Fact]
    public async Task A_killed_server_keeps_every_post_it_answered()
    {
        using var folder = new TempFolder();
        var database = folder.File("backend.db");
        const string statistic = "Arcade_BestScore_AllTime";
        // Both processes get the same arguments and so the same database. Port 0 lets the system
        // pick a free port, and the raised limits keep the stream of posts from being refused.
        string[] arguments =
        [
            $"--Server:DatabasePath={database}", "--Server:Address=http://127.0.0.1:0", "--RateLimits:PerAddress:PermitLimit=1000000",
            "--RateLimits:WritesPerPlayer:PermitLimit=1000000", "--RateLimits:GuestsPerAddress:PermitLimit=1000",
        ];
        // Holds the latest answered value of each player. A player's values only rise, so it is
        // also the highest.
        var answered = new ConcurrentDictionary<long, long>();
        using (var server = await ServerProcess.StartAsync(arguments))
        {
            var clients = new List<(ApiClient Client, long Id)>();
            for (var i = 0; i < 8; i++)
            {
                var client = new ApiClient(server.BaseAddress, LoopbackServer.TitleId);
                clients.Add((client, (await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true)).Value.PlayerId));
            }
            var killed = false;
            var posting = clients.Select(player => Task.Run(async () =>
            {
                try
                {
                    for (var value = 1; !Volatile.Read(ref killed); value++)
                    {
                        // The value is noted only after a successful answer has arrived, so the
                        // dictionary never holds a post the server did not confirm.
                        if ((await player.Client.UpdatePlayerStatisticsAsync([new StatisticUpdateItem(statistic, value)])).IsSuccess)
                            answered[player.Id] = value;
                    }
                }
                // The posts on their way when the server died get no answer.
                catch (HttpRequestException)
                {
                }
            })).ToList();
            // Values count up from 1, so a sum of 400 over eight players means about 50 answered
            // posts each before the kill.
            while (answered.Values.Sum() < 400)
                await Task.Delay(10);
            // The kill comes before the flag is set, so the clients are still posting when the
            // process dies.
            server.Kill();
            Volatile.Write(ref killed, true);
            await Task.WhenAll(posting);
            foreach (var (client, _) in clients)
                client.Dispose();
        }

        // Reads the file without a server, to check the disk by itself, and closes it before the
        // next process opens it.
        using (var store = new SqliteBackendStore(database))
        {
            // The stored value may be higher than the noted one: a post can be committed just
            // before the kill and its answer lost, leaving 51 on disk where 50 was answered.
            foreach (var (player, value) in answered)
                Assert.True(store.GetPlayerStatistics(player, [(statistic, DateTimeOffset.UnixEpoch)])[statistic] >= value);
        }
        using var restarted = await ServerProcess.StartAsync(arguments);
        using var reader = new ApiClient(restarted.BaseAddress, LoopbackServer.TitleId);
        // Reading the board takes a session, so a new guest logs in. It posts nothing and leaves
        // the scores alone.
        _ = (await reader.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true)).Value;
        var board = (await reader.GetLeaderboardAsync(statistic, 0, 100)).Value.Entries;
        Assert.All(answered, posted => Assert.True(board.Single(entry => entry.PlayerId == posted.Key).StatValue >= posted.Value));
    }

    [Fact]
    public async Task A_restart_keeps_sessions_data_names_and_boards()
    {
        await using var server = new LoopbackServer();
        var (first, firstId) = await server.NewGuestAsync("First");
        var (second, secondId) = await server.NewGuestAsync("Second");
        await first.UpdateUserDataAsync(new Dictionary<string, string> { ["StageModeData"] = "3;5" });
        await first.UpdatePlayerStatisticsAsync([new("Arcade_BestScore_Weekly", 30)]);
        await second.UpdatePlayerStatisticsAsync([new("Arcade_BestScore_Weekly", 70)]);

        // Neither client logs in again after this, so the calls below succeed only if their
        // sessions outlive the restart.
        await server.RestartAsync();
        var data = await first.GetUserDataAsync();
        var board = await first.GetLeaderboardAroundPlayerAsync("Arcade_BestScore_Weekly", 10);
        // 90 overtakes the 70 of the other player, which shows that a board loaded at the start
        // still moves rows. The board above is read first, to see the order from before the
        // restart.
        await first.UpdatePlayerStatisticsAsync([new("Arcade_BestScore_Weekly", 90)]);
        var after = await second.GetLeaderboardAsync("Arcade_BestScore_Weekly", 0, 10);

        Assert.Equal(new Dictionary<string, string> { ["StageModeData"] = "3;5" }, data.Value);
        Assert.Equal([new(0, secondId, "Second", 70), new(1, firstId, "First", 30)], board.Value.Entries);
        Assert.Equal([new(0, firstId, "First", 90), new(1, secondId, "Second", 70)], after.Value.Entries);
    }
}

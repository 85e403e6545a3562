/*
 * Races `StatisticWriter.Post` on four threads against the writer's `Dispose`, over a real SQLite
 * store, for ten rounds. Every attempt ends up either in `taken`, with the task that will carry
 * its answer, or in the `refused` count. Once the writer is closed and the threads have ended, the
 * two are added up and the answers are compared with what the store holds.
 */
using System.Collections.Concurrent;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Backend.Ranking;

namespace FlumboozleBirds.Tests.Backend;

public sealed class StatisticWriterTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Posts from several threads race the writer's close: each post is refused at once or, by the time the close
    /// returns, answered and stored. None is left waiting in the queue.
    /// </summary>
    [Fact]
    public void Closing_answers_and_stores_every_post_it_took_and_refuses_the_rest()
    {
        const int threads = 4;
        const int postsPerThread = 300;
        var best = new StatisticDefinition { Name = "Best" };
        for (var round = 0; round < 10; round++)
        {
            using var store = new SqliteBackendStore(Path.Combine(_root.Path, $"closing-{round}.db"));
            // One player per thread, told apart by a one-byte custom id, so a player's values
            // arrive in rising order from a single thread.
            var players = Enumerable.Range(0, threads).Select(i => store.FindOrCreateCustomIdPlayer([(byte)i], create: true, Now)!.Value.PlayerId).ToArray();
            var writer = new StatisticWriter(store, new BoardCache(store));
            var taken = new ConcurrentBag<(long PlayerId, long Value, Task<RankedValue> Answer)>();
            var refused = 0;
            // The extra place is for the test's own thread, which lets the posters go all at once.
            using var start = new Barrier(threads + 1);
            var posters = players.Select(player => new Thread(() =>
            {
                start.SignalAndWait();
                for (var value = 1; value <= postsPerThread; value++)
                {
                    try
                    {
                        taken.Add((player, value, writer.Post(new StatisticPost(best, DateTimeOffset.UnixEpoch, player, value, Now))));
                    }
                    catch (ObjectDisposedException)
                    {
                        Interlocked.Increment(ref refused);
                    }
                }
            })).ToList();
            posters.ForEach(p => p.Start());
            start.SignalAndWait();
            // Some posts in, so the close finds a queue to drain.
            SpinWait.SpinUntil(() => !taken.IsEmpty);

            writer.Dispose();
            // Joined before anything is counted: a poster may still be collecting refusals after
            // the close has returned.
            posters.ForEach(p => p.Join());

            Assert.Equal(threads * postsPerThread, taken.Count + refused);
            Assert.All(taken, t =>
            {
                // Checked before `Result` is read, which would otherwise block on an unanswered
                // post and hang the test instead of failing it.
                Assert.True(t.Answer.IsCompletedSuccessfully);
                Assert.Equal(new RankedValue(t.Value, Now.ToUnixTimeMilliseconds(), t.PlayerId), t.Answer.Result);
            });
            foreach (var player in players)
            {
                var stored = store.GetPlayerStatistics(player, [("Best", DateTimeOffset.UnixEpoch)]);
                // A player whose posts were all refused has no row: both sides then come to 0.
                var answered = taken.Where(t => t.PlayerId == player).Select(t => t.Value).DefaultIfEmpty(0).Max();
                Assert.Equal(answered, stored.GetValueOrDefault("Best"));
            }
        }
    }
}

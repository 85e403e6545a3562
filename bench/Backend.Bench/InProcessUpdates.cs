using System.Diagnostics;
using FlumboozleBirds.Backend;

namespace FlumboozleBirds.Bench.Backend;

/// <summary>
/// The parts of a statistic update without HTTP, in this process on the benchmark's database: the store alone writing
/// one batch of every client's post after another, and the backend service with each client awaiting its own post as
/// the server's requests do (its queue, the writer's thread, the board, the answer).
/// </summary>
internal static class InProcessUpdates
{
    public sealed record Pieces(double StorePostsPerSecond, double StoreBatchUs, Measurement Service);

    public static async Task<Pieces> MeasureAsync(string databasePath, StatisticDefinition statistic, int clients, int seconds)
    {
        var store = new SqliteBackendStore(databasePath);
        var snapshot = store.BoardSnapshotPlace.Path;
        try
        {
            var now = DateTimeOffset.UtcNow;
            var period = Periods.StartOf(statistic.ResetPeriod, now);
            var players = Enumerable.Range(0, clients)
                .Select(_ => store.FindOrCreateCustomIdPlayer(Guid.NewGuid().ToByteArray(), create: true, now)!.Value.PlayerId).ToArray();
            // Each post beats the player's last one, as in the measured requests, so every post writes its row.
            var scores = new long[clients];

            var batches = 0;
            var batch = new StatisticPost[clients];
            var storeTimer = Stopwatch.StartNew();
            while (storeTimer.Elapsed.TotalSeconds < seconds / 2.0)
            {
                for (var c = 0; c < clients; c++)
                    batch[c] = new StatisticPost(statistic, period, players[c], ++scores[c], DateTimeOffset.UtcNow);
                store.PostStatistics(batch);
                batches++;
            }
            var storeSeconds = storeTimer.Elapsed.TotalSeconds;

            Measurement service;
            using (var backend = new BackendService(store, new BackendOptions(), TimeProvider.System))
            {
                backend.WarmUp();
                var timer = Stopwatch.StartNew();
                var latencies = await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
                {
                    var taken = new List<double>();
                    while (timer.Elapsed.TotalSeconds < seconds)
                    {
                        var started = Stopwatch.GetTimestamp();
                        await backend.UpdateStatisticsAsync(players[c], [new StatisticUpdate(statistic.Name, Interlocked.Increment(ref scores[c]))]);
                        taken.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    }
                    return taken;
                })));
                var all = latencies.SelectMany(l => l).ToArray();
                Array.Sort(all);
                service = new Measurement(all, timer.Elapsed.TotalSeconds);
            }
            return new Pieces(batches * clients / storeSeconds, storeSeconds * 1e6 / batches, service);
        }
        finally
        {
            store.Dispose();
            // The service left its boards beside the database as it stopped: the server's first start must rebuild them from the database.
            File.Delete(snapshot);
        }
    }
}

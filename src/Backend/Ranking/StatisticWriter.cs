using System.Threading.Channels;

namespace FlumboozleBirds.Backend.Ranking;

/// <summary>
/// The one writer of statistics. Posts queue up while a transaction is being written and go into the next one
/// together (group commit), so a burst of posts costs one commit instead of one each. Being the only writer, it
/// also hands rows to the boards in exactly the order the database stored them.
/// </summary>
internal sealed class StatisticWriter : IDisposable
{
    private const int MaxBatch = 256;
    private readonly IBackendStore _store;
    private readonly BoardCache _boards;
    private readonly Channel<(StatisticPost Post, TaskCompletionSource<RankedValue> Done)> _queue =
        Channel.CreateUnbounded<(StatisticPost, TaskCompletionSource<RankedValue>)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;

    public StatisticWriter(IBackendStore store, BoardCache boards)
    {
        _store = store;
        _boards = boards;
        _loop = Task.Run(WriteAsync);
    }

    /// <summary>Queues one post; the task ends once it is stored and on its board.</summary>
    public Task<RankedValue> Post(StatisticPost post)
    {
        var done = new TaskCompletionSource<RankedValue>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite((post, done)))
            throw new ObjectDisposedException(nameof(StatisticWriter), "The backend is shutting down.");
        return done.Task;
    }

    /// <summary>Stops taking posts, writes the ones already queued, and waits for that.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _loop.GetAwaiter().GetResult();
    }

    private async Task WriteAsync()
    {
        var batch = new List<(StatisticPost Post, TaskCompletionSource<RankedValue> Done)>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item))
                batch.Add(item);
            try
            {
                var rows = _store.PostStatistics([.. batch.Select(b => b.Post)]);
                for (var i = 0; i < batch.Count; i++)
                {
                    // A post of a period that has just ended is stored; its board is no longer shown, so it is not loaded again.
                    var held = _boards.Get(batch[i].Post.Statistic.Name, batch[i].Post.PeriodStart);
                    if (held.PeriodStart == batch[i].Post.PeriodStart)
                        held.Board.Put(rows[i]);
                    batch[i].Done.SetResult(rows[i]);
                }
            }
            catch (Exception e)
            {
                // The transaction rolled back as a whole, so every post of the batch failed alike.
                foreach (var (_, done) in batch)
                    done.TrySetException(e);
            }
        }
    }
}

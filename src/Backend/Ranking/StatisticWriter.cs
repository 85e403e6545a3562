using System.Collections.Concurrent;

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
    private readonly ConcurrentQueue<Queued> _queue = new();
    // Set by every post. The writer spins on it briefly before it sleeps: a post that comes while it spins is written
    // at once instead of after the kernel wakes a thread, which would cost about as much as writing a batch.
    private readonly ManualResetEventSlim _posted = new(false);
    // Closing and queueing exclude each other, so no post slips into the queue after the writer's last look at it.
    private readonly Lock _closing = new();
    private volatile bool _closed;
    private readonly Thread _thread;

    public StatisticWriter(IBackendStore store, BoardCache boards)
    {
        _store = store;
        _boards = boards;
        // A thread of its own: on the thread pool the loop would wait for a pool thread after every post that woke it.
        _thread = new Thread(Run) { IsBackground = true, Name = "Statistic writer" };
        _thread.Start();
    }

    /// <summary>Queues one post; the task ends once it is stored and on its board.</summary>
    public Task<RankedValue> Post(StatisticPost post)
    {
        // Answered on the thread pool: the writer goes on to the next batch instead of running the request's rest.
        var done = new TaskCompletionSource<RankedValue>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_closing)
        {
            if (_closed)
                throw new ObjectDisposedException(nameof(StatisticWriter), "The backend is shutting down.");
            _queue.Enqueue(new Queued(post, done));
        }
        _posted.Set();
        return done.Task;
    }

    /// <summary>Stops taking posts, writes the ones already queued, and waits for that.</summary>
    public void Dispose()
    {
        lock (_closing)
            _closed = true;
        _posted.Set();
        _thread.Join();
        _posted.Dispose();
    }

    private void Run()
    {
        var batch = new List<Queued>(MaxBatch);
        var posts = new List<StatisticPost>(MaxBatch);
        while (true)
        {
            // Reset before the queue is read: a post queued after that read sets it again, so the wait below returns.
            _posted.Reset();
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.TryDequeue(out var item))
                batch.Add(item);
            if (batch.Count > 0)
            {
                Write(batch, posts);
                continue;
            }
            // Once closed nothing more is queued, so an empty queue stays empty.
            if (_closed && _queue.IsEmpty)
                return;
            _posted.Wait();
        }
    }

    private void Write(List<Queued> batch, List<StatisticPost> posts)
    {
        posts.Clear();
        foreach (var queued in batch)
            posts.Add(queued.Post);
        try
        {
            var rows = _store.PostStatistics(posts);
            for (var i = 0; i < batch.Count; i++)
            {
                // A post of a period that has just ended is stored; its board is no longer shown, so it is not loaded again.
                var post = batch[i].Post;
                var held = _boards.Get(post.Statistic.Name, post.PeriodStart);
                if (held.PeriodStart == post.PeriodStart)
                    held.Board.Put(rows[i]);
                batch[i].Done.SetResult(rows[i]);
            }
        }
        catch (Exception e)
        {
            // The transaction rolled back as a whole, so every post of the batch failed alike.
            foreach (var queued in batch)
                queued.Done.TrySetException(e);
        }
    }

    private readonly record struct Queued(StatisticPost Post, TaskCompletionSource<RankedValue> Done);
}

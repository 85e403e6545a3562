using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Backend;

/// <summary>
/// Copies committed pages from the write-ahead log into the database file on a thread of its own. SQLite would do it
/// on the writer's connection right after a commit, and then every post waiting for the next commit waits for the copy
/// and its file syncs as well. A commit survives a crash of the process once it is in the log (and a power failure loses
/// at most the last commits, never the file), wherever the copy is made: moving it changes no promise.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    /// <summary>Once the log holds this many pages (16 MB), it is started over, so it does not grow for as long as writes go on.</summary>
    public const int RestartAfterPages = 4096;

    // Each round syncs both files, so it waits for the pages of many commits, as SQLite's own copy after a commit waits
    // for a thousand pages (a commit writes one or more); and rounds are spaced out while commits pour in.
    private const int CommitsPerRound = 256;
    private static readonly TimeSpan Spacing = TimeSpan.FromMilliseconds(100);

    private readonly SqliteConnection _connection;
    private readonly Lock _writeLock;
    // One round at a time: SQLite refuses a checkpoint while another is running rather than waiting for it.
    private readonly Lock _round = new();
    private readonly AutoResetEvent _due = new(false);
    private readonly ManualResetEventSlim _stopping = new();
    private readonly Thread _thread;
    private int _commits;

    /// <param name="writeLock">The lock every writer of the store takes: starting the log over needs the writer to pause.</param>
    public WalCheckpointer(string connectionString, Lock writeLock)
    {
        _writeLock = writeLock;
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        _connection.Open();
        // A round waits this long for a reader that holds the lock it needs.
        Execute("PRAGMA busy_timeout = 2000;");
        _thread = new Thread(Run) { IsBackground = true, Name = "Write-ahead log checkpoints" };
        _thread.Start();
    }

    /// <summary>Tells the thread the log has grown; cheap, so every write calls it.</summary>
    public void Committed()
    {
        if (Interlocked.Increment(ref _commits) % CommitsPerRound == 0)
            _due.Set();
    }

    /// <summary>Copies the whole log into the file and empties it; the caller holds the writers' lock, so nothing is added meanwhile.</summary>
    public void Empty()
    {
        lock (_round)
            Checkpoint("TRUNCATE");
    }

    /// <summary>Stops the thread after its current round; the store folds the rest of the log in as it closes.</summary>
    public void Dispose()
    {
        _stopping.Set();
        _due.Set();
        _thread.Join();
        _connection.Dispose();
        _due.Dispose();
        _stopping.Dispose();
    }

    private void Run()
    {
        var behind = false;
        while (true)
        {
            // A round that left pages in the log (a reader held an old snapshot, or it was busy) comes again after the
            // spacing without waiting for more commits, which may never come.
            if (!behind)
                _due.WaitOne();
            if (_stopping.IsSet)
                return;
            try
            {
                // Passive: copies what it can beside the writer and readers, taking no lock they wait for.
                var (logged, copied) = Round();
                if (logged >= RestartAfterPages)
                {
                    // The writer starts the log over only when every page in it has been copied, which a copy made beside
                    // it never catches up with. Made while it waits, the copy is of the few commits since the last round.
                    lock (_writeLock)
                        (logged, copied) = Round();
                }
                behind = copied < logged;
            }
            catch (SqliteException)
            {
                // A busy or failing round loses nothing: the pages stay in the log, and the next round tries again.
                behind = true;
            }
            if (_stopping.Wait(Spacing))
                return;
        }
    }

    private (long Logged, long Copied) Round()
    {
        lock (_round)
            return Checkpoint("PASSIVE");
    }

    /// <summary>One checkpoint; answers how many pages the log held and how many of them are now in the file.</summary>
    private (long Logged, long Copied) Checkpoint(string mode)
    {
        using var command = _connection.CreateCommand();
        // The mode is one of this class's own constants.
        command.CommandText = $"PRAGMA wal_checkpoint({mode});";
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

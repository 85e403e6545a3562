namespace FlumboozleBirds.Server.Limits;

/// <summary>
/// Fixed-window counters per key, holding at most <c>capacity</c> keys. Counters are kept in the order their
/// windows started, so ended windows are dropped from the front as time goes on, and when the table is full
/// the counter whose window started first makes room. No number of distinct keys grows it past its capacity.
/// </summary>
internal sealed class WindowCounters<TKey> where TKey : notnull
{
    private readonly Lock _lock = new();
    private readonly Dictionary<TKey, LinkedListNode<Counter>> _counters = [];
    private readonly LinkedList<Counter> _byWindowStart = new();
    private readonly TimeSpan _window;
    private readonly int _capacity;
    private readonly TimeProvider _clock;

    public WindowCounters(TimeSpan window, int capacity, TimeProvider clock)
    {
        if (window <= TimeSpan.Zero || capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), "A window counter needs a positive window and capacity.");
        _window = window;
        _capacity = capacity;
        _clock = clock;
    }

    /// <summary>The keys whose window has not ended yet, at most the capacity.</summary>
    public int TrackedKeys
    {
        get
        {
            using (_lock.EnterScope())
            {
                DropEnded(_clock.GetUtcNow());
                return _counters.Count;
            }
        }
    }

    /// <summary>Counts one for the key unless it already reached <paramref name="limit"/> in its window.</summary>
    public bool TryAdd(TKey key, int limit)
    {
        using (_lock.EnterScope())
        {
            var counter = Current(key);
            if (counter.Count >= limit)
                return false;
            counter.Count++;
            return true;
        }
    }

    /// <summary>Counts one for the key, with no limit.</summary>
    public void Add(TKey key)
    {
        using (_lock.EnterScope())
            Current(key).Count++;
    }

    /// <summary>Takes back one count the key was given in its current window.</summary>
    public void Remove(TKey key)
    {
        using (_lock.EnterScope())
        {
            DropEnded(_clock.GetUtcNow());
            if (_counters.TryGetValue(key, out var node) && node.Value.Count > 0)
                node.Value.Count--;
        }
    }

    /// <summary>The key's count in its current window; 0 when it has none.</summary>
    public int CountOf(TKey key)
    {
        using (_lock.EnterScope())
        {
            DropEnded(_clock.GetUtcNow());
            return _counters.TryGetValue(key, out var node) ? node.Value.Count : 0;
        }
    }

    private Counter Current(TKey key)
    {
        var now = _clock.GetUtcNow();
        DropEnded(now);
        if (_counters.TryGetValue(key, out var found))
            return found.Value;
        if (_counters.Count >= _capacity)
            Drop(_byWindowStart.First!);
        var node = _byWindowStart.AddLast(new Counter(key, now));
        _counters.Add(key, node);
        return node.Value;
    }

    private void DropEnded(DateTimeOffset now)
    {
        while (_byWindowStart.First is { } oldest && oldest.Value.WindowStart + _window <= now)
            Drop(oldest);
    }

    private void Drop(LinkedListNode<Counter> node)
    {
        _byWindowStart.Remove(node);
        _counters.Remove(node.Value.Key);
    }

    private sealed class Counter(TKey key, DateTimeOffset windowStart)
    {
        public TKey Key { get; } = key;

        public DateTimeOffset WindowStart { get; } = windowStart;

        public int Count { get; set; }
    }
}

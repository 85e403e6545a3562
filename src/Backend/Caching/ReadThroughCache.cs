using System.Collections.Concurrent;

namespace FlumboozleBirds.Backend.Caching;

/// <summary>
/// Values of the database held in memory, so a hot read does not ask the database each time. Whoever changes a value
/// writes the database first and then tells the cache (<see cref="Set"/>, <see cref="Remove"/>, <see cref="RemoveWhere"/>),
/// so the change shows at once. A read that missed keeps what it read only if no change came between its
/// <see cref="Stamp"/> and its <see cref="Keep"/>: a read that raced a change could hold the value from before it.
/// Hits take no lock; misses and changes take one short one. When full it is emptied and fills again from reads.
/// </summary>
internal sealed class ReadThroughCache<TKey, TValue>(int capacity) where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, TValue> _values = new();
    private readonly Lock _changing = new();
    private long _changes;

    // Every edit of the values happens under the lock, so this counts them exactly (the dictionary's own Count locks it whole).
    private int _held;

    /// <summary>Take before reading the database for a missed key; hand it to <see cref="Keep"/> with what was read.</summary>
    public long Stamp => Interlocked.Read(ref _changes);

    public bool TryGet(TKey key, out TValue value) => _values.TryGetValue(key, out value!);

    /// <summary>Keeps values read from the database since <paramref name="stamp"/>, unless a change came in between.</summary>
    public void Keep(long stamp, IEnumerable<KeyValuePair<TKey, TValue>> read)
    {
        lock (_changing)
        {
            if (_changes != stamp)
                return;
            foreach (var (key, value) in read)
            {
                MakeRoom();
                if (_values.TryAdd(key, value))
                    _held++;
            }
        }
    }

    /// <summary>The value a change has just written to the database.</summary>
    public void Set(TKey key, TValue value)
    {
        lock (_changing)
        {
            Interlocked.Increment(ref _changes);
            MakeRoom();
            if (_values.TryAdd(key, value))
                _held++;
            else
                _values[key] = value;
        }
    }

    /// <summary>Forgets a value the database no longer holds.</summary>
    public void Remove(TKey key)
    {
        lock (_changing)
        {
            Interlocked.Increment(ref _changes);
            if (_values.TryRemove(key, out _))
                _held--;
        }
    }

    /// <summary>Forgets every value that <paramref name="match"/> picks; walks the whole cache, so for rare changes.</summary>
    public void RemoveWhere(Func<TValue, bool> match)
    {
        lock (_changing)
        {
            Interlocked.Increment(ref _changes);
            foreach (var (key, value) in _values)
            {
                if (match(value) && _values.TryRemove(key, out _))
                    _held--;
            }
        }
    }

    private void MakeRoom()
    {
        if (_held < capacity)
            return;
        _values.Clear();
        _held = 0;
    }
}

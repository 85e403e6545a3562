namespace FlumboozleBirds.Backend.Caching;

/// <summary>
/// The display names board pages have shown lately, read from the database only when a page needs one that is not
/// held. A rename is written here in the same step as in the database, so boards show it at once.
/// </summary>
internal sealed class DisplayNameCache(IBackendStore store)
{
    private const int Capacity = 200_000;
    private readonly ReadThroughCache<long, string?> _names = new(Capacity);

    /// <summary>Fills <paramref name="names"/> with the names of <paramref name="playerIds"/>, in the same order; null for a player without one.</summary>
    public void Of(ReadOnlySpan<long> playerIds, Span<string?> names)
    {
        List<long>? missing = null;
        for (var i = 0; i < playerIds.Length; i++)
        {
            if (!_names.TryGet(playerIds[i], out names[i]))
                (missing ??= []).Add(playerIds[i]);
        }
        if (missing is null)
            return;
        var read = Read(missing);
        for (var i = 0; i < playerIds.Length; i++)
            names[i] ??= read.GetValueOrDefault(playerIds[i]);
    }

    // A method of its own, so a page whose names are all held does not pay for the closure of what was read.
    private IReadOnlyDictionary<long, string?> Read(List<long> missing)
    {
        var stamp = _names.Stamp;
        var read = store.GetDisplayNames(missing);
        _names.Keep(stamp, missing.Select(id => KeyValuePair.Create(id, read.GetValueOrDefault(id))));
        return read;
    }

    public void Rename(long playerId, string displayName)
    {
        store.SetDisplayName(playerId, displayName);
        _names.Set(playerId, displayName);
    }
}

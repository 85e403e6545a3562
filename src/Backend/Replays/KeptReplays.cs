using System.Collections.Concurrent;

namespace FlumboozleBirds.Backend.Replays;

/// <summary>
/// The replays kept with the board entries they verified. The store holds the files; this holds, for the current
/// period of each statistic, the value each player's kept replay reached, so a page marks its verified rows without
/// reading the database. An entry is verified while it holds the value its replay reached.
/// </summary>
internal sealed class KeptReplays(IBackendStore store)
{
    private readonly ConcurrentDictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    public bool IsVerified(string statistic, DateTimeOffset periodStart, long playerId, long value) =>
        Values(statistic, periodStart).TryGetValue(playerId, out var reached) && reached == value;

    /// <summary>
    /// Keeps the replay behind the entries it verified, stored once for all of them, replacing one of another value;
    /// an equal value keeps the first replay.
    /// </summary>
    public void Keep(byte[] replay, IReadOnlyList<VerifiedEntry> entries, DateTimeOffset now)
    {
        store.KeepReplay(replay, entries, now);
        foreach (var entry in entries)
        {
            var slot = _slots.GetOrAdd(entry.Statistic, static _ => new Slot());
            // Under the loading lock: a load either ran before this (and is updated here) or reads the stored row.
            lock (slot.Loading)
            {
                if (slot.Held is { } held && held.PeriodStart == entry.PeriodStart)
                    held.Values[entry.PlayerId] = entry.Value;
            }
        }
    }

    /// <summary>The replay behind the player's entry while the entry holds <paramref name="value"/>; null otherwise.</summary>
    public byte[]? Find(string statistic, DateTimeOffset periodStart, long playerId, long value) =>
        store.FindReplay(statistic, periodStart, playerId) is { } kept && kept.Value == value ? kept.Replay : null;

    private ConcurrentDictionary<long, long> Values(string statistic, DateTimeOffset periodStart)
    {
        var slot = _slots.GetOrAdd(statistic, static _ => new Slot());
        if (slot.Held is { } held && held.PeriodStart == periodStart)
            return held.Values;
        lock (slot.Loading)
        {
            if (slot.Held is { } loaded && loaded.PeriodStart == periodStart)
                return loaded.Values;
            var values = new ConcurrentDictionary<long, long>(store.ReadReplayValues(statistic, periodStart));
            // Only a newer period takes the slot: a post sent just before a reset reads its old period without keeping it.
            if (slot.Held is null || slot.Held.PeriodStart < periodStart)
                slot.Held = new HeldValues(periodStart, values);
            return values;
        }
    }

    private sealed record HeldValues(DateTimeOffset PeriodStart, ConcurrentDictionary<long, long> Values);

    private sealed class Slot
    {
        public readonly Lock Loading = new();

        public volatile HeldValues? Held;
    }
}

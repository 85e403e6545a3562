using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// A copy of one run kept in buffers of its own, so keeping a new best at a game's end makes no
/// garbage: copying a later run over it grows the buffer only for a run with more inputs than any
/// before, and its replay and file are built only when asked for.
/// </summary>
public sealed class RunSnapshot
{
    private ReplayEvent[] _events;
    private int _count;
    private Replay? _replay;

    /// <param name="reservedEvents">The inputs room is made for at once.</param>
    public RunSnapshot(int reservedEvents = 0) => _events = new ReplayEvent[reservedEvents];

    /// <summary>False until a run was copied in.</summary>
    public bool HasRun { get; private set; }

    public ulong ContentVersion { get; private set; }

    public int Seed { get; private set; }

    public GameModeTypes Mode { get; private set; }

    public int Stage { get; private set; }

    public bool DoubleScoreTurn { get; private set; }

    public int Score { get; private set; }

    public int Frames { get; private set; }

    public ReadOnlySpan<ReplayEvent> Events => _events.AsSpan(0, _count);

    /// <summary>How many inputs the buffer holds before it must grow.</summary>
    public int Capacity => _events.Length;

    /// <summary>The run as a replay, built when first asked for after each copy.</summary>
    public Replay? Replay => !HasRun ? null : _replay ??= new Replay(ContentVersion, Seed, Mode, Stage, DoubleScoreTurn, Score, Frames, Events.ToArray());

    public void CopyFrom(ulong contentVersion, int seed, GameModeTypes mode, int stage, bool doubleScoreTurn, int score, int frames, ReadOnlySpan<ReplayEvent> events)
    {
        if (_events.Length < events.Length)
        {
            _events = new ReplayEvent[Math.Max(events.Length, 2 * _events.Length)];
        }

        events.CopyTo(_events);
        _count = events.Length;
        (ContentVersion, Seed, Mode, Stage, DoubleScoreTurn, Score, Frames) = (contentVersion, seed, mode, stage, doubleScoreTurn, score, frames);
        _replay = null;
        HasRun = true;
    }

    /// <summary>Copies a replay in; it is kept as the snapshot's replay too, since it cannot change.</summary>
    public void CopyFrom(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var events = replay.Events as ReplayEvent[] ?? [.. replay.Events];
        CopyFrom(replay.ContentVersion, replay.Seed, replay.Mode, replay.Stage, replay.DoubleScoreTurn, replay.Score, replay.Frames, events);
        _replay = replay;
    }
}

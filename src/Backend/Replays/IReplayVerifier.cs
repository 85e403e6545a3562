namespace FlumboozleBirds.Backend.Replays;

/// <summary>
/// Replays a recorded run headless. Never throws for bad input: a replay that cannot be read or run
/// comes back with Replayed = false and a Refusal that says why in one line.
/// </summary>
public interface IReplayVerifier
{
    /// <summary>The largest replay file the verifier's format holds; the server takes none larger.</summary>
    int MaxReplayBytes { get; }

    ReplayVerdict Verify(ReadOnlyMemory<byte> replay, CancellationToken cancellationToken);
}

/// <summary>
/// Mode is the statistic family the run's score belongs to: "Arcade" or "Stage"
/// (the statistic names are "{Mode}_BestScore_{AllTime|Weekly|Monthly}").
/// </summary>
public sealed record ReplayVerdict(bool Replayed, string Mode, long Score, string? Refusal);

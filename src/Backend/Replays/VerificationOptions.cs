namespace FlumboozleBirds.Backend.Replays;

/// <summary>
/// Which boards take only replayed values, and the budget the server spends replaying; section "Server:Verification".
/// The most memory replays in flight hold is (<see cref="MaxRunning"/> + <see cref="MaxWaiting"/>) × the largest replay taken.
/// </summary>
public sealed class VerificationOptions
{
    public const string Section = "Server:Verification";

    /// <summary>Statistics that store a value only with a replay that reaches it. Empty by default: every board takes any value.</summary>
    public List<string> RequiredStatistics { get; set; } = [];

    /// <summary>
    /// The largest replay file taken, in bytes (before base64), when an operator wants less than the largest file the
    /// verifier reads; by default that file is the largest taken.
    /// </summary>
    public int? MaxReplayBytes { get; set; }

    /// <summary>How long one replay may run before it is refused as too long.</summary>
    public int TimeLimitMilliseconds { get; set; } = 2000;

    /// <summary>Replays run at once, each on a thread of its own.</summary>
    public int MaxRunning { get; set; } = 4;

    /// <summary>Replays that may wait for a free runner; a post past these is refused as busy.</summary>
    public int MaxWaiting { get; set; } = 28;

    /// <summary>The largest replay file taken with this verifier: the setting, or the largest the verifier reads.</summary>
    public int ReplayBytesLimit(IReplayVerifier verifier) => MaxReplayBytes ?? verifier.MaxReplayBytes;

    /// <summary>Refuses settings verification cannot run with, naming the setting.</summary>
    public void Validate(IEnumerable<StatisticDefinition> statistics, IReplayVerifier? verifier)
    {
        if (MaxReplayBytes < 1)
            throw new InvalidOperationException($"{Section}:MaxReplayBytes must be positive.");
        if (MaxReplayBytes > verifier?.MaxReplayBytes)
            throw new InvalidOperationException(
                $"{Section}:MaxReplayBytes is {MaxReplayBytes}, more than the {verifier.MaxReplayBytes} bytes of the largest replay file there is.");
        if (TimeLimitMilliseconds < 1)
            throw new InvalidOperationException($"{Section}:TimeLimitMilliseconds must be positive.");
        if (MaxRunning < 1)
            throw new InvalidOperationException($"{Section}:MaxRunning must be positive.");
        if (MaxWaiting < 0)
            throw new InvalidOperationException($"{Section}:MaxWaiting must not be negative.");
        var known = statistics.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var name in RequiredStatistics)
        {
            if (!known.Contains(name))
                throw new InvalidOperationException($"{Section}:RequiredStatistics names '{name}', which is not a configured statistic.");
        }
        if (RequiredStatistics.Count > 0 && verifier is null)
            throw new InvalidOperationException($"{Section}:RequiredStatistics lists boards, but this server has no replay verifier to check them.");
    }
}

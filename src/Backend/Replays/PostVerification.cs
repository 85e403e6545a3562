namespace FlumboozleBirds.Backend.Replays;

/// <summary>
/// What a replay proved about a post: which of its values it reached, the replay file to keep with them, and why it
/// reached none when it reached none.
/// </summary>
internal sealed record CheckedPost(IReadOnlyList<bool> Verified, byte[]? Replay, string? Refusal)
{
    public static CheckedPost WithoutReplay(int count) => new(new bool[count], null, null);
}

/// <summary>
/// Decides which values of a statistics post its replay verifies, and refuses the whole post when a board that takes
/// only replayed values would not get one: a replay verifies a value when it replays to exactly that value in the
/// mode the statistic belongs to ("Arcade" for "Arcade_BestScore_Weekly").
/// </summary>
internal sealed class PostVerification(ReplayRunner? runner, VerificationOptions options)
{
    private readonly HashSet<string> _required = new(options.RequiredStatistics, StringComparer.Ordinal);

    public async Task<CheckedPost> CheckAsync(long playerId, IReadOnlyList<StatisticValue> posted, string? replayText, CancellationToken cancellationToken)
    {
        if (replayText is null)
        {
            if (posted.FirstOrDefault(p => _required.Contains(p.Name)) is { } required)
                throw new BackendException(BackendErrorCode.ReplayRequired,
                    $"{required.Name} takes only replayed scores: post the run's replay with it");
            return CheckedPost.WithoutReplay(posted.Count);
        }
        var run = runner is null
            ? new ReplayRun(new ReplayVerdict(false, "", 0, "this server does not replay runs"), null)
            : await runner.RunAsync(playerId, replayText, cancellationToken).ConfigureAwait(false);
        var refusal = run.Verdict.Replayed ? null : run.Verdict.Refusal ?? "it could not be replayed";
        var verified = new bool[posted.Count];
        string? firstProblem = null;
        for (var i = 0; i < posted.Count; i++)
        {
            var problem = refusal ?? Mismatch(posted[i], run.Verdict);
            if (problem is not null && _required.Contains(posted[i].Name))
                throw new BackendException(BackendErrorCode.ReplayRefused, $"The replay was refused for {posted[i].Name}: {problem}");
            verified[i] = problem is null;
            firstProblem ??= problem;
        }
        return new CheckedPost(verified, run.Replay, verified.Contains(true) ? null : firstProblem);
    }

    private static string? Mismatch(StatisticValue posted, ReplayVerdict verdict) =>
        !posted.Name.StartsWith(verdict.Mode + "_", StringComparison.Ordinal)
            ? $"it is a run of {Shown(verdict.Mode)}, not of the mode of {posted.Name}"
            : verdict.Score != posted.Value
                ? $"it replays to {verdict.Score}, not to the posted {posted.Value}"
                : null;

    private static string Shown(string mode) => mode.Length == 0 ? "no mode" : mode.Length <= 32 ? mode : mode[..32] + "...";
}

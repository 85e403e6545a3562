using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace FlumboozleBirds.Backend.Replays;

/// <summary>The verdict on a posted replay and the replay file it was reached from (null when it was not readable).</summary>
internal sealed record ReplayRun(ReplayVerdict Verdict, byte[]? Replay);

/// <summary>
/// Replays posted runs within the server's budget: one at a time per player, at most MaxRunning at once with
/// MaxWaiting queued behind them, each stopped at the time limit. A post past the budget is refused at once, never held.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification =
    "The semaphore never makes a wait handle, so it holds nothing to free, and a run may still release it after the service stops.")]
internal sealed class ReplayRunner(IReplayVerifier verifier, VerificationOptions options)
{
    private readonly SemaphoreSlim _runners = new(options.MaxRunning, options.MaxRunning);
    private readonly ConcurrentDictionary<long, byte> _players = new();
    private readonly int _maxBytes = options.ReplayBytesLimit(verifier);
    private int _admitted;

    /// <summary>Replays the base64 text of a replay file; a replay that is too large, unreadable or too long comes back refused.</summary>
    public async Task<ReplayRun> RunAsync(long playerId, string replayText, CancellationToken cancellationToken)
    {
        // Measured before anything is decoded, so an oversized text costs no memory of its own.
        if (replayText.Length > (_maxBytes + 2L) / 3 * 4)
            return TooLarge();
        Admit(playerId);
        var left = false;
        try
        {
            var replay = Decode(replayText);
            if (replay is null)
                return Refused("it is not base64 text");
            if (replay.Length > _maxBytes)
                return TooLarge();
            await _runners.WaitAsync(cancellationToken).ConfigureAwait(false);
            // From here the run owns the player's turn and the runner until the verifier returns, even when a verifier
            // that ignores its token outlives the answer: the work in flight stays within the budget.
            left = true;
            // A thread of its own: a replay runs for up to the time limit and must not hold a thread the requests need.
            var run = Task.Factory.StartNew(() => Replay(playerId, replay), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            try
            {
                // A verifier checks its token every few hundred frames, so it stops soon after the limit; one that
                // does not is answered for at twice the limit, its run still counted until it ends.
                var (verdict, tooLong) = await run.WaitAsync(TimeSpan.FromMilliseconds(2.0 * options.TimeLimitMilliseconds), cancellationToken)
                    .ConfigureAwait(false);
                return tooLong ? TooLong() : new ReplayRun(verdict, replay);
            }
            catch (TimeoutException)
            {
                return TooLong();
            }
        }
        finally
        {
            if (!left)
                Leave(playerId);
        }
    }

    private (ReplayVerdict Verdict, bool TooLong) Replay(long playerId, byte[] replay)
    {
        using var timer = new CancellationTokenSource(options.TimeLimitMilliseconds);
        try
        {
            var verdict = verifier.Verify(replay, timer.Token);
            return (verdict, timer.IsCancellationRequested && !verdict.Replayed);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return (new ReplayVerdict(false, "", 0, null), true);
        }
        finally
        {
            _runners.Release();
            Leave(playerId);
        }
    }

    private void Admit(long playerId)
    {
        if (!_players.TryAdd(playerId, 0))
            throw Busy("this player's last replay is still being checked: wait for its answer, then try again");
        if (Interlocked.Increment(ref _admitted) > options.MaxRunning + options.MaxWaiting)
        {
            Leave(playerId);
            throw Busy("the server is checking as many replays as it can: try again in a few seconds");
        }
    }

    private void Leave(long playerId)
    {
        Interlocked.Decrement(ref _admitted);
        _players.TryRemove(playerId, out _);
    }

    private static byte[]? Decode(string text)
    {
        var buffer = new byte[text.Length / 4 * 3 + 3];
        return Convert.TryFromBase64String(text, buffer, out var length) ? buffer[..length] : null;
    }

    private ReplayRun TooLarge() => Refused($"it is larger than {_maxBytes} bytes");

    private ReplayRun TooLong() => Refused($"it did not finish replaying within {options.TimeLimitMilliseconds} ms");

    private static ReplayRun Refused(string why) => new(new ReplayVerdict(false, "", 0, why), null);

    private static BackendException Busy(string why) =>
        new(BackendErrorCode.VerificationBusy, $"Replays are busy: {why}");
}

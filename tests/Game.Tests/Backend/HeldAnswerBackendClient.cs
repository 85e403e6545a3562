/*
 * Wraps a backend client so that a test can decide when the answer to an around-player leaderboard
 * request arrives, for instance after a later request was made. Other calls go straight through. A
 * held call takes the current gate, lets the real request run, and then waits on that gate before
 * returning the answer. Release swaps in a fresh gate and completes the old one, so it frees the
 * calls that took the old gate and leaves later ones waiting on the new one.
 */
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>Passes every call on to a real client; while <see cref="HoldAroundPlayer"/> is set, answers around the player wait until released.</summary>
public sealed class HeldAnswerBackendClient(IBackendClient inner) : IBackendClient
{
    /// <summary>
    /// The gate shared by the calls held at present. If two calls took gate A, Release puts gate B
    /// in its place and completes A: both calls finish, and a third one made afterwards waits on B.
    /// The swap is atomic, so two releases at once never complete the same gate twice.
    /// </summary>
    private TaskCompletionSource _release = NewRelease();

    /// <summary>
    /// Read once at the start of each call. Switching it off affects later calls only; those
    /// already waiting still need Release.
    /// </summary>
    public bool HoldAroundPlayer { get; set; }

    public string TitleId
    {
        get => inner.TitleId;
        set => inner.TitleId = value;
    }

    public bool IsLoggedIn => inner.IsLoggedIn;

    /// <summary>Lets the held answers through; later ones are held again while <see cref="HoldAroundPlayer"/> is set.</summary>
    public void Release() => Interlocked.Exchange(ref _release, NewRelease()).SetResult();

    public void ForgetAllCredentials() => inner.ForgetAllCredentials();

    /// <summary>
    /// The forwarding members hand back the inner client's own task without awaiting it, so
    /// results, failures and cancellation reach the caller unchanged.
    /// </summary>
    public Task<BackendResult<int>> LogoutAsync(CancellationToken cancellationToken = default) => inner.LogoutAsync(cancellationToken);

    public Task<BackendResult<int>> LogoutEverywhereAsync(CancellationToken cancellationToken = default) => inner.LogoutEverywhereAsync(cancellationToken);

    public Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancellationToken = default) =>
        inner.LoginWithCustomIdAsync(customId, createAccount, cancellationToken);

    public Task<BackendResult<RegistrationResult>> RegisterUserAsync(string username, string email, string password, CancellationToken cancellationToken = default) =>
        inner.RegisterUserAsync(username, email, password, cancellationToken);

    public Task<BackendResult<LoginResult>> LoginWithUsernameAsync(string username, string password, CancellationToken cancellationToken = default) =>
        inner.LoginWithUsernameAsync(username, password, cancellationToken);

    public Task<BackendResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync(CancellationToken cancellationToken = default) =>
        inner.GetUserDataAsync(cancellationToken);

    public Task<BackendResult<IReadOnlyDictionary<string, string>>> UpdateUserDataAsync(IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default) =>
        inner.UpdateUserDataAsync(data, cancellationToken);

    public Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken cancellationToken = default) => inner.GetAccountInfoAsync(cancellationToken);

    public Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default) =>
        inner.UpdateDisplayNameAsync(displayName, cancellationToken);

    public Task<BackendResult<IReadOnlyList<StatisticValue>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken = default) =>
        inner.UpdatePlayerStatisticsAsync(statistics, cancellationToken);

    public Task<BackendResult<IReadOnlyList<StatisticValue>>> GetPlayerStatisticsAsync(IReadOnlyList<string> statisticNames, CancellationToken cancellationToken = default) =>
        inner.GetPlayerStatisticsAsync(statisticNames, cancellationToken);

    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string statisticName, int startPosition, int maxResultsCount, CancellationToken cancellationToken = default) =>
        inner.GetLeaderboardAsync(statisticName, startPosition, maxResultsCount, cancellationToken);

    public async Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, CancellationToken cancellationToken = default)
    {
        // Picks the gate before the request is awaited. Were it read afterwards, a Release during
        // the request would already have replaced it, and the call would wait on a gate nobody has
        // released yet.
        var release = HoldAroundPlayer ? _release.Task : Task.CompletedTask;
        // The request is really sent while the answer is held, so the server's state is read now
        // and not at release. The token reaches only this request; it does not end the wait below.
        var answer = await inner.GetLeaderboardAroundPlayerAsync(statisticName, maxResultsCount, cancellationToken).ConfigureAwait(false);
        await release.ConfigureAwait(false);
        return answer;
    }

    public Task<BackendResult<byte[]>> GetReplayAsync(string statistic, long playerId, CancellationToken cancellationToken = default) =>
        inner.GetReplayAsync(statistic, playerId, cancellationToken);

    /// <summary>
    /// Continuations run asynchronously so that SetResult in Release does not run the waiting
    /// calls' code on the releasing thread before it returns.
    /// </summary>
    private static TaskCompletionSource NewRelease() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

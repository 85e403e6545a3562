/*
 * Wraps a backend client and keeps a text line for each request, so that tests can compare what
 * was asked, and in which order, with plain strings. Each request is passed to the inner client,
 * and Note adds its line and returns the inner task untouched. Tests read the lines through Named
 * or empty the queue to forget the setup. The texts are compared literally, so changing their
 * wording breaks those tests.
 */
using System.Collections.Concurrent;
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>Passes every call on to a real client and notes what the game asked for, in the order it asked.</summary>
public sealed class RecordingBackendClient(IBackendClient inner) : IBackendClient
{
    /// <summary>
    /// A concurrent queue, so calls from different threads can add lines while a test reads or
    /// empties it. It is never cleared here; a test that wants a fresh start dequeues until nothing
    /// is left.
    /// </summary>
    public ConcurrentQueue<string> Calls { get; } = new();

    public string TitleId
    {
        get => inner.TitleId;
        set => inner.TitleId = value;
    }

    public bool IsLoggedIn => inner.IsLoggedIn;

    public void ForgetAllCredentials()
    {
        Calls.Enqueue("ForgetAllCredentials");
        inner.ForgetAllCredentials();
    }

    /// <summary>
    /// C# evaluates the arguments first, so the inner call is started before its line is added. The
    /// line is there once the caller has the task, even if the answer is still on its way or fails
    /// later. An inner call that throws before returning a task leaves no line.
    /// </summary>
    public Task<BackendResult<int>> LogoutAsync(CancellationToken cancellationToken = default) =>
        Note("Logout", inner.LogoutAsync(cancellationToken));

    public Task<BackendResult<int>> LogoutEverywhereAsync(CancellationToken cancellationToken = default) =>
        Note("LogoutEverywhere", inner.LogoutEverywhereAsync(cancellationToken));

    /// <summary>
    /// Notes whether an account may be created but not the id, which is often random and could not
    /// be compared. The flag prints as "True" or "False".
    /// </summary>
    public Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancellationToken = default) =>
        Note($"LoginWithCustomId create={createAccount}", inner.LoginWithCustomIdAsync(customId, createAccount, cancellationToken));

    /// <summary>
    /// Only the user name goes into the line; email and password are left out.
    /// </summary>
    public Task<BackendResult<RegistrationResult>> RegisterUserAsync(string username, string email, string password, CancellationToken cancellationToken = default) =>
        Note("RegisterUser " + username, inner.RegisterUserAsync(username, email, password, cancellationToken));

    public Task<BackendResult<LoginResult>> LoginWithUsernameAsync(string username, string password, CancellationToken cancellationToken = default) =>
        Note("LoginWithUsername " + username, inner.LoginWithUsernameAsync(username, password, cancellationToken));

    public Task<BackendResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync(CancellationToken cancellationToken = default) =>
        Note("GetUserData", inner.GetUserDataAsync(cancellationToken));

    /// <summary>
    /// Lists the keys without their values, in the order the dictionary yields them.
    /// </summary>
    public Task<BackendResult<IReadOnlyDictionary<string, string>>> UpdateUserDataAsync(IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default) =>
        Note("UpdateUserData " + string.Join(',', data.Keys), inner.UpdateUserDataAsync(data, cancellationToken));

    public Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken cancellationToken = default) =>
        Note("GetAccountInfo", inner.GetAccountInfoAsync(cancellationToken));

    public Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default) =>
        Note("UpdateDisplayName " + displayName, inner.UpdateDisplayNameAsync(displayName, cancellationToken));

    /// <summary>
    /// Writes every statistic as name=value joined by commas, so one call with two statistics gives
    /// a single line such as "UpdatePlayerStatistics A=1,B=2", while two separate calls give two
    /// lines.
    /// </summary>
    public Task<BackendResult<IReadOnlyList<StatisticValue>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken = default) =>
        Note("UpdatePlayerStatistics " + string.Join(',', statistics.Select(s => $"{s.StatisticName}={s.Value}")), inner.UpdatePlayerStatisticsAsync(statistics, cancellationToken));

    /// <summary>
    /// Begins with the same word as the overload without a replay, so
    /// Named("UpdatePlayerStatistics") returns both kinds, but the replay's length comes before the
    /// statistics.
    /// </summary>
    public Task<BackendResult<IReadOnlyList<StatisticValue>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, byte[] replay, CancellationToken cancellationToken = default) =>
        Note($"UpdatePlayerStatistics with a replay of {replay.Length} bytes " + string.Join(',', statistics.Select(s => $"{s.StatisticName}={s.Value}")),
            inner.UpdatePlayerStatisticsAsync(statistics, replay, cancellationToken));

    public Task<BackendResult<IReadOnlyList<StatisticValue>>> GetPlayerStatisticsAsync(IReadOnlyList<string> statisticNames, CancellationToken cancellationToken = default) =>
        Note("GetPlayerStatistics " + string.Join(',', statisticNames), inner.GetPlayerStatisticsAsync(statisticNames, cancellationToken));

    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string statisticName, int startPosition, int maxResultsCount, CancellationToken cancellationToken = default) =>
        Note($"GetLeaderboard {statisticName} from {startPosition} max {maxResultsCount}", inner.GetLeaderboardAsync(statisticName, startPosition, maxResultsCount, cancellationToken));

    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, CancellationToken cancellationToken = default) =>
        Note($"GetLeaderboardAroundPlayer {statisticName} max {maxResultsCount}", inner.GetLeaderboardAroundPlayerAsync(statisticName, maxResultsCount, cancellationToken));

    public Task<BackendResult<byte[]>> GetReplayAsync(string statistic, long playerId, CancellationToken cancellationToken = default) =>
        Note($"GetReplay {statistic} {playerId}", inner.GetReplayAsync(statistic, playerId, cancellationToken));

    /// <summary>
    /// Matches by prefix and case, not by whole name: "GetLeaderboard" also finds the
    /// GetLeaderboardAroundPlayer lines, and "GetLeaderboard " with a space does not. The query is
    /// lazy, so it reads the queue when enumerated, not when Named is called.
    /// </summary>
    public IEnumerable<string> Named(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Does not await, so it adds no delay, and a failed task reaches the caller as it is.
    /// </summary>
    private Task<T> Note<T>(string call, Task<T> task)
    {
        Calls.Enqueue(call);
        return task;
    }
}

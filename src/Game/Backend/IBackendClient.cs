namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// The game's view of its backend. Every call answers asynchronously, never throws for a backend or network failure
/// (it answers a failed <see cref="BackendResult{T}"/> instead), and may complete on any thread: the caller moves the
/// answer onto the main thread. Per-player calls act on the player of the last successful log-in.
/// </summary>
public interface IBackendClient
{
    /// <summary>The title sent with every log-in and registration.</summary>
    string TitleId { get; set; }

    /// <summary>True once a log-in succeeded and the credentials were not forgotten since.</summary>
    bool IsLoggedIn { get; }

    /// <summary>Drops the session of the last log-in; later per-player calls fail until the next log-in.</summary>
    void ForgetAllCredentials();

    /// <summary>
    /// Ends the session of the last log-in on the server and forgets it at once; answers how many sessions ended
    /// (0 when there was none). Called where the player switches account, so the old session cannot be used again.
    /// </summary>
    Task<BackendResult<int>> LogoutAsync(CancellationToken cancellationToken = default);

    /// <summary>Ends every session of the logged-in account, on every device, this one included; answers how many ended.</summary>
    Task<BackendResult<int>> LogoutEverywhereAsync(CancellationToken cancellationToken = default);

    /// <summary>Logs in with a device-made id; with <paramref name="createAccount"/> an unknown id gets a new account.</summary>
    Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancellationToken = default);

    /// <summary>Creates a registered account. It does not log in: call <see cref="LoginWithUsernameAsync"/> next.</summary>
    Task<BackendResult<RegistrationResult>> RegisterUserAsync(string username, string email, string password, CancellationToken cancellationToken = default);

    Task<BackendResult<LoginResult>> LoginWithUsernameAsync(string username, string password, CancellationToken cancellationToken = default);

    /// <summary>The player's whole user data.</summary>
    Task<BackendResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync(CancellationToken cancellationToken = default);

    /// <summary>Writes the given keys (others stay as they are) and answers the whole user data.</summary>
    Task<BackendResult<IReadOnlyDictionary<string, string>>> UpdateUserDataAsync(IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default);

    Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken cancellationToken = default);

    /// <summary>Sets the name shown on the boards; answers the name as stored.</summary>
    Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default);

    /// <summary>Posts values; the backend combines each with the current one (the game's boards keep the highest) and answers the results.</summary>
    Task<BackendResult<IReadOnlyList<StatisticValue>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken = default);

    /// <summary>
    /// Posts values with the replay of the run that reached them, which the server plays to verify them. A client
    /// that has no way to carry a replay posts the values alone.
    /// </summary>
    Task<BackendResult<IReadOnlyList<StatisticValue>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, byte[] replay, CancellationToken cancellationToken = default) =>
        UpdatePlayerStatisticsAsync(statistics, cancellationToken);

    /// <summary>The player's values for the named statistics; a statistic without a value this period is left out.</summary>
    Task<BackendResult<IReadOnlyList<StatisticValue>>> GetPlayerStatisticsAsync(IReadOnlyList<string> statisticNames, CancellationToken cancellationToken = default);

    /// <summary>Up to <paramref name="maxResultsCount"/> (1-100) rows from 0-based <paramref name="startPosition"/>.</summary>
    Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string statisticName, int startPosition, int maxResultsCount, CancellationToken cancellationToken = default);

    /// <summary>Up to <paramref name="maxResultsCount"/> (1-100) rows with the player in the middle, or the top rows when the player has no entry.</summary>
    Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, CancellationToken cancellationToken = default);

    /// <summary>
    /// The replay file that verified the player's entry on the board's current period (see <see cref="LeaderboardEntry.Verified"/>);
    /// a failure when the entry has none (the server's <c>NotFound</c>), and when the server could not be asked.
    /// </summary>
    Task<BackendResult<byte[]>> GetReplayAsync(string statistic, long playerId, CancellationToken cancellationToken = default);
}

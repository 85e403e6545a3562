/*
 * Checks how backend calls bring a client's answer back to the game's main thread. A test sends a
 * call through BackendCalls to a client it controls, waits until the answer is queued in
 * MainThreadCallbacks, then runs the queue itself as a frame would. Until that run the callback
 * must not have been seen. The same path is used for a client that throws or faults, which must
 * end in an ordinary error answer and a log entry.
 */
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Threading;
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Tests.Backend;

public sealed class BackendCallsTests
{
    /// <summary>
    /// Shared with the calls under test: they queue answers here, and nothing is delivered until
    /// the test runs the queue.
    /// </summary>
    private readonly MainThreadCallbacks _mainThread = new();
    /// <summary>
    /// Keeps log entries in memory, so that a test can check both what was logged and what must
    /// stay out of the log.
    /// </summary>
    private readonly MemoryLogSink _logged = new();
    private readonly BackendCalls _calls;
    private readonly ControlledClient _client = new();

    public BackendCallsTests()
    {
        var log = new Log();
        log.AddSink(_logged);
        _calls = new BackendCalls(_client, _mainThread, log);
    }

    [Fact]
    public void An_answer_from_another_thread_is_seen_only_on_the_main_thread_inside_a_frame()
    {
        var mainThreadId = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        // The task is still open at this point, so Send returns with one call in flight and no
        // answer.
        _calls.Send(c => c.GetAccountInfoAsync(), _ => answeredOn = Environment.CurrentManagedThreadId);

        // The answer is set on a second thread, so a callback run directly from there would record
        // that thread's id and not the test's.
        var answerer = new Thread(() => _client.Account.SetResult(BackendResult.Success(new AccountInfo("1", null, null, "Bird", DateTimeOffset.UnixEpoch))));
        answerer.Start();
        answerer.Join();
        // Joining the thread isn't enough, because the task's continuations run elsewhere and may
        // queue the callback a little later. The wait ends after ten seconds at most; if nothing
        // was queued by then, the assertions below fail.
        SpinWait.SpinUntil(() => _mainThread.PendingCount == 1, TimeSpan.FromSeconds(10));
        Assert.Null(answeredOn);
        // A call counts as in flight until its callback has run on the main thread, not just until
        // the client has answered.
        Assert.Equal(1, _calls.InFlight);

        // Rethrowing makes an exception inside a callback fail the test, where it could otherwise
        // go unnoticed.
        _mainThread.RunPending(e => throw e);

        Assert.Equal(mainThreadId, answeredOn);
        Assert.Equal(0, _calls.InFlight);
    }

    /// <summary>
    /// The two breakages take different routes: the first throws inside Send before any task
    /// exists, the second returns a task that is already faulted. Both must reach the callback
    /// through the queue.
    /// </summary>
    [Theory]
    [InlineData("throws at once")]
    [InlineData("faults later")]
    public void A_client_that_breaks_gives_an_error_answer_and_the_game_goes_on(string breakage)
    {
        _client.Breakage = breakage;
        BackendResult<AccountInfo>? answer = null;

        _calls.Send(c => c.GetAccountInfoAsync(), result => answer = result);
        SpinWait.SpinUntil(() => _mainThread.PendingCount == 1, TimeSpan.FromSeconds(10));
        _mainThread.RunPending(e => throw e);

        Assert.False(answer!.IsSuccess);
        Assert.Equal(BackendCalls.ClientFailed, answer.Error!.Name);
        Assert.Contains(_logged.Entries, e => e.Level == LogLevel.Error);
        // The exception's own text must stay out of the log messages, although an error entry is
        // required.
        Assert.DoesNotContain(_logged.Entries, e => e.Message.Contains("secret detail", StringComparison.Ordinal));
    }

    /// <summary>Answers only what a test hands it; every other call is not expected.</summary>
    private sealed class ControlledClient : IBackendClient
    {
        /// <summary>
        /// Continuations run asynchronously, so SetResult returns without running them on the
        /// thread that sets the answer.
        /// </summary>
        public TaskCompletionSource<BackendResult<AccountInfo>> Account { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Null leaves the answer to the Account task; the theory's two strings select the
        /// failures.
        /// </summary>
        public string? Breakage { get; set; }

        public string TitleId { get; set; } = "";

        public bool IsLoggedIn => true;

        public void ForgetAllCredentials() => throw new NotSupportedException();

        /// <summary>
        /// Not an async method, so the first case throws straight at the caller; with async it
        /// would become a faulted task and both cases would test the same thing.
        /// </summary>
        public Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken cancellationToken = default) => Breakage switch
        {
            "throws at once" => throw new InvalidOperationException("secret detail"),
            "faults later" => Task.FromException<BackendResult<AccountInfo>>(new InvalidOperationException("secret detail")),
            _ => Account.Task,
        };

        public Task<BackendResult<int>> LogoutAsync(CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<int>> LogoutEverywhereAsync(CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<RegistrationResult>> RegisterUserAsync(string username, string email, string password, CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<LoginResult>> LoginWithUsernameAsync(string username, string password, CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync(CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<IReadOnlyDictionary<string, string>>> UpdateUserDataAsync(IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<IReadOnlyList<StatisticValue>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<IReadOnlyList<StatisticValue>>> GetPlayerStatisticsAsync(IReadOnlyList<string> statisticNames, CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string statisticName, int startPosition, int maxResultsCount, CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<BackendResult<byte[]>> GetReplayAsync(string statistic, long playerId, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    }
}

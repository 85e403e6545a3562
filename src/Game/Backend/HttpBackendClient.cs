/*
 * Sends the game's backend calls as HTTP requests and answers each as a BackendResult, so
 * transport failures come back as values and not as exceptions. A public method builds a path and
 * a body, Send does the round trip, and Map turns the wire record into the game's type or carries
 * the error over. GetReplayAsync does its own round trip, because its answer is raw bytes and not
 * JSON. The shared state is the session token: a successful log-in stores it, later requests carry
 * it as a bearer header, and logging out or forgetting clears it. Cancellation by the caller is
 * still thrown.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// <see cref="IBackendClient"/> over the server's HTTP/JSON API. Thread-safe; the session token lives in memory only.
/// </summary>
public sealed class HttpBackendClient : IBackendClient, IDisposable
{
    private readonly HttpClient _http;
    private readonly TimeSpan _requestTimeout;
    /// <summary>
    /// Null means logged out. Calls may complete on any thread, so the field is volatile: a token
    /// stored by one thread is seen by the next read on another.
    /// </summary>
    private volatile string? _sessionToken;

    /// <param name="baseAddress">The server's root, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="requestTimeout">How long one call may take before it fails with <see cref="BackendError.Timeout"/>; 15 s by default.</param>
    /// <param name="handler">The HTTP handler to send through; a pooled socket handler by default.</param>
    public HttpBackendClient(Uri baseAddress, TimeSpan? requestTimeout = null, HttpMessageHandler? handler = null)
    {
        // Bounds a whole call, from sending to the last byte of the body; the default handler uses
        // the same span as its connect limit.
        _requestTimeout = requestTimeout ?? TimeSpan.FromSeconds(15);
        // Pooled connections are renewed now and then, so a remote server's address change is picked up.
        handler ??= new SocketsHttpHandler { ConnectTimeout = _requestTimeout, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        // The client owns the handler, a passed-in one included, and disposes it with itself, so a
        // handler must not be shared with something that outlives this object.
        _http = new HttpClient(handler, disposeHandler: true)
        {
            BaseAddress = baseAddress,
            // Our own per-call timer decides, so a time-out can be told apart from the caller cancelling.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>
    /// Read when a log-in or registration request is built, so it must be set before those calls; a
    /// change does not touch a session already open.
    /// </summary>
    public string TitleId { get; set; } = "";

    /// <summary>
    /// Tells only whether a token is held. No request is made, and a call the server refuses does
    /// not turn it false.
    /// </summary>
    public bool IsLoggedIn => _sessionToken is not null;

    /// <summary>
    /// Local only: the server is not told, and requests already under way keep the token they were
    /// sent with.
    /// </summary>
    public void ForgetAllCredentials() => _sessionToken = null;

    public async Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancellationToken = default)
    {
        var result = await Send<LoginResponse>(HttpMethod.Post, "v1/auth/custom-id",
            new CustomIdLoginRequest(TitleId, customId, createAccount), cancellationToken).ConfigureAwait(false);
        return Login(result);
    }

    public async Task<BackendResult<int>> LogoutAsync(CancellationToken cancellationToken = default)
    {
        // Dropped before the answer, so a log-in sent right after is not undone by it.
        var token = _sessionToken;
        _sessionToken = null;
        // With no session there is nothing to end, so the answer is 0 without a request.
        if (token is null)
            return BackendResult.Success(0);
        // The token is passed explicitly because the field is already null here. If the request
        // fails, the client stays logged out all the same.
        var result = await Send<LogoutResponse>(HttpMethod.Post, "v1/auth/logout", null, token, cancellationToken).ConfigureAwait(false);
        return Map(result, r => r.SessionsEnded);
    }

    public async Task<BackendResult<int>> LogoutEverywhereAsync(CancellationToken cancellationToken = default)
    {
        // Kept in a local, so that the clearing below can tell this session from one opened while
        // the request was under way.
        var token = _sessionToken;
        var result = await Send<LogoutResponse>(HttpMethod.Post, "v1/auth/logout-everywhere", null, token, cancellationToken).ConfigureAwait(false);
        // Clears the field only if it still holds the token this call was sent with. If a log-in
        // replaced A with B during the wait, the comparison fails and B stays. After a failure the
        // token is kept, so the call can be repeated.
        if (result.IsSuccess)
            Interlocked.CompareExchange(ref _sessionToken, null, token);
        return Map(result, r => r.SessionsEnded);
    }

    /// <summary>
    /// Leaves the session token alone: whoever was logged in before, or nobody, still is
    /// afterwards.
    /// </summary>
    public async Task<BackendResult<RegistrationResult>> RegisterUserAsync(string username, string email, string password, CancellationToken cancellationToken = default)
    {
        var result = await Send<RegisterResponse>(HttpMethod.Post, "v1/auth/register",
            new RegisterRequest(TitleId, username, email, password), cancellationToken).ConfigureAwait(false);
        return Map(result, r => new RegistrationResult(Id(r.PlayerId), r.Username));
    }

    public async Task<BackendResult<LoginResult>> LoginWithUsernameAsync(string username, string password, CancellationToken cancellationToken = default)
    {
        var result = await Send<LoginResponse>(HttpMethod.Post, "v1/auth/login",
            new PasswordLoginRequest(TitleId, username, password), cancellationToken).ConfigureAwait(false);
        return Login(result);
    }

    public async Task<BackendResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync(CancellationToken cancellationToken = default)
    {
        var result = await Send<UserDataResponse>(HttpMethod.Get, "v1/player/data", null, cancellationToken).ConfigureAwait(false);
        return Map(result, r => r.Data);
    }

    public async Task<BackendResult<IReadOnlyDictionary<string, string>>> UpdateUserDataAsync(IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default)
    {
        var result = await Send<UserDataResponse>(HttpMethod.Post, "v1/player/data", new UpdateUserDataRequest(data!), cancellationToken).ConfigureAwait(false);
        return Map(result, r => r.Data);
    }

    public async Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken cancellationToken = default)
    {
        var result = await Send<AccountInfoResponse>(HttpMethod.Get, "v1/player/account", null, cancellationToken).ConfigureAwait(false);
        return Map(result, r => new AccountInfo(Id(r.PlayerId), r.Username, r.Email, r.DisplayName, r.Created));
    }

    public async Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default)
    {
        var result = await Send<DisplayNameResponse>(HttpMethod.Put, "v1/player/display-name", new DisplayNameRequest(displayName), cancellationToken).ConfigureAwait(false);
        return Map(result, r => r.DisplayName);
    }

    /// <summary>
    /// Without a replay the body carries null in its place; otherwise both overloads send the same
    /// request.
    /// </summary>
    public Task<BackendResult<IReadOnlyList<StatisticValue>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken = default) =>
        PostStatistics(statistics, null, cancellationToken);

    /// <summary>
    /// JSON has no byte type, so the replay travels as Base64 text, four characters for every three
    /// bytes.
    /// </summary>
    public Task<BackendResult<IReadOnlyList<StatisticValue>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, byte[] replay, CancellationToken cancellationToken = default) =>
        PostStatistics(statistics, Convert.ToBase64String(replay), cancellationToken);

    private async Task<BackendResult<IReadOnlyList<StatisticValue>>> PostStatistics(IReadOnlyList<StatisticUpdate> statistics, string? replay, CancellationToken cancellationToken)
    {
        var body = new UpdateStatisticsRequest([.. statistics.Select(s => new StatisticUpdateItem(s.StatisticName, s.Value))], replay);
        var result = await Send<StatisticsResponse>(HttpMethod.Post, "v1/player/statistics", body, cancellationToken).ConfigureAwait(false);
        return Map(result, Statistics);
    }

    public async Task<BackendResult<IReadOnlyList<StatisticValue>>> GetPlayerStatisticsAsync(IReadOnlyList<string> statisticNames, CancellationToken cancellationToken = default)
    {
        // Repeats the key once per name and escapes each value: "a b" and "c" give
        // names=a%20b&names=c. An empty list gives an empty query, and the question mark is then
        // left out too.
        var query = string.Join('&', statisticNames.Select(n => "names=" + Uri.EscapeDataString(n)));
        var result = await Send<StatisticsResponse>(HttpMethod.Get, "v1/player/statistics" + (query.Length > 0 ? "?" + query : ""), null, cancellationToken).ConfigureAwait(false);
        return Map(result, Statistics);
    }

    public async Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string statisticName, int startPosition, int maxResultsCount, CancellationToken cancellationToken = default)
    {
        // Escaping keeps the name one path segment ("a/b" becomes a%2Fb), and the invariant
        // culture keeps the numbers free of the player's regional format.
        var path = string.Create(CultureInfo.InvariantCulture,
            $"v1/leaderboards/{Uri.EscapeDataString(statisticName)}?startPosition={startPosition}&maxResultsCount={maxResultsCount}");
        var result = await Send<LeaderboardResponse>(HttpMethod.Get, path, null, cancellationToken).ConfigureAwait(false);
        return Map(result, Leaderboard);
    }

    public async Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, CancellationToken cancellationToken = default)
    {
        var path = string.Create(CultureInfo.InvariantCulture,
            $"v1/leaderboards/{Uri.EscapeDataString(statisticName)}/around-player?maxResultsCount={maxResultsCount}");
        var result = await Send<LeaderboardResponse>(HttpMethod.Get, path, null, cancellationToken).ConfigureAwait(false);
        return Map(result, Leaderboard);
    }

    /// <summary>
    /// Repeats the timer, header and error handling of Send, but hands a successful body over
    /// unparsed; only a refusal is read as text.
    /// </summary>
    public async Task<BackendResult<byte[]>> GetReplayAsync(string statistic, long playerId, CancellationToken cancellationToken = default)
    {
        // Fires on whichever comes first, the caller's cancellation or the time limit. The catch
        // filter below then asks the caller's own token which it was: not cancelled means a
        // time-out, cancelled lets the exception through to the caller.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(_requestTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Get,
            string.Create(CultureInfo.InvariantCulture, $"v1/leaderboards/{Uri.EscapeDataString(statistic)}/replays/{playerId}"));
        if (_sessionToken is { } token)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                return BackendResult.Success(await response.Content.ReadAsByteArrayAsync(timer.Token).ConfigureAwait(false));
            var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
            return BackendResult.Failure<byte[]>(ReadError(text, (int)response.StatusCode, response.ReasonPhrase));
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return Fail<byte[]>(BackendError.Timeout, $"The server did not answer within {_requestTimeout.TotalSeconds:0.#} s", null);
        }
        catch (HttpRequestException e)
        {
            return Fail<byte[]>(BackendError.ConnectionFailed, $"Could not reach the game server ({e.Message})", null);
        }
    }

    /// <summary>
    /// Disposes the handler as well. No call may start afterwards: the exception for a disposed
    /// client is not among those turned into results.
    /// </summary>
    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Shared end of both log-ins. A failed log-in leaves an earlier session's token in place, so
    /// the player stays logged in as before.
    /// </summary>
    private BackendResult<LoginResult> Login(BackendResult<LoginResponse> result)
    {
        if (result.IsSuccess)
            _sessionToken = result.Value.SessionToken;
        return Map(result, r => new LoginResult(Id(r.PlayerId), r.NewlyCreated));
    }

    /// <summary>
    /// Takes the token at the moment of the call, so a log-in or log-out during the request does
    /// not change what it carries.
    /// </summary>
    private Task<BackendResult<T>> Send<T>(HttpMethod method, string path, object? body, CancellationToken cancellationToken) =>
        Send<T>(method, path, body, _sessionToken, cancellationToken);

    /// <summary>Sends one request and turns every way it can go wrong into a <see cref="BackendError"/>.</summary>
    private async Task<BackendResult<T>> Send<T>(HttpMethod method, string path, object? body, string? sessionToken, CancellationToken cancellationToken)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(_requestTimeout);
        using var request = new HttpRequestMessage(method, path);
        // The parameter is a plain object, so the runtime type is named for the serializer. A null
        // body sends no content at all, as the GET calls and both log-outs do.
        if (body is not null)
            request.Content = JsonContent.Create(body, body.GetType(), options: ClientJson.Strict);
        if (sessionToken is { } token)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            // Returns only once the whole body is buffered, so a server that stalls halfway
            // through its answer also runs into the timer.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                // A body holding the JSON literal null ends in the failure branch. A body of no
                // characters is not valid JSON and throws, which the JsonException handler below
                // answers without a status.
                return JsonSerializer.Deserialize<T>(text, ClientJson.Strict) is { } answer
                    ? BackendResult.Success(answer)
                    : Fail<T>(BackendError.InvalidResponse, "The server answered an empty body", (int)response.StatusCode);
            }
            return BackendResult.Failure<T>(ReadError(text, (int)response.StatusCode, response.ReasonPhrase));
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return Fail<T>(BackendError.Timeout, $"The server did not answer within {_requestTimeout.TotalSeconds:0.#} s", null);
        }
        catch (HttpRequestException e)
        {
            return Fail<T>(BackendError.ConnectionFailed, $"Could not reach the game server ({e.Message})", null);
        }
        catch (JsonException)
        {
            return Fail<T>(BackendError.InvalidResponse, "The server's answer could not be read", null);
        }
    }

    /// <summary>A refusal in the server's error shape, or the status line of any other answer.</summary>
    internal static BackendError ReadError(string text, int status, string? reason)
    {
        try
        {
            // Valid JSON alone is not enough: an object without a non-empty error name, such as
            // {}, also falls through to the status line.
            if (JsonSerializer.Deserialize<ErrorResponse>(text, ClientJson.Lenient) is { Error.Length: > 0 } error)
            {
                // Rebuilt because a dictionary's value type cannot be widened by a cast; absent
                // details stay null.
                var details = error.Details?.ToDictionary(d => d.Key, d => (IReadOnlyList<string>)d.Value);
                return new BackendError(error.Error, error.Message ?? "", details, status);
            }
        }
        catch (JsonException)
        {
            // Not our error shape (a proxy page, say): fall through to the status line.
        }
        // Status 502 with "Bad Gateway" gives "The server answered 502 Bad Gateway"; without a
        // reason, TrimEnd removes the space left after the number.
        return new BackendError("HttpError", $"The server answered {status} {reason}".TrimEnd(), null, status);
    }

    /// <summary>
    /// For failures found on this side. The status is null when no usable answer can be tied to
    /// one, as after a time-out.
    /// </summary>
    private static BackendResult<T> Fail<T>(string name, string message, int? status) =>
        BackendResult.Failure<T>(new BackendError(name, message, null, status));

    /// <summary>
    /// The conversion runs only on success, so it may rely on a value being there; a failure passes
    /// its error on unchanged.
    /// </summary>
    private static BackendResult<TOut> Map<TIn, TOut>(BackendResult<TIn> result, Func<TIn, TOut> map) =>
        result.IsSuccess ? BackendResult.Success(map(result.Value)) : BackendResult.Failure<TOut>(result.Error!);

    /// <summary>
    /// Player ids are numbers on the wire and text in the game's types; the invariant culture gives
    /// the same text on every device.
    /// </summary>
    private static string Id(long playerId) => playerId.ToString(CultureInfo.InvariantCulture);

    private static IReadOnlyList<StatisticValue> Statistics(StatisticsResponse answer) =>
        [.. answer.Statistics.Select(s => new StatisticValue(s.Name, s.Value))];

    /// <summary>
    /// Copies the rows in the order the server sent them, without sorting or renumbering.
    /// </summary>
    private static LeaderboardResult Leaderboard(LeaderboardResponse answer) => new(
        answer.Statistic,
        [.. answer.Entries.Select(e => new LeaderboardEntry(e.Position, Id(e.PlayerId), e.DisplayName, e.StatValue, e.Verified))],
        answer.PeriodStart,
        answer.ResetsAt,
        answer.TotalEntries,
        answer.PlayerHasEntry);
}

/*
 * Sends typed requests to the server and turns each answer into an ApiResult. Calls with JSON
 * answers go through Send, which attaches the session token, reads the answer and separates
 * success from refusal; Map then narrows a response to the part a caller wants. Both log-ins pass
 * their result through Keep, which stores the token that later requests carry. GetReplayAsync
 * builds its own request because its answer is raw bytes.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.TestSupport;

/// <summary>
/// A client of the server's HTTP API over the shared wire shapes, for tests and benchmarks of the server itself.
/// Answers are read strictly: a missing or null field, or a refusal not in the error shape, throws. So do transport
/// failures; the game's own client, which turns those into reports, is tested with the game.
/// </summary>
public sealed class ApiClient : IDisposable
{
    /// <summary>
    /// Used for writing and reading. The web defaults give camel-case names; the two switches make
    /// a null in a non-nullable property, or a missing constructor parameter, throw instead of
    /// passing as a default value.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    /// <summary>
    /// Owned by this client and disposed with it. Request paths have no leading slash, so they
    /// resolve relative to the base address, and a base with a path of its own must end in a slash.
    /// </summary>
    private readonly HttpClient _http;
    /// <summary>
    /// Null until a log-in succeeds, and requests then carry no authorization header. It is
    /// volatile so that a token stored on one thread is seen by calls on another.
    /// </summary>
    private volatile string? _sessionToken;

    public ApiClient(Uri baseAddress, string titleId, TimeSpan? timeout = null)
    {
        _http = new HttpClient { BaseAddress = baseAddress, Timeout = timeout ?? TimeSpan.FromSeconds(30) };
        TitleId = titleId;
    }

    /// <summary>The title sent with every log-in and registration.</summary>
    public string TitleId { get; set; }

    /// <summary>Logs in with a device id; a successful log-in's token goes with every later call.</summary>
    public async Task<ApiResult<LoginResponse>> LoginWithCustomIdAsync(string customId, bool createAccount) =>
        Keep(await Send<LoginResponse>(HttpMethod.Post, "v1/auth/custom-id", new CustomIdLoginRequest(TitleId, customId, createAccount)));

    /// <summary>
    /// The result does not pass through Keep, so registering leaves the session token as it was; a
    /// test that needs a session must log in afterwards.
    /// </summary>
    public Task<ApiResult<RegisterResponse>> RegisterUserAsync(string username, string email, string password) =>
        Send<RegisterResponse>(HttpMethod.Post, "v1/auth/register", new RegisterRequest(TitleId, username, email, password));

    public async Task<ApiResult<LoginResponse>> LoginWithUsernameAsync(string username, string password) =>
        Keep(await Send<LoginResponse>(HttpMethod.Post, "v1/auth/login", new PasswordLoginRequest(TitleId, username, password)));

    /// <summary>Ends this client's session on the server; the client keeps sending the old token, as a thief would.</summary>
    public Task<ApiResult<LogoutResponse>> LogoutAsync() =>
        Send<LogoutResponse>(HttpMethod.Post, "v1/auth/logout", null);

    /// <summary>
    /// Leaves the stored token in place, as LogoutAsync does, so the next call still sends it.
    /// </summary>
    public Task<ApiResult<LogoutResponse>> LogoutEverywhereAsync() =>
        Send<LogoutResponse>(HttpMethod.Post, "v1/auth/logout-everywhere", null);

    public Task<ApiResult<AccountInfoResponse>> GetAccountInfoAsync() =>
        Send<AccountInfoResponse>(HttpMethod.Get, "v1/player/account", null);

    public async Task<ApiResult<string>> UpdateDisplayNameAsync(string displayName) =>
        Map(await Send<DisplayNameResponse>(HttpMethod.Put, "v1/player/display-name", new DisplayNameRequest(displayName)), r => r.DisplayName);

    public async Task<ApiResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync() =>
        Map(await Send<UserDataResponse>(HttpMethod.Get, "v1/player/data", null), r => r.Data);

    public async Task<ApiResult<IReadOnlyDictionary<string, string>>> UpdateUserDataAsync(IReadOnlyDictionary<string, string> data) =>
        Map(await Send<UserDataResponse>(HttpMethod.Post, "v1/player/data", new UpdateUserDataRequest(data!)), r => r.Data);

    /// <summary>
    /// Posts without a replay and returns the statistics from the server's answer, not the values
    /// passed in.
    /// </summary>
    public async Task<ApiResult<IReadOnlyList<StatisticValueItem>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdateItem> statistics) =>
        Map(await PostStatisticsAsync(statistics, replay: null), r => r.Statistics);

    /// <summary>Posts values with the replay field as given: base64 of a replay file, or whatever a test sends instead.</summary>
    public Task<ApiResult<StatisticsResponse>> PostStatisticsAsync(IReadOnlyList<StatisticUpdateItem> statistics, string? replay) =>
        Send<StatisticsResponse>(HttpMethod.Post, "v1/player/statistics", new UpdateStatisticsRequest(statistics, replay));

    /// <summary>The replay behind a player's entry as the server answered it: status, content type and bytes.</summary>
    public async Task<(int Status, string? ContentType, byte[] Body)> GetReplayAsync(string statistic, long playerId)
    {
        // Escaping keeps a statistic name with a slash or question mark within one path segment,
        // and the invariant culture keeps the number's form independent of the machine.
        using var request = new HttpRequestMessage(HttpMethod.Get,
            string.Create(CultureInfo.InvariantCulture, $"v1/leaderboards/{Uri.EscapeDataString(statistic)}/replays/{playerId}"));
        if (_sessionToken is { } token)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await _http.SendAsync(request).ConfigureAwait(false);
        // No status throws here: a refusal comes back as its status and body, for the caller to
        // check first. The content type is null when the server sends none.
        return ((int)response.StatusCode, response.Content.Headers.ContentType?.MediaType, await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
    }

    public async Task<ApiResult<IReadOnlyList<StatisticValueItem>>> GetPlayerStatisticsAsync(IReadOnlyList<string> names)
    {
        // Repeats the key for each name: "a" and "b" give names=a&names=b. An empty list gives no
        // query at all, not even the question mark.
        var query = string.Join('&', names.Select(n => "names=" + Uri.EscapeDataString(n)));
        return Map(await Send<StatisticsResponse>(HttpMethod.Get, "v1/player/statistics" + (query.Length > 0 ? "?" + query : ""), null), r => r.Statistics);
    }

    /// <summary>
    /// Position and count are sent as given, without a range check, so a test can see how the
    /// server answers values out of range.
    /// </summary>
    public Task<ApiResult<LeaderboardResponse>> GetLeaderboardAsync(string statistic, int startPosition, int maxResultsCount) =>
        Send<LeaderboardResponse>(HttpMethod.Get, string.Create(CultureInfo.InvariantCulture,
            $"v1/leaderboards/{Uri.EscapeDataString(statistic)}?startPosition={startPosition}&maxResultsCount={maxResultsCount}"), null);

    public Task<ApiResult<LeaderboardResponse>> GetLeaderboardAroundPlayerAsync(string statistic, int maxResultsCount) =>
        Send<LeaderboardResponse>(HttpMethod.Get, string.Create(CultureInfo.InvariantCulture,
            $"v1/leaderboards/{Uri.EscapeDataString(statistic)}/around-player?maxResultsCount={maxResultsCount}"), null);

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Stores the token only on success, so a refused log-in leaves an earlier session in use. The
    /// result is passed on unchanged.
    /// </summary>
    private ApiResult<LoginResponse> Keep(ApiResult<LoginResponse> login)
    {
        if (login.IsSuccess)
            _sessionToken = login.Value.SessionToken;
        return login;
    }

    private async Task<ApiResult<T>> Send<T>(HttpMethod method, string path, object? body)
    {
        using var request = new HttpRequestMessage(method, path);
        // The runtime type is given because the parameter is declared as object. Without a body
        // the request has no content at all.
        if (body is not null)
            request.Content = JsonContent.Create(body, body.GetType(), options: Json);
        if (_sessionToken is { } token)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await _http.SendAsync(request).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        // A body holding the JSON value null deserializes to null and is turned into an exception
        // here, so a success always has a value; text that is not valid JSON throws in the
        // deserializer.
        if (response.IsSuccessStatusCode)
            return ApiResult.Success<T>(JsonSerializer.Deserialize<T>(text, Json) ?? throw new JsonException($"{path} answered an empty body."));
        var error = JsonSerializer.Deserialize<ErrorResponse>(text, Json);
        // The pattern fails both for a null result and for an empty error code. The raw text goes
        // into the exception, since it is the only clue to what answered.
        if (error is not { Error.Length: > 0 })
            throw new JsonException($"{path} answered {(int)response.StatusCode} without the error shape: {text}");
        // Missing details become an empty dictionary, so callers can look fields up without a null
        // check.
        return ApiResult.Failure<T>(new ApiError(error.Error, error.Message, error.Details ?? new Dictionary<string, string[]>(), (int)response.StatusCode, error.RequestId));
    }

    /// <summary>
    /// The function runs only on success; a failure keeps its error and changes only the result's
    /// type.
    /// </summary>
    private static ApiResult<TOut> Map<TIn, TOut>(ApiResult<TIn> result, Func<TIn, TOut> map) =>
        result.IsSuccess ? ApiResult.Success<TOut>(map(result.Value)) : ApiResult.Failure<TOut>(result.Error!);
}

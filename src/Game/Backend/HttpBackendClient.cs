using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// <see cref="IBackendClient"/> over the server's HTTP/JSON API. Thread-safe; the session token lives in memory only.
/// </summary>
public sealed class HttpBackendClient : IBackendClient, IDisposable
{
    // A missing or null field in an answer is an unreadable answer, not a null to trip over later.
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };
    private readonly HttpClient http;
    private readonly TimeSpan requestTimeout;
    private volatile string? sessionToken;

    /// <param name="baseAddress">The server's root, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="requestTimeout">How long one call may take before it fails with <see cref="BackendError.Timeout"/>; 15 s by default.</param>
    /// <param name="handler">The HTTP handler to send through; a pooled socket handler by default.</param>
    public HttpBackendClient(Uri baseAddress, TimeSpan? requestTimeout = null, HttpMessageHandler? handler = null)
    {
        this.requestTimeout = requestTimeout ?? TimeSpan.FromSeconds(15);
        // Pooled connections are renewed now and then, so a remote server's address change is picked up.
        handler ??= new SocketsHttpHandler { ConnectTimeout = this.requestTimeout, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        http = new HttpClient(handler, disposeHandler: true)
        {
            BaseAddress = baseAddress,
            // Our own per-call timer decides, so a time-out can be told apart from the caller cancelling.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public string TitleId { get; set; } = "";

    public bool IsLoggedIn => sessionToken is not null;

    public void ForgetAllCredentials() => sessionToken = null;

    public async Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancellationToken = default)
    {
        var result = await Send<LoginDto>(HttpMethod.Post, "v1/auth/custom-id",
            new { titleId = TitleId, customId, createAccount }, cancellationToken).ConfigureAwait(false);
        return Login(result);
    }

    public async Task<BackendResult<RegistrationResult>> RegisterUserAsync(string username, string email, string password, CancellationToken cancellationToken = default)
    {
        var result = await Send<RegistrationDto>(HttpMethod.Post, "v1/auth/register",
            new { titleId = TitleId, username, email, password }, cancellationToken).ConfigureAwait(false);
        return Map(result, r => new RegistrationResult(Id(r.PlayerId), r.Username));
    }

    public async Task<BackendResult<LoginResult>> LoginWithUsernameAsync(string username, string password, CancellationToken cancellationToken = default)
    {
        var result = await Send<LoginDto>(HttpMethod.Post, "v1/auth/login",
            new { titleId = TitleId, username, password }, cancellationToken).ConfigureAwait(false);
        return Login(result);
    }

    public async Task<BackendResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync(CancellationToken cancellationToken = default)
    {
        var result = await Send<UserDataDto>(HttpMethod.Get, "v1/player/data", null, cancellationToken).ConfigureAwait(false);
        return Map(result, r => (IReadOnlyDictionary<string, string>)r.Data);
    }

    public async Task<BackendResult<IReadOnlyDictionary<string, string>>> UpdateUserDataAsync(IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default)
    {
        var result = await Send<UserDataDto>(HttpMethod.Post, "v1/player/data", new { data }, cancellationToken).ConfigureAwait(false);
        return Map(result, r => (IReadOnlyDictionary<string, string>)r.Data);
    }

    public async Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken cancellationToken = default)
    {
        var result = await Send<AccountDto>(HttpMethod.Get, "v1/player/account", null, cancellationToken).ConfigureAwait(false);
        return Map(result, r => new AccountInfo(Id(r.PlayerId), r.Username, r.Email, r.DisplayName, r.Created));
    }

    public async Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default)
    {
        var result = await Send<DisplayNameDto>(HttpMethod.Put, "v1/player/display-name", new { displayName }, cancellationToken).ConfigureAwait(false);
        return Map(result, r => r.DisplayName);
    }

    public async Task<BackendResult<IReadOnlyList<StatisticValue>>> UpdatePlayerStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken = default)
    {
        var body = new { statistics = statistics.Select(s => new { name = s.StatisticName, value = s.Value }) };
        var result = await Send<StatisticsDto>(HttpMethod.Post, "v1/player/statistics", body, cancellationToken).ConfigureAwait(false);
        return Map(result, Statistics);
    }

    public async Task<BackendResult<IReadOnlyList<StatisticValue>>> GetPlayerStatisticsAsync(IReadOnlyList<string> statisticNames, CancellationToken cancellationToken = default)
    {
        var query = string.Join('&', statisticNames.Select(n => "names=" + Uri.EscapeDataString(n)));
        var result = await Send<StatisticsDto>(HttpMethod.Get, "v1/player/statistics" + (query.Length > 0 ? "?" + query : ""), null, cancellationToken).ConfigureAwait(false);
        return Map(result, Statistics);
    }

    public async Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string statisticName, int startPosition, int maxResultsCount, CancellationToken cancellationToken = default)
    {
        var path = string.Create(CultureInfo.InvariantCulture,
            $"v1/leaderboards/{Uri.EscapeDataString(statisticName)}?startPosition={startPosition}&maxResultsCount={maxResultsCount}");
        var result = await Send<LeaderboardDto>(HttpMethod.Get, path, null, cancellationToken).ConfigureAwait(false);
        return Map(result, Leaderboard);
    }

    public async Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, CancellationToken cancellationToken = default)
    {
        var path = string.Create(CultureInfo.InvariantCulture,
            $"v1/leaderboards/{Uri.EscapeDataString(statisticName)}/around-player?maxResultsCount={maxResultsCount}");
        var result = await Send<LeaderboardDto>(HttpMethod.Get, path, null, cancellationToken).ConfigureAwait(false);
        return Map(result, Leaderboard);
    }

    public void Dispose() => http.Dispose();

    private BackendResult<LoginResult> Login(BackendResult<LoginDto> result)
    {
        if (result.IsSuccess)
            sessionToken = result.Value.SessionToken;
        return Map(result, r => new LoginResult(Id(r.PlayerId), r.NewlyCreated));
    }

    /// <summary>Sends one request and turns every way it can go wrong into a <see cref="BackendError"/>.</summary>
    private async Task<BackendResult<T>> Send<T>(HttpMethod method, string path, object? body, CancellationToken cancellationToken)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(requestTimeout);
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = JsonContent.Create(body, options: Json);
        if (sessionToken is { } token)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                return JsonSerializer.Deserialize<T>(text, Json) is { } answer
                    ? BackendResult<T>.Success(answer)
                    : Fail<T>(BackendError.InvalidResponse, "The server answered an empty body", (int)response.StatusCode);
            }
            return BackendResult<T>.Failure(ReadError(text, (int)response.StatusCode, response.ReasonPhrase));
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return Fail<T>(BackendError.Timeout, $"The server did not answer within {requestTimeout.TotalSeconds:0.#} s", null);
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

    private static BackendError ReadError(string text, int status, string? reason)
    {
        try
        {
            if (JsonSerializer.Deserialize<ErrorDto>(text, Json) is { Error.Length: > 0 } error)
            {
                var details = error.Details?.ToDictionary(d => d.Key, d => (IReadOnlyList<string>)d.Value);
                return new BackendError(error.Error, error.Message ?? "", details, status);
            }
        }
        catch (JsonException)
        {
            // Not our error shape (a proxy page, say): fall through to the status line.
        }
        return new BackendError("HttpError", $"The server answered {status} {reason}".TrimEnd(), null, status);
    }

    private static BackendResult<T> Fail<T>(string name, string message, int? status) =>
        BackendResult<T>.Failure(new BackendError(name, message, null, status));

    private static BackendResult<TOut> Map<TIn, TOut>(BackendResult<TIn> result, Func<TIn, TOut> map) =>
        result.IsSuccess ? BackendResult<TOut>.Success(map(result.Value)) : BackendResult<TOut>.Failure(result.Error!);

    private static string Id(long playerId) => playerId.ToString(CultureInfo.InvariantCulture);

    private static IReadOnlyList<StatisticValue> Statistics(StatisticsDto dto) =>
        [.. dto.Statistics.Select(s => new StatisticValue(s.Name, s.Value))];

    private static LeaderboardResult Leaderboard(LeaderboardDto dto) => new(
        dto.Statistic,
        [.. dto.Entries.Select(e => new LeaderboardEntry(e.Position, Id(e.PlayerId), e.DisplayName, e.StatValue))],
        dto.PeriodStart,
        dto.ResetsAt,
        dto.TotalEntries,
        dto.PlayerHasEntry);

    private sealed record LoginDto(long PlayerId, bool NewlyCreated, string SessionToken);

    private sealed record RegistrationDto(long PlayerId, string Username);

    private sealed record UserDataDto(Dictionary<string, string> Data);

    private sealed record AccountDto(long PlayerId, string? Username, string? Email, string? DisplayName, DateTimeOffset Created);

    private sealed record DisplayNameDto(string DisplayName);

    private sealed record StatisticDto(string Name, long Value);

    private sealed record StatisticsDto(List<StatisticDto> Statistics);

    private sealed record EntryDto(int Position, long PlayerId, string DisplayName, long StatValue);

    private sealed record LeaderboardDto(string Statistic, DateTimeOffset PeriodStart, DateTimeOffset? ResetsAt, int TotalEntries, bool PlayerHasEntry, List<EntryDto> Entries);

    private sealed record ErrorDto(string? Error = null, string? Message = null, Dictionary<string, string[]>? Details = null);
}

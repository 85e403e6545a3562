/*
 * Asks the server for ads and reports ad events, giving time-outs, connection failures and
 * refusals back as failed results. Both public calls go through Send, which posts JSON under a
 * time limit and returns the body as text; RequestAdAsync then parses and checks that text, while
 * ReportAsync needs only the success. A cancellation by the caller is not turned into a result: it
 * leaves as an exception.
 */
using System.Net.Http.Json;
using System.Text.Json;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Game.Backend;

/// <summary><see cref="IAdsClient"/> over the server's ad endpoints. Thread-safe; ad calls need no session.</summary>
public sealed class HttpAdsClient : IAdsClient, IDisposable
{
    private readonly HttpClient _http;
    private readonly TimeSpan _requestTimeout;

    /// <param name="baseAddress">The server's root, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="requestTimeout">How long one call may take; 10 s by default, since an ad is never worth a long wait.</param>
    /// <param name="handler">The HTTP handler to send through; a pooled socket handler by default.</param>
    public HttpAdsClient(Uri baseAddress, TimeSpan? requestTimeout = null, HttpMessageHandler? handler = null)
    {
        _requestTimeout = requestTimeout ?? TimeSpan.FromSeconds(10);
        // Pooled connections are replaced after five minutes, so a long session picks up a changed
        // DNS entry.
        handler ??= new SocketsHttpHandler { ConnectTimeout = _requestTimeout, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        // HttpClient's own timeout is off because Send sets the limit per call. Disposing this
        // client also disposes a handler that was passed in. The request paths are relative, so a
        // base path must end in a slash: "/game/" keeps its last segment, "/game" loses it.
        _http = new HttpClient(handler, disposeHandler: true) { BaseAddress = baseAddress, Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task<BackendResult<AdCreativeItem>> RequestAdAsync(string unitId, CancellationToken cancellationToken = default)
    {
        var result = await Send(HttpMethod.Post, "v1/ads/request", new AdRequest(unitId), cancellationToken).ConfigureAwait(false);
        if (!result.IsSuccess)
        {
            return BackendResult.Failure<AdCreativeItem>(result.Error!);
        }

        try
        {
            // A body of JSON null ends here; text that is not JSON throws and ends in the catch
            // below.
            if (JsonSerializer.Deserialize<AdResponse>(result.Value, ClientJson.Strict) is not { } answer)
            {
                return Fail<AdCreativeItem>(BackendError.InvalidResponse, "The ad service answered an empty body");
            }

            // An answer marked as filled but without a creative counts as no fill too. The
            // separate error name lets a caller tell this from a broken answer.
            if (!answer.Filled || answer.Creative is not { } c)
            {
                return Fail<AdCreativeItem>(AdErrors.NoFill, "No ad to show for this unit");
            }

            // Shown and reported as the unit's, so it must be the unit's.
            if (answer.UnitId != unitId)
            {
                return Fail<AdCreativeItem>(BackendError.InvalidResponse, "The ad service answered for another unit");
            }

            return BackendResult.Success(c);
        }
        catch (JsonException)
        {
            return Fail<AdCreativeItem>(BackendError.InvalidResponse, "The ad service's answer could not be read");
        }
    }

    /// <summary>
    /// The value is true whenever there is one; a failed report shows in IsSuccess, not as false.
    /// </summary>
    public async Task<BackendResult<bool>> ReportAsync(string unitId, string creativeId, AdEvent adEvent, CancellationToken cancellationToken = default)
    {
        var result = await Send(HttpMethod.Post, "v1/ads/events", new AdEventRequest(unitId, creativeId, adEvent), cancellationToken).ConfigureAwait(false);
        return result.IsSuccess ? BackendResult.Success(true) : BackendResult.Failure<bool>(result.Error!);
    }

    public void Dispose() => _http.Dispose();

    /// <summary>Sends one request; answers the body of a success, and every way it can go wrong as a <see cref="BackendError"/>.</summary>
    private async Task<BackendResult<string>> Send(HttpMethod method, string path, object body, CancellationToken cancellationToken)
    {
        // The linked token ends the call on whichever comes first, the caller's cancellation or
        // the time limit, and covers both sending and reading the body.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(_requestTimeout);
        // The body is declared as object, so its runtime type is passed to find the contract's
        // metadata for it.
        using var request = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body, body.GetType(), options: ClientJson.Strict) };
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? BackendResult.Success(text)
                : BackendResult.Failure<string>(HttpBackendClient.ReadError(text, (int)response.StatusCode, response.ReasonPhrase));
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // The filter has ruled out the caller's own cancellation, which leaves the timer; the
            // default limit reads as "10 s".
            return Fail<string>(BackendError.Timeout, $"The ad service did not answer within {_requestTimeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return Fail<string>(BackendError.ConnectionFailed, $"Could not reach the ad service ({e.Message})");
        }
    }

    private static BackendResult<T> Fail<T>(string name, string message) => BackendResult.Failure<T>(new BackendError(name, message));
}

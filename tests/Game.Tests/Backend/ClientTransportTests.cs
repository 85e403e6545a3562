/*
 * Covers how the HTTP clients turn transport trouble and strange bodies into error results. Two
 * tests use real loopback sockets, one that refuses connections and one that never replies. Most
 * others put a canned message handler under the client, so the status and body are chosen by the
 * test and no network is used. The last two check BackendError and a failed result directly,
 * without a client.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>What the game sees when the server is unreachable, silent or answers something odd.</summary>
public sealed class ClientTransportTests
{
    [Fact]
    public async Task An_unreachable_server_becomes_a_connection_failure_report()
    {
        // Bound but not listening: connections are refused, and no other test can take the port meanwhile.
        using var reserved = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back on the next line.
        reserved.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)reserved.LocalEndPoint!).Port;
        using var client = new HttpBackendClient(new Uri($"http://127.0.0.1:{port}/")) { TitleId = "FlumboozleBirds" };

        var login = await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true);

        Assert.Equal(BackendError.ConnectionFailed, login.Error!.Name);
        Assert.StartsWith("ConnectionFailed: Could not reach the game server", login.Error.Report);
        // No HTTP answer ever arrived, so there is no status to report.
        Assert.Null(login.Error.HttpStatus);
    }

    [Fact]
    public async Task A_server_that_never_answers_becomes_a_timeout_report()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Accepted by the kernel's backlog, never read: the request hangs until the client gives up.
        listener.Listen(8);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        // The short limit keeps the test quick and shows up in the report: 200 ms is written as
        // 0.2 s.
        using var client = new HttpBackendClient(new Uri($"http://127.0.0.1:{port}/"), requestTimeout: TimeSpan.FromMilliseconds(200));

        var read = await client.GetUserDataAsync();

        Assert.Equal("Timeout: The server did not answer within 0.2 s", read.Error!.Report);
    }

    [Fact]
    public async Task Cancelling_a_call_cancels_it_instead_of_reporting_a_timeout()
    {
        // The handler throws if it is asked for an answer, so a request that gets past the
        // cancelled token fails with a different exception.
        using var client = new HttpBackendClient(new Uri("http://127.0.0.1:9/"), handler: new Canned(_ => throw new InvalidOperationException("not reached")));
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();

        // Accepts subclasses too, since HttpClient commonly reports cancellation as
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => client.GetUserDataAsync(cancelled.Token));
    }

    /// <summary>
    /// An error status with an unreadable body falls back to the status line, while one with a JSON
    /// error keeps the server's name and message. With status 200, a body that isn't JSON or has no
    /// usable data is an invalid response, and a literal null gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.BadGateway, "<html>proxy error</html>", "HttpError: The server answered 502 Bad Gateway")]
    [InlineData(HttpStatusCode.OK, "not json", "InvalidResponse: The server's answer could not be read")]
    [InlineData(HttpStatusCode.OK, "{\"data\":null}", "InvalidResponse: The server's answer could not be read")]
    [InlineData(HttpStatusCode.OK, "{}", "InvalidResponse: The server's answer could not be read")]
    [InlineData(HttpStatusCode.OK, "null", "InvalidResponse: The server answered an empty body")]
    [InlineData(HttpStatusCode.Conflict, "{\"error\":\"UserNameTaken\",\"message\":\"User name not available\"}", "UserNameTaken: User name not available")]
    public async Task Odd_answers_become_readable_reports(HttpStatusCode status, string body, string expected)
    {
        using var client = new HttpBackendClient(new Uri("http://127.0.0.1:9/"), handler: new Canned(_ =>
            new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") }));

        var read = await client.GetUserDataAsync();

        Assert.Equal(expected, read.Error!.Report);
    }

    /// <summary>
    /// A null expectation means success. The second row is filled but names another unit than the
    /// one asked for, so the ad must be refused; the third names the right unit but has no
    /// creative.
    /// </summary>
    [Theory]
    [InlineData("house/banner", true, null)]
    [InlineData("house/other", true, "InvalidResponse: The ad service answered for another unit")]
    [InlineData("house/banner", false, "NoFill: No ad to show for this unit")]
    public async Task An_ad_is_taken_only_when_it_fills_the_unit_asked_for(string answeredUnit, bool filled, string? expected)
    {
        var creative = "{\"id\":\"c1\",\"title\":\"Try the stages\",\"text\":\"\",\"backgroundColor\":\"#1E2A3A\",\"textColor\":\"#F7F9FB\",\"accentColor\":\"#F5B83D\",\"address\":null,\"isTest\":false}";
        // The creative is sent as null when the answer isn't filled, so the no-fill case carries
        // no ad data at all.
        var body = $"{{\"unitId\":\"{answeredUnit}\",\"kind\":\"Banner\",\"filled\":{(filled ? "true" : "false")},\"creative\":{(filled ? creative : "null")}}}";
        using var client = new HttpAdsClient(new Uri("http://127.0.0.1:9/"), handler: new Canned(_ =>
            new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") }));

        var answer = await client.RequestAdAsync("house/banner");

        Assert.Equal(expected, answer.Error?.Report);
        // The title is read only after a success, because Value throws on a failed result.
        Assert.Equal(expected is null ? "Try the stages" : null, answer.IsSuccess ? answer.Value.Title : null);
    }

    /// <summary>
    /// Each field gets its own line after the name and message, with its problems joined by commas,
    /// so Email shows both of its problems on one line.
    /// </summary>
    [Fact]
    public void A_report_lists_every_field_with_its_problems()
    {
        var error = new BackendError("InvalidParams", "Invalid input parameters", new Dictionary<string, IReadOnlyList<string>>
        {
            ["Password"] = ["must be between 8 and 100 characters"],
            ["Email"] = ["is required", "must be a valid e-mail address"],
        });

        Assert.Equal(
            "InvalidParams: Invalid input parameters\nPassword: must be between 8 and 100 characters\nEmail: is required, must be a valid e-mail address",
            error.ToString());
    }

    [Fact]
    public void Reading_the_value_of_a_failed_result_is_a_programming_error()
    {
        var failed = BackendResult.Failure<string>(new BackendError("Timeout", "late"));

        // Value throws and doesn't return a default, so a caller that forgets to check IsSuccess
        // is stopped at once, with the report in the exception's message.
        var thrown = Assert.Throws<InvalidOperationException>(() => failed.Value);
        Assert.Contains("Timeout: late", thrown.Message);
    }

    /// <summary>
    /// Stands in for the network by answering each request from a delegate, so the addresses given
    /// to the clients are never contacted.
    /// </summary>
    private sealed class Canned(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Checked before the delegate is called, so a cancelled request can't come back with
            // an answer.
            cancellationToken.ThrowIfCancellationRequested();
            return Task.FromResult(answer(request));
        }
    }
}

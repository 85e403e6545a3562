/*
 * Sends the same failing log-in twice to a server where one of two rate limits is set to 1, then
 * checks the 429 answer and the log line.
 */
using System.Net;
using System.Net.Http.Json;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>A refused attempt's log line tells the operator which limit it ran into.</summary>
public sealed class RateLimitLogTests
{
    [Theory]
    [InlineData("RateLimits:PerAddress:PermitLimit", "per-address rate limit")]
    [InlineData("RateLimits:PerAccount:PermitLimit", "per-account-and-address rate limit")]
    public async Task The_429_line_names_the_limit_that_tripped(string setting, string named)
    {
        // Only the limit under test is lowered, so the first attempt uses its single permit and
        // the second can be refused by that one alone.
        await using var server = new LoopbackServer(new Dictionary<string, string?> { [setting] = "1" });
        using var http = server.NewHttp();
        var body = new { titleId = LoopbackServer.TitleId, username = "target", password = "not-the-password" };

        using var first = await http.PostAsJsonAsync("v1/auth/login", body);
        using var second = await http.PostAsJsonAsync("v1/auth/login", body);

        Assert.Equal(HttpStatusCode.TooManyRequests, second.StatusCode);
        Assert.Contains("\"requestId\":", await second.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The address is the loopback one because client and server share a machine.
        Assert.Contains(server.Logs.Lines, line => line.Contains($"Refused a password log-in attempt from 127.0.0.1: {named} reached", StringComparison.Ordinal));
    }
}

/*
 * Checks the server's rate limits over HTTP: how many keys they track, which requests share a
 * limit and which are let through. Each test starts its own server with limits small enough to
 * exhaust in a few requests, then compares status codes, where 429 means limited and 401 means the
 * log-in was examined and failed. Raw HTTP clients carry a forwarded address to pose as different
 * machines, while the per-player test uses API clients. Windows are passed by moving the server's
 * clock, not by waiting.
 */
using System.Net;
using System.Net.Http.Json;
using FlumboozleBirds.Server;
using Microsoft.Extensions.DependencyInjection;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// The server's limits seen from outside: what floods cost it, who a stranger can lock out, and who shares a limit.
/// Clients are told apart by X-Forwarded-For from the loopback proxy these servers trust.
/// </summary>
public sealed class LimitTests
{
    private const string Password = "right password";
    /// <summary>
    /// Shared by several tests, so it must not be changed; With copies it before adding settings.
    /// The address is the one the test's own connections come from.
    /// </summary>
    private static readonly Dictionary<string, string?> BehindLoopbackProxy = new() { ["Server:TrustedProxies:0"] = "127.0.0.1" };

    /// <summary>
    /// Sends 440 log-ins from 40 addresses, 400 of them with distinct valid-length names, against a
    /// cap of 50 tracked keys. Tables that grew with names or addresses would pass the cap.
    /// </summary>
    [Fact]
    public async Task A_flood_of_long_and_distinct_names_from_many_addresses_leaves_every_limiter_table_within_its_cap()
    {
        await using var server = new LoopbackServer(With(BehindLoopbackProxy, ("RateLimits:MaxTrackedKeys", "50")));
        // Far over the 20 characters allowed for a name, yet small enough for the body to be read,
        // so the refusal is a validation error on the name.
        var longName = new string('n', 900_000);

        var longAnswers = new List<(HttpStatusCode, string)>();
        for (var i = 0; i < 40; i++)
        {
            using var http = From(server, $"203.0.113.{i}");
            using var login = await http.PostAsJsonAsync("v1/auth/login", new { titleId = LoopbackServer.TitleId, username = longName + i, password = Password });
            longAnswers.Add((login.StatusCode, await login.Content.ReadAsStringAsync()));
            for (var j = 0; j < 10; j++)
            {
                using var distinct = await http.PostAsJsonAsync("v1/auth/login", new { titleId = LoopbackServer.TitleId, username = $"flood{i}x{j}", password = Password });
                // These names are short enough to be looked up, so 401 is expected. A 429 would
                // mean that a crowded table makes the server refuse newcomers.
                Assert.Equal(HttpStatusCode.Unauthorized, distinct.StatusCode);
            }
        }

        Assert.All(longAnswers, answer =>
        {
            Assert.Equal(HttpStatusCode.BadRequest, answer.Item1);
            Assert.Contains("\"Username\":[\"must be at most 20 characters\"]", answer.Item2);
        });
        // The lower bound of 1 proves that the limiter tracked something; an unused table would
        // otherwise pass.
        Assert.InRange(server.Server.Services.GetRequiredService<AuthThrottle>().LargestTable, 1, 50);
    }

    /// <summary>
    /// The account limit counts per pair of account and address: the stranger uses up three
    /// attempts without spending the owner's.
    /// </summary>
    [Fact]
    public async Task A_stranger_guessing_from_one_address_is_refused_while_the_owner_logs_in_from_another()
    {
        await using var server = new LoopbackServer(With(BehindLoopbackProxy,
            ("RateLimits:PerAccount:PermitLimit", "3"), ("RateLimits:FailedLogins:FreeFailures", "2"), ("RateLimits:FailedLogins:MaxDelayMilliseconds", "20")));
        _ = (await server.NewApiClient().RegisterUserAsync("owner", "owner@example.com", Password)).Value;
        using var stranger = From(server, "198.51.100.7");
        using var owner = From(server, "198.51.100.8");

        var guesses = new List<HttpStatusCode>();
        for (var i = 0; i < 10; i++)
            guesses.Add(await LogIn(stranger, "owner", $"guess number {i}"));
        // Even the right password is refused once the limit is spent, and the changed casing must
        // not open a fresh count. The owner's log-in below uses a third casing.
        var strangerWithTheRightPassword = await LogIn(stranger, "OWNER", Password);
        var ownersLogIn = await LogIn(owner, "Owner", Password);

        // The first three guesses are judged and fail; the other seven are refused by the limit.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 3), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 7)], guesses);
        Assert.Equal(HttpStatusCode.TooManyRequests, strangerWithTheRightPassword);
        Assert.Equal(HttpStatusCode.OK, ownersLogIn);
    }

    /// <summary>
    /// With two creations allowed, the third id gets 429. The first id then logs in from the same
    /// address, because an existing guest creates nothing.
    /// </summary>
    [Fact]
    public async Task Guest_creation_is_limited_per_address_but_never_refuses_a_returning_guest()
    {
        await using var server = new LoopbackServer(With(BehindLoopbackProxy, ("RateLimits:GuestsPerAddress:PermitLimit", "2")));
        using var crowded = From(server, "192.0.2.1");
        using var elsewhere = From(server, "192.0.2.2");
        var ids = Enumerable.Range(0, 3).Select(_ => Guid.NewGuid().ToString()).ToList();

        var created = new List<HttpStatusCode>();
        foreach (var id in ids)
            created.Add(await Guest(crowded, id));
        var returning = await Guest(crowded, ids[0]);
        // The id refused at the crowded address is created here, so the refusal was tied to the
        // address and not to the id.
        var newElsewhere = await Guest(elsewhere, ids[2]);
        // An hour is enough for the address to be allowed new guests again.
        server.Clock.Advance(TimeSpan.FromHours(1));
        var newAnHourLater = await Guest(crowded, Guid.NewGuid().ToString());

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], created);
        Assert.Equal(HttpStatusCode.OK, returning);
        Assert.Equal(HttpStatusCode.OK, newElsewhere);
        Assert.Equal(HttpStatusCode.OK, newAnHourLater);
    }

    /// <summary>Three log-ins naming three client addresses, against a per-address limit of two.</summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.0.0.0/8", true)]
    [InlineData("10.0.0.2", false)]
    [InlineData("10.0.0.0/8", false)]
    public async Task Forwarded_client_addresses_are_believed_only_from_a_configured_proxy(string? trustedProxy, bool believed)
    {
        var settings = new Dictionary<string, string?> { ["RateLimits:PerAddress:PermitLimit"] = "2" };
        if (trustedProxy is not null)
            settings["Server:TrustedProxies:0"] = trustedProxy;
        await using var server = new LoopbackServer(settings);

        var statuses = new List<HttpStatusCode>();
        foreach (var client in new[] { "203.0.113.1", "203.0.113.2", "203.0.113.3" })
        {
            using var http = From(server, client);
            statuses.Add(await LogIn(http, "nobody", Password));
        }

        // Only the third answer tells the cases apart; the first two are within the limit either
        // way.
        Assert.Equal(believed ? HttpStatusCode.Unauthorized : HttpStatusCode.TooManyRequests, statuses[2]);
    }

    /// <summary>
    /// The limit is five writes per player. Both players connect from the same address, so another
    /// player's success shows that the count isn't shared between them.
    /// </summary>
    [Fact]
    public async Task One_player_flooding_writes_is_limited_while_another_player_is_served()
    {
        await using var server = new LoopbackServer(new Dictionary<string, string?> { ["RateLimits:WritesPerPlayer:PermitLimit"] = "5" });
        var (flooder, _) = await server.NewGuestAsync();
        var (other, _) = await server.NewGuestAsync();
        var record = new Dictionary<string, string> { ["AllBirdColorsData"] = new string('x', 10 * 1024) };

        // Sent at the same time to show that the count holds under concurrency. Which five get
        // through isn't fixed, so the check below counts successes and doesn't look at their
        // order.
        var floods = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => flooder.UpdateUserDataAsync(record)));
        var othersWrite = await other.UpdatePlayerStatisticsAsync([new("Arcade_BestScore_AllTime", 7)]);
        // A read by the limited player still works, as it doesn't draw on the write limit.
        var floodersRead = await flooder.GetUserDataAsync();
        // Ten seconds carry the clock into the next window, where the same write is accepted.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        var floodersNextWindow = await flooder.UpdateUserDataAsync(record);

        Assert.Equal(5, floods.Count(f => f.IsSuccess));
        Assert.All(floods.Where(f => !f.IsSuccess), f => Assert.Equal((429, "TooManyRequests"), (f.Error!.HttpStatus, f.Error.Name)));
        Assert.True(othersWrite.IsSuccess, othersWrite.Error?.Report);
        Assert.True(floodersRead.IsSuccess, floodersRead.Error?.Report);
        Assert.True(floodersNextWindow.IsSuccess, floodersNextWindow.Error?.Report);
    }

    /// <summary>
    /// The header is a default of the client, so all its requests claim this address. The caller
    /// owns the client and disposes it.
    /// </summary>
    private static HttpClient From(LoopbackServer server, string clientAddress)
    {
        var http = server.NewHttp();
        http.DefaultRequestHeaders.Add("X-Forwarded-For", clientAddress);
        return http;
    }

    private static async Task<HttpStatusCode> LogIn(HttpClient http, string username, string password)
    {
        using var answer = await http.PostAsJsonAsync("v1/auth/login", new { titleId = LoopbackServer.TitleId, username, password });
        return answer.StatusCode;
    }

    /// <summary>
    /// Asks for account creation each time, so the same call serves a new guest and a returning
    /// one; the server tells them apart by the id.
    /// </summary>
    private static async Task<HttpStatusCode> Guest(HttpClient http, string customId)
    {
        using var answer = await http.PostAsJsonAsync("v1/auth/custom-id", new { titleId = LoopbackServer.TitleId, customId, createAccount = true });
        return answer.StatusCode;
    }

    /// <summary>
    /// Returns a new dictionary in which later keys win, leaving the shared settings as they were.
    /// </summary>
    private static Dictionary<string, string?> With(Dictionary<string, string?> settings, params (string Key, string Value)[] more)
    {
        var all = new Dictionary<string, string?>(settings);
        foreach (var (key, value) in more)
            all[key] = value;
        return all;
    }
}

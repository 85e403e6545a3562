/*
 * Checks through a real client and server when a session stops being served: on log-out, on
 * log-out everywhere, and when a log-in goes past the cap. Device logs in with a custom id and
 * returns a client, so calling it repeatedly with one id gives several sessions of one account, in
 * log-in order. The tests then end some of them and ask each client for user data to see which are
 * still served. The last theory instead posts raw HTTP, because it looks at a response header.
 */
using System.Net.Http.Json;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>Sessions end when the player logs out, everywhere at once when asked, and the oldest past the cap.</summary>
public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// accounts or sessions. The cap of 3 is what the device counts and expected arrays below are
    /// built on.
    /// </summary>
    private readonly LoopbackServer _server = new(new Dictionary<string, string?> { ["Backend:MaxSessionsPerPlayer"] = "3" });

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task Logging_out_ends_the_calling_session_and_leaves_the_others()
    {
        var customId = Guid.NewGuid().ToString();
        var (leaving, staying) = (await Device(customId), await Device(customId));

        var logout = await leaving.LogoutAsync();

        Assert.Equal(1, logout.Value.SessionsEnded);
        // The same client is used again after its log-out, for a read and for a second log-out;
        // both must be refused, so a repeated log-out does not count as a success.
        Assert.Equal("NotAuthenticated", (await leaving.GetUserDataAsync()).Error?.Name);
        Assert.Equal("NotAuthenticated", (await leaving.LogoutAsync()).Error?.Name);
        Assert.True((await staying.GetUserDataAsync()).IsSuccess);
    }

    [Fact]
    public async Task Logging_out_everywhere_ends_every_session_of_the_account_and_no_other()
    {
        var customId = Guid.NewGuid().ToString();
        var devices = new[] { await Device(customId), await Device(customId), await Device(customId) };
        // A guest on another account shows that the log-out is limited to the account, not the
        // whole server.
        var (other, _) = await _server.NewGuestAsync();

        var logout = await devices[0].LogoutEverywhereAsync();

        Assert.Equal(3, logout.Value.SessionsEnded);
        foreach (var device in devices)
            Assert.Equal("NotAuthenticated", (await device.GetUserDataAsync()).Error?.Name);
        Assert.True((await other.GetUserDataAsync()).IsSuccess);
    }

    [Fact]
    public async Task A_log_in_past_the_cap_ends_the_oldest_session()
    {
        var customId = Guid.NewGuid().ToString();
        var devices = new List<ApiClient>();
        // With a cap of 3, the fourth log-in ends session 0 and the fifth ends session 1, which
        // leaves 2, 3 and 4.
        for (var i = 0; i < 5; i++)
            devices.Add(await Device(customId));

        var served = new List<bool>();
        foreach (var device in devices)
            served.Add((await device.GetUserDataAsync()).IsSuccess);

        Assert.Equal([false, false, true, true, true], served);
    }

    /// <summary>Every session is used first, so the server has seen it and may hold it: ending it must still count at once.</summary>
    [Theory]
    [InlineData("log-out", new[] { false, true, true })]
    [InlineData("log-out everywhere", new[] { false, false, false })]
    [InlineData("log-in past the cap", new[] { false, true, true })]
    public async Task A_session_already_used_is_refused_on_the_next_request_once_it_ends(string ending, bool[] servedAfter)
    {
        var customId = Guid.NewGuid().ToString();
        var devices = new[] { await Device(customId), await Device(customId), await Device(customId) };
        foreach (var device in devices)
            Assert.True((await device.GetUserDataAsync()).IsSuccess, "each device is served before the session ends");

        switch (ending)
        {
            case "log-out":
                Assert.True((await devices[0].LogoutAsync()).IsSuccess);
                break;
            case "log-out everywhere":
                Assert.True((await devices[1].LogoutEverywhereAsync()).IsSuccess);
                break;
            default:
                // The cap is 3: a fourth device ends the oldest session.
                _ = await Device(customId);
                break;
        }

        // Collecting the answers before asserting shows the whole pattern on a failure; position i
        // belongs to devices[i].
        var served = new List<bool>();
        foreach (var device in devices)
            served.Add((await device.GetUserDataAsync()).IsSuccess);
        Assert.Equal(servedAfter, served);
    }

    [Theory]
    [InlineData("v1/auth/custom-id")]
    [InlineData("v1/auth/login")]
    public async Task An_answer_with_a_session_token_may_not_be_stored_by_any_cache(string path)
    {
        await _server.NewApiClient().RegisterUserAsync("dora", "dora@example.com", "password1");
        using var http = _server.NewHttp();
        object body = path == "v1/auth/login"
            ? new { titleId = LoopbackServer.TitleId, username = "dora", password = "password1" }
            : new { titleId = LoopbackServer.TitleId, customId = Guid.NewGuid().ToString(), createAccount = true };

        using var response = await http.PostAsJsonAsync(path, body);

        // An error answer must fail here, or its headers could be mistaken for those of an answer
        // with a token.
        response.EnsureSuccessStatusCode();
        Assert.True(response.Headers.CacheControl?.NoStore, $"Cache-Control: {response.Headers.CacheControl}");
    }

    private async Task<ApiClient> Device(string customId)
    {
        var client = _server.NewApiClient();
        // The first call with an id creates the account and later ones log in to it.
        _ = (await client.LoginWithCustomIdAsync(customId, createAccount: true)).Value;
        return client;
    }
}

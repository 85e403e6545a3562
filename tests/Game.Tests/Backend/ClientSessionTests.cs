/*
 * Follows the client's logged-in state through real calls to a loopback server. Each test makes
 * its own clients through one helper, so sessions are separate even when several clients use the
 * same account. After a log-in, a log-out or forgotten credentials, the tests compare the client's
 * own flag with what the server answers.
 */
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>When the game's client holds a session: after a log-in the server accepted, until it forgets it.</summary>
public sealed class ClientSessionTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task A_refused_custom_id_log_in_leaves_the_client_logged_out()
    {
        var client = NewClient();

        var login = await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: false);

        Assert.Equal("AccountNotFound", login.Error!.Name);
        Assert.False(client.IsLoggedIn);
    }

    /// <summary>
    /// Carol is registered in both cases, so the rows cover a wrong password for an existing name
    /// and a name that doesn't exist. Both must give the same error name.
    /// </summary>
    [Theory]
    [InlineData("carol", "wrong password")]
    [InlineData("nobody", "whatever1")]
    public async Task A_refused_password_log_in_leaves_the_client_logged_out(string username, string password)
    {
        var client = NewClient();
        Assert.True((await client.RegisterUserAsync("carol", "carol@example.com", "right password")).IsSuccess);

        var login = await client.LoginWithUsernameAsync(username, password);

        Assert.Equal("InvalidCredentials", login.Error!.Name);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public async Task Registering_does_not_log_the_client_in()
    {
        var client = NewClient();

        var registered = await client.RegisterUserAsync("Alice77", "alice@example.com", "correct horse");

        Assert.True(registered.IsSuccess, registered.Error?.Report);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public async Task Forgetting_credentials_ends_per_player_calls_until_the_next_log_in()
    {
        var client = NewClient();
        // A session must exist first, or the refusal below would prove nothing about forgetting
        // it.
        Assert.True((await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true)).IsSuccess);

        client.ForgetAllCredentials();
        var read = await client.GetUserDataAsync();

        Assert.False(client.IsLoggedIn);
        Assert.Equal("NotAuthenticated", read.Error!.Name);
        Assert.Equal(401, read.Error.HttpStatus);
    }

    [Fact]
    public async Task Logging_out_ends_the_session_on_the_server_and_logging_out_everywhere_ends_the_rest()
    {
        var customId = Guid.NewGuid().ToString();
        // Three clients with one custom id stand for three devices on one account: the first
        // log-in creates it, the next two find it.
        var (phone, laptop, tablet) = (NewClient(), NewClient(), NewClient());
        foreach (var device in new[] { phone, laptop, tablet })
            Assert.True((await device.LoginWithCustomIdAsync(customId, createAccount: true)).IsSuccess);

        var loggedOut = await phone.LogoutAsync();
        var everywhere = await laptop.LogoutEverywhereAsync();
        var tabletRead = await tablet.GetUserDataAsync();

        // Of three sessions the phone ends its own, which gives 1. The laptop then ends the two
        // that are left, its own and the tablet's, which gives 2.
        Assert.Equal((1, false), (loggedOut.Value, phone.IsLoggedIn));
        Assert.Equal((2, false), (everywhere.Value, laptop.IsLoggedIn));
        Assert.Equal("NotAuthenticated", tabletRead.Error!.Name);
        // The phone has no session left, so a second log-out succeeds with a count of 0 and isn't
        // an error.
        Assert.Equal(0, (await phone.LogoutAsync()).Value);
    }

    /// <summary>
    /// Sets the title id before handing the client out, so that a test can log in at once.
    /// </summary>
    private HttpBackendClient NewClient()
    {
        var client = _server.NewClient();
        client.TitleId = LoopbackServer.TitleId;
        return client;
    }
}

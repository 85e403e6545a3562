/*
 * Drives account registration, login, display names, user data and the health endpoint over a
 * running server, and checks the answers a client sees. Each test takes clients from the server it
 * shares with the rest of the class, makes the account it needs, then asserts on the result's
 * value or error. Several tests read back through a second call, such as a login or an info
 * request, so that an answer is checked against what was stored and not only against itself.
 */
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Tests.Backend;

public sealed class AccountTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included. That is
    /// why "bob" can be registered in every row without clashing with the row before.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task A_custom_id_creates_its_account_once_and_logs_into_it_afterwards()
    {
        var customId = Guid.NewGuid().ToString();
        // Each login goes through a client of its own, so the custom id is the only thing this
        // test carries from the first to the second.
        var first = await _server.NewApiClient().LoginWithCustomIdAsync(customId, createAccount: true);
        var second = await _server.NewApiClient().LoginWithCustomIdAsync(customId, createAccount: true);

        Assert.True(first.Value.NewlyCreated);
        Assert.False(second.Value.NewlyCreated);
        // A false NewlyCreated alone would not show which account was entered; the matching ids
        // do.
        Assert.Equal(first.Value.PlayerId, second.Value.PlayerId);
    }

    [Fact]
    public async Task An_unknown_custom_id_without_account_creation_is_refused()
    {
        var client = _server.NewApiClient();
        var login = await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: false);

        Assert.Equal("AccountNotFound", login.Error!.Name);
        Assert.Equal(404, login.Error.HttpStatus);
    }

    [Fact]
    public async Task A_registered_account_logs_in_with_its_user_name_in_any_case_and_reports_its_info()
    {
        var client = _server.NewApiClient();
        var registered = await client.RegisterUserAsync("Alice77", "alice@example.com", "correct horse");

        // The name was registered as "Alice77". Login has to ignore case, while the info below
        // must still give the spelling used at registration.
        var login = await client.LoginWithUsernameAsync("alice77", "correct horse");
        var info = await client.GetAccountInfoAsync();

        Assert.Equal(registered.Value.PlayerId, login.Value.PlayerId);
        Assert.False(login.Value.NewlyCreated);
        // The null is the display name, which this account never set. The expected time is a fixed
        // value, so the whole response can be compared at once.
        Assert.Equal(new AccountInfoResponse(login.Value.PlayerId, "Alice77", "alice@example.com", null, LoopbackServer.Wednesday), info.Value);
    }

    /// <summary>
    /// The rows take the name in the same case, in another case, and together with the registered
    /// email. The last one shows that a taken name is still reported when the email is in use too.
    /// </summary>
    [Theory]
    [InlineData("bob", "other@example.com")]
    [InlineData("BOB", "other@example.com")]
    [InlineData("BOB", "bob@example.com")]
    public async Task Registration_refuses_a_taken_user_name(string username, string email)
    {
        var client = _server.NewApiClient();
        // The setup is asserted, so a failed first registration cannot be mistaken for the case
        // under test.
        Assert.True((await client.RegisterUserAsync("bob", "bob@example.com", "password1")).IsSuccess);

        var again = await client.RegisterUserAsync(username, email, "password2");

        Assert.Equal("UserNameTaken", again.Error!.Name);
        Assert.Equal(409, again.Error.HttpStatus);
    }

    /// <summary>A refusal for an address in use would tell a stranger whether its owner plays here.</summary>
    [Theory]
    [InlineData("bob@example.com")]
    [InlineData("BOB@example.com")]
    [InlineData("nobody@example.com")]
    public async Task Registration_answers_the_same_whether_or_not_the_email_is_registered(string email)
    {
        var client = _server.NewApiClient();
        Assert.True((await client.RegisterUserAsync("bob", "bob@example.com", "password1")).IsSuccess);

        // "robert" is free in every row, so only the email varies; the "nobody" row is the control
        // with an unused address.
        var stranger = await client.RegisterUserAsync("robert", email, "password2");
        var login = await client.LoginWithUsernameAsync("robert", "password2");

        Assert.True(stranger.IsSuccess, stranger.Error?.Report);
        // Logging in with the new name shows that the success was real and led to an account, not
        // just an answer that looked the same.
        Assert.Equal(stranger.Value.PlayerId, login.Value.PlayerId);
    }

    [Theory]
    [InlineData("carol", "wrong password")]
    [InlineData("nobody", "whatever1")]
    public async Task A_wrong_password_and_an_unknown_user_get_the_same_answer(string username, string password)
    {
        var client = _server.NewApiClient();
        Assert.True((await client.RegisterUserAsync("carol", "carol@example.com", "right password")).IsSuccess);

        var login = await client.LoginWithUsernameAsync(username, password);

        // The report holds both the error name and its message, so a difference in wording between
        // the two rows would fail as well.
        Assert.Equal("InvalidCredentials: User name or password is wrong", login.Error!.Report);
    }

    [Fact]
    public async Task A_log_in_for_another_title_is_refused()
    {
        var client = _server.NewApiClient();
        client.TitleId = "SomeOtherGame";

        // Account creation is allowed here, so the refusal cannot come from the unknown custom id.
        var login = await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true);

        Assert.Equal("InvalidTitleId", login.Error!.Name);
    }

    [Fact]
    public async Task The_display_name_is_stored_and_shown_in_the_account_info()
    {
        var (client, playerId) = await _server.NewGuestAsync();

        var updated = await client.UpdateDisplayNameAsync("Player 1a2b3c4d");
        var info = await client.GetAccountInfoAsync();

        Assert.Equal("Player 1a2b3c4d", updated.Value);
        // A guest has neither user name nor email, hence the two nulls before the display name.
        Assert.Equal(new AccountInfoResponse(playerId, null, null, "Player 1a2b3c4d", LoopbackServer.Wednesday), info.Value);
    }

    [Fact]
    public async Task User_data_updates_merge_into_the_map_and_answer_all_of_it()
    {
        var (client, _) = await _server.NewGuestAsync();

        Assert.Empty((await client.GetUserDataAsync()).Value);
        await client.UpdateUserDataAsync(new Dictionary<string, string> { ["PlayerProfileData"] = "120:3:7:", ["GameSettingsData"] = ";" });
        // Only one of the two keys is sent. The profile changes from "120:3:7:" to "130:3:8:", and
        // the settings entry must survive with its ";".
        var second = await client.UpdateUserDataAsync(new Dictionary<string, string> { ["PlayerProfileData"] = "130:3:8:" });
        var read = await client.GetUserDataAsync();

        var expected = new Dictionary<string, string> { ["PlayerProfileData"] = "130:3:8:", ["GameSettingsData"] = ";" };
        // The update's own answer is compared as well as the later read, so an update that
        // returned just the keys it was sent would fail.
        Assert.Equal(expected, second.Value);
        Assert.Equal(expected, read.Value);
    }

    [Fact]
    public async Task The_health_endpoint_answers_with_the_title()
    {
        using var http = _server.NewHttp();

        var body = await http.GetStringAsync("health");

        // The body is compared as text, so property order and spacing count too.
        Assert.Equal("""{"status":"ok","titleId":"FlumboozleBirds"}""", body);
    }
}

/*
 * Sends input just inside and just outside each limit and compares the error report, mostly word
 * for word. Most tests go through the API client; those on unreadable requests and refusals use a
 * plain `HttpClient`, because they need bodies, methods and media types of their own. Where a
 * write is refused, the data is usually read back to see that nothing of it was kept.
 */
using System.Net;
using System.Text;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>Every limit on client input answers a clear 4xx in the error shape, never a 500.</summary>
public sealed class InputLimitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each row has its own server and
    /// the names registered in one cannot clash with another.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// A field reports only its first problem: an empty name is called missing, not too short. The
    /// last row breaks three fields and expects one line for each, in the order user name, email,
    /// password.
    /// </summary>
    [Theory]
    [InlineData("ab", "a@example.com", "password", "Username: must be between 3 and 20 characters")]
    [InlineData("abcdefghijklmnopqrstu", "a@example.com", "password", "Username: must be between 3 and 20 characters")]
    [InlineData("bad name", "a@example.com", "password", "Username: may contain only letters and digits")]
    [InlineData("bäd", "a@example.com", "password", "Username: may contain only letters and digits")]
    [InlineData("", "a@example.com", "password", "Username: is required")]
    [InlineData("good", "not-an-email", "password", "Email: must be a valid e-mail address")]
    [InlineData("good", "a@b", "password", "Email: must be a valid e-mail address")]
    [InlineData("good", "a@@example.com", "password", "Email: must be a valid e-mail address")]
    [InlineData("good", "Alice <a@example.com>", "password", "Email: must be a valid e-mail address")]
    [InlineData("good", "a@example.com", "1234567", "Password: must be between 8 and 100 characters")]
    [InlineData("ab", "x", "", "Username: must be between 3 and 20 characters\nEmail: must be a valid e-mail address\nPassword: is required")]
    public async Task Registration_names_each_bad_field(string username, string email, string password, string expectedDetails)
    {
        var result = await _server.NewApiClient().RegisterUserAsync(username, email, password);

        // The whole report is compared, so an extra complaint about a good field fails the case as
        // well.
        Assert.Equal($"InvalidParams: Invalid input parameters\n{expectedDetails}", result.Error!.Report);
        Assert.Equal(400, result.Error.HttpStatus);
    }

    /// <summary>
    /// 3 and 20 are the limits themselves, and 2 and 21 lie one step outside them.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(20, true)]
    [InlineData(2, false)]
    [InlineData(21, false)]
    public async Task User_name_length_limits_are_inclusive(int length, bool accepted)
    {
        var result = await _server.NewApiClient().RegisterUserAsync(new string('a', length), "a@example.com", "password");

        Assert.Equal(accepted, result.IsSuccess);
    }

    /// <summary>
    /// The row just below the minimum is among the registration cases, where a password of seven
    /// characters is refused.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public async Task Password_length_limits_are_inclusive(int length, bool accepted)
    {
        var result = await _server.NewApiClient().RegisterUserAsync("dave", "dave@example.com", new string('p', length));

        Assert.Equal(accepted, result.IsSuccess);
    }

    /// <summary>
    /// A null problem means the name is accepted. The digit strings are 25 and 26 characters long,
    /// on either side of the limit, and the last row hides a zero-width space, which is refused
    /// although nothing of it can be seen.
    /// </summary>
    [Theory]
    [InlineData("A", null)]
    [InlineData("Ünïcödé Bird 🐦", null)]
    [InlineData("1234567890123456789012345", null)]
    [InlineData("12345678901234567890123456", "must be between 1 and 25 characters")]
    [InlineData("", "is required")]
    [InlineData("   ", "must not be only spaces")]
    [InlineData("tab\there", "may contain only printable characters")]
    [InlineData("zero\u200bwidth", "may contain only printable characters")]
    public async Task Display_names_are_1_to_25_printable_characters(string name, string? problem)
    {
        var (client, _) = await _server.NewGuestAsync();

        var result = await client.UpdateDisplayNameAsync(name);

        // An accepted name has no error, so both sides are null and the same line checks both
        // outcomes.
        Assert.Equal(problem is null ? null : $"InvalidParams: Invalid input parameters\nDisplayName: {problem}", result.Error?.Report);
    }

    /// <summary>
    /// The second id is 18 characters long and so within the length limits, which leaves its spaces
    /// as the only reason to refuse it.
    /// </summary>
    [Theory]
    [InlineData("short", "must be between 16 and 100 characters")]
    [InlineData("with space in it!!", "may contain only visible characters")]
    public async Task Custom_ids_too_short_to_be_secret_are_refused(string customId, string problem)
    {
        var result = await _server.NewApiClient().LoginWithCustomIdAsync(customId, createAccount: true);

        Assert.Equal($"InvalidParams: Invalid input parameters\nCustomId: {problem}", result.Error!.Report);
    }

    /// <summary>
    /// The rows go just past a limit or hold an empty set or key. The last one shows that values
    /// are measured in bytes: 5,121 letters of two bytes each in UTF-8 make 10,242 bytes, over the
    /// limit of 10,240, although the number of characters is far below it.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, string> BadUserData => new()
    {
        { new Dictionary<string, string>(), "Data: must hold at least one key" },
        { Enumerable.Range(0, 65).ToDictionary(i => $"k{i}", _ => "v"), "Data: must hold at most 64 keys" },
        { new Dictionary<string, string> { [new string('k', 65)] = "v" }, $"{new string('k', 65)}: key must be at most 64 characters" },
        { new Dictionary<string, string> { [""] = "v" }, ": key must not be empty" },
        { new Dictionary<string, string> { ["big"] = new string('v', 10 * 1024 + 1) }, "big: value must be at most 10240 bytes" },
        { new Dictionary<string, string> { ["wide"] = new string('é', 5 * 1024 + 1) }, "wide: value must be at most 10240 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadUserData))]
    public async Task User_data_limits_are_enforced_and_nothing_is_written(Dictionary<string, string> data, string problem)
    {
        var (client, _) = await _server.NewGuestAsync();

        var result = await client.UpdateUserDataAsync(data);

        Assert.Equal($"InvalidParams: Invalid input parameters\n{problem}", result.Error!.Report);
        // The guest is new, so an empty map here shows that the refused call stored nothing.
        Assert.Empty((await client.GetUserDataAsync()).Value);
    }

    [Fact]
    public async Task User_data_at_the_limits_is_accepted()
    {
        var (client, _) = await _server.NewGuestAsync();
        // Reaches three limits at once: 64 keys, keys of 64 characters and values of 10,240 bytes.
        // Key 7 is 63 times the letter k and then the digit. Keys and values add up to 659,456
        // bytes, so the default cap on request bodies has to leave room for that.
        var full = Enumerable.Range(0, 64).ToDictionary(i => $"{i}".PadLeft(64, 'k'), _ => new string('v', 10 * 1024));

        var result = await client.UpdateUserDataAsync(full);

        // The update answers with the stored map, and dictionaries are compared by content, so a
        // shortened or missing value would show.
        Assert.Equal(full, result.Value);
    }

    [Fact]
    public async Task Writes_that_would_grow_the_map_past_64_keys_are_refused_whole()
    {
        var (client, _) = await _server.NewGuestAsync();
        // 60 stored keys and 5 new ones make 65. Each batch is within the limit by itself, so only
        // a check against what is already stored can refuse the second.
        await client.UpdateUserDataAsync(Enumerable.Range(0, 60).ToDictionary(i => $"old{i}", _ => "v"));

        var result = await client.UpdateUserDataAsync(Enumerable.Range(0, 5).ToDictionary(i => $"new{i}", _ => "v"));

        Assert.Equal("TooManyUserDataKeys", result.Error!.Name);
        // Still 60: not even the four keys that would have fitted were written.
        Assert.Equal(60, (await client.GetUserDataAsync()).Value.Count);
    }

    /// <summary>
    /// Each row breaks one bound and keeps the other value valid, so exactly one problem is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(-1, 10, "StartPosition: must not be negative")]
    [InlineData(0, 0, "MaxResultsCount: must be between 1 and 100")]
    [InlineData(0, 101, "MaxResultsCount: must be between 1 and 100")]
    public async Task Leaderboard_pages_have_bounded_positions_and_sizes(int start, int max, string problem)
    {
        var (client, _) = await _server.NewGuestAsync();

        var result = await client.GetLeaderboardAsync("Arcade_BestScore_AllTime", start, max);

        Assert.Equal($"InvalidParams: Invalid input parameters\n{problem}", result.Error!.Report);
    }

    /// <summary>
    /// A body that is not JSON, or has the wrong shape or type, gives `InvalidRequest`, while one
    /// that can be read but lacks required fields gives `InvalidParams`. None of these requests
    /// carries a session.
    /// </summary>
    [Theory]
    [InlineData("POST", "v1/auth/custom-id", "{not json", "application/json", HttpStatusCode.BadRequest, "InvalidRequest")]
    [InlineData("POST", "v1/auth/custom-id", "[1,2,3]", "application/json", HttpStatusCode.BadRequest, "InvalidRequest")]
    [InlineData("POST", "v1/auth/custom-id", "{\"createAccount\":\"yes\"}", "application/json", HttpStatusCode.BadRequest, "InvalidRequest")]
    [InlineData("POST", "v1/auth/custom-id", "{}", "application/json", HttpStatusCode.BadRequest, "InvalidParams")]
    [InlineData("POST", "v1/auth/register", "{\"username\":null}", "application/json", HttpStatusCode.BadRequest, "InvalidParams")]
    [InlineData("POST", "v1/auth/login", "name=a", "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType, "UnsupportedMediaType")]
    [InlineData("GET", "v1/no/such/thing", null, null, HttpStatusCode.NotFound, "NotFound")]
    public async Task Unreadable_requests_get_a_4xx_in_the_error_shape(string method, string path, string? body, string? mediaType, HttpStatusCode status, string error)
    {
        using var http = _server.NewHttp();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // Set only when there is a body, so the GET row goes out without content or media type.
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, mediaType!);

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(status, response.StatusCode);
        // Only the start is compared, which also requires `error` to be the first property of the
        // answer.
        Assert.StartsWith($"{{\"error\":\"{error}\"", text);
    }

    /// <summary>
    /// A refusal that has only a status when the pipeline is done gets the whole error shape; one an endpoint wrote
    /// itself (a replay that is not there) keeps its own words.
    /// </summary>
    [Theory]
    [InlineData("GET", "v1/no/such/thing", null, HttpStatusCode.NotFound, "NotFound", "No such endpoint")]
    [InlineData("DELETE", "v1/player/data", null, HttpStatusCode.MethodNotAllowed, "MethodNotAllowed", "This endpoint does not take that method")]
    [InlineData("POST", "v1/auth/login", "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType, "UnsupportedMediaType", "Send the body as application/json")]
    [InlineData("GET", "v1/leaderboards/Arcade_BestScore_AllTime/replays/123456", null, HttpStatusCode.NotFound, "NotFound", "This player has no verified replay on the board in its current period")]
    public async Task A_refusal_is_answered_whole_in_the_error_shape(string method, string path, string? mediaType, HttpStatusCode status, string error, string message)
    {
        using var http = _server.NewHttp();
        // Logs in a new guest and puts its token on the client, so the requests below are refused
        // for their path, method or media type and not for a missing session.
        using (var login = await http.PostAsync("v1/auth/custom-id", new StringContent(
            $"{{\"titleId\":\"{LoopbackServer.TitleId}\",\"customId\":\"{Guid.NewGuid()}\",\"createAccount\":true}}", Encoding.UTF8, "application/json")))
        using (var answer = System.Text.Json.JsonDocument.Parse(await login.Content.ReadAsStringAsync()))
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", answer.RootElement.GetProperty("sessionToken").GetString());
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // Only the media type row sends a body. Its text does not matter, as it is refused for its
        // type.
        if (mediaType is not null)
            request.Content = new StringContent("name=a", Encoding.UTF8, mediaType);

        using var response = await http.SendAsync(request);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        using var body = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Properties are listed in the order they were written, so this fixes both their names and
        // their order and leaves no room for extra ones.
        Assert.Equal(["error", "message", "requestId"], body.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(error, body.RootElement.GetProperty("error").GetString());
        Assert.Equal(message, body.RootElement.GetProperty("message").GetString());
    }

    [Fact]
    public async Task A_body_over_the_cap_is_refused_with_413()
    {
        // The cap lies well below the value sent, yet a value of 8,000 bytes is under the 10,240
        // allowed for one, so the refusal must come from the size of the body. The guest's login
        // still fits.
        await using var capped = new LoopbackServer(new Dictionary<string, string?> { ["Server:MaxRequestBodyBytes"] = "4096" });
        var (client, _) = await capped.NewGuestAsync();

        var result = await client.UpdateUserDataAsync(new Dictionary<string, string> { ["big"] = new string('v', 8000) });

        Assert.Equal("RequestTooLarge", result.Error!.Name);
        Assert.Equal(413, result.Error.HttpStatus);
    }
}

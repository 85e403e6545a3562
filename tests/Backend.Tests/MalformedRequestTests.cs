/*
 * Drives a loopback server over real HTTP with odd headers, bodies and query values, and checks
 * the status and error JSON that come back. Send builds a request from raw text, first logging in
 * as a new guest when a session is asked for, and AssertRefused checks the answer together with
 * the server's log. The tests that pass no session to a protected path expect 401 instead, which
 * pins that the session is checked before the body is looked at. One test builds its own request,
 * because Send can only produce valid UTF-8.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// Requests no client of the API would send: each is answered 400 in the error shape, naming the field that is wrong
/// where there is one, and none of them puts a stack trace in the server's log.
/// </summary>
public sealed class MalformedRequestTests : IDisposable
{
    private const string Login = "v1/auth/custom-id";
    private const string Statistics = "v1/player/statistics";
    private const string Data = "v1/player/data";
    /// <summary>
    /// The test for broken UTF-8 swaps the 0123 in here for two marker characters, so that run of
    /// digits must stay in the customId.
    /// </summary>
    private const string GoodLogin = "{\"titleId\":\"FlumboozleBirds\",\"customId\":\"0123456789abcdefghij\",\"createAccount\":true}";
    /// <summary>
    /// xUnit creates the class anew for each case and disposes it afterwards, so every case has its
    /// own server and a log that holds nothing from other cases.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The empty case sends a header that ends in "charset=", and the last case sends the name
    /// still inside its quotes. Both must be refused, although the bare name utf-8 is accepted.
    /// </summary>
    [Theory]
    [InlineData("utf-7")]
    [InlineData("UTF-7")]
    [InlineData("klingon")]
    [InlineData("")]
    [InlineData("\"utf-8\"")]
    public async Task A_charset_the_server_cannot_read_is_refused_naming_the_content_type(string charset)
    {
        // One path works without a session and the other needs one, so the charset rule is checked
        // on both kinds of endpoint.
        foreach (var (path, body) in new[] { (Login, GoodLogin), (Statistics, "{\"statistics\":[]}") })
        {
            using var response = await Send(HttpMethod.Post, path, body, $"application/json; charset={charset}", session: true);

            await AssertRefused(response, "Content-Type");
        }
    }

    /// <summary>
    /// The null case leaves the charset parameter out altogether, which must be read as UTF-8 and
    /// is different from sending an empty one.
    /// </summary>
    [Theory]
    [InlineData("utf-8")]
    [InlineData("UTF-8")]
    [InlineData(null)]
    public async Task A_body_in_utf_8_is_read_with_or_without_its_charset(string? charset)
    {
        using var response = await Send(HttpMethod.Post, Login, GoodLogin, "application/json" + (charset is null ? "" : $"; charset={charset}"), session: false);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// The casing of the expected field matters, as the lookup is case-sensitive. A value of the
    /// wrong JSON type is named as the body spells it, such as statistics[0].value, while a null
    /// item or a null or missing name in the list is named with capitals, such as
    /// Statistics[0].Name. Both 1e10 and 1.5 are valid JSON numbers and still refused as a value.
    /// </summary>
    [Theory]
    [InlineData(Login, "{\"createAccount\":\"yes\"}", "createAccount")]
    [InlineData(Login, "{\"createAccount\":null}", "createAccount")]
    [InlineData(Login, "{\"titleId\":5}", "titleId")]
    [InlineData(Login, "{\"customId\":[\"0123456789abcdefghij\"]}", "customId")]
    [InlineData(Login, "{\"customId\":\"0123456789abcdefghij\",\"titleId\":}", "titleId")]
    [InlineData("v1/auth/register", "{\"username\":{}}", "username")]
    [InlineData("v1/auth/login", "{\"password\":1.5}", "password")]
    [InlineData(Statistics, "{\"statistics\":[null]}", "Statistics[0]")]
    [InlineData(Statistics, "{\"statistics\":[{\"name\":\"Arcade_BestScore_AllTime\",\"value\":1},null]}", "Statistics[1]")]
    [InlineData(Statistics, "{\"statistics\":[{\"name\":null,\"value\":1}]}", "Statistics[0].Name")]
    [InlineData(Statistics, "{\"statistics\":[{\"value\":1}]}", "Statistics[0].Name")]
    [InlineData(Statistics, "{\"statistics\":{}}", "statistics")]
    [InlineData(Statistics, "{\"statistics\":[{\"name\":\"Arcade_BestScore_AllTime\",\"value\":\"ten\"}]}", "statistics[0].value")]
    [InlineData(Statistics, "{\"statistics\":[{\"name\":\"Arcade_BestScore_AllTime\",\"value\":1e10}]}", "statistics[0].value")]
    [InlineData(Statistics, "{\"statistics\":[{\"name\":\"Arcade_BestScore_AllTime\",\"value\":1.5}]}", "statistics[0].value")]
    [InlineData(Data, "{\"data\":{\"PlayerProfileData\":5}}", "data.PlayerProfileData")]
    [InlineData(Data, "{\"data\":[\"x\"]}", "data")]
    [InlineData("v1/player/display-name", "{\"displayName\":false}", "displayName")]
    public async Task A_body_with_a_bad_field_is_refused_naming_it(string path, string body, string field)
    {
        // The rows carry no HTTP method, so it is derived from the path; a row for another PUT
        // endpoint needs this condition extended.
        var method = path.EndsWith("display-name", StringComparison.Ordinal) ? HttpMethod.Put : HttpMethod.Post;

        using var response = await Send(method, path, body, "application/json", session: true);

        await AssertRefused(response, field);
    }

    [Theory]
    [InlineData(Login, "{not json")]
    [InlineData(Login, "[1,2,3]")]
    [InlineData(Login, "null")]
    [InlineData(Login, "")]
    [InlineData(Login, "\"a string\"")]
    [InlineData(Statistics, "{\"statistics\":[{\"name\":\"Arcade_BestScore_AllTime\",\"value\":1}]} trailing")]
    [InlineData(Data, "{\"data\":{\"deep\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}}")]
    [InlineData("v1/player/display-name", "{\"displayName\":\"\\ud800\"}")]
    public async Task A_body_that_is_not_the_expected_json_object_is_refused(string path, string body)
    {
        var method = path.EndsWith("display-name", StringComparison.Ordinal) ? HttpMethod.Put : HttpMethod.Post;

        using var response = await Send(method, path, body, "application/json", session: true);

        // A null field skips the check of the details; it does not claim that the answer has none.
        await AssertRefused(response, field: null);
    }

    [Fact]
    public async Task A_body_that_is_not_utf_8_is_refused()
    {
        // U+0001 and U+0002 each encode to one byte that occurs nowhere else in the body, so both
        // can be found and overwritten. The bytes 0xff and 0xfe never appear in valid UTF-8, and
        // putting those characters in the string would only have encoded each as two valid bytes.
        var bytes = Encoding.UTF8.GetBytes(GoodLogin.Replace("0123", "\u0001\u0002", StringComparison.Ordinal));
        bytes[Array.IndexOf(bytes, (byte)1)] = 0xff;
        bytes[Array.IndexOf(bytes, (byte)2)] = 0xfe;
        using var http = _server.NewHttp();
        using var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");

        using var response = await http.PostAsync(Login, content);

        await AssertRefused(response, field: null);
    }

    /// <summary>
    /// 99999999999 is whole but too large to be taken, and gets the same message as text or a
    /// fraction. A repeated parameter is refused too, so neither of its two values is silently
    /// picked.
    /// </summary>
    [Theory]
    [InlineData("v1/leaderboards/Arcade_BestScore_AllTime?maxResultsCount=many", "maxResultsCount")]
    [InlineData("v1/leaderboards/Arcade_BestScore_AllTime?startPosition=99999999999", "startPosition")]
    [InlineData("v1/leaderboards/Arcade_BestScore_AllTime?startPosition=1&startPosition=2", "startPosition")]
    [InlineData("v1/leaderboards/Arcade_BestScore_AllTime/around-player?maxResultsCount=1.5", "maxResultsCount")]
    public async Task A_query_value_of_the_wrong_kind_is_refused_naming_it(string pathAndQuery, string field)
    {
        using var response = await Send(HttpMethod.Get, pathAndQuery, null, null, session: true);

        await AssertRefused(response, field);
        // The body can be read a second time after AssertRefused because HttpClient buffers the
        // whole response by default.
        using var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal("must be a whole number", error.RootElement.GetProperty("details").GetProperty(field)[0].GetString());
    }

    /// <summary>
    /// The same kinds of fault give 400 when a session is sent; here 401 has to win.
    /// </summary>
    [Theory]
    [InlineData("application/json; charset=utf-7", "{}")]
    [InlineData("application/json", "{\"statistics\":[null]}")]
    [InlineData("application/json", "{not json")]
    public async Task A_malformed_request_without_a_session_is_refused_as_unauthenticated(string contentType, string body)
    {
        using var response = await Send(HttpMethod.Post, Statistics, body, contentType, session: false);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Contains("\"error\":\"NotAuthenticated\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_body_over_the_limit_without_a_session_is_refused_as_unauthenticated()
    {
        // The x's alone are 2,097,152 bytes, and the header names an unknown charset as well, so a
        // 401 shows that neither the size nor the charset is judged before the session.
        var body = "{\"data\":{\"k\":\"" + new string('x', 2 * 1024 * 1024) + "\"}}";

        using var response = await Send(HttpMethod.Post, Data, body, "application/json; charset=klingon", session: false);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    /// <summary>
    /// Makes a new client per call, so the session header set for one request never reaches
    /// another. A null body sends no content, and contentType is then ignored.
    /// </summary>
    private async Task<HttpResponseMessage> Send(HttpMethod method, string path, string? body, string? contentType, bool session)
    {
        var http = _server.Own(_server.NewHttp());
        if (session)
        {
            // A fresh GUID as customId makes each session belong to a new player.
            using var login = await http.PostAsync(Login, new StringContent(
                $"{{\"titleId\":\"FlumboozleBirds\",\"customId\":\"{Guid.NewGuid()}\",\"createAccount\":true}}", Encoding.UTF8, "application/json"));
            using var answer = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", answer.RootElement.GetProperty("sessionToken").GetString());
        }
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            // ByteArrayContent adds no Content-Type of its own, whereas StringContent would put in
            // a charset and spoil the header under test.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            // Set without validation, so a header the client library would tidy up reaches the server as written.
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        // The await is needed: returning the task itself would dispose the request while it is
        // still being sent.
        return await http.SendAsync(request);
    }

    /// <summary>400 in the error shape; <paramref name="field"/> among the details when given; nothing logged as a fault.</summary>
    private async Task AssertRefused(HttpResponseMessage response, string? field)
    {
        // Read before the asserts so that each failure message can show what the server answered.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{(int)response.StatusCode}: {text}");
        using var error = JsonDocument.Parse(text);
        Assert.False(string.IsNullOrEmpty(error.RootElement.GetProperty("error").GetString()), text);
        Assert.False(string.IsNullOrEmpty(error.RootElement.GetProperty("message").GetString()), text);
        if (field is not null)
        {
            Assert.True(error.RootElement.TryGetProperty("details", out var details), text);
            // The field is looked up as one literal key: "Statistics[0].Name" is a single property
            // name, not a path to walk.
            Assert.True(details.TryGetProperty(field, out var problems) && problems.GetArrayLength() > 0, text);
        }
        // Covers every line since the server started, the log-in made by Send included. Stack
        // frames in .NET are printed with "   at " in front, which catches a trace logged at any
        // level.
        Assert.DoesNotContain(_server.Logs.Lines, line => line.StartsWith("Error", StringComparison.Ordinal) || line.Contains("   at ", StringComparison.Ordinal));
    }
}

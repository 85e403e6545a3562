/*
 * Sends hand-made statistic posts over real HTTP to a loopback server and judges the endpoint by
 * status, answer and log. Each test hands raw bytes and a content type to `Send`, which first logs
 * in a newly made guest and then posts with that guest's session token. xUnit builds a new
 * instance of the class for each test case, so the server in `_server` starts afresh for each one
 * and goes with `Dispose`.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// A statistics post's body is read by the endpoint itself: every body the framework's binding read must be read the
/// same, whatever its encoding, media type or size, and one too large is refused as the framework refused it.
/// </summary>
public sealed class StatisticPostBodyTests : IDisposable
{
    private const string Post = """{"statistics":[{"name":"Arcade_BestScore_AllTime","value":7}]}""";
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The label is for the failure message alone. `GetBytes` writes no byte order mark, so the
    /// first case puts one in front by hand, and in the UTF-16 case the charset is what names the
    /// encoding. The padded case cuts the closing brace off `Post` to add one more member; its
    /// 300,000 characters stay well below the 1,126,400 that the 413 test sends.
    /// </summary>
    public static TheoryData<string, byte[], string> Bodies() => new()
    {
        { "UTF-8 after a byte order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Post)], "application/json" },
        { "UTF-16, as its charset says", Encoding.Unicode.GetBytes(Post), "application/json; charset=utf-16" },
        { "a JSON media type of another name", Encoding.UTF8.GetBytes(Post), "application/problem+json" },
        { "the charset in capitals, without a space", Encoding.UTF8.GetBytes(Post), "APPLICATION/JSON;CHARSET=UTF-8" },
        { "names in any casing, the number in a string", """{"STATISTICS":[{"Name":"Arcade_BestScore_AllTime","VALUE":"7"}],"replay":null}"""u8.ToArray(), "application/json" },
        // Far larger than one read of the body.
        { "a body of 300 KB", Encoding.UTF8.GetBytes(Post[..^1] + ",\"padding\":\"" + new string('x', 300_000) + "\"}"), "application/json; charset=utf-8" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_the_framework_read_is_read_alike(string what, byte[] body, string contentType)
    {
        using var response = await Send(body, contentType);

        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{what}: {(int)response.StatusCode} {text}");
        using var answer = JsonDocument.Parse(text);
        // `GetInt64` throws on a JSON string, so the case that posts "7" in quotes must still be
        // answered with a number.
        Assert.Equal(7, answer.RootElement.GetProperty("statistics")[0].GetProperty("value").GetInt64());
    }

    [Fact]
    public async Task Of_a_name_given_twice_the_last_counts()
    {
        // The first list names a statistic the other tests post with success, so a 404 about
        // 'Nope' can come only from the second list.
        using var response = await Send("""{"statistics":[{"name":"Arcade_BestScore_AllTime","value":1}],"statistics":[{"name":"Nope","value":1}]}"""u8.ToArray(), "application/json");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("Unknown statistic 'Nope'", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>The framework answered such a body with its status alone, in the error shape, and logged no unreadable request.</summary>
    [Fact]
    public async Task A_body_over_the_limit_is_refused_with_413_and_no_line_of_its_own()
    {
        using var response = await Send(Encoding.UTF8.GetBytes("{\"a\":\"" + new string('y', 1100 * 1024) + "\"}"), "application/json");

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Contains("\"error\":\"RequestTooLarge\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.DoesNotContain(_server.Logs.Lines, line => line.Contains("Unreadable request", StringComparison.Ordinal));
    }

    private async Task<HttpResponseMessage> Send(byte[] body, string contentType)
    {
        var http = _server.Own(_server.NewHttp());
        using (var login = await http.PostAsync("v1/auth/custom-id", new StringContent(
            $"{{\"titleId\":\"FlumboozleBirds\",\"customId\":\"{Guid.NewGuid()}\",\"createAccount\":true}}", Encoding.UTF8, "application/json")))
        {
            using var session = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", session.RootElement.GetProperty("sessionToken").GetString());
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/player/statistics") { Content = new ByteArrayContent(body) };
        // The header is kept as the case spells it, so the capitals and the missing space reach
        // the server instead of a tidied form.
        request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        // Awaited here rather than handed back as a task, since leaving the method disposes the
        // request and its body.
        return await http.SendAsync(request);
    }
}

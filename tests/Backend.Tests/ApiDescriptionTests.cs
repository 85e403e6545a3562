/*
 * Holds three views of the API against each other: the headings of the API page, the published
 * OpenAPI document and the live endpoints. Page and document are both reduced to "METHOD /path"
 * strings so they can be compared as lists. For the session rule, each described operation is
 * called without a session, and the refusal is compared with the security entry in its
 * description.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>The API description the server publishes, against the API page and against what the endpoints do.</summary>
public sealed partial class ApiDescriptionTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task The_description_lists_every_endpoint_the_api_page_documents()
    {
        var documented = DocumentedEndpoints();

        var described = await DescribedEndpoints();

        // Assert.All passes on an empty list, so a heading pattern that no longer matched would go
        // unnoticed without this check.
        Assert.NotEmpty(documented);
        Assert.All(documented, endpoint => Assert.Contains(endpoint, described));
    }

    [Fact]
    public async Task The_api_page_documents_every_endpoint_the_description_lists()
    {
        var described = await DescribedEndpoints();

        // Both lists are sorted, so order does not matter, but a missing, extra or repeated
        // endpoint on either side fails.
        Assert.Equal(described.Order(), DocumentedEndpoints().Order());
    }

    [Fact]
    public async Task Exactly_the_endpoints_that_refuse_a_caller_without_a_session_are_described_with_the_session_token()
    {
        using var http = _server.NewHttp();
        using var description = await Description();

        foreach (var (path, method, operation) in Operations(description.RootElement))
        {
            // The description gives methods in lower case, so "get" becomes "GET". The placeholder
            // needs a real statistic name, and the leading slash is dropped to make the path
            // relative to the client's base address.
            using var request = new HttpRequestMessage(new HttpMethod(method.ToUpperInvariant()), path.Replace("{statistic}", "Arcade_BestScore_AllTime").TrimStart('/'));
            using var response = await http.SendAsync(request);
            // The status alone is not enough: the body must also name NotAuthenticated, which sets
            // this refusal apart from another 401.
            var refused = response.StatusCode == HttpStatusCode.Unauthorized
                && (await response.Content.ReadAsStringAsync()).Contains("\"error\":\"NotAuthenticated\"", StringComparison.Ordinal);

            // An operation without a security entry counts as needing no token.
            var needsToken = operation.TryGetProperty("security", out var security)
                && security.EnumerateArray().Any(requirement => requirement.TryGetProperty("SessionToken", out _));
            // Comparing the two flags catches both mistakes, an endpoint that demands an
            // undescribed token and one described as needing a token it does not ask for.
            Assert.True(refused == needsToken, $"{method} {path}: refuses without a session {refused}, described as needing the token {needsToken}");
        }
    }

    /// <summary>"METHOD /path" of every endpoint heading on the API page, without the query.</summary>
    private static List<string> DocumentedEndpoints() =>
        [.. EndpointHeading().Matches(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "api.md")))
            .Select(m => $"{m.Groups["method"].Value} {m.Groups["path"].Value}")];

    private async Task<List<string>> DescribedEndpoints()
    {
        using var description = await Description();
        // The list is filled before the method returns, because the elements cannot be read once
        // the document is disposed.
        return [.. Operations(description.RootElement).Select(o => $"{o.Method.ToUpperInvariant()} {o.Path}")];
    }

    private async Task<JsonDocument> Description()
    {
        using var http = _server.NewHttp();
        return JsonDocument.Parse(await http.GetStringAsync("openapi/v1.json"));
    }

    /// <summary>
    /// Flattens the document's paths into one entry per path and method. It is evaluated lazily, so
    /// the caller must keep the document open while enumerating.
    /// </summary>
    private static IEnumerable<(string Path, string Method, JsonElement Operation)> Operations(JsonElement description) =>
        description.GetProperty("paths").EnumerateObject()
            .SelectMany(path => path.Value.EnumerateObject().Select(operation => (path.Name, operation.Name, operation.Value)));

    /// <summary>
    /// The path ends at a question mark, a backtick or white space, so a heading with "GET
    /// /v1/x?limit=5" yields "/v1/x". Multiline lets ^ match at the start of each line and not only
    /// at the start of the page.
    /// </summary>
    [GeneratedRegex(@"^### `(?<method>GET|POST|PUT|PATCH|DELETE) (?<path>/[^`?\s]*)", RegexOptions.Multiline)]
    private static partial Regex EndpointHeading();
}

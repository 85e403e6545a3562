/*
 * Seeds small weekly boards on a real server and asks for them over HTTP, as HTML pages under
 * leaderboards/ and as a JSON feed under v1/public/leaderboards/. A test starts with Seed, which
 * makes a guest and posts one score, then sends requests through a plain HttpClient and checks
 * status, headers and body. xUnit builds a new instance of the class for each test case, so the
 * server field is fresh each time and a board holds only the rows its own test posted. Expected
 * page counts, ranks and totals rely on that.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Tests.Backend.Web;

/// <summary>The public board pages and feed over HTTP: caching, what a bad address answers, and the name search.</summary>
public sealed class PublicBoardTests : IDisposable
{
    /// <summary>
    /// Scores posted to this statistic are the ones the arcade/weekly addresses show.
    /// </summary>
    private const string Weekly = "Arcade_BestScore_Weekly";
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The same steps run against the feed and the page; only the text that proves the new score
    /// differs, a JSON property in one and a table cell in the other.
    /// </summary>
    [Theory]
    [InlineData("v1/public/leaderboards/arcade/weekly", "\"score\":70")]
    [InlineData("leaderboards/arcade/weekly", "<td class=\"score\">70</td>")]
    public async Task A_page_answers_304_to_its_own_etag_until_the_board_changes(string path, string newScore)
    {
        // Alice's client is kept because the score that changes the board later has to come from
        // the same player.
        var (alice, _) = await Seed("Alice", 50);
        using var http = _server.NewHttp();

        using var first = await http.GetAsync(path);
        var etag = first.Headers.ETag;
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.NotNull(etag);
        Assert.Equal("public, max-age=10", first.Headers.CacheControl?.ToString());
        // The answer is marked public, so a shared cache may hand it to other visitors; a cookie
        // in it would go along.
        Assert.False(first.Headers.Contains("Set-Cookie"));

        using var again = await GetWithEtag(http, path, etag);
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        Assert.Empty(await again.Content.ReadAsByteArrayAsync());

        // A new best changes the board, so the answer kept for it is built again at once.
        _ = (await alice.UpdatePlayerStatisticsAsync([new(Weekly, 70)])).Value;
        // The old etag is sent once more. The score went from 50 to 70, so the server has to
        // answer 200 with a new etag and full body, not 304, although the 10 seconds of max-age
        // need not have passed.
        using var changed = await GetWithEtag(http, path, etag);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(etag, changed.Headers.ETag);
        Assert.Contains(newScore, await changed.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// 99999999999999 is too large for an int and is refused like text, with 400. 85899345 is a
    /// valid number, so it gets 404 for a page that does not exist; times 25 rows it makes
    /// 2147483625, just below the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("leaderboards/arcade/weekly?page=0", 400, "A page number is a whole number from 1.")]
    [InlineData("leaderboards/arcade/weekly?page=-1", 400, "A page number is a whole number from 1.")]
    [InlineData("leaderboards/arcade/weekly?page=abc", 400, "A page number is a whole number from 1.")]
    [InlineData("leaderboards/arcade/weekly?page=99999999999999", 400, "A page number is a whole number from 1.")]
    [InlineData("leaderboards/arcade/weekly?page=85899345", 404, "There is no page 85899345: this board has 1 page.")]
    [InlineData("leaderboards/arcade/weekly?page=2", 404, "There is no page 2: this board has 1 page.")]
    [InlineData("leaderboards/arcade/yearly", 404, "The Arcade board has no such period.")]
    [InlineData("leaderboards/nothing/weekly", 404, "There is no board at this address.")]
    [InlineData("leaderboards/arcade/weekly/players/abc", 400, "A player is named in the address by a number.")]
    [InlineData("leaderboards/arcade/weekly/players/0", 400, "A player is named in the address by a number.")]
    [InlineData("leaderboards/arcade/weekly/players/999", 404, "That player has no score on the weekly Arcade board.")]
    [InlineData("leaderboards/arcade/weekly/search?name=", 400, "Type a name to search for.")]
    [InlineData("leaderboards/arcade/weekly/search?name=%20%20", 400, "Type a name to search for.")]
    [InlineData("leaderboards/arcade/weekly/search", 400, "Type a name to search for.")]
    public async Task A_bad_address_answers_the_board_page_with_the_problem_in_words(string path, int status, string message)
    {
        // One player makes a board of exactly one page, which the "has 1 page" messages count on,
        // and gives the last check a name to find in every case, even for an unknown board or
        // period.
        await Seed("Alice", 50);
        using var http = _server.NewHttp();

        using var response = await http.GetAsync(path);
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("text/html; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Contains($"<p class=\"error\" role=\"alert\">{WebUtility.HtmlEncode(message)}</p>", html, StringComparison.Ordinal);
        // The board is still there under the message, so the visitor can carry on.
        Assert.Contains(">Alice</bdi>", html, StringComparison.Ordinal);
        // A good page may be cached for 10 seconds; an error page may not be stored at all.
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
    }

    [Fact]
    public async Task A_search_text_longer_than_the_limit_is_refused_in_words()
    {
        // Nothing is seeded, so the refusal has to come from the length of the text and not from
        // what the board holds. 101 characters is one more than the limit.
        using var http = _server.NewHttp();

        using var page = await http.GetAsync($"leaderboards/arcade/weekly/search?name={new string('a', 101)}");
        using var feed = await http.GetAsync($"v1/public/leaderboards/arcade/weekly/search?name={new string('a', 101)}");

        Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
        Assert.Contains("A name to search for has at most 100 characters.", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.BadRequest, feed.StatusCode);
        Assert.Equal("InvalidParams", (await feed.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
    }

    /// <summary>
    /// The feed tells two kinds of 400 apart: text where a number belongs (abc, x) is
    /// InvalidRequest, while page=0, a readable number out of range, and a missing search name are
    /// InvalidParams.
    /// </summary>
    [Theory]
    [InlineData("v1/public/leaderboards/arcade/weekly?page=0", 400, "InvalidParams")]
    [InlineData("v1/public/leaderboards/arcade/weekly?page=abc", 400, "InvalidRequest")]
    [InlineData("v1/public/leaderboards/arcade/weekly?page=3", 404, "NotFound")]
    [InlineData("v1/public/leaderboards/arcade/daily", 404, "NotFound")]
    [InlineData("v1/public/leaderboards/arcade/weekly/players/999", 404, "NotFound")]
    [InlineData("v1/public/leaderboards/arcade/weekly/players/x", 400, "InvalidRequest")]
    [InlineData("v1/public/leaderboards/arcade/weekly/search", 400, "InvalidParams")]
    public async Task A_bad_feed_request_is_answered_in_the_error_shape(string path, int status, string error)
    {
        await Seed("Alice", 50);
        using var http = _server.NewHttp();

        using var response = await http.GetAsync(path);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(error, (await response.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
    }

    /// <summary>
    /// Percent and underscore are wildcards in an SQL LIKE pattern: unescaped, either would match
    /// all six names instead of the one or two that contain it. SAM shows that case is ignored.
    /// Expected names stand in score order, so 100%_off (80) comes before snake_case (70).
    /// </summary>
    [Theory]
    [InlineData("%", new[] { "100%_off" })]
    [InlineData("_", new[] { "100%_off", "snake_case" })]
    [InlineData("\\", new[] { "back\\slash" })]
    [InlineData("SAM", new[] { "Sam", "samuel" })]
    [InlineData("Zed", new string[0])]
    public async Task A_search_matches_the_text_itself_even_when_it_holds_wildcards(string text, string[] expected)
    {
        await Seed("Sam", 90);
        await Seed("100%_off", 80);
        await Seed("snake_case", 70);
        await Seed("back\\slash", 60);
        await Seed("samuel", 50);
        await Seed("100 off", 40);
        using var http = _server.NewHttp();

        // Escaping turns % into %25; a bare % in the address would not reach the search as itself.
        using var feed = JsonDocument.Parse(await http.GetStringAsync($"v1/public/leaderboards/arcade/weekly/search?name={Uri.EscapeDataString(text)}"));

        var entries = feed.RootElement.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(expected, entries.Select(e => e.GetProperty("displayName").GetString()));
        // The total counts the whole board and not the matches, so it is 6 even for Zed, who
        // matches nobody.
        Assert.Equal(6, feed.RootElement.GetProperty("totalEntries").GetInt32());
    }

    [Fact]
    public async Task A_players_page_is_the_page_of_25_that_holds_their_row()
    {
        long target = 0;
        for (var i = 0; i < 30; i++)
        {
            // Scores fall from 1000 to 971, so player i has rank i + 1. The target, i = 27, scores
            // 973 and has rank 28; with 25 rows a page that is page 2, which holds the ranks 26 to
            // 30.
            var (_, id) = await Seed($"P{i}", 1000 - i);
            if (i == 27)
                target = id;
        }
        using var http = _server.NewHttp();

        using var feed = JsonDocument.Parse(await http.GetStringAsync($"v1/public/leaderboards/arcade/weekly/players/{target}"));

        Assert.Equal(2, feed.RootElement.GetProperty("page").GetInt32());
        Assert.Equal(target, feed.RootElement.GetProperty("player").GetInt64());
        Assert.Equal([26, 27, 28, 29, 30], feed.RootElement.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("rank").GetInt32()));
    }

    /// <summary>
    /// Makes a new guest and posts one weekly score for it. The client stays that player's, so a
    /// test can post again; the id is what the player addresses take.
    /// </summary>
    private async Task<(ApiClient Client, long Id)> Seed(string name, int score)
    {
        var (client, id) = await _server.NewGuestAsync(name);
        _ = (await client.UpdatePlayerStatisticsAsync([new(Weekly, score)])).Value;
        return (client, id);
    }

    /// <summary>
    /// Sends a GET with If-None-Match. The request is built anew on each call because an
    /// HttpRequestMessage can be sent only once; callers check that the etag is not null first.
    /// </summary>
    private static Task<HttpResponseMessage> GetWithEtag(HttpClient http, string path, EntityTagHeaderValue? etag)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.IfNoneMatch.Add(etag!);
        return http.SendAsync(request);
    }
}

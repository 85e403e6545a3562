/*
 * Posts ad requests and ad events to a server that runs on the content below, then checks the
 * answers and the counts that were kept. RequestAd and Report cover the accepted calls and assert
 * their status codes, while refused calls are posted as raw JSON. Counts are not read through the
 * service: the tests take them from the database, either with the operator's command or directly
 * from the store. The content file must exist before the server is built, and the server goes
 * before the folder.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Backend.Ads;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>The house ad service over real HTTP: fill and no fill, the test units, the counted reports and the operator's report.</summary>
public sealed class AdServiceTests : IDisposable
{
    /// <summary>
    /// The tests depend on the details here: two banner creatives to show the rotation, only the
    /// first of them with an address, an interstitial with no creatives, and a rewarded unit whose
    /// creative "watch" belongs to no other unit. Changing one of these can turn a refused case
    /// into an accepted one.
    /// </summary>
    private const string Content = """
        {
          "units": [
            {
              "id": "house/banner",
              "kind": "Banner",
              "creatives": [
                { "id": "first", "title": "First", "text": "One", "backgroundColor": "#000000", "textColor": "#FFFFFF", "accentColor": "#FF0000", "address": "https://example.com/first" },
                { "id": "second", "title": "Second", "text": "", "backgroundColor": "#101010", "textColor": "#EEEEEE", "accentColor": "#00FF00" }
              ]
            },
            { "id": "house/empty", "kind": "Interstitial", "creatives": [] },
            {
              "id": "house/rewarded",
              "kind": "Rewarded",
              "creatives": [
                { "id": "watch", "title": "Watch", "text": "To the end", "backgroundColor": "#000000", "textColor": "#FFFFFF", "accentColor": "#FF0000" }
              ]
            }
          ]
        }
        """;

    private readonly TempFolder _content = new();
    private readonly LoopbackServer _server;
    private readonly HttpClient _http;

    public AdServiceTests()
    {
        // Written before the server is created, because the content is read at startup and a
        // missing file stops it.
        File.WriteAllText(_content.File("ads.json"), Content);
        _server = new LoopbackServer(new Dictionary<string, string?> { ["Ads:ContentPath"] = _content.File("ads.json") });
        _http = _server.Own(_server.NewHttp());
    }

    public void Dispose()
    {
        // The server is stopped before the folder with its content file is removed.
        _server.Dispose();
        _content.Dispose();
    }

    [Fact]
    public async Task A_unit_fills_with_its_creatives_in_turn_and_a_unit_without_creatives_answers_no_fill()
    {
        var served = new List<string>();
        // Three requests for two creatives, so that the third shows the turn going back to the
        // first.
        for (var i = 0; i < 3; i++)
        {
            var answer = await RequestAd("house/banner");
            Assert.True(answer.Filled);
            Assert.Equal(AdKind.Banner, answer.Kind);
            Assert.False(answer.Creative!.IsTest);
            served.Add(answer.Creative.Id);
        }

        // No fill is still a 200, which RequestAd asserts; the caller learns of it from Filled and
        // the null creative.
        var empty = await RequestAd("house/empty");

        Assert.Equal(["first", "second", "first"], served);
        Assert.False(empty.Filled);
        Assert.Null(empty.Creative);
    }

    [Theory]
    [InlineData(TestAdUnits.Banner, AdKind.Banner)]
    [InlineData(TestAdUnits.Interstitial, AdKind.Interstitial)]
    [InlineData(TestAdUnits.Rewarded, AdKind.Rewarded)]
    public async Task A_test_unit_always_fills_with_the_creative_marked_as_a_test(string unit, AdKind kind)
    {
        // Asked twice, so a unit that filled only on its first request would fail.
        for (var i = 0; i < 2; i++)
        {
            var answer = await RequestAd(unit);

            Assert.True(answer.Filled);
            Assert.Equal(kind, answer.Kind);
            Assert.True(answer.Creative!.IsTest);
        }
    }

    [Fact]
    public async Task Reports_are_counted_per_unit_and_creative_kept_over_a_restart_and_shown_by_the_operator_report()
    {
        // Gives the first banner creative two impressions and a click, the second one impression,
        // and the rewarded creative an impression and a completion. The lines expected below are
        // sums of these calls.
        await Report("house/banner", "first", AdEvent.Impression);
        await Report("house/banner", "first", AdEvent.Impression);
        await Report("house/banner", "second", AdEvent.Impression);
        await Report("house/banner", "first", AdEvent.Click);
        await Report("house/rewarded", "watch", AdEvent.Impression);
        await Report("house/rewarded", "watch", AdEvent.RewardedCompletion);
        await Report(TestAdUnits.Interstitial, AdContent.TestCreative.Id, AdEvent.Impression);

        // After a restart, the counts can no longer come from the memory of the server that took
        // the reports.
        await _server.RestartAsync();
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = AdStatisticsCommand.Run([$"--Server:DatabasePath={_server.DatabasePath}"], output, errors);

        Assert.Equal(0, exit);
        Assert.Equal("", errors.ToString());
        // Runs of spaces are reduced to one, so the expected lines do not depend on how the
        // columns are padded.
        var lines = output.ToString().Split('\n').Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries))).ToList();
        // The numbers are impressions, rewarded completions and clicks, in that order: 2, 0 and 1
        // here.
        Assert.Contains("house/banner first 2 0 1 2026-03-04 10:00:00", lines);
        Assert.Contains("house/banner second 1 0 0 2026-03-04 10:00:00", lines);
        // The unit's total adds up its creatives: 2 + 1 impressions, no completions and 0 + 1
        // clicks. It carries no time.
        Assert.Contains("house/banner (all) 3 0 1", lines);
        Assert.Contains("house/rewarded watch 1 1 0 2026-03-04 10:00:00", lines);
        // Test units are counted like the others.
        Assert.Contains("test/interstitial test 1 0 0 2026-03-04 10:00:00", lines);
    }

    [Fact]
    public void The_operator_report_says_so_when_the_database_is_not_there()
    {
        var errors = new StringWriter();

        // No database exists at this path, so the command has to return 1 and name the path in its
        // error output.
        var exit = AdStatisticsCommand.Run([$"--Server:DatabasePath={_content.File("missing.db")}"], new StringWriter(), errors);

        Assert.Equal(1, exit);
        Assert.Contains("missing.db", errors.ToString());
    }

    /// <summary>
    /// "watch" exists, but in the rewarded unit, so a creative is looked up within the unit named.
    /// A banner cannot report a completion, and "second" has no address, so it cannot be clicked. A
    /// missing event gives InvalidParams, while an event name that does not exist gives
    /// InvalidRequest.
    /// </summary>
    [Theory]
    [InlineData("{\"unitId\":\"house/nothing\"}", "request", 404, "UnknownAdUnit")]
    [InlineData("{}", "request", 400, "InvalidParams")]
    [InlineData("{\"unitId\":\"house/nothing\",\"creativeId\":\"first\",\"event\":\"Impression\"}", "events", 404, "UnknownAdUnit")]
    [InlineData("{\"unitId\":\"house/banner\",\"creativeId\":\"watch\",\"event\":\"Impression\"}", "events", 404, "UnknownAdCreative")]
    [InlineData("{\"unitId\":\"house/banner\",\"creativeId\":\"first\",\"event\":\"RewardedCompletion\"}", "events", 400, "InvalidParams")]
    [InlineData("{\"unitId\":\"house/banner\",\"creativeId\":\"second\",\"event\":\"Click\"}", "events", 400, "InvalidParams")]
    [InlineData("{\"unitId\":\"house/banner\",\"creativeId\":\"first\"}", "events", 400, "InvalidParams")]
    [InlineData("{\"unitId\":\"house/banner\",\"creativeId\":\"first\",\"event\":\"Sold\"}", "events", 400, "InvalidRequest")]
    public async Task What_the_service_cannot_serve_or_count_is_refused_and_counts_nothing(string body, string endpoint, int status, string error)
    {
        // The body is sent as written, since a typed AdEventRequest could not express an event
        // name such as "Sold".
        using var response = await _http.PostAsync($"v1/ads/{endpoint}", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(status, (int)response.StatusCode);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(error, answer.RootElement.GetProperty("error").GetString());
        // The server is stopped before its database is read, so a count written only at shutdown
        // would still be found.
        await _server.Server.StopAsync();
        Assert.Empty(SqliteBackendStore.ReadAdStatistics(_server.DatabasePath));
    }

    /// <summary>
    /// Expects a 200 whether or not the unit fills, so it suits known units only; an unknown one
    /// fails the assertion here.
    /// </summary>
    private async Task<AdResponse> RequestAd(string unit)
    {
        using var response = await _http.PostAsJsonAsync("v1/ads/request", new AdRequest(unit));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<AdResponse>())!;
    }

    /// <summary>
    /// Expects 204, an answer without a body, so a report that was refused stops the test at once
    /// and not later as a wrong count.
    /// </summary>
    private async Task Report(string unit, string creative, AdEvent adEvent)
    {
        using var response = await _http.PostAsJsonAsync("v1/ads/events", new AdEventRequest(unit, creative, adEvent));
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }
}

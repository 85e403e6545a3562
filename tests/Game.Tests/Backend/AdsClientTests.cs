/*
 * Runs the game's ads client against a real server on loopback, first call by call and then
 * through a whole game. The constructor writes an ads file with one added unit, starts a server on
 * that file and points the client at it. The async tests compare the client's answers with the
 * error names expected of the client or the server. The last two tests hand the same client to a
 * headless game, play four games and check what the menus show. Where counts matter, the server is
 * stopped first and its statistics are read straight from the database file.
 */
using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Tests.Services;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>The game's ads client against the real server on loopback: fill, no fill, refusals and a server that is down.</summary>
public sealed class AdsClientTests : IDisposable
{
    /// <summary>
    /// Id of the unit that the constructor adds with no creatives, so that a known unit with
    /// nothing to show can be told from an unknown one.
    /// </summary>
    private const string EmptyUnit = "house/empty";

    private readonly TempFolder _content = new();
    private readonly LoopbackServer _server;
    private readonly HttpAdsClient _client;

    public AdsClientTests()
    {
        // The shipped units, and one without creatives.
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ads.json"));
        // This is a plain text replacement, so it depends on the exact spacing of "units": [ in
        // the shipped file. Without a match nothing is inserted, and the no-fill test would be
        // asking for a unit the server doesn't know. The inserted entry ends in a comma because
        // the shipped units follow it in the same array.
        File.WriteAllText(_content.File("ads.json"), shipped.Replace("\"units\": [", $"\"units\": [ {{ \"id\": \"{EmptyUnit}\", \"kind\": \"Banner\" }},"));
        _server = new LoopbackServer(new Dictionary<string, string?> { ["Ads:ContentPath"] = _content.File("ads.json") });
        // The game gives an ad 10 s; a fresh server's first answer can take longer on a machine running many suites at once.
        _client = new HttpAdsClient(_server.BaseAddress, requestTimeout: TimeSpan.FromMinutes(1));
    }

    /// <summary>
    /// The folder goes last because it holds the ads file that the server was started with.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        _content.Dispose();
    }

    [Fact]
    public async Task The_settings_units_fill_from_the_shipped_content_and_a_test_unit_with_its_marked_creative()
    {
        var settings = GameSettings.Load(Path.Combine(GameFixture.DefaultContentDirectory, GameSettings.FileName));

        // The ids come from the shipped settings and the creatives from the shipped ads file, so a
        // unit renamed in just one of them fails here, with the unit and the error report in the
        // message.
        foreach (var unit in new[] { settings.BannerAdsID, settings.InterstitialAdsID, settings.RewardedAdsID })
        {
            var answer = await _client.RequestAdAsync(unit);
            Assert.True(answer.IsSuccess, $"{unit}: {answer.Error?.Report}");
            Assert.False(answer.Value.IsTest);
            Assert.NotEmpty(answer.Value.Title);
        }

        var test = await _client.RequestAdAsync(TestAdUnits.Rewarded);
        Assert.True(test.Value.IsTest);
        Assert.False(settings.ShowTestAds, "the shipped game shows its own ads");
    }

    [Fact]
    public async Task A_unit_without_creatives_answers_no_fill_and_an_unknown_one_the_servers_refusal()
    {
        var empty = await _client.RequestAdAsync(EmptyUnit);
        var unknown = await _client.RequestAdAsync("house/nothing");

        // The two outcomes differ in origin: no fill is the client's own error for a unit that has
        // no ad, while the unknown unit carries the server's error name and its 404.
        Assert.Equal(AdErrors.NoFill, empty.Error!.Name);
        Assert.Equal("UnknownAdUnit", unknown.Error!.Name);
        Assert.Equal(404, unknown.Error.HttpStatus);
    }

    [Fact]
    public async Task Reports_reach_the_servers_counts_and_a_refused_one_says_why()
    {
        const string Unit = "flumboozle-house/1003";
        var creative = (await _client.RequestAdAsync(Unit)).Value;

        var watched = await _client.ReportAsync(Unit, creative.Id, AdEvent.RewardedCompletion);
        var refused = await _client.ReportAsync(Unit, "no-such-creative", AdEvent.Impression);
        // Both reports have been awaited by now, so nothing is still under way when the server
        // stops and its database is read.
        _server.Stop();

        Assert.True(watched.IsSuccess);
        Assert.Equal("UnknownAdCreative", refused.Error!.Name);
        // A single row proves two things: the completion was stored under its unit and creative,
        // and the refused impression left no row of its own.
        var row = Assert.Single(SqliteBackendStore.ReadAdStatistics(_server.DatabasePath));
        Assert.Equal((Unit, creative.Id, 1L), (row.UnitId, row.CreativeId, row.RewardedCompletions));
    }

    [Fact]
    public async Task A_server_that_is_down_answers_every_call_with_a_connection_failure()
    {
        // The client already holds the address from the constructor, so its calls now go to a port
        // where the server no longer answers.
        _server.Stop();

        var request = await _client.RequestAdAsync(TestAdUnits.Banner);
        var report = await _client.ReportAsync(TestAdUnits.Banner, "test", AdEvent.Impression);

        Assert.Equal(BackendError.ConnectionFailed, request.Error!.Name);
        Assert.StartsWith("ConnectionFailed: Could not reach the ad service", request.Error.Report);
        Assert.Equal(BackendError.ConnectionFailed, report.Error!.Name);
    }

    [Fact]
    public void The_game_shows_the_servers_banner_and_interstitial_and_the_server_counts_them()
    {
        var game = new AdsGame(_client, useSettingsUnits: true);
        game.Settle();
        game.Fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        Assert.True(game.Banner.IsShowing);

        for (var played = 1; played <= 4; played++)
        {
            game.PlayOneGame();
        }

        Assert.True(game.Interstitial.IsOpen);
        Assert.Equal("Pebble Post", game.Interstitial.Title!.Text);
        // Goes a tenth of a second past the countdown, so that it has run out before the buttons
        // are clicked.
        game.Fixture.Host.AdvanceSeconds(game.Interstitial.CountdownSeconds + 0.1f);
        game.Fixture.Host.Click(game.Interstitial.OpenButton!);
        game.Fixture.Host.Click(game.Interstitial.CloseButton!);
        game.Settle();
        _server.Stop();

        var counts = SqliteBackendStore.ReadAdStatistics(_server.DatabasePath).ToDictionary(r => (r.UnitId, r.CreativeId));
        // Impressions are summed over the banner unit's creatives, so the total of 5 holds
        // whichever of them the server handed out.
        Assert.Equal(5, counts.Where(c => c.Key.UnitId == "flumboozle-house/1001").Sum(c => c.Value.Impressions));
        // One opening and one click on the open button give exactly (1, 1); closing the ad must
        // not add to either count.
        Assert.Equal((1L, 1L), (counts[("flumboozle-house/1002", "pebble-post")].Impressions, counts[("flumboozle-house/1002", "pebble-post")].Clicks));
        Assert.Equal("https://flumboozle.example/pebble-post", Assert.Single(game.Fixture.Host.Platform.OpenedAddresses).OriginalString);
        Assert.Empty(game.Fixture.Errors);
    }

    [Fact]
    public void With_the_server_down_no_ad_shows_nothing_waits_and_the_failure_paths_run()
    {
        // Stopped before the game is built, so even the ads it requests while starting fail.
        _server.Stop();
        var game = new AdsGame(_client, useSettingsUnits: true);
        game.Settle();
        var menus = game.Fixture.Game.Menus;

        for (var played = 1; played <= 4; played++)
        {
            game.PlayOneGame();
        }

        Assert.False(game.Interstitial.IsOpen);
        // Play has to carry on after the fourth game, the point at which the interstitial is open
        // when the server is up.
        Assert.Equal(1, game.Fixture.Game.Turns.TurnCount);
        Assert.False(game.Banner.IsShowing);
        game.Fixture.Host.Click(menus.PreGame.BoosterButton!);
        game.Fixture.Host.Click(menus.CallToAction.YesButton!);
        // Asking for the rewarded ad fails, so the dialog offers another try in place of opening
        // an ad.
        Assert.Equal("RETRY", menus.CallToAction.Text_YesButton!.Text);
        Assert.False(game.Rewarded.IsOpen);
        // The banner or interstitial failure and the rewarded failure are logged under different
        // prefixes, so both paths are checked; the connection error's name must follow each
        // prefix.
        Assert.Contains(game.Fixture.Errors, e => e.StartsWith("HandleFailedToReceiveAd event received with message: ConnectionFailed", StringComparison.Ordinal));
        Assert.Contains(game.Fixture.Errors, e => e.StartsWith("HandleRewardedAdFailedToLoad event received with message: ConnectionFailed", StringComparison.Ordinal));
    }
}

/*
 * Checks when the banner strip is visible, what counts as an impression or click, and how a
 * creative's address and text are handled. The tests change menus through the menu manager or move
 * a game through tutorial, play and turn end, then read the strip from AdsGame and the reports
 * from the fake client. Creatives and holds are put in place by the set-up callback, because the
 * manager sends its requests on the first frame. Settle comes before reports are counted, as they
 * may still be in flight.
 */
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Services;

namespace FlumboozleBirds.Game.Tests.Services;

/// <summary>The banner strip per menu and phase, in the real scene with an ad service in memory.</summary>
public sealed class BannerTests
{
    // What a step does to a banner that was shown or hidden before it.
    [Theory]
    [InlineData("pre-game menu", false, true)]
    [InlineData("authentication menu", false, true)]
    [InlineData("tutorial", true, false)]
    [InlineData("turn start", true, false)]
    [InlineData("leaderboard", true, false)]
    [InlineData("player settings", true, false)]
    [InlineData("bird equipment", true, false)]
    [InlineData("game modes", true, true)]
    [InlineData("game modes", false, false)]
    [InlineData("stages", true, true)]
    [InlineData("stages", false, false)]
    [InlineData("call to action", true, true)]
    public void Each_menu_and_phase_shows_hides_or_keeps_the_banner(string step, bool shownBefore, bool shownAfter)
    {
        var game = new AdsGame();
        game.Settle();
        var menus = game.Fixture.Game.Menus.Manager;
        // The tap starts a turn from the tutorial, and entering the tutorial hides the banner, so
        // this has to come before the starting state is set.
        if (step == "turn start")
        {
            game.Fixture.InitGame();
        }

        // Forces the starting state whatever the menus did earlier; it relies on the banner having
        // loaded during Settle.
        game.Manager.SetActiveAds(AdMobAdsTypes.Banner, shownBefore);
        // Without this check, a banner that failed to show would let the hiding rows pass.
        Assert.Equal(shownBefore, game.Banner.IsShowing);

        switch (step)
        {
            case "pre-game menu": menus.SetActiveMenu(MenuTypes.Menu_PreGame, true); break;
            case "authentication menu": menus.SetActiveMenu(MenuTypes.Menu_PlayerAuthentication, true); break;
            case "tutorial": game.Fixture.InitGame(); break;
            case "turn start": game.Fixture.Host.Tap(); break;
            case "leaderboard": menus.SetActiveMenu(MenuTypes.Menu_Leaderboard, true); break;
            case "player settings": menus.SetActiveMenu(MenuTypes.Menu_PlayerSettings, true); break;
            case "bird equipment": menus.SetActiveMenu(MenuTypes.Menu_BirdEquipment, true); break;
            case "game modes": menus.SetActiveMenu(MenuTypes.Menu_GameModeSelection, true); break;
            case "stages": menus.SetActiveMenu(MenuTypes.Menu_StageSelection, true); break;
            case "call to action": menus.SetActiveMenu(MenuTypes.Menu_CallToAction, false); break;
        }

        Assert.Equal(shownAfter, game.Banner.IsShowing);
        Assert.Empty(game.Fixture.Errors);
    }

    [Fact]
    public void A_banner_that_loads_while_the_pre_game_menu_is_open_stays_hidden_until_the_next_pre_game_start()
    {
        // Settle does not wait for a held request, so the game runs on with the banner still
        // unloaded.
        var game = new AdsGame(setUp: ads => ads.Holding[FakeAdsClient.Banner] = true);
        game.Settle();
        var menus = game.Fixture.Game.Menus.Manager;
        menus.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        Assert.False(game.Banner.IsShowing, "nothing to show before the banner loaded");

        game.Ads.Release(FakeAdsClient.Banner);
        game.Settle();
        // Loading alone does not show the strip. It appears when the pre-game menu starts, which
        // is why the test leaves for the leaderboard and returns.
        Assert.False(game.Banner.IsShowing);

        menus.SetActiveMenu(MenuTypes.Menu_Leaderboard, true);
        menus.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        Assert.True(game.Banner.IsShowing);
        game.Settle();
        Assert.Equal(1, game.Ads.ReportsOf(FakeAdsClient.Banner, AdEvent.Impression));
    }

    [Fact]
    public void The_banner_is_never_over_play_and_every_return_to_the_menus_is_one_more_impression()
    {
        var game = new AdsGame();
        game.Settle();
        game.Fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        Assert.True(game.Banner.IsShowing);

        for (var played = 0; played < 3; played++)
        {
            game.Fixture.InitGame();
            game.Fixture.Host.Tap();
            game.Fixture.Host.AdvanceSeconds(1f);
            Assert.False(game.Banner.IsShowing, "no banner while the bird flies");
            game.Fixture.Game.Events.EndGame();
            // Long enough after the turn end for the pre-game menu to open.
            game.Fixture.Host.AdvanceSeconds(3.05f);
            Assert.True(game.Banner.IsShowing, "the banner is back on the pre-game menu");
        }

        game.Settle();
        // One impression from the first menu and one from each of three returns make 4, all with
        // the creative of a single request.
        Assert.Equal(4, game.Ads.ReportsOf(FakeAdsClient.Banner, AdEvent.Impression));
        Assert.Equal(1, game.Ads.RequestsFor(FakeAdsClient.Banner));
    }

    // A creative's address comes from outside: it opens only when it is http or https, and only then is it a click.
    [Theory]
    [InlineData("https://example.com/stages", true)]
    [InlineData("http://example.com/stages", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("xdg-open https://example.com", false)]
    [InlineData(null, false)]
    public void Pressing_an_ad_opens_its_address_only_when_it_is_http_or_https(string? address, bool opens)
    {
        var game = new AdsGame(setUp: ads =>
        {
            ads.Creatives[FakeAdsClient.Banner] = FakeAdsClient.Creative(FakeAdsClient.Banner, "Banner", address);
            ads.Creatives[FakeAdsClient.Rewarded] = FakeAdsClient.Creative(FakeAdsClient.Rewarded, "Rewarded", address);
        });
        game.Settle();
        var menus = game.Fixture.Game.Menus;
        menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);

        game.Fixture.Host.Click(game.Banner.Button!);
        // The booster button leads to the call to action, and its yes button opens the rewarded
        // ad.
        game.Fixture.Host.Click(menus.PreGame.BoosterButton!);
        game.Fixture.Host.Click(menus.CallToAction.YesButton!);
        var openShown = game.Rewarded.OpenButton!.SceneObject.ActiveSelf;
        // Clicked even when the button is hidden, and must then open nothing and report nothing.
        game.Fixture.Host.Click(game.Rewarded.OpenButton);
        game.Settle();

        Assert.Equal(opens, openShown);
        // Two openings, one from the banner and one from the rewarded ad; a refused address leaves
        // the list empty. The row with a command before a web address shows that the whole string
        // has to be the address.
        Assert.Equal(opens ? [address!, address!] : [], game.Fixture.Host.Platform.OpenedAddresses.Select(a => a.OriginalString));
        Assert.Equal(opens ? 1 : 0, game.Ads.ReportsOf(FakeAdsClient.Banner, AdEvent.Click));
        Assert.Equal(opens ? 1 : 0, game.Ads.ReportsOf(FakeAdsClient.Rewarded, AdEvent.Click));
    }

    [Fact]
    public void A_creatives_text_is_drawn_as_plain_text_cut_to_fit_and_a_test_creative_is_marked()
    {
        // The newline becomes a space, while the bell and the direction override leave nothing but
        // the single space beside them; the long run of W forces the cut.
        var title = "Line\nbreak\u0007 and \u202Eright-to-left " + new string('W', 200);
        var game = new AdsGame(setUp: ads => ads.Creatives[FakeAdsClient.Banner] =
            FakeAdsClient.Creative(FakeAdsClient.Banner, title, null, text: new string('x', 1000), isTest: true));
        game.Settle();

        game.Fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);

        var shown = game.Banner.Title!;
        Assert.True(game.Banner.IsShowing);
        Assert.StartsWith("Line break and right-to-left", shown.Text);
        Assert.EndsWith(CreativeText.Ellipsis, shown.Text);
        Assert.Single(shown.Lines);
        // The ellipsis counts towards the width, so the cut text has to fit the box with it.
        Assert.True(shown.Lines[0].Width <= shown.Size.X);
        Assert.Single(game.Banner.Text!.Lines);
        Assert.Equal("TEST AD", game.Banner.Badge!.Text);
    }
}

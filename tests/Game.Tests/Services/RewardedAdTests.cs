/*
 * Opens the booster dialog, accepts it, lets the ad run for a chosen time and closes it, then
 * compares the double score turns with what the fake ads client was told. AdsGame supplies the
 * scene, the client and the overlay, and OpenBooster brings up the dialog for each test. Settle
 * follows each start, release and close, before the next check or click relies on the result.
 */
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Services;

namespace FlumboozleBirds.Game.Tests.Services;

/// <summary>The rewarded ad behind the call to action's booster answer, played through the real scene.</summary>
public sealed class RewardedAdTests
{
    [Fact]
    public void Asked_for_before_it_has_loaded_the_dialog_offers_its_retry_and_after_the_load_the_ad_shows_and_thanks_at_once()
    {
        // Loading is held back during set-up, so the first yes finds no ad; Release below lets the
        // load finish before the second.
        var game = new AdsGame(setUp: ads => ads.Holding[FakeAdsClient.Rewarded] = true);
        game.Settle();
        var dialog = OpenBooster(game);

        game.Fixture.Host.Click(dialog.YesButton!);
        Assert.Equal("THERE'S NO ADS CURRENTLY, TRY AGAIN LATER <3", dialog.Title!.Text);
        Assert.Equal("RETRY", dialog.Text_YesButton!.Text);
        Assert.False(game.Rewarded.IsOpen, "no ad shows before one has loaded");

        game.Ads.Release(FakeAdsClient.Rewarded);
        game.Settle();
        game.Fixture.Host.Click(dialog.YesButton!);

        Assert.True(game.Rewarded.IsOpen);
        Assert.Equal("THANKS FOR YOUR SUPPORT, \n FLUMBOOZLE BIRDS <3 U!", dialog.Title.Text);
        // Thanks appear as soon as the ad opens, but the turn must not: it waits for the end of
        // the ad.
        Assert.Equal(0, game.Fixture.Game.Play.Abilities.Counter_DoubleScoreTurn);
        Assert.Empty(game.Fixture.Errors);
    }

    // Closed at once, closed just before the end, or watched to the end and looked at a while longer.
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(4.8f, 0)]
    [InlineData(9f, 1)]
    public void It_grants_one_double_score_turn_only_when_watched_to_its_end(float watchedSeconds, int turns)
    {
        var game = new AdsGame();
        game.Settle();
        game.Fixture.Host.Click(OpenBooster(game).YesButton!);
        Assert.True(game.Rewarded.IsOpen);

        // The ad's length lies between 4.8 and 9 seconds. Staying beyond the end still earns 1
        // turn, not more.
        game.Fixture.Host.AdvanceSeconds(watchedSeconds);
        game.Fixture.Host.Click(game.Rewarded.CloseButton!);
        game.Settle();

        Assert.False(game.Rewarded.IsOpen);
        Assert.Equal(turns, game.Fixture.Game.Play.Abilities.Counter_DoubleScoreTurn);
        Assert.Equal(turns, game.Ads.ReportsOf(FakeAdsClient.Rewarded, AdEvent.RewardedCompletion));
        // An impression counts showing the ad, not finishing it, so it is 1 in all three cases.
        Assert.Equal(1, game.Ads.ReportsOf(FakeAdsClient.Rewarded, AdEvent.Impression));
        Assert.Equal(turns > 0 ? "2X SCORE\n1 TURN" : string.Empty, game.Fixture.Game.Play.Abilities.AbilityStatus!.Text);
        Assert.True(game.Manager.RewardedAd!.IsLoaded(), "a fresh rewarded ad is ready for the next time");
    }

    [Fact]
    public void Every_ad_watched_to_its_end_adds_exactly_one_turn_and_a_shown_ad_cannot_be_shown_again()
    {
        var game = new AdsGame();
        game.Settle();
        var dialog = OpenBooster(game);
        // Keeps the first ad object, since the manager has a fresh one in this property after each
        // view.
        var shown = game.Manager.RewardedAd!;

        for (var view = 1; view <= 2; view++)
        {
            dialog = OpenBooster(game);
            game.Fixture.Host.Click(dialog.YesButton!);
            game.Fixture.Host.AdvanceSeconds(game.Rewarded.DurationSeconds + 0.5f);
            Assert.Equal(RewardedOverlay.EarnedText, game.Rewarded.Status!.Text);
            game.Fixture.Host.Click(game.Rewarded.CloseButton!);
            game.Settle();
            // The count must go 1, then 2: a grant that set the counter to 1 instead of adding
            // would fail on the second view.
            Assert.Equal(view, game.Fixture.Game.Play.Abilities.Counter_DoubleScoreTurn);
        }

        Assert.False(shown.IsLoaded());
        shown.Show();
        Assert.False(game.Rewarded.IsOpen, "an ad object shows once");
    }

    /// <summary>
    /// Goes through the pre-game menu's booster button, so the dialog is prepared as it is for a
    /// player.
    /// </summary>
    private static CallToActionMenu OpenBooster(AdsGame game)
    {
        var menus = game.Fixture.Game.Menus;
        menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        game.Fixture.Host.Click(menus.PreGame.BoosterButton!);
        return menus.CallToAction;
    }
}

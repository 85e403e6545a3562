/*
 * Plays whole games through AdsGame and checks when the interstitial opens, when it may be closed
 * and which ad units are requested. The fake client's set-up decides whether the ad is ready, held
 * back or absent. Settle has to run before loaded ads or reports are relied on, since answers may
 * arrive off the main thread and take effect only when frames run.
 */
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Services;

namespace FlumboozleBirds.Game.Tests.Services;

/// <summary>The interstitial after every fourth game, played through the real scene with an ad service in memory.</summary>
public sealed class AdScheduleTests
{
    /// <summary>
    /// Stands for an ad that does not load at all: no game number in the loop reaches it, so
    /// Release is not called.
    /// </summary>
    public const int Never = int.MaxValue;

    // The turn count after each of twelve games, and the games an interstitial closed.
    [Theory]
    [InlineData(0, new[] { 4, 8, 12 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(Never, new int[0], new[] { 1, 2, 3, 1, 2, 3, 1, 2, 3, 1, 2, 3 })]
    [InlineData(5, new[] { 7, 11 }, new[] { 1, 2, 3, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Twelve_games_show_the_interstitial_after_every_fourth_and_a_missing_one_restarts_the_count(int loadsAfterGame, int[] shownAfter, int[] turnCounts)
    {
        // With the ad held until after game 5, game 4 finds none and the count restarts at 1;
        // games 5 to 7 bring it to 4, the ad shows, and it shows again at 8 after game 11. A shown
        // ad does not reset the count.
        var game = new AdsGame(setUp: ads =>
        {
            if (loadsAfterGame == Never)
            {
                // Without a creative the unit answers no fill, so no interstitial loads.
                ads.Creatives.TryRemove(FakeAdsClient.Interstitial, out _);
            }
            else if (loadsAfterGame > 0)
            {
                ads.Holding[FakeAdsClient.Interstitial] = true;
            }
        });
        game.Settle();
        var shown = new List<int>();
        var counts = new List<int>();

        for (var played = 1; played <= 12; played++)
        {
            game.PlayOneGame();
            counts.Add(game.Fixture.Game.Turns.TurnCount);
            if (game.Interstitial.IsOpen)
            {
                shown.Add(played);
                Assert.True(game.Fixture.Game.Menus.Manager.Menus[(int)MenuTypes.Menu_PreGame].ActiveSelf, "the ad lies over the pre-game menu");
                game.Fixture.Host.AdvanceSeconds(game.Interstitial.CountdownSeconds + 0.1f);
                game.Fixture.Host.Click(game.Interstitial.CloseButton!);
                Assert.False(game.Interstitial.IsOpen, $"the interstitial after game {played} closed");
                game.Settle();
            }

            if (played == loadsAfterGame)
            {
                // Releasing also ends the hold, so the requests made after later ads are answered
                // at once.
                game.Ads.Release(FakeAdsClient.Interstitial);
                game.Settle();
            }
        }

        Assert.Equal(shownAfter, shown);
        Assert.Equal(turnCounts, counts);
        Assert.Equal(shownAfter.Length, game.Ads.ReportsOf(FakeAdsClient.Interstitial, AdEvent.Impression));
        // One request at start, and a fresh one after each closed ad.
        Assert.Equal(1 + shownAfter.Length, game.Ads.RequestsFor(FakeAdsClient.Interstitial));
    }

    [Fact]
    public void The_interstitial_cannot_be_closed_before_its_countdown_ends_and_then_closes_by_its_button_or_escape()
    {
        var game = new AdsGame();
        game.Settle();
        var host = game.Fixture.Host;
        for (var played = 1; played <= 4; played++)
        {
            game.PlayOneGame();
        }

        Assert.True(game.Interstitial.IsOpen);
        Assert.Equal("3", game.Interstitial.CloseLabel!.Text);
        host.AdvanceSeconds(1.5f);
        // About 1.5 of the 3 seconds remain, and the label shows them rounded up.
        Assert.Equal("2", game.Interstitial.CloseLabel.Text);
        host.Click(game.Interstitial.CloseButton!);
        host.Input.Press(Engine.Input.Key.Escape);
        host.RunFrame();
        Assert.True(game.Interstitial.IsOpen, "closing during the countdown does nothing");

        // The countdown runs in real time: a paused game clock does not hold the ad open.
        host.Scene.Clock.TimeScale = 0f;
        // Brings the total to 3.1 seconds, just past the countdown.
        host.AdvanceSeconds(1.6f);
        host.Scene.Clock.TimeScale = 1f;
        Assert.Equal(InterstitialOverlay.CloseText, game.Interstitial.CloseLabel.Text);
        host.Input.Press(Engine.Input.Key.Escape);
        host.RunFrame();

        Assert.False(game.Interstitial.IsOpen);
        game.Settle();
        Assert.True(game.Manager.InterstitialAd!.IsLoaded(), "the next interstitial loads while the player is in the menus");
    }

    [Theory]
    [InlineData(false, new[] { FakeAdsClient.Interstitial, FakeAdsClient.Banner, FakeAdsClient.Rewarded })]
    [InlineData(true, new[] { TestAdUnits.Interstitial, TestAdUnits.Banner, TestAdUnits.Rewarded })]
    public void The_first_frame_asks_for_the_three_ads_from_the_games_units_or_with_test_ads_from_the_test_units(bool showTestAds, string[] units)
    {
        // AdsGame sets the house units in both cases, so the second one shows that the test switch
        // overrides them; the comparison also fixes the order of the requests.
        var game = new AdsGame(showTestAds: showTestAds);

        game.Settle();

        Assert.Equal(units, game.Ads.Requests);
    }
}

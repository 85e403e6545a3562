/*
 * Runs the bot between games, where menus, dialogs and ads stand between it and the next round.
 * Two tests install an AutoplayBot with a lapse chance of zero as the host's input driver, then
 * advance game time and wait on recorded events. The last one polls a MenuPresser directly with a
 * bare InputState and hand-picked times. The event recorders must be attached before the first
 * game starts, because the later waits count entries from that point on.
 */
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Tests.Services;

namespace FlumboozleBirds.Game.Tests.Bot;

/// <summary>The bot between its games: it gets from one game to the next through the menus, clicking as a player does.</summary>
public sealed class MenuPresserTests
{
    [Fact]
    public void After_a_game_the_bot_says_no_to_the_rate_dialog_then_presses_play_and_it_waits_on_the_log_in()
    {
        var fixture = new GameFixture();
        var menus = fixture.Game.Menus.Manager;
        fixture.Host.InputDriver = new AutoplayBot(fixture.Host.Scene, lapseChance: 0f);

        // At start-up the log-in is under way: the bot leaves the authentication menu alone.
        fixture.Host.AdvanceSeconds(2f);
        Assert.Equal(MenuTypes.Menu_PlayerAuthentication, menus.CurrentMenu!.MenuType);

        // Attached before the first game, so its tutorial is entry one and a count of two means
        // that the bot has started another game by itself.
        var starts = fixture.RecordEvents(GameEvents.OnTutorial);
        var ends = fixture.RecordEvents(GameEvents.OnGameEnd);
        fixture.Game.Turns.TurnCount = 1;
        menus.CheckSetPreGameAction();
        // The wait ends as soon as the condition holds; 5 is the time limit, and running out of it
        // fails the step named in the message.
        Assert.True(fixture.Host.RunUntil(() => fixture.Game.Events.OnGameRun, 5f), "step: the bot taps through the first game's tutorial");
        // Ends the game directly, so the test does not depend on a bot that makes no lapses losing
        // a round.
        fixture.Game.Events.EndGame();
        Assert.True(fixture.Host.RunUntil(() => ends.Count == 1, 5f), "step: the game ends");
        Assert.True(menus.Menus[(int)MenuTypes.Menu_CallToAction].ActiveSelf, "step: the rate dialog is laid over the pre-game menu");

        Assert.True(fixture.Host.RunUntil(() => starts.Count == 2, 5f), "step: the bot gets into its next game");
        Assert.False(menus.Menus[(int)MenuTypes.Menu_CallToAction].ActiveSelf, "the dialog was closed with its no button");
        Assert.Equal(GameModeTypes.Arcade, fixture.Game.Modes.CurrentGameMode);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void The_bot_waits_out_an_interstitials_countdown_closes_it_and_plays_on()
    {
        var game = new AdsGame();
        var fixture = game.Fixture;
        var starts = fixture.RecordEvents(GameEvents.OnTutorial);
        var ends = fixture.RecordEvents(GameEvents.OnGameEnd);
        // Three turns are already counted, which makes the game played below the fourth, as the
        // step message says.
        fixture.Game.Turns.TurnCount = 3;
        game.Settle();
        fixture.Host.InputDriver = new AutoplayBot(fixture.Host.Scene, lapseChance: 0f);

        fixture.InitGame();
        Assert.True(fixture.Host.RunUntil(() => fixture.Game.Events.OnGameRun, 5f), "step: the bot taps through the tutorial");
        fixture.Game.Events.EndGame();
        Assert.True(fixture.Host.RunUntil(() => ends.Count == 1, 5f), "step: the fourth game ends");
        Assert.True(game.Interstitial.IsOpen, "step: the interstitial shows");

        // Stops half a second short of the countdown with the bot still driving, so a close that
        // worked too early would show up here as a shut ad or a second tutorial.
        fixture.Host.AdvanceSeconds(game.Interstitial.CountdownSeconds - 0.5f);
        Assert.True(game.Interstitial.IsOpen, "the bot cannot close it during the countdown");
        Assert.Single(starts);
        Assert.True(fixture.Host.RunUntil(() => starts.Count == 2, 5f), "step: the bot closes the ad and gets into its next game");
        Assert.False(game.Interstitial.IsOpen);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_rewarded_ad_over_the_menus_comes_first_and_the_bot_clicks_its_close_button()
    {
        var game = new AdsGame();
        game.Settle();
        game.Manager.ShowRewardedAds(null, null);
        Assert.True(game.Rewarded.IsOpen, "step: the rewarded ad shows");
        var presser = new MenuPresser();
        var state = new InputState();

        // Time is passed in as an argument, so no host has to run: the poll at 0 only starts the
        // look and returns false, and the poll at LookSeconds presses and leaves the pointer on
        // the centre of the close button.
        Assert.False(presser.Poll(state, 0d), "the bot looks at the ad first");
        Assert.True(presser.Poll(state, MenuPresser.LookSeconds));
        Assert.Equal(game.Rewarded.CloseButton!.Rect.Center, state.PointerPosition);
    }
}

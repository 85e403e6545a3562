using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;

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

        var starts = fixture.RecordEvents(GameEvents.OnTutorial);
        var ends = fixture.RecordEvents(GameEvents.OnGameEnd);
        fixture.Game.Turns.TurnCount = 1;
        menus.CheckSetPreGameAction();
        Assert.True(fixture.Host.RunUntil(() => fixture.Game.Events.OnGameRun, 5f), "step: the bot taps through the first game's tutorial");
        fixture.Game.Events.EndGame();
        Assert.True(fixture.Host.RunUntil(() => ends.Count == 1, 5f), "step: the game ends");
        Assert.True(menus.Menus[(int)MenuTypes.Menu_CallToAction].ActiveSelf, "step: the rate dialog is laid over the pre-game menu");

        Assert.True(fixture.Host.RunUntil(() => starts.Count == 2, 5f), "step: the bot gets into its next game");
        Assert.False(menus.Menus[(int)MenuTypes.Menu_CallToAction].ActiveSelf, "the dialog was closed with its no button");
        Assert.Equal(GameModeTypes.Arcade, fixture.Game.Modes.CurrentGameMode);
        Assert.Empty(fixture.Errors);
    }
}

/*
 * Checks what surrounds the single game: when ads and rate prompts come over a row of games, the
 * names of the game modes, and the tutorial overlay. The ad and prompt test swaps the
 * TurnManager's callbacks for recorders that note the number of the current game.
 */
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Flow;

public class TurnManagerTests
{
    [Theory]
    [InlineData(true, false, new[] { 4, 8 }, new[] { 2, 4, 6, 8 })]
    [InlineData(false, false, new[] { 4, 7 }, new[] { 2, 5, 8 })]
    [InlineData(true, true, new[] { 4, 8 }, new int[0])]
    public void Eight_games_place_interstitials_and_rate_prompts(bool adsReady, bool rated, int[] adAfter, int[] promptAfter)
    {
        var fixture = new GameFixture();
        var turns = fixture.Game.Turns;
        // Declared outside the loop because the callbacks capture it and must see the number of
        // the game being played.
        var game = 0;
        var ads = new List<int>();
        var prompts = new List<int>();
        turns.ShowInterstitialAds = () =>
        {
            ads.Add(game);
            if (!adsReady)
            {
                // Stands for an ad that could not be shown. After game 4 the count goes on from 1,
                // so it is 2 after game 5, which brings a prompt, and 4 after game 7, which brings
                // the next ad.
                turns.TurnCount = 1;
            }
        };
        turns.IsGameRated = () => rated;
        turns.OpenRatePrompt = () => prompts.Add(game);

        for (game = 1; game <= 8; game++)
        {
            fixture.InitGame();
            fixture.Host.Tap();
            fixture.Game.Events.EndGame();
            // Just over the three-second wait, so each game has ended before the next begins.
            fixture.Host.AdvanceSeconds(3.05f);
        }

        Assert.Equal(adAfter, ads);
        Assert.Equal(promptAfter, prompts);
    }

    [Fact]
    public void Mode_names_are_known_for_the_first_three_modes_only()
    {
        Assert.Equal("Arcade", GameModeManager.GetGameModeName(GameModeTypes.Arcade));
        Assert.Equal("Stage", GameModeManager.GetGameModeName(GameModeTypes.Stage));
        Assert.Equal("Hell", GameModeManager.GetGameModeName(GameModeTypes.Hell));
        // A mode without a name gives an empty string, not an exception.
        Assert.Equal(string.Empty, GameModeManager.GetGameModeName(GameModeTypes.OneMinuteScoreChallenge));
    }

    [Fact]
    public void The_start_control_counts_games_and_shows_the_tutorial_overlay_until_the_first_tap()
    {
        var fixture = new GameFixture();
        var master = GameMaster.Instance!;
        var overlay = fixture.Game.Tutorial.TutorialMenu!;

        master.StartGame();
        fixture.InitGame();
        Assert.True(overlay.ActiveSelf);
        Assert.Equal("TAP TO FLY THE BIRD", fixture.Game.Tutorial.Texts[0].Text);
        Assert.Equal("CAREER BONUS: +0.1 SCORE", fixture.Game.Tutorial.Texts[1].Text);

        fixture.Host.Tap();
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1, master.GameplayCounter);
        Assert.Equal("Flumboozle Birds", master.GameName);

        // A game started straight from the play buttons shows it too: the menus open it at every tutorial phase.
        fixture.Game.Events.EndGame();
        fixture.Host.AdvanceSeconds(3.1f);
        // The game end leaves the overlay closed; it is the next tutorial phase that opens it.
        Assert.False(overlay.ActiveSelf);
        fixture.InitGame();
        Assert.True(overlay.ActiveSelf);
    }
}

/*
 * Drives the menus through the whole game fixture: a test opens a menu on the shared MenuManager,
 * runs a frame, clicks a button's graphic and then reads menu state, texts, events or the fake
 * platform. The call-to-action dialog gets its ad and rating services as delegates set by the
 * test, so these must be in place before the click that uses them. Score, mode and stage state
 * live in the fixture and carry over between steps of one test, which the run-result test relies
 * on for its best score.
 */
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>The menus around a run, clicked as a player clicks them in the real scene.</summary>
public sealed class RunMenusTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so menus, scores and recorded
    /// events start afresh in each.
    /// </summary>
    private readonly GameFixture _fixture = new();

    private MenuManager Manager => _fixture.Game.Menus.Manager;

    private PreGameMenu PreGame => _fixture.Game.Menus.PreGame;

    private CallToActionMenu Dialog => _fixture.Game.Menus.CallToAction;

    // The menu map of the pre-game menu, control by control.
    [Theory]
    [InlineData(nameof(PreGameMenu.LeaderboardButton), MenuTypes.Menu_Leaderboard)]
    [InlineData(nameof(PreGameMenu.PlayerSettingsButton), MenuTypes.Menu_PlayerSettings)]
    [InlineData(nameof(PreGameMenu.BirdEquipmentButton), MenuTypes.Menu_BirdEquipment)]
    [InlineData(nameof(PreGameMenu.ModesButton), MenuTypes.Menu_GameModeSelection)]
    [InlineData(nameof(PreGameMenu.PlayButton), MenuTypes.Menu_Tutorial)]
    [InlineData(nameof(PreGameMenu.BackgroundButton), MenuTypes.Menu_Tutorial)]
    public void A_pre_game_control_opens_its_menu(string control, MenuTypes expected)
    {
        OpenPreGame();
        // The mode starts as Stage so that the Arcade check below can only pass if the play or
        // background control really switched it.
        _fixture.Game.Modes.SetCurrentGameMode(GameModeTypes.Stage);
        // Recording begins before the click; a start raised by the click would otherwise be missed
        // and the count at the end would be too low.
        var starts = _fixture.RecordEvents(GameEvents.OnGameStart);

        Click(Button(control));

        Assert.Equal(expected, Manager.CurrentMenu!.MenuType);
        Assert.False(Manager.Menus[(int)MenuTypes.Menu_PreGame].ActiveSelf, "the pre-game menu closed");
        if (expected == MenuTypes.Menu_Tutorial)
        {
            Assert.Equal(GameModeTypes.Arcade, _fixture.Game.Modes.CurrentGameMode);
        }

        // Only the modes control is the start control, which counts a started game.
        Assert.Equal(control == nameof(PreGameMenu.ModesButton) ? 1 : 0, starts.Count);
    }

    [Theory]
    [InlineData(nameof(PreGameMenu.BoosterButton), MenuActions.ViewAdsForDoubleScoreTurn, "WATCH ADS TO \n START YOUR NEXT TURN \n WITH DOUBLE SCORE ABILITY!", "YEP", "NOP")]
    [InlineData(nameof(PreGameMenu.RateButton), MenuActions.Rate, "LIKE THE GAME? \n RATE TO HELP US!", "RATE", "NOP")]
    public void The_booster_and_rate_buttons_lay_their_dialog_over_the_pre_game_menu(string control, MenuActions action, string title, string yes, string no)
    {
        OpenPreGame();

        Click(Button(control));

        // Unlike the controls that open a menu of their own, these two leave the pre-game menu
        // active underneath while the dialog becomes the current menu.
        Assert.True(Manager.Menus[(int)MenuTypes.Menu_PreGame].ActiveSelf);
        Assert.Equal(MenuTypes.Menu_CallToAction, Manager.CurrentMenu!.MenuType);
        Assert.Equal((action, title, yes, no), (Dialog.CurrentMenuAction, Dialog.Title!.Text, Dialog.Text_YesButton!.Text, Dialog.Text_NoButton!.Text));
        // Yes and no are shown and close is hidden: the state of a question. An answered dialog
        // turns this round to (false, false, true).
        Assert.Equal((true, true, false), Shown());

        Click(Dialog.NoButton!);
        Assert.False(Manager.Menus[(int)MenuTypes.Menu_CallToAction].ActiveSelf, "NOP closes the dialog");
        Assert.True(Manager.Menus[(int)MenuTypes.Menu_PreGame].ActiveSelf);
    }

    [Fact]
    public void Retry_asks_for_the_ad_again_after_none_was_there_and_back_closes()
    {
        var asked = 0;
        // The stub ad service reports no ad on the first request and a shown ad on the second, so
        // a single dialog passes through both outcomes and the counter proves that RETRY asked
        // again.
        Dialog.ShowRewardedAd = (shown, notAvailable) =>
        {
            if (++asked == 1)
            {
                notAvailable();
            }
            else
            {
                shown();
            }
        };
        OpenPreGame();
        Click(PreGame.BoosterButton!);

        // The same yes button serves as YEP and then as RETRY; only its text changes, which is why
        // it is clicked twice here.
        Click(Dialog.YesButton!);
        Assert.Equal(("THERE'S NO ADS CURRENTLY, TRY AGAIN LATER <3", "RETRY", "BACK"), Texts());
        Click(Dialog.YesButton!);
        Assert.Equal(2, asked);
        Assert.Equal(("THANKS FOR YOUR SUPPORT, \n FLUMBOOZLE BIRDS <3 U!", "", ""), Texts());
        // After the thanks there is nothing left to choose: both answer buttons are hidden with
        // empty texts, and the close button is the way out.
        Assert.Equal((false, false, true), Shown());

        // Without an ads service the dialog says so and stays usable.
        Click(Dialog.CloseButton!);
        // The delegate is optional. With null, the yes click must give the same texts as a service
        // without an ad, and must log no error.
        Dialog.ShowRewardedAd = null;
        Click(PreGame.BoosterButton!);
        Click(Dialog.YesButton!);
        Assert.Equal(("THERE'S NO ADS CURRENTLY, TRY AGAIN LATER <3", "RETRY", "BACK"), Texts());
        Click(Dialog.NoButton!);
        Assert.False(Manager.Menus[(int)MenuTypes.Menu_CallToAction].ActiveSelf);
        Assert.Empty(_fixture.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rate_dialog_thanks_a_rating_and_tells_a_player_who_rated_that_they_did(bool alreadyRated)
    {
        // Both delegates share this variable: the rating sets it and the question reads it. With
        // false the dialog asks first and thanks after the yes click; with true it goes straight
        // to the text for a player who has rated.
        var rated = alreadyRated;
        Dialog.IsGameRated = () => rated;
        Dialog.RateGame = () => rated = true;
        OpenPreGame();

        Click(PreGame.RateButton!);
        if (!alreadyRated)
        {
            Click(Dialog.YesButton!);
            Assert.True(rated);
            Assert.Equal(("THANKS FOR YOUR RATE, \n FLUMBOOZLE BIRDS <3 U!", "", ""), Texts());
        }
        else
        {
            Assert.Equal(("YOU RATED THIS GAME, \n FLUMBOOZLE BIRDS <3 U!", "", ""), Texts());
        }

        Assert.Equal((false, false, true), Shown());
        Click(Dialog.CloseButton!);
        Assert.False(Manager.Menus[(int)MenuTypes.Menu_CallToAction].ActiveSelf);
    }

    [Fact]
    public void Share_sends_the_high_score_not_the_last_score_and_the_privacy_button_opens_its_page()
    {
        (string Title, string Text)? shared = null;
        PreGame.ShareText = (title, text) => shared = (title, text);
        // Set directly, without playing a run, so 42 can reach the shared text only from the high
        // score and not from a score just made.
        _fixture.Game.Play.Score.HighScore = 42;
        OpenPreGame();

        Click(PreGame.ShareButton!);
        Click(PreGame.TestButton!);

        Assert.Equal(("Share Score", "I scored 42 in #FlumboozleBird! Try to beat me if you can! via @quorvexgames Download game at " + PreGame.StoreAddress), shared);
        // Assert.Single also fails on a second entry, so this shows that sharing opened no address
        // and that the test button opened exactly one.
        Assert.Equal(PreGame.PrivacyPolicyAddress, Assert.Single(_fixture.Host.Platform.OpenedAddresses).ToString());
    }

    // The piece after the comma, and the number the coin amount then holds (none: shown as it came).
    [Theory]
    [InlineData("0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-40", -40)]
    [InlineData("007", null)]
    [InlineData("+5", null)]
    [InlineData("lots", null)]
    public void The_coin_amount_shows_the_announced_total_exactly_as_written(string total, int? number)
    {
        OpenPreGame();

        // The payload is the currency's name and the total, split by a comma. No frame is run
        // before the check, so the label has to change while the message is being sent.
        _fixture.Host.Scene.Messages.SendMessage(this, EventList.CurrencyGained, $"{nameof(CurrencyTypes.BirdCoin)},{total}");

        // A number is held when writing it out gives the same text again. "007" would come back as
        // "7" and "+5" as "5", so these stay plain text with a null number, as "lots" does.
        Assert.Equal((total, number), (PreGame.CoinAmount!.Text, PreGame.CoinAmount.Number));
    }

    [Fact]
    public void The_coin_balance_follows_bird_coins_only_and_the_status_line_shows_a_failed_upload_until_the_next_turn()
    {
        OpenPreGame();
        var messages = _fixture.Host.Scene.Messages;

        messages.SendMessage(this, EventList.CurrencyGained, $"{nameof(CurrencyTypes.BirdCoin)},17");
        // Gold is sent after the bird coins on purpose: if the label took any currency, it would
        // now read 99 instead of 17.
        messages.SendMessage(this, EventList.CurrencyGained, $"{nameof(CurrencyTypes.Gold)},99");
        messages.SendMessage(this, EventList.ScoreUpdateFailure, "boom");

        Assert.Equal("17", PreGame.CoinAmount!.Text);
        Assert.Equal(PreGameMenu.ScoreUpdateFailureText, PreGame.StatusText!.Text);
        // Preparing a game and tapping starts the next turn, and that must empty the status line
        // that the failed upload filled.
        _fixture.InitGame();
        _fixture.Host.Tap();
        Assert.Equal(string.Empty, PreGame.StatusText.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Stages_up_to_the_unlocked_one_start_a_stage_game_and_the_others_are_locked(int unlocked)
    {
        // The unlocked stage is set before the menu opens, so the panel items are built or
        // refreshed from this value.
        _fixture.Game.Stages.UnlockedStage = unlocked;
        Manager.SetActiveMenu(MenuTypes.Menu_StageSelection, true);
        _fixture.Host.RunFrame();
        var items = ((StageSelectionMenu)Manager.GetMenu(MenuTypes.Menu_StageSelection)!).SelectionPanel!.PanelItems;

        Assert.Equal(_fixture.Game.Stages.StageSequenceLists.Count, items.Count);
        Assert.Equal(Enumerable.Range(1, items.Count).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), items.Select(i => i!.StageAmountText!.Text));
        // Stages count from zero and the unlocked one is included: with 3, items 0 to 3 can be
        // clicked and the rest cannot. Their labels count from one, so item 3 reads "4".
        Assert.Equal(Enumerable.Range(0, items.Count).Select(i => i <= unlocked), items.Select(i => i!.BackgroundButton!.Interactable));

        // The locked stage is clicked first, because a started game would leave OnTutorial true
        // and hide a wrong start. The list must hold at least unlocked + 2 stages for this index
        // to exist.
        Click(items[unlocked + 1]!.BackgroundButton!);
        Assert.False(_fixture.Game.Events.OnTutorial, "a locked stage does not start");

        Click(items[unlocked]!.BackgroundButton!);
        Assert.True(_fixture.Game.Events.OnTutorial);
        Assert.Equal((GameModeTypes.Stage, unlocked), (_fixture.Game.Modes.CurrentGameMode, _fixture.Game.Stages.CurrentStage));
    }

    [Fact]
    public void The_game_mode_menu_leads_to_the_stages_and_back_and_its_close_button_to_the_pre_game_menu()
    {
        // Recorded from the beginning, so the single event at the end shows that the way to the
        // stages and back raised none, and that closing the mode menu raised one.
        var preGameStarts = _fixture.RecordEvents(GameEvents.PreGameStart);
        Manager.SetActiveMenu(MenuTypes.Menu_GameModeSelection, true);
        var modes = (GameModeSelectionMenu)Manager.GetMenu(MenuTypes.Menu_GameModeSelection)!;
        var stages = Manager.GetMenu(MenuTypes.Menu_StageSelection)!;

        Click(modes.StageButton!);
        Assert.Equal(MenuTypes.Menu_StageSelection, Manager.CurrentMenu!.MenuType);
        Click(stages.CloseButton!);
        Assert.Equal(MenuTypes.Menu_GameModeSelection, Manager.CurrentMenu!.MenuType);
        Click(modes.CloseButton!);
        Assert.Equal(MenuTypes.Menu_PreGame, Manager.CurrentMenu!.MenuType);
        Assert.Single(preGameStarts);
    }

    [Fact]
    public void After_a_run_the_pre_game_menu_shows_its_score_beside_the_best_celebrates_a_new_best_and_tells_a_stage_result()
    {
        var scores = _fixture.Game.Play.Score;
        var panel = _fixture.Host.Scene.FindComponent<RunResultPanel>()!;

        // The three runs build on each other: 3 points set the best, 1 point stays below it, and
        // the last 3 points equal it. Changing the points or order of one run changes what the
        // later checks mean.
        Run(GameModeTypes.Stage, points: 3, GameModeResultTypes.Win);
        Assert.Equal(("3", "3", true), (scores.Text_CurrentScore!.Text, scores.Text_HighScore!.Text, panel.NewBestText!.SceneObject.ActiveSelf));
        // Run plays stage index 0, which the text counts from one: the win names stage 1 and
        // unlocks stage 2.
        Assert.Equal("STAGE 1 WON! STAGE 2 UNLOCKED", panel.StageResultText!.Text);

        Run(GameModeTypes.Stage, points: 1, GameModeResultTypes.Lose);
        Assert.Equal(("1", "3", false), (scores.Text_CurrentScore.Text, scores.Text_HighScore.Text, panel.NewBestText.SceneObject.ActiveSelf));
        Assert.Equal("STAGE 1 LOST - TRY AGAIN!", panel.StageResultText.Text);
        // Hiding the label alone would leave its background visible, so the "NewBest" object
        // beside the stage result is checked as well.
        Assert.False(panel.StageResultText.SceneObject.Parent!.FindChild("NewBest")!.ActiveInHierarchy, "no empty pill where the label was");

        Run(GameModeTypes.Arcade, points: 3, GameModeResultTypes.Lose);
        Assert.False(panel.NewBestText.SceneObject.ActiveSelf, "equalling the best is no new best");
        Assert.Equal(string.Empty, panel.StageResultText.Text);
        Assert.True(Manager.Menus[(int)MenuTypes.Menu_PreGame].ActiveSelf);
    }

    /// <summary>
    /// Plays a whole run: prepare the mode at stage 0, tap to start, score one point at a time, set
    /// the result and end the game. The result has to be set before EndGame, so that it is known
    /// when the end is handled.
    /// </summary>
    private void Run(GameModeTypes mode, int points, GameModeResultTypes result)
    {
        // A fresh recording per run, so that the wait below counts this run's end and not that of
        // an earlier one.
        var ends = _fixture.RecordEvents(GameEvents.OnGameEnd);
        _fixture.InitGame(mode, stage: 0);
        _fixture.Host.Tap();
        for (var i = 0; i < points; i++)
        {
            _fixture.Game.Play.Score.CountScore(1);
        }

        _fixture.Game.Modes.EndGameMode(result);
        _fixture.Game.Events.EndGame();
        // The end event comes after a delay, so frames are run until it arrives, with one second
        // to spare before the step counts as failed.
        Assert.True(_fixture.Host.RunUntil(() => ends.Count == 1, EventStateManager.GameEndDelaySeconds + 1f), "step: the game ends");
    }

    private void OpenPreGame()
    {
        Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        _fixture.Host.RunFrame();
    }

    /// <summary>
    /// Finds the button by its property name, as attribute arguments must be constants and cannot
    /// hold the button itself. A name that is no property of PreGameMenu ends in a null reference
    /// exception.
    /// </summary>
    private UiButton Button(string control) => (UiButton)typeof(PreGameMenu).GetProperty(control)!.GetValue(PreGame)!;

    private void Click(UiButton button) => _fixture.Host.Click(button.TargetGraphic!);

    private (string Title, string Yes, string No) Texts() => (Dialog.Title!.Text, Dialog.Text_YesButton!.Text, Dialog.Text_NoButton!.Text);

    /// <summary>
    /// The order is yes, no, close. ActiveSelf is the button's own switch and says nothing about
    /// whether the dialog around it is open.
    /// </summary>
    private (bool Yes, bool No, bool Close) Shown() => (Dialog.YesButton!.SceneObject.ActiveSelf, Dialog.NoButton!.SceneObject.ActiveSelf, Dialog.CloseButton!.SceneObject.ActiveSelf);
}

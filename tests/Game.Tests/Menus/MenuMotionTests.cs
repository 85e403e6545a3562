/*
 * Checks the animations of the menus and the background by comparing transforms before, during and
 * after a motion. OpenPreGame brings up the starting menu, the fixture's host then advances frames
 * or seconds, and each test expects the moved object to return exactly to its resting value.
 * Several tests also click in the middle of a motion, to prove that input works while something is
 * still moving.
 */
using System.Numerics;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Equipment;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>The motion of the real menus: it shows, and it never holds a player's input back.</summary>
public sealed class MenuMotionTests
{
    private readonly GameFixture _fixture = new();

    private MenuManager Manager => _fixture.Game.Menus.Manager;

    private PreGameMenu PreGame => _fixture.Game.Menus.PreGame;

    /// <summary>
    /// Attribute arguments must be constants, so a case names its button with nameof and the test
    /// fetches the property by reflection.
    /// </summary>
    [Theory]
    [InlineData(nameof(PreGameMenu.PlayButton), MenuTypes.Menu_Tutorial)]
    [InlineData(nameof(PreGameMenu.ModesButton), MenuTypes.Menu_GameModeSelection)]
    [InlineData(nameof(PreGameMenu.LeaderboardButton), MenuTypes.Menu_Leaderboard)]
    public void A_button_bumps_when_the_pointer_comes_onto_it_and_clicks_in_the_middle_of_the_bump(string control, MenuTypes opens)
    {
        OpenPreGame();
        var button = (UiButton)typeof(PreGameMenu).GetProperty(control)!.GetValue(PreGame)!;
        // Taken before the pointer arrives, since the hover changes the scale.
        var size = button.Transform.LocalScale;

        _fixture.Host.Input.MovePointer(button.TargetGraphic!.Rect.Center);
        _fixture.Host.RunFrames(2);
        Assert.True(button.Transform.LocalScale.X > size.X, "the hovered button grew");
        // Only two frames have passed since the pointer arrived, so the click lands while the
        // button is still enlarged.
        _fixture.Host.Click(button.TargetGraphic!);

        Assert.Equal(opens, Manager.CurrentMenu!.MenuType);
    }

    /// <summary>
    /// The pointer stays on the button for the whole second, so the bump must end by itself and not
    /// wait for the pointer to leave.
    /// </summary>
    [Fact]
    public void A_hovered_button_settles_back_to_its_own_size()
    {
        OpenPreGame();
        var play = PreGame.PlayButton!;
        var size = play.Transform.LocalScale;

        _fixture.Host.Input.MovePointer(play.TargetGraphic!.Rect.Center);
        _fixture.Host.AdvanceSeconds(1f);

        Assert.Equal(size, play.Transform.LocalScale);
    }

    [Fact]
    public void The_coin_balance_that_grew_while_its_menu_was_closed_bumps_when_the_menu_opens()
    {
        OpenPreGame();
        // The bump scales the parent of the amount's text object, so that is the transform to
        // watch.
        var panel = PreGame.CoinAmount!.SceneObject.Parent!;
        Manager.SetActiveMenu(MenuTypes.Menu_InGame, true);
        _fixture.Host.RunFrame();

        // The message carries the currency's name and the gain in one string, here BirdCoin,250.
        _fixture.Host.Scene.Messages.SendMessage(this, EventList.CurrencyGained, $"{nameof(CurrencyTypes.BirdCoin)},250");
        _fixture.Host.RunFrame();
        // The bump must not play while the menu is closed, or nothing would be left to see on
        // opening.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        OpenPreGame();
        // Keeps the peak over 60 frames, because the scale is back at one by the end and a single
        // late reading would miss the bump.
        var largest = 1f;
        for (var i = 0; i < 60; i++)
        {
            _fixture.Host.RunFrame();
            largest = MathF.Max(largest, panel.Transform.LocalScale.X);
        }

        Assert.Equal("250", PreGame.CoinAmount.Text);
        Assert.True(largest > 1.1f, $"the balance bumped (to {largest})");
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void The_title_falls_into_place_each_time_the_pre_game_menu_opens()
    {
        OpenPreGame();
        var title = _fixture.Game.Menus.Manager.Menus[(int)MenuTypes.Menu_PreGame].FindChild("Title")!.Transform;
        _fixture.Host.AdvanceSeconds(1f);
        // Read after a second, when the first fall is over; reading it straight after opening
        // would catch the title in mid-air.
        var rest = title.LocalPosition;

        Manager.SetActiveMenu(MenuTypes.Menu_GameModeSelection, true);
        OpenPreGame();
        // OpenPreGame has already run one frame, and the title must still be above its place by
        // then.
        Assert.True(title.LocalPosition.Y > rest.Y, "the title starts above its place");
        _fixture.Host.AdvanceSeconds(1f);

        Assert.Equal(rest, title.LocalPosition);
    }

    [Fact]
    public void The_unlock_dialogs_picture_hops_each_time_it_opens_while_its_card_and_button_stay_put()
    {
        OpenPreGame();
        var dialog = Manager.Menus[(int)MenuTypes.Menu_ItemUnlock];
        var card = dialog.FindChild("Card")!;
        var picture = card.FindChild("PreviewItemImage")!.Transform;
        var menu = dialog.GetComponent<ItemUnlockMenu>()!;
        // This first opening only serves to measure where the picture rests; the loop then opens
        // the dialog twice more to show that the hop repeats.
        Manager.SetActiveMenu(MenuTypes.Menu_ItemUnlock, false);
        _fixture.Host.AdvanceSeconds(1f);
        var rest = picture.LocalPosition;
        Manager.CloseMenu(MenuTypes.Menu_ItemUnlock);
        for (var opening = 0; opening < 2; opening++)
        {
            Manager.SetActiveMenu(MenuTypes.Menu_ItemUnlock, false);
            _fixture.Host.AdvanceSeconds(0.2f);
            Assert.True(picture.LocalPosition.Y > rest.Y, "the picture is in the air");
            // The card is checked at the moment the picture is in the air, so a hop that moved the
            // whole dialog would fail.
            Assert.Equal(Vector3.Zero, card.Transform.LocalPosition);
            _fixture.Host.AdvanceSeconds(1f);
            Assert.Equal(rest, picture.LocalPosition);
            Manager.CloseMenu(MenuTypes.Menu_ItemUnlock);
        }

        Manager.SetActiveMenu(MenuTypes.Menu_ItemUnlock, false);
        // Three frames are far fewer than the 0.2 seconds after which the picture was seen in the
        // air, so OK is clicked early in the hop.
        _fixture.Host.RunFrames(3);
        menu.OkButton!.Click();
        Assert.False(dialog.ActiveSelf, "OK closes the dialog while the picture hops");
    }

    /// <summary>
    /// Resting positions are read before any game starts. After four seconds of play both layers
    /// must lie further left, the hills at an unchanged height, and two seconds on the pre-game
    /// menu must bring both back exactly.
    /// </summary>
    [Fact]
    public void The_hills_and_clouds_sway_during_a_game_and_are_back_in_place_on_the_pre_game_menu()
    {
        var mountains = _fixture.Host.Scene.FindObject("Mountains")!.Transform;
        var clouds = _fixture.Host.Scene.FindObject("Clouds")!.Transform;
        var (hills, sky) = (mountains.LocalPosition, clouds.LocalPosition);

        _fixture.InitGame();
        _fixture.Host.RunFrame();
        _fixture.Host.Tap();
        _fixture.Host.AdvanceSeconds(4f);
        Assert.True(mountains.LocalPosition.X < hills.X, "the hills drift left");
        Assert.True(clouds.LocalPosition.X < sky.X, "the clouds drift left");
        Assert.Equal(hills.Y, mountains.LocalPosition.Y);

        OpenPreGame();
        _fixture.Host.AdvanceSeconds(2f);

        Assert.Equal(hills, mountains.LocalPosition);
        Assert.Equal(sky, clouds.LocalPosition);
    }

    /// <summary>
    /// Closes the other menus and runs one frame, so callers see the menu after its first update.
    /// </summary>
    private void OpenPreGame()
    {
        Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        _fixture.Host.RunFrame();
    }
}

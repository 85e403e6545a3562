/*
 * Drives the menu manager through a full game fixture and checks which menus are open, which is
 * current or previous, and whether the game canvas is shown. Menus change either by direct calls
 * to SetActiveMenu and CloseMenu or by events dispatched through the game's event manager, the way
 * a running game does it. OpenMenus and CanvasScale read the resulting state. Each test builds its
 * own fixture, so menu history and the count of finished games start afresh.
 */
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>The menu manager in the real scene: the phase reactions, the events of opening, the canvas, the game-end order.</summary>
public sealed class MenuManagerTests
{
    /// <summary>
    /// The opening test listens to this whole list, so it notices a wrong or additional event as
    /// well as a missing one.
    /// </summary>
    private static readonly string[] OpeningEvents =
    [
        GameEvents.PreGameStart, GameEvents.OnGameLeaderboard, GameEvents.OnPlayerAuthentication, GameEvents.OnPlayerSettings,
        GameEvents.OnPromotionEventMenu, GameEvents.OnBirdEquipmentMenu, GameEvents.OnItemUnlockMenu, GameEvents.OnGameModeSelectionMenu,
        GameEvents.OnStageSelectionMenu, GameEvents.OnAccountRegistrationMenu, GameEvents.OnIntroMenu, GameEvents.OnAccountLoginMenu,
    ];

    /// <summary>
    /// Other tests here index Menus with the numeric value of a type, which holds only while slots
    /// and enum values match one to one.
    /// </summary>
    [Fact]
    public void Every_slot_holds_the_menu_of_its_type()
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;

        Assert.Equal(Enum.GetValues<MenuTypes>().Length, manager.Menus.Count);
        foreach (var type in Enum.GetValues<MenuTypes>())
        {
            Assert.Equal(type, manager.GetMenu(type)!.MenuType);
        }
    }

    // The menu map, phase by phase: what each phase event of a game opens.
    [Theory]
    [InlineData(GameEvents.OnTutorial, MenuTypes.Menu_Tutorial)]
    [InlineData(GameEvents.OnTurnStart, MenuTypes.Menu_InGame)]
    [InlineData(GameEvents.OnGamePause, MenuTypes.Menu_PauseGame)]
    [InlineData(GameEvents.OnGameRun, MenuTypes.Menu_InGame)]
    [InlineData(GameEvents.OnGameEnd, MenuTypes.Menu_PreGame)]
    public void A_phase_event_opens_its_menu_alone_and_shows_the_game_canvas(string phase, MenuTypes expected)
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        // Starts from a menu that hides the canvas, so the scale of one checked at the end can
        // only come from the phase event.
        manager.SetActiveMenu(MenuTypes.Menu_Leaderboard, true);
        Assert.Equal(System.Numerics.Vector3.Zero, CanvasScale(fixture));

        fixture.Game.Events.Dispatch(phase);

        Assert.Equal(expected, manager.CurrentMenu!.MenuType);
        // The leaderboard opened above must be gone from the list, which proves that the phase
        // closes other menus.
        Assert.Equal([expected], OpenMenus(manager));
        Assert.Equal(System.Numerics.Vector3.One, CanvasScale(fixture));
    }

    [Fact]
    public void The_pause_button_shows_from_the_turn_start_to_the_turn_end()
    {
        var fixture = new GameFixture();
        var pauseButton = fixture.Game.Pause.PauseBtn!;

        fixture.InitGame();
        Assert.False(pauseButton.ActiveSelf);
        fixture.Host.Tap();
        Assert.True(pauseButton.ActiveSelf);
        // No frame runs between this call and the check, so the button must hide as soon as the
        // turn ends, not after the game-end delay.
        fixture.Game.Events.EndGame();
        Assert.False(pauseButton.ActiveSelf);
    }

    /// <summary>
    /// Runs for each menu type. Types 1 to 6 must have no opening event and the others must have
    /// one, so renumbering the enum affects this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Opening_a_menu_announces_its_event_after_it_is_open(MenuTypes type)
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        var heard = new List<(string Event, bool Open)>();
        foreach (var name in OpeningEvents)
        {
            // ActiveSelf is read at the moment the event fires. An event sent before the menu
            // opened would be recorded with false and fail the comparison.
            fixture.Game.Events.AddListener(name, () => heard.Add((name, manager.Menus[(int)type].ActiveSelf)));
        }

        manager.SetActiveMenu(type, true);

        // One pair is expected for a type with an event and an empty list for a silent one, so a
        // second announcement fails too.
        var expected = MenuManager.OpeningEvent(type) is { } name2 ? new[] { (name2, true) } : [];
        Assert.Equal(expected, heard);

        // The overlays of a run and the dialogs over the pre-game menu announce nothing.
        Assert.Equal((int)type is >= 1 and <= 6, MenuManager.OpeningEvent(type) is null);
    }

    /// <summary>
    /// Takes the types from the enum, so a new menu type is tested without editing a list.
    /// </summary>
    public static TheoryData<MenuTypes> AllTypes() => new(Enum.GetValues<MenuTypes>());

    [Theory]
    [InlineData(MenuTypes.Menu_CallToAction, true)]
    [InlineData(MenuTypes.Menu_Leaderboard, false)]
    [InlineData(MenuTypes.Menu_StageSelection, false)]
    public void A_dialog_laid_over_the_pre_game_menu_keeps_it_and_the_canvas_a_full_screen_menu_hides_the_canvas(MenuTypes type, bool keepsCanvas)
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);

        manager.SetActiveMenu(type, closeOtherMenus: false);

        Assert.True(manager.Menus[(int)MenuTypes.Menu_PreGame].ActiveSelf);
        // Compares two booleans: the canvas scale must be one for the dialog and anything else for
        // the full-screen menus.
        Assert.Equal(keepsCanvas, CanvasScale(fixture) == System.Numerics.Vector3.One);
        Assert.Equal((MenuTypes.Menu_PreGame, type), (manager.PreviousMenu!.MenuType, manager.CurrentMenu!.MenuType));
    }

    [Fact]
    public void Closing_a_menu_changes_neither_the_current_nor_the_previous_menu_and_a_type_past_the_list_opens_nothing()
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        manager.SetActiveMenu(MenuTypes.Menu_CallToAction, false);

        manager.CloseMenu(MenuTypes.Menu_CallToAction);
        Assert.Equal([MenuTypes.Menu_PreGame], OpenMenus(manager));
        // The closed dialog still counts as current, so CurrentMenu does not tell whether a menu
        // is open; ActiveSelf does.
        Assert.Equal(MenuTypes.Menu_CallToAction, manager.CurrentMenu!.MenuType);

        // 99 matches no slot, yet closing the others still takes effect: the pre-game menu closes
        // with nothing opened in its place, and previous and current end up as the same menu.
        manager.SetActiveMenu((MenuTypes)99, true);
        manager.CloseMenu((MenuTypes)99);
        Assert.Empty(OpenMenus(manager));
        Assert.Null(manager.GetMenu((MenuTypes)99));
        Assert.Same(manager.PreviousMenu, manager.CurrentMenu);
        Assert.Empty(fixture.Errors);
    }

    /// <summary>
    /// Both games run on one fixture because the dialog depends on how many games have ended.
    /// </summary>
    [Fact]
    public void At_every_second_game_end_the_rate_dialog_is_laid_over_the_pre_game_menu()
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        var ends = fixture.RecordEvents(GameEvents.OnGameEnd);

        for (var game = 1; game <= 2; game++)
        {
            fixture.InitGame();
            fixture.Host.Tap();
            fixture.Game.Events.EndGame();
            // EndGame does not raise OnGameEnd at once, so frames run until the event is recorded,
            // with one second of margin over the delay.
            Assert.True(fixture.Host.RunUntil(() => ends.Count == game, EventStateManager.GameEndDelaySeconds + 1f), "step: the game ends");
            var expected = game == 2 ? new[] { MenuTypes.Menu_PreGame, MenuTypes.Menu_CallToAction } : [MenuTypes.Menu_PreGame];
            Assert.Equal(expected, OpenMenus(manager));
        }

        Assert.Equal(MenuTypes.Menu_CallToAction, manager.CurrentMenu!.MenuType);
    }

    /// <summary>
    /// A scale of one means the canvas is shown and zero means it is hidden.
    /// </summary>
    private static System.Numerics.Vector3 CanvasScale(GameFixture fixture) => fixture.Game.Menus.Manager.MainGameCanvas_Parent!.Transform.LocalScale;

    /// <summary>
    /// Lists open menus in slot order, not in the order they were opened, so expected lists must
    /// follow the enum's numbering.
    /// </summary>
    private static List<MenuTypes> OpenMenus(MenuManager manager)
    {
        var open = new List<MenuTypes>();
        for (var i = 0; i < manager.Menus.Count; i++)
        {
            if (manager.Menus[i].ActiveSelf)
            {
                open.Add((MenuTypes)i);
            }
        }

        return open;
    }
}

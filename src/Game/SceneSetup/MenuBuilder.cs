/*
 * Creates the menus' canvas, then makes or receives one scene object per menu and stores it at the
 * index of its MenuTypes value through the local function Slot, which also leaves it inactive.
 * Some menus come from other builders, and two of those are given Slot itself, so they fill the
 * same array. The finished array goes to the menu manager, after which the pop-up and background
 * managers are placed in the sequence ManagerPlacement demands. The returned MenuSet hands the
 * caller the manager and the components it still has to connect.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Menus.Accounts;
using FlumboozleBirds.Game.Menus.Leaderboards;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Builds every menu on a canvas of its own above the game's and hands them to the menu manager in
/// <see cref="MenuTypes"/> order. The pause and hint overlays stay on the game canvas, where the
/// pause and tutorial managers built them.
/// </summary>
public static class MenuBuilder
{
    /// <summary>
    /// Expects the pause and tutorial overlays to exist already, and the Mountains and Clouds
    /// objects to be in the scene if they are to drift. It places PopUpMsgManager and then
    /// MenuBackgroundManager, so moving the call among the other placements, or swapping those two,
    /// can make Place throw.
    /// </summary>
    public static MenuSet Build(Scene scene, ManagerPlacement placement, SceneObject managers, MenuManager menuManager, MenuCanvas gameCanvas, SceneObject pauseOverlay, SceneObject tutorialOverlay, ScoreManager score, GameSettings settings, int stageCount, PolicyPages policies)
    {
        menuManager.MainGameCanvas = gameCanvas.Canvas;
        menuManager.MainGameCanvas_Parent = gameCanvas.Parent;
        // A scene root rather than a child of the game canvas's parent, so scaling that parent
        // away to hide the game leaves these menus untouched.
        var canvas = scene.CreateObject("Canvas_Menus");

        // Indexed by the enum value itself, which needs the values of MenuTypes to run from 0
        // without gaps: with values 0, 1 and 2 the array has length 3 and value 2 takes the last
        // place. The position never depends on the order of the Slot calls.
        var slots = new SceneObject[Enum.GetValues<MenuTypes>().Length];
        // A second call for the same type replaces the first object in the array, so each type
        // should be given once.
        void Slot(MenuTypes type, SceneObject menu, UIMenu component)
        {
            component.MenuType = type;
            menu.AddComponent(component);
            menu.SetActive(false);
            slots[(int)type] = menu;
        }

        Slot(MenuTypes.Menu_PauseGame, pauseOverlay, new PauseMenu());
        Slot(MenuTypes.Menu_Tutorial, tutorialOverlay, new TutorialMenu());
        var (inGame, inGameMenu) = InGame(scene, canvas);
        Slot(MenuTypes.Menu_InGame, inGame, inGameMenu);
        var (preGame, preGameMenu) = RunMenusBuilder.PreGame(scene, canvas, score, settings);
        Slot(MenuTypes.Menu_PreGame, preGame, preGameMenu);
        var (callToAction, callToActionMenu) = RunMenusBuilder.CallToAction(scene, canvas);
        Slot(MenuTypes.Menu_CallToAction, callToAction, callToActionMenu);
        var (modes, modesMenu) = RunMenusBuilder.GameModes(scene, canvas);
        Slot(MenuTypes.Menu_GameModeSelection, modes, modesMenu);
        var (stages, stagesMenu) = RunMenusBuilder.Stages(scene, canvas, stageCount);
        Slot(MenuTypes.Menu_StageSelection, stages, stagesMenu);
        Slot(MenuTypes.Menu_PreAds, Notice(scene, canvas, MenuTypes.Menu_PreAds, "AN AD IS\nCOMING UP"), new PreAdsMenu());
        Slot(MenuTypes.Menu_VariantSelection, Notice(scene, canvas, MenuTypes.Menu_VariantSelection, "BIRD VARIANTS"), new VariantSelectionMenu());

        AccountMenuBuilder.Build(scene, canvas, policies, Slot);
        EquipmentMenusBuilder.Build(scene, canvas, settings, Slot);
        var (leaderboard, leaderboardMenu) = LeaderboardMenuBuilder.Build(scene, canvas);
        Slot(MenuTypes.Menu_Leaderboard, leaderboard, leaderboardMenu);

        // Copies the references as they stand, so the Slot calls have to come before this line; a
        // later one would change the array but not the manager's list.
        menuManager.Menus.AddRange(slots);
        var popUp = BuildPopUp(scene, placement, managers, canvas);
        // A scene without one of these layers is allowed: the null passes through WithTracker,
        // BackgroundDrift skips it, and the manager receives null for that layer.
        var mountains = WithTracker(scene.FindObject("Mountains"));
        var clouds = WithTracker(scene.FindObject("Clouds"));
        // The average speed is distance over seconds: 120 / 16 = 7.5 units a second for the hills
        // against 240 / 12 = 20 for the clouds.
        MotionBuilder.BackgroundDrift(mountains, distance: 120f, seconds: 16f);
        MotionBuilder.BackgroundDrift(clouds, distance: 240f, seconds: 12f);
        var background = placement.Place(managers, new MenuBackgroundManager { Mountain_Parents = mountains, Cloud_Parents = clouds });
        return new MenuSet(menuManager, preGameMenu, callToActionMenu, popUp, background, leaderboardMenu);
    }

    /// <summary>The run's overlay: wind streaks drifting across the top of the sky, and the stage number under the score.</summary>
    private static (SceneObject Menu, InGameMenu Component) InGame(Scene scene, SceneObject canvas)
    {
        // A bare object instead of MenuLayout.Screen, because a full-screen panel that catches the
        // pointer would keep the taps of a run from the field.
        var menu = scene.CreateObject(nameof(MenuTypes.Menu_InGame), canvas);
        // Fully transparent: it is only the common parent of the streaks, so moving this one panel
        // moves them together.
        var background = UiFactory.Panel(scene, "Background", menu, new Vector2(-1000f, 880f), new Vector2(3000f, 20f), Palette.Paper.WithAlpha(0f));
        // Height cycles through three rows and width through two sizes, so the pattern repeats
        // after six streaks. For i = 5, x is -1400 + 1700 = 300, y is 2 * -46 = -92 and the width
        // is 150 + 90 = 240.
        for (var i = 0; i < 9; i++)
        {
            var x = -1400f + i * 340f;
            var y = (i % 3) * -46f;
            UiFactory.Panel(scene, "Streak", background, new Vector2(x, y), new Vector2(150f + (i % 2) * 90f, 14f), Palette.Paper.WithAlpha(0.55f), 7f);
        }

        background.AddComponent(new ObjectStartInfoTracker());
        var stage = UiFactory.Text(scene, "Text_Stage", menu, new Vector2(0f, 620f), new Vector2(700f, 90f), string.Empty, 60f, Palette.Paper, onSky: true);
        return (menu, new InGameMenu { Background = background.GetComponent<UiImage>(), StageText = stage });
    }

    /// <summary>A menu whose content is only its card and title.</summary>
    private static SceneObject Notice(Scene scene, SceneObject canvas, MenuTypes type, string title)
    {
        var menu = MenuLayout.Screen(scene, type.ToString(), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, Vector2.Zero, 420f);
        UiFactory.Text(scene, "Title", card, Vector2.Zero, new Vector2(MenuLayout.CardWidth - 120f, 300f), title, MenuLayout.TitleSize, Palette.Ink);
        return menu;
    }

    /// <summary>
    /// The pop-up gets no slot, so the menu manager's list does not hold it. Its manager sits on
    /// the managers object, not on the pop-up, and so stays active while the pop-up is hidden.
    /// </summary>
    private static PopUpMsgManager BuildPopUp(Scene scene, ManagerPlacement placement, SceneObject managers, SceneObject canvas)
    {
        const float height = 620f;
        var popUp = MenuLayout.Screen(scene, "PopUpMessage", canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", popUp, Vector2.Zero, height);
        var text = UiFactory.Text(scene, "PopUpMessage_Text", card, new Vector2(0f, 90f), new Vector2(MenuLayout.CardWidth - 120f, 300f), string.Empty, MenuLayout.BodySize, Palette.Ink);
        // The button centres lie 400 apart and each button is 360 wide, which leaves a gap of 40
        // between YES and NO.
        var yes = UiFactory.Button(scene, "Btn_Yes", card, new Vector2(-200f, -170f), new Vector2(360f, 150f), "YES", MenuLayout.ButtonTextSize, Palette.Accent, Palette.Ink);
        var no = UiFactory.Button(scene, "Btn_No", card, new Vector2(200f, -170f), new Vector2(360f, 150f), "NO", MenuLayout.ButtonTextSize, Palette.Ink, Palette.Paper);
        popUp.SetActive(false);

        var manager = placement.Place(managers, new PopUpMsgManager { PopUpMessage = popUp, PopUpMessage_Text = text });
        yes.Clicked += manager.YesButtonHandle;
        no.Clicked += manager.NoButtonHandle;
        return manager;
    }

    private static SceneObject? WithTracker(SceneObject? obj)
    {
        obj?.AddComponent(new ObjectStartInfoTracker());
        return obj;
    }
}

/// <summary>The game's canvas and the parent that hides it by its scale.</summary>
public sealed record MenuCanvas(SceneObject Parent, SceneObject Canvas);

/// <summary>The menu manager and the menus' helpers of a built scene.</summary>
public sealed record MenuSet(MenuManager Manager, PreGameMenu PreGame, CallToActionMenu CallToAction, PopUpMsgManager PopUp, MenuBackgroundManager Background, LeaderboardMenu Leaderboard);

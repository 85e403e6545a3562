using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus;

/// <summary>
/// The one place that decides which menu is visible: it holds every menu by <see cref="MenuTypes"/>,
/// follows the phase events, opens the start-up menu from the stored account state and, once the
/// profile has loaded, sends the player to the pre-game menu or straight into a first game.
/// </summary>
public sealed class MenuManager : Singleton<MenuManager>
{
    /// <summary>How many profile loads show the promotion menu on one device.</summary>
    public const int PromotionReminders = 2;

    /// <summary>Every menu, at the position of its <see cref="MenuTypes"/> value.</summary>
    public List<SceneObject> Menus { get; } = [];

    /// <summary>The canvas of the running game.</summary>
    public SceneObject? MainGameCanvas { get; set; }

    /// <summary>The canvas's parent; scaled to nothing to hide the game's texts behind a full-screen menu.</summary>
    public SceneObject? MainGameCanvas_Parent { get; set; }

    /// <summary>While true, the first frame opens the start-up menu.</summary>
    public bool OpenMainMenuOnStart { get; set; }

    /// <summary>A stage index the first loaded profile starts in place of the pre-game menu; null for the usual way.</summary>
    public int? PracticeStage { get; set; }

    public UIMenu? PreviousMenu { get; private set; }

    public UIMenu? CurrentMenu { get; private set; }

    /// <summary>Opens one menu; without <paramref name="closeOtherMenus"/> it is laid over what is open.</summary>
    public void SetActiveMenu(MenuTypes menuType, bool closeOtherMenus)
    {
        PreviousMenu = CurrentMenu;
        var keepsCanvas = KeepsGameCanvas(menuType);
        for (var i = 0; i < Menus.Count; i++)
        {
            if (i == (int)menuType)
            {
                Menus[i].SetActive(true);
                CurrentMenu = Menus[i].GetComponent<UIMenu>();
                continue;
            }

            if (closeOtherMenus)
            {
                Menus[i].SetActive(false);
            }

            if (!keepsCanvas)
            {
                SetFakeActiveMainGameCanvas(false);
            }
        }

        GameDebugLogger.Log_UI($"{menuType} opened");

        // Listeners see the new menu already open.
        if (OpeningEvent(menuType) is { } opened)
        {
            EventStateManager.Instance?.Dispatch(opened, nameof(MenuManager));
        }
    }

    /// <summary>Closes one menu and nothing else: the current and previous menus stay as they are.</summary>
    public void CloseMenu(MenuTypes menuType)
    {
        if ((int)menuType >= 0 && (int)menuType < Menus.Count)
        {
            Menus[(int)menuType].SetActive(false);
        }
    }

    public UIMenu? GetMenu(MenuTypes menuType) =>
        (int)menuType >= 0 && (int)menuType < Menus.Count ? Menus[(int)menuType].GetComponent<UIMenu>() : null;

    /// <summary>Shows or hides the game canvas by its scale, so it keeps running while hidden.</summary>
    public void SetFakeActiveMainGameCanvas(bool active)
    {
        if (MainGameCanvas_Parent is not { } parent)
        {
            return;
        }

        parent.Transform.LocalScale = active
            ? parent.GetComponent<ObjectStartInfoTracker>()?.StartLocalScale ?? Vector3.One
            : Vector3.Zero;
    }

    /// <summary>After the profile is known: the pre-game menu for a player who has played before, else a first arcade game.</summary>
    public void CheckSetPreGameAction()
    {
        if (this.Require(PlayerDataManager.Instance?.PlayerProfile, "player profile") is not { } profile)
        {
            return;
        }

        if (profile.PlayCount > 1)
        {
            SetActiveMenu(MenuTypes.Menu_PreGame, true);
            return;
        }

        if (this.Require(GameModeManager.Instance) is { } modes)
        {
            modes.SetCurrentGameMode(GameModeTypes.Arcade);
            modes.InitGameMode();
        }
    }

    /// <summary>The phase event that opening a menu announces; none for the overlays of a run.</summary>
    public static string? OpeningEvent(MenuTypes menuType) => menuType switch
    {
        MenuTypes.Menu_PreGame => GameEvents.PreGameStart,
        MenuTypes.Menu_Leaderboard => GameEvents.OnGameLeaderboard,
        MenuTypes.Menu_PlayerAuthentication => GameEvents.OnPlayerAuthentication,
        MenuTypes.Menu_PlayerSettings => GameEvents.OnPlayerSettings,
        MenuTypes.Menu_PromotionEvent => GameEvents.OnPromotionEventMenu,
        MenuTypes.Menu_BirdEquipment => GameEvents.OnBirdEquipmentMenu,
        MenuTypes.Menu_ItemUnlock => GameEvents.OnItemUnlockMenu,
        MenuTypes.Menu_GameModeSelection => GameEvents.OnGameModeSelectionMenu,
        MenuTypes.Menu_StageSelection => GameEvents.OnStageSelectionMenu,
        MenuTypes.Menu_AccountRegistration => GameEvents.OnAccountRegistrationMenu,
        MenuTypes.Menu_Intro => GameEvents.OnIntroMenu,
        MenuTypes.Menu_AccountLogin => GameEvents.OnAccountLoginMenu,
        _ => null,
    };

    protected override void OnCreate() => OpenMainMenuOnStart = true;

    protected override void OnStart()
    {
        // The composition places the manager before it has built the canvas, so this waits for the first frame.
        MainGameCanvas?.SetActive(true);
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.PreGameStart, () => SetFakeActiveMainGameCanvas(true));
        events.AddListener(GameEvents.OnTutorial, () => OpenOverRun(MenuTypes.Menu_Tutorial));
        events.AddListener(GameEvents.OnTurnStart, On_TurnStart);
        events.AddListener(GameEvents.OnTurnEnd, () => PauseManager.Instance?.ShowPauseButton(false));
        events.AddListener(GameEvents.OnGamePause, () => OpenOverRun(MenuTypes.Menu_PauseGame));
        events.AddListener(GameEvents.OnGameRun, () => OpenOverRun(MenuTypes.Menu_InGame));
        events.AddListener(GameEvents.OnGameEnd, On_GameEnd);
        events.AddListener(GameEvents.OnGameLeaderboard, () => SetFakeActiveMainGameCanvas(false));

        Scene.Messages.AddListener(this, EventList.PlayerProfileDataLoaded, _ => OnPlayerProfileDataLoaded());
        Scene.Messages.AddListener(this, EventList.PlayerProfileDataLoadFailure, _ => OnPlayerProfileDataLoadFailure());

        if (OpenMainMenuOnStart)
        {
            SetActiveMenu(StartUpMenu(), true);
        }
    }

    /// <summary>A device with a guest id logs the guest in; one where only an account was used offers its login; a new one makes a guest.</summary>
    private static MenuTypes StartUpMenu()
    {
        if (Backend_AuthenticationManager.Instance is { GUIDAccountID.Length: > 0 })
        {
            return MenuTypes.Menu_PlayerAuthentication;
        }

        return DataManager.Instance is { AccountUsername.Length: > 0 } ? MenuTypes.Menu_AccountLogin : MenuTypes.Menu_PlayerAuthentication;
    }

    private static bool KeepsGameCanvas(MenuTypes menuType) => menuType is MenuTypes.Menu_PreGame or MenuTypes.Menu_InGame
        or MenuTypes.Menu_PauseGame or MenuTypes.Menu_Tutorial or MenuTypes.Menu_CallToAction;

    private void OpenOverRun(MenuTypes menuType)
    {
        SetActiveMenu(menuType, true);
        SetFakeActiveMainGameCanvas(true);
    }

    private void On_TurnStart()
    {
        OpenOverRun(MenuTypes.Menu_InGame);
        PauseManager.Instance?.ShowPauseButton(true);
    }

    // Runs before the turn manager's reaction (the composition's order), so its rate dialog lands over this menu.
    private void On_GameEnd() => SetActiveMenu(MenuTypes.Menu_PreGame, true);

    private void OnPlayerProfileDataLoaded()
    {
        if (PracticeStage is { } stage)
        {
            PracticeStage = null;
            StartPracticeStage(stage);
            return;
        }

        CheckSetPreGameAction();
        if (PromotionEventManager.Instance is { IsFaceMaskEvent: true } promotion && promotion.FaceMaskEventReminderCount < PromotionReminders)
        {
            SetActiveMenu(MenuTypes.Menu_PromotionEvent, true);
            promotion.FaceMaskEventReminderCount++;
            DataManager.Instance?.SaveData();
        }
    }

    private void StartPracticeStage(int stage)
    {
        if (this.Require(GameModeManager.Instance) is not { } modes || this.Require(StageModeManager.Instance) is not { } stages)
        {
            return;
        }

        modes.SetCurrentGameMode(GameModeTypes.Stage);
        stages.CurrentStage = stage;
        modes.InitGameMode();
    }

    private void OnPlayerProfileDataLoadFailure()
    {
        SetActiveMenu(MenuTypes.Menu_PlayerAuthentication, true);
        SetFakeActiveMainGameCanvas(false);
    }
}

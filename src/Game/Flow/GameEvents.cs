/*
 * Holds the texts that tie senders to listeners, so neither side needs to know the other. Names in
 * GameEvents go through EventStateManager's Dispatch and AddListener, those in EventList through
 * Scene.Messages. Each text is taken from its identifier by nameof, so renaming a constant changes
 * the text too. A game passes through OnGameStart, OnTutorial, OnTurnStart, OnGameRun, OnTurnEnd
 * and OnGameEnd, with OnGamePause and a further OnGameRun around a pause.
 */
namespace FlumboozleBirds.Game.Flow;

/// <summary>The names of the phase events: every dispatch and every listener names its event through one of these.</summary>
public static class GameEvents
{
    public const string PreGameStart = nameof(PreGameStart);
    /// <summary>
    /// GameMaster.StartGame dispatches this before it opens the mode selection, and GameMaster
    /// counts games by it.
    /// </summary>
    public const string OnGameStart = nameof(OnGameStart);
    /// <summary>
    /// Resets what the last run left behind: NewBestFeedback may show again and StageWinFeedback
    /// hides its banner.
    /// </summary>
    public const string OnTurnStart = nameof(OnTurnStart);
    /// <summary>
    /// First step of EventStateManager.EndGame; OnGameEnd follows after 3 seconds of game time.
    /// </summary>
    public const string OnTurnEnd = nameof(OnTurnEnd);
    public const string OnGameEnd = nameof(OnGameEnd);
    /// <summary>
    /// PauseManager dispatches this before setting the time scale to 0.
    /// </summary>
    public const string OnGamePause = nameof(OnGamePause);
    /// <summary>
    /// Also sent when the resume countdown ends, so GameModeManager runs its delayed start again
    /// after a pause. A stage already started is not set up a second time, while arcade calls
    /// DeployEnemies again.
    /// </summary>
    public const string OnGameRun = nameof(OnGameRun);
    /// <summary>
    /// Sent by GameModeManager.InitGameMode, so the mode and stage must be chosen by then.
    /// </summary>
    public const string OnTutorial = nameof(OnTutorial);
    /// <summary>
    /// EventStateManager keeps a flag for each of the names above, but none for this one or those
    /// below.
    /// </summary>
    public const string OnGameLeaderboard = nameof(OnGameLeaderboard);
    public const string OnPlayerAuthentication = nameof(OnPlayerAuthentication);
    public const string OnPlayerSettings = nameof(OnPlayerSettings);
    public const string OnCallToAction = nameof(OnCallToAction);
    public const string OnPromotionEventMenu = nameof(OnPromotionEventMenu);
    public const string OnBirdEquipmentMenu = nameof(OnBirdEquipmentMenu);
    public const string OnItemUnlockMenu = nameof(OnItemUnlockMenu);
    public const string OnGameModeSelectionMenu = nameof(OnGameModeSelectionMenu);
    public const string OnStageSelectionMenu = nameof(OnStageSelectionMenu);
    public const string OnAccountRegistrationMenu = nameof(OnAccountRegistrationMenu);
    public const string OnIntroMenu = nameof(OnIntroMenu);
    public const string OnAccountLoginMenu = nameof(OnAccountLoginMenu);
}

/// <summary>
/// The names of the bus messages: every sender and every listener names its message through one of
/// these. Each constant is named like its text, so the odd spelling of a name is kept as it is.
/// </summary>
public static class EventList
{
    // Game flow.
    public const string StartGameMode = nameof(StartGameMode);
    /// <summary>
    /// Sent after GameModeResult is stored, so a listener such as StageWinFeedback can read the
    /// result at once.
    /// </summary>
    public const string GameModeEnded = nameof(GameModeEnded);

    // Score, currencies and collectibles.
    public const string AllScoreCalculated = nameof(AllScoreCalculated);
    public const string TouchedCurrency = nameof(TouchedCurrency);
    public const string CurrencyGained = nameof(CurrencyGained);
    public const string CurrencyDataLoaded = nameof(CurrencyDataLoaded);
    public const string AllCurrenciesDataLoaded = nameof(AllCurrenciesDataLoaded);
    public const string CollectiblesBoxOpened = nameof(CollectiblesBoxOpened);
    public const string InGameCollectiblesDataUpdated = nameof(InGameCollectiblesDataUpdated);
    public const string InGameCollectiblesDataLoaded = nameof(InGameCollectiblesDataLoaded);

    // Bird colours and equipment.
    public const string BirdColorDataLoaded = nameof(BirdColorDataLoaded);
    public const string AllBirdColorsDataLoaded = nameof(AllBirdColorsDataLoaded);
    public const string BirdColorUnlocked = nameof(BirdColorUnlocked);
    public const string BirdColorSet = nameof(BirdColorSet);
    public const string HasNewBirdColorUnlock = nameof(HasNewBirdColorUnlock);
    public const string UnlockColorsChecked = nameof(UnlockColorsChecked);
    public const string BirdEquipmentDataLoaded = nameof(BirdEquipmentDataLoaded);
    public const string AllBirdEquipmentsDataLoaded = nameof(AllBirdEquipmentsDataLoaded);
    public const string BirdEquipmentUnlocked = nameof(BirdEquipmentUnlocked);
    public const string BirdEquipmentSet = nameof(BirdEquipmentSet);
    public const string HasNewBirdEquipmentUnlock = nameof(HasNewBirdEquipmentUnlock);
    public const string UnlockBirdEquipmentsChecked = nameof(UnlockBirdEquipmentsChecked);

    // The player's cloud records.
    public const string AllBirdVariantsDataLoaded = nameof(AllBirdVariantsDataLoaded);
    public const string AllGameSettingsDataLoaded = nameof(AllGameSettingsDataLoaded);
    public const string StageModeDataLoaded = nameof(StageModeDataLoaded);
    public const string PlayerProfileDataLoaded = nameof(PlayerProfileDataLoaded);
    public const string PlayerProfileDataLoadFailure = nameof(PlayerProfileDataLoadFailure);
    public const string AllUserDataLoaded = nameof(AllUserDataLoaded);
    public const string AccountDataTransferFailed = nameof(AccountDataTransferFailed);
    public const string UpdateNickNameSuccess = nameof(UpdateNickNameSuccess);
    /// <summary>
    /// Spelled with a small n where UpdateNickNameSuccess has a capital, so the two texts differ
    /// there as well.
    /// </summary>
    public const string UpdateNicknameFailure = nameof(UpdateNicknameFailure);

    // Accounts.
    public const string GuestRegistrationSuccess = nameof(GuestRegistrationSuccess);
    public const string GuestLoginSuccess = nameof(GuestLoginSuccess);
    public const string GuestLoginFailure = nameof(GuestLoginFailure);
    public const string AccountRegistrationSuccess = nameof(AccountRegistrationSuccess);
    public const string AccountRegistrationFailure = nameof(AccountRegistrationFailure);
    public const string AccountLoginSuccess = nameof(AccountLoginSuccess);
    public const string AccountLoginFailure = nameof(AccountLoginFailure);

    // Leaderboards.
    public const string ScoreUpdateFailure = nameof(ScoreUpdateFailure);
    public const string LeaderboardLoaded = nameof(LeaderboardLoaded);
    public const string ResultAroundPlayerLeaderboardLoaded = nameof(ResultAroundPlayerLeaderboardLoaded);
    public const string LeaderboardLoadFailure = nameof(LeaderboardLoadFailure);
}

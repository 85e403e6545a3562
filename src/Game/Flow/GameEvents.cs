namespace FlumboozleBirds.Game.Flow;

/// <summary>The names of the phase events.</summary>
public static class GameEvents
{
    public const string PreGameStart = nameof(PreGameStart);
    public const string OnGameStart = nameof(OnGameStart);
    public const string OnTurnStart = nameof(OnTurnStart);
    public const string OnTurnEnd = nameof(OnTurnEnd);
    public const string OnGameEnd = nameof(OnGameEnd);
    public const string OnGamePause = nameof(OnGamePause);
    public const string OnGameRun = nameof(OnGameRun);
    public const string OnTutorial = nameof(OnTutorial);
    public const string OnGameLeaderboard = nameof(OnGameLeaderboard);
    public const string OnPlayerAuthentication = nameof(OnPlayerAuthentication);
    public const string OnPlayerSettings = nameof(OnPlayerSettings);
    public const string OnCallToAction = nameof(OnCallToAction);
    public const string OnPromotionEventMenu = nameof(OnPromotionEventMenu);
    public const string OnBirdEquipmentMenu = nameof(OnBirdEquipmentMenu);
}

/// <summary>The names of the game-flow messages.</summary>
public static class EventList
{
    public const string TouchedCurrency = nameof(TouchedCurrency);
    public const string StartGameMode = nameof(StartGameMode);
    public const string GameModeEnded = nameof(GameModeEnded);
    public const string CurrencyGained = nameof(CurrencyGained);
}

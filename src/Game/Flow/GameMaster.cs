namespace FlumboozleBirds.Game.Flow;

/// <summary>The game's name, the start control and the count of started games.</summary>
public sealed class GameMaster : Singleton<GameMaster>
{
    public string GameName { get; private set; } = string.Empty;

    public int GameplayCounter { get; private set; }

    /// <summary>Opens the game-mode selection; the scene connects it to the menus.</summary>
    public Action? OpenGameModeSelection { get; set; }

    public void StartGame()
    {
        EventStateManager.Instance?.Dispatch(GameEvents.OnGameStart, nameof(GameMaster));
        OpenGameModeSelection?.Invoke();
    }

    protected override void OnCreate() => GameName = "Flumboozle Birds";

    protected override void OnStart() =>
        EventStateManager.Instance?.AddListener(GameEvents.OnGameStart, () => GameplayCounter++);
}

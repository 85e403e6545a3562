using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>
/// Starts a game on the first frame and the next one after every game end, and shows the pause
/// button during a turn: the way in while the game has no menus. It is the start control, and it
/// stands in for the game-mode selection (the composition makes <see cref="ChooseGame"/> the start
/// control's selection): arcade games, or one stage over and over when <see cref="Stage"/> is set.
/// </summary>
public sealed class DirectPlay : Singleton<DirectPlay>
{
    /// <summary>The stage index to play; arcade games when null.</summary>
    public int? Stage { get; init; }

    /// <summary>Sets up the next game the way a choice in the game-mode selection does.</summary>
    public void ChooseGame()
    {
        if (this.Require(GameModeManager.Instance) is not { } modes)
        {
            return;
        }

        if (Stage is { } stage && StageModeManager.Instance is { } stages)
        {
            stages.CurrentStage = stage;
            modes.SetCurrentGameMode(GameModeTypes.Stage);
        }
        else
        {
            modes.SetCurrentGameMode(GameModeTypes.Arcade);
        }

        modes.InitGameMode();
    }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events || this.Require(GameMaster.Instance) is null)
        {
            return;
        }

        events.AddListener(GameEvents.OnGameEnd, StartNextGame);
        events.AddListener(GameEvents.OnTurnStart, () => PauseManager.Instance?.PauseBtn?.SetActive(true));
        events.AddListener(GameEvents.OnTurnEnd, () => PauseManager.Instance?.PauseBtn?.SetActive(false));
        StartNextGame();
    }

    // Through the start control, so every game shows the hint overlay until its first tap.
    private static void StartNextGame() => GameMaster.Instance?.StartGame();
}

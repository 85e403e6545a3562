using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>
/// Starts a game on the first frame and the next one after every game end, and shows the pause
/// button during a turn: the way in while the game has no menus. Plays arcade games, or one
/// stage over and over when <see cref="Stage"/> is set.
/// </summary>
public sealed class DirectPlay : Singleton<DirectPlay>
{
    /// <summary>The stage index to play; arcade games when null.</summary>
    public int? Stage { get; init; }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events || this.Require(GameModeManager.Instance) is null)
        {
            return;
        }

        events.AddListener(GameEvents.OnGameEnd, StartNextGame);
        events.AddListener(GameEvents.OnTurnStart, () => PauseManager.Instance?.PauseBtn?.SetActive(true));
        events.AddListener(GameEvents.OnTurnEnd, () => PauseManager.Instance?.PauseBtn?.SetActive(false));
        StartNextGame();
    }

    private void StartNextGame()
    {
        // Through the start control, so every game shows the hint overlay until its first tap.
        GameMaster.Instance?.StartGame();
        var modes = GameModeManager.Instance!;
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
}

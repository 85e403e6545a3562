using System.Globalization;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus;

/// <summary>
/// What the pre-game menu says about the run just played: a new best is celebrated, and a stage run
/// says whether it was won and which stage it opened. It listens from the first frame, so it hears
/// the end of a first game that starts before the pre-game menu was ever shown.
/// </summary>
public sealed class RunResultPanel : Component
{
    private int _bestBefore;
    private int _unlockedBefore;
    private bool _played;

    /// <summary>"NEW BEST!", shown after a run that beat the best score.</summary>
    public UiText? NewBestText { get; set; }

    /// <summary>The result of a stage run; empty after an arcade run.</summary>
    public UiText? StageResultText { get; set; }

    /// <summary>The line under the scores after a stage run.</summary>
    public static string StageResult(int stageIndex, bool won, bool unlockedNext) =>
        !won ? $"STAGE {Number(stageIndex + 1)} LOST - TRY AGAIN!"
        : unlockedNext ? $"STAGE {Number(stageIndex + 1)} WON! STAGE {Number(stageIndex + 2)} UNLOCKED"
        : $"STAGE {Number(stageIndex + 1)} WON!";

    protected override void OnCreate() => Show();

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnTurnStart, On_TurnStart);
        events.AddListener(GameEvents.OnGameEnd, On_GameEnd);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void On_TurnStart()
    {
        _bestBefore = ScoreManager.Instance?.HighScore ?? 0;
        _unlockedBefore = StageModeManager.Instance?.UnlockedStage ?? 0;
    }

    private void On_GameEnd()
    {
        _played = true;
        Show();
    }

    private void Show()
    {
        var score = ScoreManager.Instance;
        NewBestText?.SceneObject.SetActive(_played && score is not null && score.HighScore > _bestBefore && score.CurrentScore == score.HighScore);
        if (StageResultText is null)
        {
            return;
        }

        StageResultText.Text = _played && GameModeManager.Instance is { CurrentGameMode: GameModeTypes.Stage } modes && StageModeManager.Instance is { } stages
            ? StageResult(stages.CurrentStage, modes.GameModeResult == GameModeResultTypes.Win, stages.UnlockedStage > _unlockedBefore)
            : string.Empty;
    }
}

using System.Globalization;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus;

/// <summary>The overlay of a running game: a background that drifts through each turn, and the stage being played.</summary>
public sealed class InGameMenu : UIMenu
{
    // Recycled at its end, as every turn starts one; reached only through its handle.
    private TweenHandle _backgroundTween;

    /// <summary>Drifts right during a turn; it carries a start-info tracker to go back at the game end.</summary>
    public UiImage? Background { get; set; }

    public float Background_TargetPosXOffset { get; set; } = 1000f;

    /// <summary>Seconds one background move takes.</summary>
    public float BackgroundAnimSpeed { get; set; } = 10f;

    /// <summary>"STAGE n" while a stage is played, empty in the other modes.</summary>
    public UiText? StageText { get; set; }

    protected override void OnEnable() => ShowStage();

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnTurnStart, MoveBackground);
        events.AddListener(GameEvents.OnGameEnd, ResetBackground);
        if (PlayerOptionsManager.Instance is { } options)
        {
            options.Changed += () =>
            {
                if (options.ReducedMotion)
                {
                    ResetBackground();
                }
            };
        }

        MoveBackground();
    }

    private void MoveBackground()
    {
        if (Background is null || PlayerOptionsManager.IsMotionReduced)
        {
            return;
        }

        _backgroundTween.Kill();
        var transform = Background.Transform;
        _backgroundTween = Scene.Tweens.LocalMoveX(transform, transform.LocalPosition.X + Background_TargetPosXOffset, BackgroundAnimSpeed).SetRecyclable().Handle();
    }

    private void ResetBackground()
    {
        _backgroundTween.Kill();
        _backgroundTween = default;
        Background?.GetComponent<ObjectStartInfoTracker>()?.ResetLocalPosition();
    }

    private void ShowStage()
    {
        if (StageText is null)
        {
            return;
        }

        var stage = GameModeManager.Instance is { CurrentGameMode: GameModeTypes.Stage } && StageModeManager.Instance is { } stages
            ? "STAGE " + (stages.CurrentStage + 1).ToString(CultureInfo.InvariantCulture)
            : string.Empty;
        StageText.Text = stage;
    }
}

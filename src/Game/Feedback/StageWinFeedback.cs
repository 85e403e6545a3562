using System.Numerics;
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.Feedback;

/// <summary>
/// A stage won, celebrated the moment it is decided: its banner pops in with the every-ten
/// arpeggio and stays until the game ends.
/// </summary>
public sealed class StageWinFeedback : Component
{
    public const float PopSeconds = 0.45f;

    public GameModeManager? Modes { get; set; }

    /// <summary>The banner, hidden until a stage is won.</summary>
    public SceneObject? Banner { get; set; }

    protected override void OnStart()
    {
        Scene.Messages.AddListener(this, EventList.GameModeEnded, OnGameModeEnded);
        if (this.Require(EventStateManager.Instance) is { } events)
        {
            events.AddListener(GameEvents.OnGameEnd, Hide);
            events.AddListener(GameEvents.OnTurnStart, Hide);
        }
    }

    private void OnGameModeEnded(Message message)
    {
        if (Modes is not { GameModeResult: GameModeResultTypes.Win } || Banner is null)
        {
            return;
        }

        Banner.SetActive(true);
        PopIn.Play(Scene, Banner.Transform, 0.1f, PopSeconds);
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.Source_RecordBreak);
        }
    }

    private void Hide()
    {
        if (Banner is not null)
        {
            Scene.Tweens.KillTarget(Banner.Transform);
            Banner.SetActive(false);
        }
    }
}

using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>Turns a tap into phase events: the first tap starts the turn and the run, later taps jump.</summary>
public sealed class TouchManager : Singleton<TouchManager>
{
    /// <summary>The scene's full-screen touch control.</summary>
    public SceneObject? TouchController { get; set; }

    /// <summary>Makes the player bird jump; the scene connects it to the bird.</summary>
    public Action? Jump { get; set; }

    /// <summary>Called by the run's first tap just before the turn starts: the replays start their run there.</summary>
    public Action? TurnStarting { get; set; }

    /// <summary>Told of every tap that reaches the game; the replays record it.</summary>
    public Action<ReplayInput>? InputRead { get; set; }

    public void TouchAction()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        if (events.OnTutorial)
        {
            if (!events.OnTurnStart)
            {
                TurnStarting?.Invoke();
                events.Dispatch(GameEvents.OnTurnStart, nameof(TouchManager));
            }

            if (!events.OnGameRun)
            {
                events.Dispatch(GameEvents.OnGameRun, nameof(TouchManager));
            }
        }
        else if (!events.OnGameRun)
        {
            return;
        }

        Jump?.Invoke();
    }

    /// <summary>A tap that did not land on a UI control reaches the game.</summary>
    protected override void OnUpdate()
    {
        var input = Scene.InputState;
        if (input.Tap && !input.PointerOverUi)
        {
            InputRead?.Invoke(ReplayInput.Tap);
            TouchAction();
        }
    }
}

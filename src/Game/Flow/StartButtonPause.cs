using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>
/// A gamepad's Start pauses a running game and resumes a paused one through the 3-2-1
/// countdown, as the pause and resume buttons do. Start at any other time does nothing.
/// </summary>
public sealed class StartButtonPause : Component
{
    public PauseManager? Pause { get; set; }

    protected override void OnUpdate()
    {
        if (!Scene.InputState.WasPressedOutsideUi(Key.Start)
            || this.Require(Pause) is not { } pause
            || this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        if (events.OnGamePause)
        {
            // A second Start during the countdown changes nothing, as a second press of resume does.
            pause.UnPauseGame();
        }
        else if (events.OnGameRun)
        {
            pause.PauseGame();
        }
    }
}

namespace FlumboozleBirds.Engine.Input;

/// <summary>The buttons of a standard gamepad, named by place: South is A on one maker's pads and a cross on another's.</summary>
public enum GamepadButton
{
    South,
    East,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>A gamepad as the input layer sees it: which buttons went down since the last frame.</summary>
public interface IGamepad
{
    bool WasPressed(GamepadButton button);
}

/// <summary>
/// What a gamepad's buttons mean to the engine: South is a tap (a flap in play, a press of the
/// focused button on a menu), East goes back as Escape does, the d-pad moves the button focus and
/// Start is passed on for the game to pause with. A tap from the pad is the same tap a click or
/// Space gives, so everything downstream treats them alike.
/// </summary>
public sealed class GamepadInput(IGamepad pad) : IInputSource
{
    public void Poll(InputState state)
    {
        if (pad.WasPressed(GamepadButton.South))
        {
            state.Tap = true;
        }

        PressIf(state, GamepadButton.East, Key.Escape);
        PressIf(state, GamepadButton.DpadUp, Key.NavigateUp);
        PressIf(state, GamepadButton.DpadDown, Key.NavigateDown);
        PressIf(state, GamepadButton.DpadLeft, Key.NavigateLeft);
        PressIf(state, GamepadButton.DpadRight, Key.NavigateRight);
        PressIf(state, GamepadButton.Start, Key.Start);
    }

    private void PressIf(InputState state, GamepadButton button, Key key)
    {
        // The keyboard may have pressed the same key this frame; one press is one action.
        if (pad.WasPressed(button) && !state.WasPressed(key))
        {
            state.PressKey(key);
        }
    }
}

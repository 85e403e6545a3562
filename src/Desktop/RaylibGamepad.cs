using FlumboozleBirds.Engine.Input;
using Raylib_cs;
using GamepadButton = FlumboozleBirds.Engine.Input.GamepadButton;

namespace FlumboozleBirds.Desktop;

/// <summary>The first connected gamepad, as raylib reads it (its south face button is raylib's right-face-down).</summary>
internal sealed class RaylibGamepad : IGamepad
{
    // raylib numbers pads from 0; a player with several plugged in plays with the first that answers.
    private const int PadsLooked = 4;

    public bool WasPressed(GamepadButton button)
    {
        var raylibButton = button switch
        {
            GamepadButton.South => Raylib_cs.GamepadButton.RightFaceDown,
            GamepadButton.East => Raylib_cs.GamepadButton.RightFaceRight,
            GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
            GamepadButton.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
            GamepadButton.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
            GamepadButton.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
            GamepadButton.DpadRight => Raylib_cs.GamepadButton.LeftFaceRight,
            _ => Raylib_cs.GamepadButton.Unknown,
        };
        for (var pad = 0; pad < PadsLooked; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad))
            {
                return Raylib.IsGamepadButtonPressed(pad, raylibButton);
            }
        }

        return false;
    }
}

using System.Numerics;
using FlumboozleBirds.Engine.Input;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Reads the devices once per window frame however many fixed steps the frame runs: the devices
/// report a frame's presses as state, so a second read in the same frame would press them again.
/// The frame's first step gets what they report; its later steps get where the pointer is, and
/// whatever the seat's driver (a bot, a replay) adds on every step.
/// </summary>
internal sealed class FrameInput(DesktopInput devices) : IInputSource
{
    private bool _read;
    private Vector2 _pointer;
    private bool _hasPointer;

    /// <summary>A new window frame: the next step reads the devices.</summary>
    public void NextFrame() => _read = false;

    public void Poll(InputState state)
    {
        if (!_read)
        {
            _read = true;
            devices.Poll(state);
            _pointer = state.PointerPosition;
            _hasPointer = state.HasPointer;
            return;
        }

        state.PointerPosition = _pointer;
        state.HasPointer = _hasPointer;
        devices.Driver?.Poll(state);
    }
}

using FlumboozleBirds.Engine.Input;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>Adds one tap to the window's input when asked.</summary>
internal sealed class TapDriver : IInputSource
{
    public bool TapNext { get; set; }

    public void Poll(InputState state)
    {
        if (TapNext)
        {
            state.Tap = true;
            TapNext = false;
        }
    }
}

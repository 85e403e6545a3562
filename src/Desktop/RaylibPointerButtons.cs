using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// The left button and the first touch as raylib's frame-to-frame state sees them. A press and release
/// that fall into one event poll are invisible here; used only where the X server's raw events are not
/// to be had.
/// </summary>
internal sealed class RaylibPointerButtons : IPointerButtons
{
    private bool _touching;

    public void Read(PointerPressBuffer queue)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (touching && !_touching))
        {
            queue.Press();
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (!touching && _touching))
        {
            queue.Release();
        }

        _touching = touching;
    }
}

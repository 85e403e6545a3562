namespace FlumboozleBirds.Desktop;

/// <summary>
/// The left button's presses and releases in the order they happened, handed out one click per
/// frame: a press and release that arrived together still make one click, and a second click in the
/// same frame waits for the next one instead of being lost.
/// </summary>
public sealed class PointerPressBuffer
{
    // true is a press, false a release; they alternate, starting with a press.
    private readonly Queue<bool> _changes = new(8);
    private bool _down;

    public void Press()
    {
        if (_down)
        {
            return;
        }

        _down = true;
        _changes.Enqueue(true);
    }

    public void Release()
    {
        if (!_down)
        {
            return;
        }

        _down = false;
        _changes.Enqueue(false);
    }

    /// <summary>
    /// This frame's share: a press and the release that follows it, or the release of an earlier
    /// frame's press alone, so no release is ever reported after a later press.
    /// </summary>
    public void Take(out bool pressed, out bool released)
    {
        pressed = false;
        released = false;
        if (!_changes.TryPeek(out var first))
        {
            return;
        }

        _changes.Dequeue();
        if (!first)
        {
            released = true;
            return;
        }

        pressed = true;
        if (_changes.TryPeek(out var next) && !next)
        {
            _changes.Dequeue();
            released = true;
        }
    }
}

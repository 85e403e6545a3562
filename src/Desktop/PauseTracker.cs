namespace FlumboozleBirds.Desktop;

/// <summary>Turns the window's focus and minimised state, read every frame, into pause and resume changes.</summary>
public sealed class PauseTracker
{
    public bool IsPaused { get; private set; }

    /// <summary>True when the pause state changed with this reading; <see cref="IsPaused"/> then holds the new state.</summary>
    public bool Update(bool focused, bool minimised)
    {
        var paused = !focused || minimised;
        if (paused == IsPaused)
        {
            return false;
        }

        IsPaused = paused;
        return true;
    }
}

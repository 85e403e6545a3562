namespace FlumboozleBirds.Desktop;

/// <summary>
/// Turns the window's measured frame times into whole 60 Hz simulation steps, so a run in the window
/// steps exactly as it does headless and can be replayed. The time is accumulated and rounded to the
/// nearest step, so at the window's 60 frames a second each frame runs one step despite jitter. A frame
/// runs at least one step unless the game is a whole step ahead of the clock: the keys and text a window
/// frame collects are read by its first step only, and a frame without one would lose them. A stall
/// runs at most <see cref="MaxStepsPerFrame"/> steps and forgets the rest instead of spiralling.
/// </summary>
public sealed class FixedSteps
{
    public const float Step = 1f / 60f;

    /// <summary>A tenth of a second: what the game clock lets a frame last.</summary>
    public const int MaxStepsPerFrame = 6;

    private double _owed;

    /// <summary>The steps that fall due after a frame of <paramref name="frameSeconds"/>.</summary>
    public int Due(float frameSeconds)
    {
        _owed += Math.Max(0f, frameSeconds);
        var steps = Math.Max(0, (int)Math.Floor(_owed / Step + 0.5));
        if (steps == 0 && _owed > -Step)
        {
            steps = 1;
        }

        if (steps > MaxStepsPerFrame)
        {
            _owed = 0;
            return MaxStepsPerFrame;
        }

        _owed -= steps * (double)Step;
        return steps;
    }
}

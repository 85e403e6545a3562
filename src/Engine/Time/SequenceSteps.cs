namespace FlumboozleBirds.Engine.Time;

/// <summary>
/// The steps of a timed sequence written as a state machine that can run again, for sequences
/// started over and over while the game plays: starting it rewinds this object, where an iterator
/// method would make a new one each time. <see cref="Run"/> runs the numbered step and says what
/// to wait for after it; the next call gets the next number unless the step jumped with
/// <see cref="GoTo"/>. One object runs as one sequence at a time.
/// </summary>
public abstract class SequenceSteps
{
    private const int Over = -1;

    private int _next = Over;

    // Counts the runs, so a step that restarts its own sequence leaves the new run alone.
    private int _run;

    /// <summary>True from the start until the sequence ends or is stopped.</summary>
    public bool IsInUse => _next != Over;

    /// <summary>Runs the next step; false when the sequence is over.</summary>
    internal bool MoveNext(out Wait wait)
    {
        wait = default;
        if (_next == Over)
        {
            return false;
        }

        var run = _run;
        var index = _next++;
        var goesOn = Run(index, out wait);
        if (run != _run)
        {
            return false;
        }

        if (goesOn)
        {
            return true;
        }

        _next = Over;
        return false;
    }

    /// <summary>Ends a sequence stopped before its end.</summary>
    internal void Stop()
    {
        if (_next == Over)
        {
            return;
        }

        _next = Over;
        OnStopped();
    }

    /// <summary>Runs step number <paramref name="index"/> (0 first); false ends the sequence, with no wait.</summary>
    protected abstract bool Run(int index, out Wait wait);

    /// <summary>Runs when the sequence is stopped before its end, as a <c>finally</c> block would.</summary>
    protected virtual void OnStopped()
    {
    }

    /// <summary>Makes step <paramref name="index"/> the one that runs after the current wait.</summary>
    protected void GoTo(int index) => _next = index;

    internal void Rewind()
    {
        if (_next != Over)
        {
            throw new InvalidOperationException($"{GetType().Name} is already running as a sequence; one object runs one sequence at a time.");
        }

        _next = 0;
        _run++;
    }
}

namespace FlumboozleBirds.Engine.Time;

/// <summary>
/// One running timed sequence: an iterator of waits or reusable <see cref="SequenceSteps"/>, stepped
/// by the <see cref="SequenceRunner"/>.
/// The runner reuses the object once the sequence is over, so a reference to it is good only while
/// the sequence runs.
/// </summary>
public sealed class Sequence
{
    private IEnumerator<Wait>? _iterator;
    private SequenceSteps? _steps;

    // Where the sequence's own time stands; waits are measured from here, so lateness carries over.
    private double _gameMark;
    private double _realMark;
    private Wait _wait;
    private long _startFrame;

    internal Sequence(object owner, string name, IEnumerator<Wait>? iterator, SequenceSteps? steps)
    {
        Owner = owner;
        Name = name;
        _iterator = iterator;
        _steps = steps;
    }

    public object Owner { get; private set; }

    public string Name { get; private set; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Makes an ended sequence a new one, as the constructor would.</summary>
    internal void Reuse(object owner, string name, IEnumerator<Wait>? iterator, SequenceSteps? steps)
    {
        Owner = owner;
        Name = name;
        _iterator = iterator;
        _steps = steps;
        _gameMark = 0d;
        _realMark = 0d;
        _wait = default;
        _startFrame = 0;
        IsRunning = true;
    }

    /// <summary>Lets go of the owner and the steps while the object waits in the pool.</summary>
    internal void Release()
    {
        Owner = null!;
        _iterator = null;
        _steps = null;
        _wait = default;
    }

    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _iterator?.Dispose();
        _steps?.Stop();
    }

    internal void Begin(GameClock clock)
    {
        _gameMark = clock.Time;
        _realMark = clock.RealTimeSinceStartup;
        Advance(clock);
    }

    /// <summary>Resumes the sequence when its wait is over.</summary>
    internal void Tick(GameClock clock)
    {
        if (!IsRunning || clock.FrameCount <= _startFrame)
        {
            return;
        }

        switch (_wait.Kind)
        {
            case WaitKind.NextFrame:
                _gameMark = clock.Time;
                _realMark = clock.RealTimeSinceStartup;
                break;
            case WaitKind.GameSeconds:
                var gameDue = _gameMark + _wait.Duration;
                if (clock.Time < gameDue)
                {
                    return;
                }

                _gameMark = gameDue;
                _realMark = clock.RealTimeSinceStartup;
                break;
            case WaitKind.RealSeconds:
                var realDue = _realMark + _wait.Duration;
                if (clock.RealTimeSinceStartup < realDue)
                {
                    return;
                }

                _realMark = realDue;
                _gameMark = clock.Time;
                break;
            case WaitKind.Until:
                if (!_wait.Condition!())
                {
                    return;
                }

                _gameMark = clock.Time;
                _realMark = clock.RealTimeSinceStartup;
                break;
        }

        Advance(clock);
    }

    private void Advance(GameClock clock)
    {
        _startFrame = clock.FrameCount;
        if (!IsRunning)
        {
            return;
        }

        Wait next;
        if (_steps?.MoveNext(out next) ?? MoveIterator(out next))
        {
            _wait = next;
        }
        else
        {
            IsRunning = false;
        }
    }

    private bool MoveIterator(out Wait next)
    {
        var more = _iterator!.MoveNext();
        next = more ? _iterator.Current : default;
        return more;
    }
}

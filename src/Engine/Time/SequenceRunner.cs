using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Engine.Time;

/// <summary>
/// Runs timed sequences by owner and name. Starting a sequence runs it up to its first wait at
/// once; starting one under a name that is running stops the old one first. Ended sequences are
/// kept for reuse, and steps written as <see cref="SequenceSteps"/> are rewound, so a game that
/// restarts its sequences makes no garbage.
/// </summary>
public sealed class SequenceRunner(GameClock clock, Log log)
{
    private readonly List<Sequence> _running = [];
    private readonly Stack<Sequence> _free = new();
    private readonly Dictionary<(object Owner, string Name), Sequence> _byName = [];
    private int _made;

    public int RunningCount => _running.Count;

    public Sequence Start(object owner, string name, IEnumerator<Wait> steps)
    {
        Stop(owner, name);
        return Begin(owner, name, steps, null);
    }

    /// <summary>Starts the steps from their first, under a name; the steps must not be running as another sequence.</summary>
    public Sequence Start(object owner, string name, SequenceSteps steps)
    {
        Stop(owner, name);
        steps.Rewind();
        return Begin(owner, name, null, steps);
    }

    private Sequence Begin(object owner, string name, IEnumerator<Wait>? iterator, SequenceSteps? steps)
    {
        Sequence sequence;
        if (_free.TryPop(out var free))
        {
            free.Reuse(owner, name, iterator, steps);
            sequence = free;
        }
        else
        {
            // Room in the pool for every sequence made, so handing one back never allocates.
            sequence = new Sequence(owner, name, iterator, steps);
            _free.EnsureCapacity(++_made);
        }

        _byName[(owner, name)] = sequence;
        _running.Add(sequence);
        Step(sequence, begin: true);
        return sequence;
    }

    public bool IsRunning(object owner, string name) =>
        _byName.TryGetValue((owner, name), out var sequence) && sequence.IsRunning;

    /// <summary>Stops the named sequence; none of its remaining steps run.</summary>
    public void Stop(object owner, string name)
    {
        if (_byName.Remove((owner, name), out var sequence))
        {
            sequence.Stop();
        }
    }

    public void Stop(Sequence sequence)
    {
        if (_byName.TryGetValue((sequence.Owner, sequence.Name), out var named) && named == sequence)
        {
            _byName.Remove((sequence.Owner, sequence.Name));
        }

        sequence.Stop();
    }

    public void StopAll(object owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                Stop(_running[i]);
            }
        }
    }

    /// <summary>Resumes every sequence whose wait is over; called once a frame.</summary>
    public void Tick()
    {
        // Sequences started during the tick already ran their first step and wait for a later frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            Step(_running[i], begin: false);
        }

        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var sequence = _running[i];
            if (sequence.IsRunning)
            {
                _running[kept++] = sequence;
            }
            else
            {
                sequence.Release();
                _free.Push(sequence);
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Step(Sequence sequence, bool begin)
    {
        try
        {
            if (begin)
            {
                sequence.Begin(clock);
            }
            else
            {
                sequence.Tick(clock);
            }
        }
        catch (Exception ex)
        {
            log.Error($"Sequence '{sequence.Name}' of {sequence.Owner} failed and was stopped: {ex}");
            sequence.Stop();
        }

        if (!sequence.IsRunning)
        {
            Forget(sequence);
        }
    }

    private void Forget(Sequence sequence)
    {
        if (_byName.TryGetValue((sequence.Owner, sequence.Name), out var named) && named == sequence)
        {
            _byName.Remove((sequence.Owner, sequence.Name));
        }
    }
}

using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Engine.Time;

/// <summary>
/// Runs timed sequences by owner and name. Starting a sequence runs it up to its first wait at
/// once; starting one under a name that is running stops the old one first.
/// </summary>
public sealed class SequenceRunner(GameClock clock, Log log)
{
    private readonly List<Sequence> _running = [];
    private readonly Dictionary<(object Owner, string Name), Sequence> _byName = [];

    public int RunningCount => _running.Count;

    public Sequence Start(object owner, string name, IEnumerator<Wait> steps)
    {
        Stop(owner, name);
        var sequence = new Sequence(owner, name, steps);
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

        _running.RemoveAll(static s => !s.IsRunning);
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

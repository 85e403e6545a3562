using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop jumps back to the start value and plays forwards again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// One running tween, made by a <see cref="TweenRunner"/>. Its value is a function of the game
/// clock: start time (creation time plus delay), duration, ease and loops. The start value is read
/// when the delay is over. Settings are chained right after creation:
/// <c>runner.Move(t, to, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(...)</c>.
/// </summary>
public abstract class Tween
{
    public const int Infinite = -1;

    private State _state = State.Waiting;
    private Log? _log;
    private double _createdAt;
    private double _startTime;
    private Action? _onComplete;

    // What the target belongs to, found once when the tween is made: a tween stops by itself when it is destroyed.
    private SceneObject? _targetObject;
    private Component? _targetComponent;

    /// <summary>
    /// A tween made for a pool, in the state of one handed back to it; its kind's <c>Set</c> makes it a fresh
    /// tween (<see cref="Reset"/>). Only the engine's own kinds are tweens.
    /// </summary>
    private protected Tween()
    {
        Target = null!;
        _state = State.Killed;
    }

    private enum State
    {
        Waiting,
        Running,
        Complete,
        Killed,
    }

    /// <summary>The object the tween changes (a transform or a colour target); <see cref="TweenRunner.KillTarget"/> finds it by this.</summary>
    public object Target { get; private set; } = null!;

    /// <summary>Seconds of game time of one loop.</summary>
    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Number of loops, or <see cref="Infinite"/>.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>True until the tween completes or is killed, also while it waits out its delay.</summary>
    public bool IsActive => _state is State.Waiting or State.Running;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted => _state != State.Waiting;

    /// <summary>True when the tween reached its end (after all loops) or was killed with completion.</summary>
    public bool IsComplete => _state == State.Complete;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Seconds of game time, counted from creation, before the tween reads its start value and moves.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsStarted)
        {
            throw new InvalidOperationException("The delay of a tween that has started cannot change.");
        }

        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, 0 or more.");
        }

        Delay = seconds;
        _startTime = _createdAt + seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (<see cref="Infinite"/>, i.e. -1, for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops < 1 && loops != Infinite)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for endless.");
        }

        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Sets the callback run once at the true end, after the last loop. Replaces an earlier one.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>
    /// Lets the runner reuse this tween's object once it has completed or been killed, so busy
    /// scenes make no garbage. Keep no reference to a recyclable tween: after it ends the same
    /// object may already be running someone else's tween.
    /// </summary>
    public Tween SetRecyclable()
    {
        IsRecyclable = true;
        return this;
    }

    internal bool IsRecyclable { get; private set; }

    /// <summary>Counts the times the object went back to its pool, so a handle knows its tween from a later one.</summary>
    internal int Generation { get; private set; }

    /// <summary>A reference that stays safe after this tween ends, also when it is recyclable.</summary>
    public TweenHandle Handle() => new(this);

    /// <summary>Where the object goes back to when it ends, if it is recyclable.</summary>
    internal TweenPool? Pool { get; set; }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs the
    /// completion callback; without, the value stays where it is and no callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (!complete || IsTargetDestroyed())
        {
            _state = State.Killed;
            return;
        }

        try
        {
            if (_state == State.Waiting)
            {
                _state = State.Running;
                Begin();
            }

            ApplyEnd();
        }
        catch (Exception ex)
        {
            _log?.Error($"Tween of {Target} failed and was killed: {ex}");
            _state = State.Killed;
            return;
        }

        Finish();
    }

    internal void Attach(Log log, double now)
    {
        _log = log;
        _createdAt = now;
        _startTime = now + Delay;
    }

    /// <summary>Brings the value up to <paramref name="now"/>; called by the runner once a frame.</summary>
    internal void Update(double now)
    {
        if (!IsActive)
        {
            return;
        }

        if (IsTargetDestroyed())
        {
            _state = State.Killed;
            return;
        }

        var elapsed = now - _startTime;
        if (elapsed < 0d)
        {
            return;
        }

        if (_state == State.Waiting)
        {
            _state = State.Running;
            Begin();
        }

        if (Duration <= 0f || (Loops != Infinite && elapsed >= (double)Duration * Loops))
        {
            ApplyEnd();
            Finish();
            return;
        }

        // In the first loop the progress is the quotient itself (elapsed less nothing): one division, not two.
        var quotient = elapsed / Duration;
        var loop = Math.Floor(quotient);
        var progress = (float)(loop == 0d ? quotient : (elapsed - loop * Duration) / Duration);
        var backwards = LoopType == LoopType.Yoyo && ((long)loop & 1L) == 1L;
        Apply(Eases.Evaluate(Ease, backwards ? 1f - progress : progress));
    }

    internal void MarkKilled() => _state = State.Killed;

    /// <summary>Makes a new or recycled object a fresh tween; a kind calls it first when it is set up.</summary>
    private protected void Reset(object target, float duration, Ease ease)
    {
        CheckArguments(target, duration);
        Target = target;
        (_targetObject, _targetComponent) = target switch
        {
            Transform transform => (transform.SceneObject, null),
            Component component => (null, component),
            SceneObject obj => (obj, null),
            _ => ((SceneObject?)null, (Component?)null),
        };
        Duration = duration;
        Ease = ease;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsRecyclable = false;
        _onComplete = null;
        _state = State.Waiting;
    }

    /// <summary>Lets go of the target and the callback while the object waits in the pool.</summary>
    internal void ReleaseToPool()
    {
        Generation++;
        Target = null!;
        _targetObject = null;
        _targetComponent = null;
        _onComplete = null;
        _log = null;
        Release();
    }

    /// <summary>Drops the kind's own references to the target and the delegates.</summary>
    private protected abstract void Release();

    /// <summary>Reads the start value; called once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value for eased progress <paramref name="t"/> (0 at the start, 1 at the end, may overshoot).</summary>
    private protected abstract void Apply(float t);

    private void ApplyEnd()
    {
        // The last loop of an even yoyo ends backwards, at the start value.
        var lastLoop = Loops == Infinite ? 0 : Loops - 1;
        var backwards = LoopType == LoopType.Yoyo && (lastLoop & 1) == 1;
        Apply(Eases.Evaluate(Ease, backwards ? 0f : 1f));
    }

    private void Finish()
    {
        _state = State.Complete;
        var callback = _onComplete;
        _onComplete = null;
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            _log?.Error($"The completion callback of a tween of {Target} failed: {ex}");
        }
    }

    private static void CheckArguments(object target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        }
    }

    private bool IsTargetDestroyed() => _targetObject is { IsDestroyed: true } || _targetComponent is { IsDestroyed: true };
}

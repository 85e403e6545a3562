using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// What the UI motions share: their steps run as one named sequence, at most one tween is current
/// (a stop kills it), and three notifications are offered to scene logic. A restart always stops
/// the running sequence first, so a motion never runs twice at once. With reduced motion a play
/// leaves the element where it rests. Menus play their motions every time they open, so the steps
/// are one reusable object and the tweens are recycled.
/// </summary>
/// <remarks>
/// The steps, each skipped wait ending at once: <see cref="BeginSteps"/>, its wait,
/// <see cref="AfterResetWait"/>, the <see cref="StartDelay"/>, <see cref="Go"/>, the duration it
/// gives, <see cref="Finish"/>.
/// </remarks>
public abstract class UIMotion : Component, IUiMotion
{
    private readonly MotionSteps _steps;

    protected UIMotion()
    {
        RaiseDestinationReached = () => Raise(DestinationReached, nameof(DestinationReached));
        RaiseOriginReturned = () => Raise(OriginReturned, nameof(OriginReturned));
        _steps = new MotionSteps(this);
    }

    /// <summary>Raised when the motion's steps begin, before its delay.</summary>
    public event Action? AnimStart;

    /// <summary>Raised when the element reaches the motion's destination.</summary>
    public event Action? DestinationReached;

    /// <summary>Raised when the element is back where it started.</summary>
    public event Action? OriginReturned;

    /// <summary>The name the motion's steps run under.</summary>
    protected abstract string SequenceName { get; }

    /// <summary>The current tween; recycled tweens are only ever reached through it.</summary>
    protected TweenHandle Current { get; set; }

    // Made once, so starting a tween with them allocates no delegate.
    protected Action RaiseDestinationReached { get; }

    protected Action RaiseOriginReturned { get; }

    /// <summary>The test log line of a looping return when it is ended with completion.</summary>
    protected static Action LogLoopComplete { get; } = static () => GameDebugLogger.Log_Test("OnComplete");

    public void PlayAnimation()
    {
        StopAnimation();
        Restart();
    }

    public void StopAnimation()
    {
        StopSequence(SequenceName);
        Current.Kill();
        Current = default;
    }

    /// <summary>Starts the steps again from the first, stopping running ones; the current tween is left to the steps. Nothing starts with reduced motion.</summary>
    protected void Restart()
    {
        if (!PlayerOptionsManager.IsMotionReduced && Prepare())
        {
            StartSequence(SequenceName, _steps);
        }
    }

    /// <summary>Records what the steps need (once) and says whether they can run.</summary>
    protected abstract bool Prepare();

    /// <summary>The first step, run at once; returns the seconds to wait before <see cref="AfterResetWait"/> (0 or less: none).</summary>
    protected virtual float BeginSteps() => 0f;

    /// <summary>Runs after the first step's wait, before the <see cref="StartDelay"/>.</summary>
    protected virtual void AfterResetWait()
    {
    }

    /// <summary>Seconds of game time before <see cref="Go"/> (0 or less: none).</summary>
    protected abstract float StartDelay { get; }

    /// <summary>Starts the motion's tween and returns how long to wait for it before <see cref="Finish"/> (0 or less: no wait).</summary>
    protected abstract float Go();

    /// <summary>The last step, once the tween's time is over.</summary>
    protected abstract void Finish();

    /// <summary>Makes the tween the current one, recycled once it ends.</summary>
    protected void SetCurrent(Tween tween) => Current = tween.SetRecyclable().Handle();

    /// <summary>
    /// Ends the current tween on its end value once its time is over (or at once for a zero
    /// duration), so the next step never races the tween's last frame.
    /// </summary>
    protected void CompleteCurrent() => Current.Kill(complete: true);

    protected void RaiseAnimStart() => Raise(AnimStart, nameof(AnimStart));

    protected override void OnDestroy() => StopAnimation();

    /// <summary>The tracker that remembers where the target started, added (recording it now) when it has none.</summary>
    protected static ObjectStartInfoTracker TrackerOf(SceneObject target)
    {
        if (target.GetComponent<ObjectStartInfoTracker>() is { } tracker)
        {
            return tracker;
        }

        tracker = target.AddComponent(new ObjectStartInfoTracker());

        // An inactive target runs the tracker's creation hook only later; record the start now.
        var transform = target.Transform;
        tracker.SetLocalInfo(transform.LocalPosition, transform.LocalEulerAngles, transform.LocalScale);
        tracker.SetInfo(transform.Position, transform.EulerAngles, transform.LocalScale);
        return tracker;
    }

    protected static void SetImageEnabled(SceneObject target, bool enabled)
    {
        if (target.GetComponent<UiImage>() is { } image)
        {
            image.Enabled = enabled;
        }
    }

    /// <summary>Runs every handler; one that throws is logged and the motion goes on.</summary>
    private void Raise(Action? handlers, string eventName)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Error($"A {eventName} handler of {this} failed: {ex}");
            }
        }
    }

    private sealed class MotionSteps(UIMotion motion) : SequenceSteps
    {
        private const int ResetStep = 1;
        private const int GoStep = 2;
        private const int FinishStep = 3;

        protected override bool Run(int index, out Wait wait)
        {
            switch (index)
            {
                case 0:
                    var resetWait = motion.BeginSteps();
                    if (resetWait > 0f)
                    {
                        wait = Wait.Seconds(resetWait);
                        return true;
                    }

                    goto case ResetStep;
                case ResetStep:
                    motion.AfterResetWait();
                    var delay = motion.StartDelay;
                    if (delay > 0f)
                    {
                        GoTo(GoStep);
                        wait = Wait.Seconds(delay);
                        return true;
                    }

                    goto case GoStep;
                case GoStep:
                    var duration = motion.Go();
                    if (duration > 0f)
                    {
                        GoTo(FinishStep);
                        wait = Wait.Seconds(duration);
                        return true;
                    }

                    goto default;
                default:
                    motion.Finish();
                    wait = default;
                    return false;
            }
        }
    }
}

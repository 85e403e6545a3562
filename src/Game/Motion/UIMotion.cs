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
/// leaves the element where it rests.
/// </summary>
public abstract class UIMotion : Component, IUiMotion
{
    protected UIMotion()
    {
        RaiseDestinationReached = () => Raise(DestinationReached, nameof(DestinationReached));
        RaiseOriginReturned = () => Raise(OriginReturned, nameof(OriginReturned));
    }

    /// <summary>Raised when the motion's steps begin, before its delay.</summary>
    public event Action? AnimStart;

    /// <summary>Raised when the element reaches the motion's destination.</summary>
    public event Action? DestinationReached;

    /// <summary>Raised when the element is back where it started.</summary>
    public event Action? OriginReturned;

    /// <summary>The name the motion's steps run under.</summary>
    protected abstract string SequenceName { get; }

    protected Tween? Current { get; set; }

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
        Current?.Kill();
        Current = null;
    }

    /// <summary>Starts the steps again from the first, stopping running ones; the current tween is left to the steps. Nothing starts with reduced motion.</summary>
    protected void Restart()
    {
        if (!PlayerOptionsManager.IsMotionReduced && Prepare())
        {
            StartSequence(SequenceName, Steps());
        }
    }

    /// <summary>Records what the steps need (once) and says whether they can run.</summary>
    protected abstract bool Prepare();

    protected abstract IEnumerator<Wait> Steps();

    /// <summary>
    /// Ends the current tween on its end value once its time is over (or at once for a zero
    /// duration), so the next step never races the tween's last frame.
    /// </summary>
    protected void CompleteCurrent() => Current?.Kill(complete: true);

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
}

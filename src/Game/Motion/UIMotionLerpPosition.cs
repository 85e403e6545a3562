/*
 * Slides a target object between its recorded start and a destination worked out when the move
 * begins. LerpPosition or PlayAnimation starts the step sequence inherited from UIMotion, which
 * calls Prepare, BeginSteps, Go and Finish in that order, with waits between them. Go starts the
 * outward tween, and Finish lands it, then either puts the element back, starts a return tween or
 * leaves it there. The start position is held by the target's ObjectStartInfoTracker, so resets,
 * offsets and returns all measure from the same point. AnimPositionType picks the space in which
 * that start is read and the element is moved.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// Slides an element to a destination and, when asked, back again or to and fro for ever: the
/// menu background's drift, an element following another on one axis.
/// </summary>
public sealed class UIMotionLerpPosition : UIMotion
{
    public const string SequenceId = "IE_LerpPosition";

    /// <summary>
    /// Set by the first Prepare that finds a target, so later plays skip the tracker lookup there.
    /// </summary>
    private bool _prepared;

    public enum TargetPositionTypes
    {
        CustomTargetPosition = 0,
        OffsetOriginalPosition = 1,
        FollowTargetPosition = 2,
        FromPosition = 3,
    }

    public SceneObject? AnimTarget { get; set; }

    public TargetPositionTypes TargetPositionType { get; set; }

    /// <summary>
    /// An absolute point in the space of AnimPositionType, not an offset; Destination also falls
    /// back to it for an unlisted mode.
    /// </summary>
    public Vector3 TargetCustomPosition { get; set; }

    public Vector3 OffsetOriginalPosition { get; set; }

    /// <summary>For <see cref="TargetPositionTypes.FromPosition"/>: where, from the start, the element sets off.</summary>
    public Vector3 TargetFromPosition { get; set; }

    /// <summary>
    /// Must be set in FollowTargetPosition mode. Its position is read once, in Go, so the tween
    /// does not chase it if it moves afterwards.
    /// </summary>
    public SceneObject? FollowTarget { get; set; }

    /// <summary>The space the followed object's position is read in.</summary>
    public PositionTypes FollowTargetPositionType { get; set; } = PositionTypes.Position;

    public PositionAxisTypes TargetPositionAxisType { get; set; } = PositionAxisTypes.All;

    public PositionTypes AnimPositionType { get; set; } = PositionTypes.LocalPosition;

    /// <summary>
    /// Times the way out and the way back alike. At 0 or less there is no wait, and Finish follows
    /// Go at once.
    /// </summary>
    public float LerpDuration { get; set; } = 0.5f;

    public float LerpDelay { get; set; }

    public Ease EaseType { get; set; } = Ease.Linear;

    public bool PlayAnimOnStart { get; set; }

    public bool TurnOffSpriteOnStart { get; set; }

    public bool ResetBeforeAnim { get; set; }

    /// <summary>Puts the element back when the move ends; wins over <see cref="GoBackAfterAnim"/>.</summary>
    public bool ResetAfterAnim { get; set; }

    public bool GoBackAfterAnim { get; set; }

    public bool TurnOffSpriteAfterAnim { get; set; }

    /// <summary>With <see cref="GoBackAfterAnim"/>: the way back plays to and fro until stopped.</summary>
    public bool IsLoop { get; set; }

    protected override string SequenceName => SequenceId;

    /// <summary>
    /// Unlike PlayAnimation, this leaves a running tween alive, so an earlier return keeps moving
    /// the element through LerpDelay until Go kills it.
    /// </summary>
    public void LerpPosition() => Restart();

    /// <summary>The target's start position in the move's space (zero for a space the move does not know).</summary>
    public Vector3 OriginalPosition()
    {
        if (AnimTarget is null)
        {
            return Vector3.Zero;
        }

        var tracker = TrackerOf(AnimTarget);
        return AnimPositionType switch
        {
            PositionTypes.LocalPosition => tracker.StartLocalPosition,
            PositionTypes.Position => tracker.StartPosition,
            _ => Vector3.Zero,
        };
    }

    /// <summary>A followed point (x, y) filtered by <see cref="TargetPositionAxisType"/>: the axes not taken are the target's own, read in <paramref name="space"/>.</summary>
    public Vector2 GetResultPositionByTargetAxis(float x, float y, PositionTypes space)
    {
        if (TargetPositionAxisType == PositionAxisTypes.All || AnimTarget is null)
        {
            return new Vector2(x, y);
        }

        var own = Read(AnimTarget.Transform, space);
        // With the followed point (50, 80) and the target at (10, 20), X gives (50, 20) and Y
        // gives (10, 80).
        return TargetPositionAxisType == PositionAxisTypes.X ? new Vector2(x, own.Y) : new Vector2(own.X, y);
    }

    protected override void OnStart()
    {
        if (!Prepare())
        {
            return;
        }

        if (TurnOffSpriteOnStart)
        {
            SetImageEnabled(AnimTarget!, false);
        }

        if (PlayAnimOnStart)
        {
            PlayAnimation();
        }
    }

    protected override bool Prepare()
    {
        if (AnimTarget is null)
        {
            return false;
        }

        if (!_prepared)
        {
            _prepared = true;
            // Called for its side effect: the tracker must record the start before the first move,
            // or a later lookup would take a moved position for it.
            TrackerOf(AnimTarget);
        }

        return true;
    }

    protected override float BeginSteps()
    {
        // Resetting before the delay lets the element wait at its start, and FromPosition then
        // reads that place as its end.
        if (ResetBeforeAnim)
        {
            ResetPosition();
        }

        RaiseAnimStart();
        return 0f;
    }

    protected override float StartDelay => LerpDelay;

    protected override float Go()
    {
        var target = AnimTarget!;
        Current.Kill();
        SetImageEnabled(target, true);
        // Destination runs before the tween is created, which matters in FromPosition mode because
        // it also moves the element.
        SetCurrent(Move(target.Transform, Destination(target.Transform)).OnComplete(RaiseDestinationReached));
        return LerpDuration;
    }

    protected override void Finish()
    {
        var target = AnimTarget!;
        // Must come before the reset: completing the tween puts the element on its destination,
        // which would undo a reset made earlier.
        CompleteCurrent();
        if (ResetAfterAnim)
        {
            ResetPosition();
        }
        else if (GoBackAfterAnim)
        {
            // No step waits for the return; the sequence ends here, and the tween can then be
            // stopped only through Current.
            var back = Move(target.Transform, OriginalPosition()).OnComplete(RaiseOriginReturned);
            if (IsLoop)
            {
                back.SetLoops(Tween.Infinite, LoopType.Yoyo).OnComplete(LogLoopComplete);
            }

            SetCurrent(back);
        }

        // Applies even when a return has just begun, which then runs with the image hidden; the
        // next Go shows it again.
        if (TurnOffSpriteAfterAnim)
        {
            SetImageEnabled(target, false);
        }
    }

    private static Vector3 Read(Transform transform, PositionTypes space) => space switch
    {
        PositionTypes.Position => transform.Position,
        PositionTypes.LocalPosition => transform.LocalPosition,
        _ => Vector3.Zero,
    };

    private void Place(Transform target, Vector3 position)
    {
        if (AnimPositionType == PositionTypes.Position)
        {
            target.Position = position;
        }
        else
        {
            target.LocalPosition = position;
        }
    }

    private void ResetPosition() => Place(AnimTarget!.Transform, OriginalPosition());

    private Vector3 Destination(Transform target)
    {
        switch (TargetPositionType)
        {
            case TargetPositionTypes.OffsetOriginalPosition:
                // Measured from the recorded start, so repeated plays do not add up: start (100,
                // 50, 0) with offset (0, 30, 0) ends at (100, 80, 0) each time.
                return OriginalPosition() + OffsetOriginalPosition;
            case TargetPositionTypes.FollowTargetPosition:
                var followed = Read(FollowTarget!.Transform, FollowTargetPositionType);
                var point = GetResultPositionByTargetAxis(followed.X, followed.Y, FollowTargetPositionType);
                return new Vector3(point, 0f);
            case TargetPositionTypes.FromPosition:
                // Read before Place moves the element: resting at (0, 0, 0) with
                // TargetFromPosition (0, -200, 0), it jumps to y -200 and slides back to 0.
                var here = Read(target, AnimPositionType);
                Place(target, OriginalPosition() + TargetFromPosition);
                return here;
            default:
                return TargetCustomPosition;
        }
    }

    private Tween Move(Transform target, Vector3 end)
    {
        var tween = AnimPositionType == PositionTypes.Position
            ? Scene.Tweens.Move(target, end, LerpDuration)
            : Scene.Tweens.LocalMove(target, end, LerpDuration);
        return tween.SetEase(EaseType);
    }
}

using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// Hops an element to a destination in arcs and, when asked, back again or to and fro for ever.
/// The destination is a fixed point, an offset from the start, another object, or the element's
/// own place reached from an offset.
/// </summary>
public sealed class UIMotionJump : UIMotion
{
    public const string SequenceId = "IE_DoAnimation";

    private bool _recorded;

    public enum TargetPositionTypes
    {
        CustomTargetPosition = 0,
        OffsetOriginalPosition = 1,
        FollowTargetPosition = 2,
        FromPosition = 3,
    }

    public enum PositionTypes
    {
        Position = 0,
        LocalPosition = 1,
    }

    public SceneObject? AnimTarget { get; set; }

    public TargetPositionTypes TargetPositionType { get; set; }

    public Vector3 TargetCustomPosition { get; set; }

    public Vector3 OffsetOriginalPosition { get; set; }

    /// <summary>For <see cref="TargetPositionTypes.FromPosition"/>: where, from the start, the element sets off.</summary>
    public Vector3 TargetFromPosition { get; set; }

    public SceneObject? FollowTarget { get; set; }

    public PositionTypes AnimPositionType { get; set; } = PositionTypes.LocalPosition;

    /// <summary>The target's start position, copied from its tracker on the first frame.</summary>
    public Vector3 OriginalPosition { get; set; }

    /// <summary>Where the last jump went.</summary>
    public Vector3 ResultPosition { get; private set; }

    public float AnimDuration { get; set; } = 0.5f;

    public float AnimDelay { get; set; }

    public float JumpPower { get; set; } = 30f;

    public int JumpNumber { get; set; } = 1;

    public Ease EaseType { get; set; } = Ease.Linear;

    public bool PlayAnimOnStart { get; set; }

    public bool TurnOffSpriteOnStart { get; set; }

    public bool PlayAnimOnEnable { get; set; }

    public bool ResetBeforeAnim { get; set; }

    /// <summary>Puts the element back when the jump ends; wins over <see cref="GoBackAfterAnim"/>.</summary>
    public bool ResetAfterAnim { get; set; }

    public bool GoBackAfterAnim { get; set; }

    public bool TurnOffSpriteAfterAnim { get; set; }

    /// <summary>With <see cref="GoBackAfterAnim"/>: the way back plays to and fro until stopped.</summary>
    public bool IsLoop { get; set; }

    private bool IsWorld => AnimPositionType == PositionTypes.Position;

    public void DoAnimation() => Restart();

    /// <summary>The target's local position when its tracker was made.</summary>
    public Vector3 GetStartPosition() => AnimTarget is null ? Vector3.Zero : TrackerOf(AnimTarget).StartLocalPosition;

    protected override string SequenceName => SequenceId;

    protected override void OnEnable()
    {
        if (PlayAnimOnEnable && AnimTarget is not null)
        {
            PlayAnimation();
        }
    }

    protected override void OnStart()
    {
        if (AnimTarget is null)
        {
            return;
        }

        Prepare();
        if (TurnOffSpriteOnStart)
        {
            SetImageEnabled(AnimTarget, false);
        }

        if (PlayAnimOnStart)
        {
            PlayAnimation();
        }
    }

    protected override float BeginSteps()
    {
        if (ResetBeforeAnim)
        {
            ResetPosition();
        }

        RaiseAnimStart();
        return 0f;
    }

    protected override float StartDelay => AnimDelay;

    protected override float Go()
    {
        var target = AnimTarget!;
        Current.Kill();
        SetImageEnabled(target, true);
        ResultPosition = Destination(target.Transform);
        SetCurrent(Jump(target.Transform, ResultPosition).OnComplete(RaiseDestinationReached));
        return AnimDuration;
    }

    protected override void Finish()
    {
        var target = AnimTarget!;
        CompleteCurrent();
        if (ResetAfterAnim)
        {
            ResetPosition();
        }
        else if (GoBackAfterAnim)
        {
            var back = Jump(target.Transform, StartPoint).OnComplete(RaiseOriginReturned);
            if (IsLoop)
            {
                back.SetLoops(Tween.Infinite, LoopType.Yoyo).OnComplete(LogLoopComplete);
            }

            SetCurrent(back);
        }

        if (TurnOffSpriteAfterAnim)
        {
            SetImageEnabled(target, false);
        }
    }

    /// <summary>The start in the jump's own space: the world start for a world jump.</summary>
    private Vector3 StartPoint => IsWorld ? TrackerOf(AnimTarget!).StartPosition : OriginalPosition;

    protected override bool Prepare()
    {
        if (AnimTarget is null)
        {
            return false;
        }

        if (!_recorded)
        {
            _recorded = true;
            OriginalPosition = TrackerOf(AnimTarget).StartLocalPosition;
        }

        return true;
    }

    private void ResetPosition() => Place(AnimTarget!.Transform, StartPoint);

    private Vector3 Destination(Transform target)
    {
        switch (TargetPositionType)
        {
            case TargetPositionTypes.OffsetOriginalPosition:
                return StartPoint + OffsetOriginalPosition;
            case TargetPositionTypes.FollowTargetPosition:
                var world = FollowTarget!.Transform.Position;
                return IsWorld || target.Parent is null ? world : target.Parent.InverseTransformPoint(world);
            case TargetPositionTypes.FromPosition:
                var here = IsWorld ? target.Position : target.LocalPosition;
                Place(target, StartPoint + TargetFromPosition);
                return here;
            default:
                return TargetCustomPosition;
        }
    }

    private void Place(Transform target, Vector3 position)
    {
        if (IsWorld)
        {
            target.Position = position;
        }
        else
        {
            target.LocalPosition = position;
        }
    }

    private Tween Jump(Transform target, Vector3 end)
    {
        var tween = IsWorld
            ? Scene.Tweens.Jump(target, end, JumpPower, JumpNumber, AnimDuration)
            : Scene.Tweens.LocalJump(target, end, JumpPower, JumpNumber, AnimDuration);
        return tween.SetEase(EaseType);
    }
}

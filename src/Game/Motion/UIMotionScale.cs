using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// Grows or shrinks an element to a scale and, when asked, back again or to and fro for ever:
/// the bump of a hovered button, a balance that changed, a title that breathes.
/// </summary>
public sealed class UIMotionScale : UIMotion
{
    public const string SequenceId = "IE_DoAnimation";
    public const string MissingTargetText = "AnimTarget is not assigned";

    private bool _recorded;

    public enum TargetScaleTypes
    {
        CustomTargetScake = 0,
        OffsetOriginalScale = 1,
        FromScale = 2,
    }

    public SceneObject? AnimTarget { get; set; }

    public TargetScaleTypes TargetScaleType { get; set; }

    public Vector3 TargetCustomScale { get; set; }

    public Vector3 OffsetOriginalScale { get; set; }

    /// <summary>For <see cref="TargetScaleTypes.FromScale"/>: what, added to the start scale, the element grows or shrinks from.</summary>
    public Vector3 TargetFromScale { get; set; }

    /// <summary>The target's start scale, copied from its tracker on the first frame.</summary>
    public Vector3 OriginalScale { get; set; }

    /// <summary>The scale the last animation went to.</summary>
    public Vector3 ResultScale { get; private set; }

    public float AnimDuration { get; set; } = 0.5f;

    public float AnimDelay { get; set; }

    public Ease EaseType { get; set; } = Ease.Linear;

    public bool PlayAnimOnStart { get; set; }

    public bool TurnOffSpriteOnStart { get; set; }

    public bool ResetBeforeAnim { get; set; }

    /// <summary>With <see cref="ResetBeforeAnim"/>: seconds before the reset.</summary>
    public float ResetDelay { get; set; }

    /// <summary>Puts the element back when the animation ends; wins over <see cref="GoBackAfterAnim"/>.</summary>
    public bool ResetAfterAnim { get; set; }

    public bool GoBackAfterAnim { get; set; }

    public bool TurnOffSpriteAfterAnim { get; set; }

    /// <summary>With <see cref="GoBackAfterAnim"/>: the way back plays to and fro until stopped.</summary>
    public bool IsLoop { get; set; }

    protected override string SequenceName => SequenceId;

    public void DoAnimation() => Restart();

    /// <summary>The target's local scale when its tracker was made; zero, with an error, without a target.</summary>
    public Vector3 GetStartScale()
    {
        if (AnimTarget is null)
        {
            Log.Error(MissingTargetText);
            return Vector3.Zero;
        }

        return TrackerOf(AnimTarget).StartLocalScale;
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
            Log.Error(MissingTargetText);
            return false;
        }

        if (!_recorded)
        {
            _recorded = true;
            OriginalScale = GetStartScale();
        }

        return true;
    }

    protected override float BeginSteps() => ResetBeforeAnim ? ResetDelay : 0f;

    protected override void AfterResetWait()
    {
        if (ResetBeforeAnim)
        {
            AnimTarget!.Transform.LocalScale = OriginalScale;
        }

        RaiseAnimStart();
    }

    protected override float StartDelay => AnimDelay;

    protected override float Go()
    {
        var target = AnimTarget!.Transform;
        Current.Kill();
        ResultScale = Destination(target);
        SetCurrent(Scene.Tweens.Scale(target, ResultScale, AnimDuration).SetEase(EaseType).OnComplete(RaiseDestinationReached));
        return AnimDuration;
    }

    protected override void Finish()
    {
        var target = AnimTarget!.Transform;
        CompleteCurrent();
        if (ResetAfterAnim)
        {
            target.LocalScale = OriginalScale;
        }
        else if (GoBackAfterAnim)
        {
            var back = Scene.Tweens.Scale(target, OriginalScale, AnimDuration).SetEase(EaseType).OnComplete(RaiseOriginReturned);
            if (IsLoop)
            {
                back.SetLoops(Tween.Infinite, LoopType.Yoyo).OnComplete(LogLoopComplete);
            }

            SetCurrent(back);
        }

        if (TurnOffSpriteAfterAnim)
        {
            SetImageEnabled(AnimTarget!, false);
        }
    }

    private Vector3 Destination(Transform target)
    {
        switch (TargetScaleType)
        {
            case TargetScaleTypes.OffsetOriginalScale:
                return OriginalScale + OffsetOriginalScale;
            case TargetScaleTypes.FromScale:
                var here = target.LocalScale;
                target.LocalScale = OriginalScale + TargetFromScale;
                return here;
            default:
                return TargetCustomScale;
        }
    }
}

using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// A punch of 30 degrees about z that springs back to upright, started by the pointer entering
/// the element; the two rotate motions differ only in when an enter may restart it.
/// </summary>
public abstract class PunchRotationMotion : Component
{
    public const string SequenceId = "IE_RotateImage";

    private static readonly Vector3 Punch = new(0f, 0f, 30f);

    private readonly PointerEnterHook _pointerEnter;
    private Tween? _rotateImageSequence;

    protected PunchRotationMotion() => _pointerEnter = new PointerEnterHook(OnPointerEnter);

    public SceneObject? Target { get; set; }

    public float RotateDuration { get; set; } = 10f;

    /// <summary>How far the spring swings past upright, 0 to 1 (more counts as 1).</summary>
    public float RotateStrength { get; set; } = 10f;

    public int RotateVibrato { get; set; } = 20;

    public float RotateDelay { get; set; }

    /// <summary>Kills the punch and stands the target upright.</summary>
    public virtual void ResetRotate()
    {
        _rotateImageSequence?.Kill();
        _rotateImageSequence = null;
        if (Target is not null)
        {
            Target.Transform.LocalEulerAngles = Vector3.Zero;
        }
    }

    public abstract void RotateImage();

    protected void StartRotation()
    {
        if (Target is not null)
        {
            StartSequence(SequenceId, Steps(Target.Transform));
        }
    }

    protected virtual void OnRotationStarted()
    {
    }

    protected virtual void OnRotationEnded()
    {
    }

    /// <summary>The pointer entered the element while the motion is live.</summary>
    protected abstract void OnPointerEntered();

    protected override void OnCreate() => _pointerEnter.Attach(SceneObject);

    protected override void OnDestroy()
    {
        _pointerEnter.Detach();
        StopSequence(SequenceId);
        _rotateImageSequence?.Kill();
    }

    private void OnPointerEnter()
    {
        if (IsActiveAndEnabled)
        {
            OnPointerEntered();
        }
    }

    private IEnumerator<Wait> Steps(Transform target)
    {
        OnRotationStarted();
        if (RotateDelay > 0f)
        {
            yield return Wait.Seconds(RotateDelay);
        }

        _rotateImageSequence?.Kill();
        _rotateImageSequence = Scene.Tweens.PunchRotation(target, Punch, RotateDuration, RotateVibrato, RotateStrength);
        if (RotateDuration > 0f)
        {
            yield return Wait.Seconds(RotateDuration);
        }

        _rotateImageSequence.Kill(complete: true);
        target.LocalEulerAngles = Vector3.Zero;
        OnRotationEnded();
    }
}

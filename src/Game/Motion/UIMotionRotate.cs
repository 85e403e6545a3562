namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// A punch rotation that the pointer starts only while none is running, and that starts upright
/// each time the element is shown.
/// </summary>
public sealed class UIMotionRotate : PunchRotationMotion
{
    /// <summary>True from the start of a punch until it has ended or been reset.</summary>
    public bool rotating { get; private set; }

    public bool ResetRotateOnEnable { get; set; } = true;

    public override void ResetRotate()
    {
        base.ResetRotate();
        rotating = false;
    }

    public override void RotateImage()
    {
        StopSequence(SequenceId);
        ResetRotate();
        StartRotation();
    }

    protected override void OnEnable()
    {
        if (ResetRotateOnEnable)
        {
            ResetRotate();
        }
    }

    protected override void OnRotationStarted() => rotating = true;

    protected override void OnRotationEnded() => rotating = false;

    protected override void OnPointerEntered()
    {
        if (!rotating)
        {
            RotateImage();
        }
    }
}

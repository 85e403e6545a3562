namespace FlumboozleBirds.Game.Motion;

/// <summary>A punch rotation that every pointer enter starts again from where the element is.</summary>
public sealed class UIMotionPunchRotate : PunchRotationMotion
{
    public override void RotateImage()
    {
        StopSequence(SequenceId);
        StartRotation();
    }

    protected override void OnPointerEntered() => RotateImage();
}

using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// Fades an image to a colour and back: hidden for a moment, shown in its own colour, faded to the
/// target colour, held, and faded back.
/// </summary>
public sealed class UIMotionLerpColor : UIMotion
{
    public const string SequenceId = "IE_LerpColor";

    private bool _recorded;

    public UiImage? Target { get; set; }

    public Color TargetColor { get; set; }

    /// <summary>The image's colour on the first frame.</summary>
    public Color OriginalColor { get; private set; }

    public float LerpDuration { get; set; } = 0.5f;

    public float LerpDelay { get; set; }

    public bool ResetBeforeAnim { get; set; } = true;

    /// <summary>With <see cref="ResetBeforeAnim"/>: how long the image stays hidden first.</summary>
    public float ResetDelay { get; set; }

    public bool ResetAfterAnim { get; set; } = true;

    public bool TurnOffSpriteAfterAnim { get; set; }

    protected override string SequenceName => SequenceId;

    public void LerpColor() => Restart();

    protected override void OnStart() => Prepare();

    protected override bool Prepare()
    {
        if (Target is null)
        {
            return false;
        }

        if (!_recorded)
        {
            _recorded = true;
            OriginalColor = Target.Color;
        }

        return true;
    }

    protected override float BeginSteps()
    {
        if (!ResetBeforeAnim)
        {
            return 0f;
        }

        Target!.Enabled = false;
        return ResetDelay;
    }

    protected override void AfterResetWait()
    {
        if (ResetBeforeAnim)
        {
            Target!.Enabled = true;
            Target.Color = OriginalColor;
        }
    }

    protected override float StartDelay => LerpDelay;

    protected override float Go()
    {
        Current.Kill();
        SetCurrent(Scene.Tweens.ColorTo(Target!, TargetColor, LerpDuration).OnComplete(RaiseDestinationReached));
        return LerpDuration;
    }

    protected override void Finish()
    {
        var image = Target!;
        CompleteCurrent();
        if (ResetAfterAnim)
        {
            // Held for a fade's length, then faded back.
            SetCurrent(Scene.Tweens.ColorTo(image, OriginalColor, LerpDuration).SetDelay(LerpDuration).OnComplete(RaiseOriginReturned));
        }

        if (TurnOffSpriteAfterAnim)
        {
            image.Enabled = false;
        }
    }
}

using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Time;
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

    public Tween? LerpImageSequence => Current;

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

    protected override IEnumerator<Wait> Steps()
    {
        var image = Target!;
        if (ResetBeforeAnim)
        {
            image.Enabled = false;
            if (ResetDelay > 0f)
            {
                yield return Wait.Seconds(ResetDelay);
            }

            image.Enabled = true;
            image.Color = OriginalColor;
        }

        if (LerpDelay > 0f)
        {
            yield return Wait.Seconds(LerpDelay);
        }

        Current?.Kill();
        Current = Scene.Tweens.ColorTo(image, TargetColor, LerpDuration).OnComplete(RaiseDestinationReached);
        if (LerpDuration > 0f)
        {
            yield return Wait.Seconds(LerpDuration);
        }

        CompleteCurrent();
        if (ResetAfterAnim)
        {
            // Held for a fade's length, then faded back.
            Current = Scene.Tweens.ColorTo(image, OriginalColor, LerpDuration).SetDelay(LerpDuration).OnComplete(RaiseOriginReturned);
        }

        if (TurnOffSpriteAfterAnim)
        {
            image.Enabled = false;
        }
    }
}

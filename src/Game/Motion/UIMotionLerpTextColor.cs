using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Cosmetics;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// Fades a label from its own colour to a target colour and then ends it in its own colour again
/// or clear: a text that flashes a colour, a text that fades in and vanishes.
/// </summary>
public sealed class UIMotionLerpTextColor : UIMotion
{
    public const string SequenceId = "IE_LerpTextColor";

    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    private bool _recorded;

    public enum AnimEndColorTypes
    {
        Reset = 0,
        Transparent = 1,
    }

    public UiText? TargetText { get; set; }

    public Color TargetColor { get; set; }

    /// <summary>Makes the label clear on the first frame, until the fade shows it.</summary>
    public bool TransparentOnStart { get; set; }

    /// <summary>Without it the label only shows in its own colour for the fade's length.</summary>
    public bool CanLerpColor { get; set; } = true;

    /// <summary>The label's colour on the first frame.</summary>
    public Color OriginalColor { get; private set; }

    public float LerpDuration { get; set; } = 0.5f;

    public float LerpDelay { get; set; }

    public AnimEndColorTypes AnimeEndColorType { get; set; } = AnimEndColorTypes.Reset;

    protected override string SequenceName => SequenceId;

    public void LerpTextColor() => Restart();

    public void TestAnim() => Restart();

    /// <summary>Sets the end colour at once, with no notification.</summary>
    public void Reset(AnimEndColorTypes endColorType) => EndColor(endColorType, notify: false);

    /// <summary>The end of the fade: the end colour at once, then <see cref="UIMotion.OriginReturned"/>.</summary>
    public void OnEndAnimation() => EndColor(AnimeEndColorType, notify: true);

    protected override void OnStart() => Prepare();

    protected override bool Prepare()
    {
        if (TargetText is null)
        {
            return false;
        }

        if (!_recorded)
        {
            _recorded = true;
            OriginalColor = TargetText.Color;
            if (TransparentOnStart)
            {
                TargetText.Color = Clear;
            }
        }

        return true;
    }

    protected override float StartDelay => LerpDelay;

    protected override float Go()
    {
        var label = TargetText!;
        Current.Kill();
        label.Color = OriginalColor;
        if (CanLerpColor)
        {
            SetCurrent(Scene.Tweens.ColorTo(label, TargetColor, LerpDuration).OnComplete(RaiseDestinationReached));
        }

        return LerpDuration;
    }

    protected override void Finish()
    {
        CompleteCurrent();
        OnEndAnimation();
    }

    private void EndColor(AnimEndColorTypes endColorType, bool notify)
    {
        if (!Prepare())
        {
            return;
        }

        var end = endColorType == AnimEndColorTypes.Transparent ? ColorManager.Instance?.Black_Alpha0 ?? Clear : OriginalColor;
        Current.Kill();
        var tween = Scene.Tweens.ColorTo(TargetText!, end, 0f);
        if (notify)
        {
            tween.OnComplete(RaiseOriginReturned);
        }

        SetCurrent(tween);
        CompleteCurrent();
    }
}

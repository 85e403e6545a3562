/*
 * Steps a motion rig to chosen times and reads the colour, visibility and events of two fades, one
 * for images and one for texts. Times are measured from the rig's clock just before the animation
 * is started, as the rig may already have run. Both fades go from white to red, so the green
 * channel alone tells the progress.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Motion;

namespace FlumboozleBirds.Game.Tests.Motion;

public sealed class ColorMotionTests
{
    /// <summary>
    /// White and Red differ in green and blue only. Green is therefore one minus the progress: 1 at
    /// the start, 0.25 at three quarters, 0 on arrival.
    /// </summary>
    private static readonly Color Start = new(1f, 1f, 1f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    private readonly MotionRig _rig = new();

    /// <summary>
    /// The defaults: hidden for the reset delay (in whatever colour it had), shown in its own colour,
    /// faded (with the tweens' default ease, three quarters of the way at half time), held for a
    /// fade's length, faded back.
    /// </summary>
    [Theory]
    [InlineData(0.1875, false, 0f)]
    [InlineData(0.25, true, 1f)]
    [InlineData(0.5, true, 0.25f)]
    [InlineData(0.75, true, 0f)]
    [InlineData(1.0, true, 0f)]
    [InlineData(1.25, true, 0f)]
    [InlineData(1.5, true, 0.75f)]
    [InlineData(1.75, true, 1f)]
    public void The_image_fade_hides_shows_fades_holds_and_fades_back(double at, bool shown, float green)
    {
        // With a reset delay of 0.25 and fades of 0.5 seconds, the image appears at 0.25, arrives
        // at 0.75, is held until 1.25 and is back at 1.75. Half way, at 0.5, green is 0.25; on the
        // way back, at 1.5, it is 0.75.
        var (image, fade) = ImageFade();
        // The image is red when the animation starts, yet must be white at 0.25: the fade returns
        // to the colour it knew before, not to the one it finds at the start.
        image.Color = Red;
        var start = _rig.Time;

        fade.PlayAnimation();
        Assert.False(image.Enabled);
        Assert.Equal(Red, image.Color);
        _rig.RunTo(start + at);

        Assert.Equal(shown, image.Enabled);
        Assert.Equal(green, image.Color.G, 3);
    }

    [Fact]
    public void The_image_fade_tells_when_it_arrives_and_when_it_is_back_and_can_switch_the_image_off_at_the_end()
    {
        var (image, fade) = ImageFade();
        fade.TurnOffSpriteAfterAnim = true;
        var heard = new List<string>();
        // The handlers note the visibility at the moment of the event, which shows the order: the
        // image is still on when the arrival is told and off right after it, and it is off when
        // the return is told.
        fade.DestinationReached += () => heard.Add($"arrived {image.Enabled}");
        fade.OriginReturned += () => heard.Add($"returned {image.Enabled}");
        var start = _rig.Time;

        fade.PlayAnimation();
        _rig.RunTo(start + 0.75);
        Assert.Equal(["arrived True"], heard);
        Assert.False(image.Enabled);
        _rig.RunTo(start + 1.75);

        Assert.Equal(["arrived True", "returned False"], heard);
        Assert.Equal(Start, image.Color);
    }

    [Fact]
    public void Stopping_the_image_fade_half_way_keeps_its_colour()
    {
        var (image, fade) = ImageFade();
        var start = _rig.Time;
        fade.PlayAnimation();
        _rig.RunTo(start + 0.5);

        fade.StopAnimation();
        // Runs past 1.75, when the whole animation would have ended, so a fade that went on would
        // have changed the green of 0.25.
        _rig.RunTo(start + 2.0);

        Assert.Equal(0.25f, image.Color.G, 3);
    }

    [Theory]
    [InlineData(UIMotionLerpTextColor.AnimEndColorTypes.Reset, true, 1f)]
    [InlineData(UIMotionLerpTextColor.AnimEndColorTypes.Transparent, true, 0f)]
    [InlineData(UIMotionLerpTextColor.AnimEndColorTypes.Reset, false, 1f)]
    [InlineData(UIMotionLerpTextColor.AnimEndColorTypes.Transparent, false, 0f)]
    public void The_text_fade_shows_its_colour_fades_and_ends_in_its_end_colour(UIMotionLerpTextColor.AnimEndColorTypes end, bool canLerp, float endAlpha)
    {
        var label = Label();
        var fade = _rig.Add(label.SceneObject, new UIMotionLerpTextColor
        {
            TargetText = label,
            TargetColor = Red,
            TransparentOnStart = true,
            CanLerpColor = canLerp,
            LerpDelay = 0.25f,
            AnimeEndColorType = end,
        });
        var returned = 0;
        fade.OriginReturned += () => returned++;
        // TransparentOnStart has already worked here, before the fade is asked to run.
        Assert.Equal(0f, label.Color.A);
        var start = _rig.Time;

        fade.LerpTextColor();
        _rig.RunTo(start + 0.25);
        Assert.Equal(Start, label.Color);
        _rig.RunTo(start + 0.5);
        // Without lerping the colour stays white, but the timing is the same: the end still comes
        // at 0.75, after the delay of 0.25 and the fade's 0.5 seconds.
        Assert.Equal(canLerp ? 0.25f : 1f, label.Color.G, 3);
        // Shortly before the end nothing may have been told yet, which pins the event to 0.75
        // instead of merely some time before it.
        _rig.RunTo(start + 0.6875);
        Assert.Equal(0, returned);
        _rig.RunTo(start + 0.75);

        Assert.Equal(1, returned);
        Assert.Equal(endAlpha, label.Color.A);
        // One expected value serves both channels: Reset ends in white, with alpha and green 1,
        // and Transparent ends with both at 0.
        Assert.Equal(endAlpha, label.Color.G);
    }

    [Fact]
    public void Reset_sets_the_end_colour_at_once_without_telling_anyone()
    {
        var label = Label();
        var fade = _rig.Add(label.SceneObject, new UIMotionLerpTextColor { TargetText = label, TargetColor = Red });
        var returned = 0;
        fade.OriginReturned += () => returned++;

        // The rig is not advanced between these calls and the checks, so the colour must be set
        // within the call itself. White can be restored after Transparent, so the original colour
        // is kept apart from the label's current one.
        fade.Reset(UIMotionLerpTextColor.AnimEndColorTypes.Transparent);
        Assert.Equal(0f, label.Color.A);
        fade.Reset(UIMotionLerpTextColor.AnimEndColorTypes.Reset);

        Assert.Equal(Start, label.Color);
        Assert.Equal(0, returned);
    }

    /// <summary>
    /// The element brings its own UiImage. The reset delay is set here and the fade's duration is
    /// left at its default, on which the times in the tests depend.
    /// </summary>
    private (UiImage Image, UIMotionLerpColor Fade) ImageFade()
    {
        var element = _rig.Element();
        var image = element.GetComponent<UiImage>()!;
        var fade = _rig.Add(element, new UIMotionLerpColor { Target = image, TargetColor = Red, ResetDelay = 0.25f });
        return (image, fade);
    }

    private UiText Label()
    {
        var obj = _rig.Scene.CreateObject("label", _rig.Canvas);
        return obj.AddComponent(new UiText { Size = new Vector2(200f, 50f), Text = "100", Color = Start });
    }
}

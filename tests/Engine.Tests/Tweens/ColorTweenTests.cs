/*
 * Checks tweens of colours and of values reached through getter and setter delegates. Each test
 * creates tweens on a TweenRig, advances time and compares the value part way and at the end.
 * Linear easing is set so that the middle values are plain fractions of the way; those are
 * compared with Near, the end values exactly.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.Tests.Tweens;

public sealed class ColorTweenTests
{
    private readonly TweenRig _rig = new();

    [Fact]
    public void ColorTo_blends_every_channel()
    {
        var swatch = new Swatch { Color = new Color(1f, 0f, 0f, 1f) };
        _rig.Tweens.ColorTo(swatch, new Color(0f, 0f, 1f, 0.5f), 1f).SetEase(Ease.Linear);

        _rig.Settle();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), swatch.Color);
        _rig.Advance(0.25f);
        Near.Equal(new Color(0.75f, 0f, 0.25f, 0.875f), swatch.Color);
        _rig.Advance(0.75f);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), swatch.Color);
        Assert.False(_rig.Tweens.IsTweening(swatch));
    }

    [Fact]
    public void Fade_changes_only_the_alpha_so_it_can_run_beside_a_colour_tween()
    {
        var swatch = new Swatch { Color = new Color(1f, 1f, 1f, 1f) };
        _rig.Tweens.Fade(swatch, 0f, 1f).SetEase(Ease.Linear);
        // The setter reads the current colour on each call and replaces only red. Writing back a
        // colour captured at the start would undo the alpha that Fade has set.
        _rig.Tweens.To(swatch, () => swatch.Color.R, r => swatch.Color = swatch.Color with { R = r }, 0f, 0.5f).SetEase(Ease.Linear);

        _rig.Advance(0.25f);
        Near.Equal(new Color(0.5f, 1f, 1f, 0.75f), swatch.Color);
        _rig.Advance(0.75f);
        // Red finished after 0.5 s and must stay at 0 while the fade runs on to 1 s.
        Assert.Equal(new Color(0f, 1f, 1f, 0f), swatch.Color);
    }

    [Fact]
    public void ColorTo_and_Fade_tween_a_drawings_tint()
    {
        var obj = _rig.Scene.CreateObject("bird");
        var body = obj.AddComponent(new ShapeDrawing());
        var wing = obj.AddComponent(new ShapeDrawing());
        _rig.Tweens.ColorTo(body, Color.Black, 0.5f).SetEase(Ease.Linear);
        _rig.Tweens.Fade(wing, 0.5f, 0.5f).SetEase(Ease.Linear);

        _rig.Advance(0.25f);
        Near.Equal(new Color(0.5f, 0.5f, 0.5f), body.Tint);
        Near.Equal(new Color(1f, 1f, 1f, 0.75f), wing.Tint);
        Assert.True(_rig.Tweens.IsTweening(body));
        _rig.Advance(0.25f);
        Assert.Equal(Color.Black, body.Tint);
        Assert.Equal(Color.White.WithAlpha(0.5f), wing.Tint);
    }

    [Fact]
    public void The_generic_tweens_drive_any_float_vector_or_colour()
    {
        // A plain object is enough as the target: the delegates do the reading and writing, and
        // the object only identifies the tweens for KillTarget.
        var owner = new object();
        var number = 2f;
        var vector = Vector3.Zero;
        var color = Color.Clear;
        _rig.Tweens.To(owner, () => number, v => number = v, 6f, 1f).SetEase(Ease.Linear);
        _rig.Tweens.To(owner, () => vector, v => vector = v, new Vector3(4f, 8f, 12f), 1f).SetEase(Ease.Linear);
        _rig.Tweens.To(owner, () => color, v => color = v, Color.White, 1f).SetEase(Ease.Linear);

        _rig.Advance(0.5f);
        Near.Equal(4f, number);
        Near.Equal(new Vector3(2f, 4f, 6f), vector);
        Near.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), color);
        // All three tweens are only half done, so each still counts as killed.
        Assert.Equal(3, _rig.Tweens.KillTarget(owner));
    }
}

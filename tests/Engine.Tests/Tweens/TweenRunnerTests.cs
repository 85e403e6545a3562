/*
 * Pins down how the tween runner treats time, loops, endings and failures. Most tests move a
 * transform along one axis with a linear ease, advance the rig by sums of sixteenths and compare
 * the position with a value worked out by hand. Values in mid-flight are compared with a small
 * tolerance, while end values have to be exact. Other tests cover killing, destroyed targets,
 * throwing delegates and refused settings. Settings are chained right after a tween is made,
 * because its first tick starts it unless a delay holds it back.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.Tests.Tweens;

public sealed class TweenRunnerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no tween or clock time carries
    /// over between them.
    /// </summary>
    private readonly TweenRig _rig = new();

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        var t = _rig.NewTransform();
        var tween = _rig.Tweens.MoveX(t, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        _rig.Advance(0.25f);
        Assert.Equal(0f, t.Position.X);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsStarted);
        // Placed halfway through the delay, so a start value read when the tween was made would be
        // 0 and one read at the delay's end is 6.
        t.Position = new Vector3(6f, 0f, 0f); // moved by something else while the tween waits
        _rig.Advance(0.25f);
        Assert.True(tween.IsStarted);
        Assert.Equal(6f, t.Position.X);
        _rig.Advance(0.5f);
        // Halfway from 6 to 10 is 8; a start value of 0 would have given 5.
        Near.Equal(8f, t.Position.X);
        _rig.Advance(0.5f);
        Assert.Equal(10f, t.Position.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_recycled_tween_starts_fresh_and_a_kept_one_is_never_reused()
    {
        var t = _rig.NewTransform();
        var calls = 0;
        // Runs for 0.25 + 2 * 0.5 = 1.25 s, so the 1.5 s below end it and return it to the pool.
        var first = _rig.Tweens.MoveX(t, 10f, 0.5f).SetDelay(0.25f).SetLoops(2).OnComplete(() => calls++).SetRecyclable();
        var kept = _rig.Tweens.MoveY(t, 3f, 0.25f);
        _rig.Advance(1.5f);
        Assert.Equal(1, calls);

        var second = _rig.Tweens.MoveX(t, 20f, 0.5f).SetEase(Ease.Linear);
        var third = _rig.Tweens.MoveY(t, 6f, 0.5f);

        Assert.Same(first, second);
        Assert.NotSame(kept, third);
        Assert.Equal(0f, second.Delay);
        Assert.Equal(1, second.Loops);
        _rig.Advance(0.25f);
        Assert.True(second.IsStarted);
        // The first tween left X at 10, so halfway to 20 is 15. A leftover 0.25 s delay would
        // still show 10 here.
        Near.Equal(15f, t.Position.X);
        _rig.Advance(0.5f);
        Assert.True(second.IsComplete);
        // Still one call, although the reused object completed a second time: the old callback
        // went with the old use.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start()
    {
        var t = _rig.NewTransform();
        var tween = _rig.Tweens.MoveX(t, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);

        _rig.Advance(0.75f);
        Near.Equal(7.5f, t.Position.X);
        // At 1.25 s the second loop is a quarter done, which gives 2.5.
        _rig.Advance(0.5f);
        Near.Equal(2.5f, t.Position.X);
        _rig.Advance(1.5f);
        Near.Equal(7.5f, t.Position.X);
        Assert.True(tween.IsActive);
        _rig.Advance(0.25f);
        // The end of the last loop stays on 10 and does not wrap to 0 as the earlier ones do.
        Assert.Equal(10f, t.Position.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_an_even_count_ends_on_the_start()
    {
        var t = _rig.NewTransform(position: new Vector3(2f, 0f, 0f));
        // The range is 8, from 2 to 10. At 0.75 s X is 2 + 6 = 8, at 1.25 s it is 10 - 2 = 8 on
        // the way back, at 1.75 s it is 10 - 6 = 4, and at 2 s it is back on 2.
        var tween = _rig.Tweens.MoveX(t, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        _rig.Advance(0.75f);
        Near.Equal(8f, t.Position.X);
        _rig.Advance(0.5f);
        Near.Equal(8f, t.Position.X);
        _rig.Advance(0.5f);
        Near.Equal(4f, t.Position.X);
        _rig.Advance(0.25f);
        Assert.Equal(2f, t.Position.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Yoyo_plays_the_ease_backwards_on_the_way_back()
    {
        var t = _rig.NewTransform();
        _rig.Tweens.MoveX(t, 1f, 1f).SetEase(Ease.InQuad).SetLoops(3, LoopType.Yoyo);

        _rig.Advance(0.25f);
        // InQuad squares the progress: 0.25 * 0.25 = 0.0625. Easing the way back as a new forward
        // motion would give 1 - 0.5625 = 0.4375 at the next check instead.
        Near.Equal(0.0625f, t.Position.X);
        _rig.Advance(1.5f); // 0.75 into the backward loop: the forward value at 0.25
        Near.Equal(0.0625f, t.Position.X);
        // Time is now 3 s, the end of the third loop; an odd count ends on the target value.
        _rig.Advance(1.25f);
        Assert.Equal(1f, t.Position.X);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var t = _rig.NewTransform();
        var completed = 0;
        var tween = _rig.Tweens.MoveX(t, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed++);

        // 50.125 s are 100.25 loops of 0.5 s, so X is a quarter of 4. An error that built up with
        // each loop would show after so many.
        _rig.Advance(50.125f);
        Near.Equal(1f, t.Position.X);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);
        Assert.True(_rig.Tweens.IsTweening(t));
    }

    [Fact]
    public void Endless_yoyo_keeps_bouncing()
    {
        var t = _rig.NewTransform();
        _rig.Tweens.MoveX(t, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(Tween.Infinite, LoopType.Yoyo);

        // 20.25 loops: the 20 finished ones are an even number, so this one runs forward and X is
        // 1. Half a second later the 21st has finished, the motion runs backward and X is 4 - 1 =
        // 3.
        _rig.Advance(10.125f);
        Near.Equal(1f, t.Position.X);
        _rig.Advance(0.5f);
        Near.Equal(3f, t.Position.X);
    }

    [Fact]
    public void The_completion_callback_runs_once_at_the_true_end()
    {
        var t = _rig.NewTransform();
        var completed = 0;
        var tween = _rig.Tweens.MoveX(t, 1f, 0.25f).SetLoops(4, LoopType.Yoyo).OnComplete(() => completed++);

        // Four loops of 0.25 s end at 1 s. This stops one step short, after three loop ends that
        // must not count as completion.
        _rig.Advance(0.9375f);
        Assert.Equal(0, completed);
        _rig.Advance(TweenRig.Step);
        Assert.Equal(1, completed);
        _rig.Advance(1f);
        // Asking a finished tween to complete again must not repeat the callback.
        tween.Kill(complete: true);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_the_callback()
    {
        var t = _rig.NewTransform();
        var completed = 0;
        var tween = _rig.Tweens.MoveX(t, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        _rig.Advance(0.5f);
        tween.Kill();
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        // The extra second would carry a living tween to 10 and fire its callback. It also gives
        // the runner frames in which to drop the dead one.
        _rig.Advance(1f);
        Near.Equal(5f, t.Position.X);
        Assert.Equal(0, completed);
        Assert.False(_rig.Tweens.IsTweening(t));
        Assert.Equal(0, _rig.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_calls_back()
    {
        var t = _rig.NewTransform();
        var completed = 0;
        var tween = _rig.Tweens.MoveX(t, 10f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => completed++);

        _rig.Advance(0.5f);
        tween.Kill(complete: true);
        // Killed halfway through the first of three loops, it jumps to where the whole run would
        // end. With an odd number of yoyo loops that is the target value.
        Assert.Equal(10f, t.Position.X);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillTarget_kills_every_tween_of_that_target_only()
    {
        var a = _rig.NewTransform("a");
        var b = _rig.NewTransform("b");
        var swatch = new Swatch();
        var move = _rig.Tweens.MoveX(a, 10f, 1f);
        // Still in its delay when the target is killed. It has to be among the two counted, and
        // the scale must stay at one afterwards.
        var scale = _rig.Tweens.Scale(a, 2f, 1f).SetDelay(0.5f);
        var other = _rig.Tweens.MoveX(b, 10f, 1f);
        var fade = _rig.Tweens.Fade(swatch, 0f, 1f);

        _rig.Advance(0.25f);
        Assert.True(_rig.Tweens.IsTweening(a));
        Assert.Equal(2, _rig.Tweens.KillTarget(a));
        Assert.False(_rig.Tweens.IsTweening(a));
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.True(other.IsActive);
        Assert.True(fade.IsActive);

        // Any object can be a target, not just a transform; the swatch is found by the same call.
        Assert.Equal(1, _rig.Tweens.KillTarget(swatch));
        Assert.False(fade.IsActive);
        var alpha = swatch.Color.A;
        _rig.Advance(1f);
        Assert.Equal(alpha, swatch.Color.A);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(10f, b.Position.X);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_tweens_and_delays()
    {
        var t = _rig.NewTransform();
        _rig.Tweens.MoveX(t, 10f, 1f).SetEase(Ease.Linear);
        var delayed = _rig.Tweens.MoveY(t, 10f, 1f).SetDelay(0.5f);

        _rig.Advance(0.25f);
        _rig.Scene.Clock.TimeScale = 0f;
        // Five seconds of frames pass without game time. The delayed tween has used 0.25 s of its
        // wait before the freeze and needs just the other 0.25 s after it.
        _rig.Advance(5f);
        Near.Equal(2.5f, t.Position.X);
        Assert.False(delayed.IsStarted);
        _rig.Scene.Clock.TimeScale = 1f;
        _rig.Advance(0.25f);
        Near.Equal(5f, t.Position.X);
        Assert.True(delayed.IsStarted);
    }

    [Fact]
    public void A_tween_follows_a_slowed_clock()
    {
        var t = _rig.NewTransform();
        _rig.Tweens.MoveX(t, 10f, 1f).SetEase(Ease.Linear);

        _rig.Scene.Clock.TimeScale = 0.5f;
        // Sixteen frames at half speed give 0.5 s of game time, hence half the way.
        _rig.Advance(1f);
        Near.Equal(5f, t.Position.X);
    }

    [Fact]
    public void The_value_is_computed_from_the_clock_so_uneven_frames_land_exactly()
    {
        var t = _rig.NewTransform();
        var start = _rig.Scene.Clock.Time;
        var tween = _rig.Tweens.MoveX(t, 10f, 1f).SetEase(Ease.OutQuad);
        // The steps are uneven and add up to 0.809 s, so the loop below starts the list again
        // before the second is over. They go straight to Scene.Frame, as Advance accepts only
        // multiples of its step.
        float[] steps = [0.0931f, 0.0017f, 0.05f, 0.1f, 0.0333f, 0.0667f, 0.01f, 0.099f, 0.07f, 0.0123f, 0.09f, 0.1f, 0.0829f];

        for (var i = 0; _rig.Scene.Clock.Time - start < 1d; i++)
        {
            Assert.True(tween.IsActive);
            _rig.Scene.Frame(steps[i % steps.Length]);
            // The tween lasts 1 s, so the elapsed time is its progress. Comparing with the ease at
            // that clock time in each frame would reveal any drift from summing the steps.
            var progress = (float)(_rig.Scene.Clock.Time - start);
            Near.Equal(progress >= 1f ? 10f : 10f * Eases.Evaluate(Ease.OutQuad, progress), t.Position.X);
        }

        // Guards the test itself: the exact 10 below is of interest only if the last frame went
        // past the end.
        Assert.True(_rig.Scene.Clock.Time - start > 1d, "The last frame should overshoot the end.");
        Assert.Equal(10f, t.Position.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_calling_back()
    {
        var t = _rig.NewTransform();
        // Only the parent is destroyed below, so the child's move and the fade on the child's
        // component must end through the hierarchy.
        var child = _rig.Scene.CreateObject("child", t.SceneObject).Transform;
        var drawing = child.SceneObject.AddComponent(new ShapeDrawing());
        var completed = 0;
        var move = _rig.Tweens.MoveX(t, 10f, 1f).OnComplete(() => completed++);
        var childMove = _rig.Tweens.LocalMoveY(child, 10f, 1f).OnComplete(() => completed++);
        var tint = _rig.Tweens.Fade(drawing, 0f, 1f).OnComplete(() => completed++);

        _rig.Advance(0.25f);
        t.SceneObject.Destroy();
        _rig.Advance(TweenRig.Step);
        _rig.Advance(1f);
        Assert.False(move.IsActive);
        Assert.False(childMove.IsActive);
        Assert.False(tint.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0, _rig.Tweens.ActiveCount);
        // The tweens have to stop quietly; one that failed on a destroyed object would leave a
        // logged error.
        Assert.Empty(_rig.Errors);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("transform")]
    [InlineData("plain value")]
    public void A_value_tween_stops_when_the_object_its_target_belongs_to_is_destroyed(string target)
    {
        var obj = _rig.NewTransform().SceneObject;
        var drawing = obj.AddComponent(new ShapeDrawing());
        object subject = target switch
        {
            "object" => obj,
            "component" => drawing,
            "transform" => obj.Transform,
            _ => new object(),
        };
        var value = 0f;
        // Getter and setter touch nothing but a local variable, so they would go on working after
        // the destruction. Only the subject can tell the runner to stop.
        var tween = _rig.Tweens.To(subject, () => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);

        _rig.Advance(0.25f);
        obj.Destroy();
        _rig.Advance(TweenRig.Step);
        // Read one frame after the destruction, when the stop has had time to take effect, so that
        // the later comparison shows whether anything still moves.
        var atDestroy = value;
        _rig.Advance(0.5f);

        // A plain object belongs to no scene object, so nothing stops its tween.
        if (target == "plain value")
        {
            Assert.True(tween.IsActive);
            Assert.True(value > atDestroy);
        }
        else
        {
            Assert.False(tween.IsActive);
            Assert.Equal(atDestroy, value);
        }
    }

    [Fact]
    public void A_tween_made_for_an_object_already_destroyed_never_touches_it()
    {
        var t = _rig.NewTransform(position: new Vector3(5f, 0f, 0f));
        t.SceneObject.Destroy();
        // Runs a frame before the tween is made, so that the destruction has been dealt with and
        // not merely asked for.
        _rig.Settle();

        var completed = false;
        var tween = _rig.Tweens.MoveX(t, 20f, 0.5f).OnComplete(() => completed = true);
        _rig.Advance(1f);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(5f, t.Position.X);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_carry_on()
    {
        var a = _rig.NewTransform("a");
        var b = _rig.NewTransform("b");
        var bDone = false;
        // Completes in the same frame as the tween made after it, so an exception that escaped
        // would cost the second one its end and its callback.
        var failing = _rig.Tweens.MoveX(a, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        _rig.Tweens.MoveX(b, 1f, 0.5f).OnComplete(() => bDone = true);

        _rig.Advance(0.5f);
        Assert.True(failing.IsComplete);
        Assert.True(bDone);
        Assert.Equal(1f, b.Position.X);
        Assert.Contains(_rig.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_failing_setter_kills_only_its_own_tween()
    {
        var t = _rig.NewTransform();
        var broken = _rig.Tweens.To(t, () => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
        // Shares the target with the broken tween, which shows that a failure ends one tween and
        // not all those of its target.
        var fine = _rig.Tweens.MoveX(t, 1f, 1f);

        _rig.Advance(0.5f);
        Assert.False(broken.IsActive);
        Assert.True(fine.IsActive);
        // Eight frames have run but there is one entry: the broken tween is not ticked again after
        // its first failure.
        Assert.Single(_rig.Errors, e => e.Contains("setter"));
        _rig.Advance(0.5f);
        Assert.True(fine.IsComplete);
    }

    [Fact]
    public void A_tween_started_from_a_completion_callback_begins_on_the_end_value()
    {
        var t = _rig.NewTransform();
        Tween? second = null;
        // The callback makes its tween in the middle of a tick. That tween starts in the same
        // frame, reads 4 as its start value, and so loses no time: 2 after 0.25 s and 0 after 0.5
        // s.
        _rig.Tweens.MoveX(t, 4f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => second = _rig.Tweens.MoveX(t, 0f, 0.5f).SetEase(Ease.Linear));

        _rig.Advance(0.5f);
        Assert.NotNull(second);
        Assert.True(second.IsStarted);
        Assert.Equal(4f, t.Position.X);
        _rig.Advance(0.25f);
        Near.Equal(2f, t.Position.X);
        _rig.Advance(0.25f);
        Assert.Equal(0f, t.Position.X);
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_the_first_tick()
    {
        var t = _rig.NewTransform();
        var completed = 0;
        // Loops of no length could repeat forever within one tick, so even an endless count has to
        // land once and complete.
        _rig.Tweens.MoveX(t, 3f, 0f).SetLoops(-1).OnComplete(() => completed++);

        _rig.Settle();
        Assert.Equal(3f, t.Position.X);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        var t = _rig.NewTransform();
        // A negative or NaN duration is refused as the tween is made, before it can reach the
        // runner.
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Tweens.MoveX(t, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Tweens.MoveX(t, 1f, float.NaN));
        var tween = _rig.Tweens.MoveX(t, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.1f));
        _rig.Settle();
        // The value itself is valid, but the frame above has started the tween. A delay can no
        // longer apply, hence the other exception type.
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
    }

    [Fact]
    public void Finished_tweens_are_dropped()
    {
        var t = _rig.NewTransform();
        for (var i = 0; i < 5; i++)
        {
            // All five move the same axis of the same transform and still count separately: a new
            // tween does not replace an older one.
            _rig.Tweens.MoveX(t, i, 0.25f);
        }

        Assert.Equal(5, _rig.Tweens.ActiveCount);
        _rig.Advance(0.25f);
        Assert.Equal(0, _rig.Tweens.ActiveCount);
        Assert.False(_rig.Tweens.IsTweening(t));
    }
}

/*
 * Checks what a handle can still do once the pooled tween object behind it has ended or gone on to
 * other work. The first two tests take a handle, end its tween and then use the handle again,
 * advancing the rig where the runner needs frames to retire the tween. The last test checks that
 * transform tweens reserved up front can start in a burst without allocating.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Tweens;
using static FlumboozleBirds.Engine.Tests.Tweens.TweenRig;

namespace FlumboozleBirds.Engine.Tests.Tweens;

/// <summary>A handle reaches its own tween only: once a recyclable tween has ended and its object runs another, the handle is spent.</summary>
public sealed class TweenHandleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_handle_of_an_ended_recyclable_tween_leaves_the_tween_its_object_runs_next_alone(bool killedBeforeItsEnd)
    {
        var rig = new TweenRig();
        var first = rig.NewTransform("first");
        var tween = rig.Tweens.Move(first, new Vector3(10f, 0f, 0f), 0.5f).SetRecyclable();
        var handle = tween.Handle();
        Assert.True(handle.IsActive);
        if (killedBeforeItsEnd)
        {
            rig.Tweens.KillTarget(first);
        }

        rig.Advance(1f);
        Assert.False(handle.IsActive);

        var second = rig.NewTransform("second");
        var next = rig.Tweens.Move(second, new Vector3(0f, 8f, 0f), 1f).SetEase(Ease.Linear).SetRecyclable();
        // The rest of the test has meaning only if the pool handed out the very same object.
        Assert.Same(tween, next);
        // If the spent handle still reached the object, this would throw second to Y = 8 and end
        // its tween.
        handle.Kill(complete: true);
        Assert.True(next.IsActive);
        rig.Advance(0.5f);

        // Half of a linear 1 s move to 8 is 4, so the kill left the motion alone.
        Assert.Equal(4f, second.Position.Y, 3);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void A_handle_kills_its_running_tween_and_the_default_handle_does_nothing()
    {
        var rig = new TweenRig();
        var thing = rig.NewTransform();
        var handle = rig.Tweens.Move(thing, new Vector3(10f, 0f, 0f), 1f).SetRecyclable().Handle();
        rig.Advance(0.5f);

        handle.Kill(complete: true);
        default(TweenHandle).Kill();

        Assert.Equal(10f, thing.Position.X, 3);
        Assert.False(handle.IsActive);
        Assert.False(default(TweenHandle).IsActive);
    }

    [Fact]
    public void Reserved_move_turn_and_scale_tweens_make_their_first_burst_without_allocating()
    {
        var rig = new TweenRig();
        var things = Enumerable.Range(0, 50).Select(i => rig.NewTransform($"t{i}")).ToArray();
        // Three tweens for each of 50 objects make 150, reserved before the counter is read so
        // that their allocation falls outside the measurement. The callback is built early for the
        // same reason.
        rig.Tweens.ReserveTransformTweens(3 * things.Length);
        Action done = () => { };
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var thing in things)
        {
            rig.Tweens.LocalMove(thing, Vector3.One, 0.5f).OnComplete(done).SetRecyclable();
            rig.Tweens.LocalRotate(thing, Vector3.UnitZ, 0.5f).SetRecyclable();
            rig.Tweens.Scale(thing, 2f, 0.5f).SetRecyclable();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(3 * things.Length, rig.Tweens.ActiveCount);
        rig.Advance(1f);
        Assert.All(things, t => Assert.Equal(new Vector3(2f), t.LocalScale));
        Assert.Equal(0, rig.Tweens.ActiveCount);
    }
}

/*
 * Measures the managed memory taken on the test thread while tweens run, and demands exactly zero
 * bytes. One test keeps a hundred endless tweens going, the other keeps ending recyclable ones and
 * making them again. Both play some unmeasured frames first, then read the thread's allocation
 * counter before and after a second loop. Frame drives only the clock and the runner, in that
 * order, so that the tick sees the new time.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.Tests.Tweens;

public sealed class TweenAllocationTests
{
    [Fact]
    public void A_hundred_running_tweens_allocate_nothing_per_frame()
    {
        var rig = new TweenRig();
        var swatch = new Swatch();
        for (var i = 0; i < 10; i++)
        {
            var t = rig.NewTransform($"t{i}");
            var drawing = t.SceneObject.AddComponent(new ShapeDrawing());
            rig.Tweens.Move(t, new Vector3(i, 1f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
            rig.Tweens.LocalMoveX(t, 5f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1);
            rig.Tweens.Jump(t, new Vector3(1f, 2f, 0f), 1f, 3, 0.9f).SetLoops(-1);
            rig.Tweens.Scale(t, 2f, 0.6f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo);
            rig.Tweens.Rotate(t, new Vector3(0f, 0f, 90f), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1);
            rig.Tweens.PunchScale(t, new Vector3(0.2f), 0.5f).SetLoops(-1);
            rig.Tweens.PunchRotation(t, new Vector3(0f, 0f, 15f), 0.5f).SetLoops(-1);
            rig.Tweens.Shake(t, 0.4f, 0.3f, random: rig.Scene.Random).SetLoops(-1);
            rig.Tweens.Fade(drawing, 0f, 1f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.1f);
            rig.Tweens.ColorTo(swatch, Color.Black, 1.3f).SetLoops(-1).OnComplete(() => { });
        }

        Assert.Equal(100, rig.Tweens.ActiveCount);
        // Half a second passes here, which takes the fades past their 0.1 s delay, so the cost of
        // starting is not counted below.
        for (var i = 0; i < 30; i++)
        {
            Frame(rig);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // These 2 s exceed the longest loop of 1.3 s, so each tween wraps at least once while
        // measured.
        for (var i = 0; i < 120; i++)
        {
            Frame(rig);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(100, rig.Tweens.ActiveCount);
    }

    [Fact]
    public void Recyclable_tweens_made_again_and_again_allocate_nothing()
    {
        var rig = new TweenRig();
        var targets = new Transform[8];
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = rig.NewTransform($"t{i}");
        }

        var completed = 0;
        // One delegate serves all legs; a capturing lambda built for each leg would itself
        // allocate and spoil the zero.
        Action onComplete = () => completed++;
        void Flights(int frame)
        {
            // A new leg whenever the last one ended, as enemy flights do.
            var t = targets[frame % targets.Length];
            if (!rig.Tweens.IsTweening(t))
            {
                rig.Tweens.LocalMoveX(t, frame % 2 == 0 ? 5f : -5f, 0.2f).SetEase(Ease.InOutQuad).OnComplete(onComplete).SetRecyclable();
            }
        }

        for (var i = 0; i < 120; i++)
        {
            Flights(i);
            Frame(rig);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 120; i < 600; i++)
        {
            Flights(i);
            Frame(rig);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // A target is visited every 8 frames and a 0.2 s leg takes about 12, so it gets a new leg
        // on every second visit: 600 / 16 * 8 is roughly 300 completions.
        Assert.True(completed > 100);
    }

    private static void Frame(TweenRig rig)
    {
        rig.Scene.Clock.BeginFrame(1f / 60f);
        rig.Tweens.Tick();
    }
}

/*
 * Holds the motions to zero heap allocation while they run and when they are replayed. Each test
 * builds a MotionRig, runs everything once as a warm-up so that first-use allocations are already
 * paid, then reads GC.GetAllocatedBytesForCurrentThread before and after a measured stretch and
 * expects no difference. That counter covers just the calling thread, so the measured work has to
 * stay on the thread that takes both readings.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Motion;

namespace FlumboozleBirds.Game.Tests.Motion;

/// <summary>
/// xunit does not run the tests of one collection in parallel with each other, so classes that
/// share this collection name take their measurements in turn.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class MotionAllocationTests
{
    [Fact]
    public void Eight_running_motions_and_the_watchers_allocate_nothing_per_frame()
    {
        var rig = new MotionRig();
        var offset = new Vector3(50f, 0f, 0f);
        var jumper = rig.Element("jump");
        var jump = rig.Add(jumper, new UIMotionJump { AnimTarget = jumper, TargetPositionType = UIMotionJump.TargetPositionTypes.OffsetOriginalPosition, OffsetOriginalPosition = offset, GoBackAfterAnim = true, IsLoop = true });
        var mover = rig.Element("move");
        var move = rig.Add(mover, new UIMotionLerpPosition { AnimTarget = mover, TargetPositionType = UIMotionLerpPosition.TargetPositionTypes.OffsetOriginalPosition, OffsetOriginalPosition = offset, GoBackAfterAnim = true, IsLoop = true });
        var scaler = rig.Element("scale");
        var scale = rig.Add(scaler, new UIMotionScale { AnimTarget = scaler, TargetScaleType = UIMotionScale.TargetScaleTypes.OffsetOriginalScale, OffsetOriginalScale = Vector3.One, GoBackAfterAnim = true, IsLoop = true });
        var faded = rig.Element("fade");
        // The two fades last 10 s because the frames below add up to 150 / 16 = 9.375 s: a shorter
        // fade would have ended before the tweens are counted.
        var fade = rig.Add(faded, new UIMotionLerpColor { Target = faded.GetComponent<UiImage>(), TargetColor = Color.Black, LerpDuration = 10f });
        var label = rig.Scene.CreateObject("label", rig.Canvas).AddComponent(new UiText { Size = new Vector2(200f, 50f), Text = "7" });
        var textFade = rig.Add(label.SceneObject, new UIMotionLerpTextColor { TargetText = label, TargetColor = Color.Black, LerpDuration = 10f });
        var rotated = rig.Element("rotate");
        var rotate = rig.Add(rotated, new UIMotionRotate { Target = rotated });
        var punched = rig.Element("punch");
        var punch = rig.Add(punched, new UIMotionPunchRotate { Target = punched });
        var shaken = rig.Element("shake");
        var shake = rig.Add(shaken, new UIMotionShake { Target = shaken });
        rig.Add(label.SceneObject, new TextChangeMotion { Text = label, Motion = scale });
        rig.Add(rotated, new PointerEnterMotion { Motion = move });

        jump.PlayAnimation();
        move.PlayAnimation();
        scale.PlayAnimation();
        fade.PlayAnimation();
        textFade.LerpTextColor();
        rotate.RotateImage();
        punch.RotateImage();
        shake.ShakeImage();

        // Into the looping ways back, and the pointer resting on an element.
        rig.Host.Input.MovePointer(new Vector2(500f, 500f));
        rig.Host.RunFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.RunFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One live tween for each of the eight motions started above. Without this check the zero
        // bytes could come from motions that had already stopped.
        Assert.Equal(8, rig.Scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("move")]
    [InlineData("scale")]
    public void Playing_a_motion_again_and_again_allocates_nothing(string kind)
    {
        var rig = new MotionRig();
        var (motion, _) = MovingMotionTimingTests.Build(rig, kind, MovingMotionTimingTests.After.GoBack, 0.25f, 0.5f);
        // Covers a replay in mid-run and a stop after the end. Ten frames are 0.625 s, past the
        // 0.25 s delay and into the 0.5 s run; the next 30 are 1.875 s, enough for delay, way out
        // and way back (1.25 s).
        void Round()
        {
            motion.PlayAnimation();
            rig.Host.RunFrames(10);
            motion.PlayAnimation();
            rig.Host.RunFrames(30);
            motion.StopAnimation();
            rig.Host.RunFrames(2);
        }

        // The unmeasured first round pays for whatever is created once and reused afterwards.
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_colour_motions_played_again_and_again_allocate_nothing()
    {
        var rig = new MotionRig();
        var faded = rig.Element("fade");
        var fade = rig.Add(faded, new UIMotionLerpColor { Target = faded.GetComponent<UiImage>(), TargetColor = Color.Black, LerpDuration = 0.5f, ResetDelay = 0.125f });
        var label = rig.Scene.CreateObject("label", rig.Canvas).AddComponent(new UiText { Size = new Vector2(200f, 50f), Text = "7" });
        var textFade = rig.Add(label.SceneObject, new UIMotionLerpTextColor { TargetText = label, TargetColor = Color.Black, LerpDuration = 0.5f });
        // Thirty frames are 1.875 s, longer than the 0.5 s lerps and the 0.125 s reset delay
        // together, so each round starts with both fades finished.
        void Round()
        {
            fade.PlayAnimation();
            textFade.LerpTextColor();
            rig.Host.RunFrames(30);
        }

        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

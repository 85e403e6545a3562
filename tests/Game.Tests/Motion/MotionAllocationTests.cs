using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Motion;

namespace FlumboozleBirds.Game.Tests.Motion;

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
        Assert.Equal(8, rig.Scene.Tweens.ActiveCount);
    }
}

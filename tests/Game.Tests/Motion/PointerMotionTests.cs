/*
 * Tests the motions that start from something the user or the scene does: the pointer entering an
 * element, or a label showing a new text. Hover and Leave move the rig's pointer and run one frame
 * so that the event is delivered, which means the clock is a step further after each call. Button
 * and Rotating build the element under test on a MotionRig that is new for each case. Restarts are
 * told from ignored enters by checking whether a motion is still running when its first play would
 * have ended.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Motion;

namespace FlumboozleBirds.Game.Tests.Motion;

/// <summary>The motions the pointer starts by entering their element.</summary>
public sealed class PointerMotionTests
{
    /// <summary>
    /// An enter needs the pointer to come from outside, so tests go here between two hovers. The
    /// point must stay clear of the button under test.
    /// </summary>
    private static readonly Vector2 Outside = new(500f, 500f);

    private readonly MotionRig _rig = new();

    [Fact]
    public void The_rotate_ignores_an_enter_while_it_rotates_and_takes_one_after()
    {
        var (button, rotate) = Rotating(new UIMotionRotate { RotateDuration = 1f, RotateVibrato = 2 });

        Hover(button);
        var start = _rig.Time;
        Assert.True(rotate.rotating);
        _rig.RunTo(start + 0.5);
        Leave();
        // This second enter comes at about 0.625 s, after the two frames of Leave and Hover. A
        // restart would keep the motion rotating until about 1.625 s, past the check at 1.0.
        Hover(button);
        _rig.RunTo(start + 1.0);

        // Not restarted at 0.5 s: the punch is over at 1 s and the element upright.
        Assert.False(rotate.rotating);
        Assert.Equal(Vector3.Zero, button.Transform.LocalEulerAngles);

        Leave();
        Hover(button);
        Assert.True(rotate.rotating);
    }

    [Fact]
    public void The_punch_rotate_starts_again_on_every_enter()
    {
        var (button, punch) = Rotating(new UIMotionPunchRotate { RotateDuration = 1f, RotateVibrato = 2 });

        Hover(button);
        var start = _rig.Time;
        _rig.RunTo(start + 0.5);
        Leave();
        Hover(button);
        _rig.RunTo(start + 1.0);

        // The first play alone would be over by now; the one begun by the second enter at about
        // 0.625 s runs until about 1.625 s, which is why the end is checked at 1.75.
        Assert.True(punch.IsSequenceRunning(PunchRotationMotion.SequenceId));
        Assert.NotEqual(0f, button.Transform.LocalEulerAngles.Z);
        _rig.RunTo(start + 1.75);
        Assert.False(punch.IsSequenceRunning(PunchRotationMotion.SequenceId));
        Assert.Equal(Vector3.Zero, button.Transform.LocalEulerAngles);
    }

    [Fact]
    public void The_rotate_waits_its_delay_and_stands_upright_again_when_shown()
    {
        var (button, rotate) = Rotating(new UIMotionRotate { RotateDuration = 1f, RotateDelay = 0.25f });
        var start = _rig.Time;

        rotate.RotateImage();
        _rig.RunTo(start + 0.25);
        // The delay has only just run out here, so the punch is at its very beginning; two frames
        // later it must have turned the element.
        Assert.Equal(0f, button.Transform.LocalEulerAngles.Z);
        _rig.RunTo(start + 0.375);
        Assert.NotEqual(0f, button.Transform.LocalEulerAngles.Z);

        button.SceneObject.SetActive(false);
        // Hiding and showing has to clear both the flag and the angle by itself, as no frame runs
        // before the assertions.
        button.SceneObject.SetActive(true);

        Assert.False(rotate.rotating);
        Assert.Equal(Vector3.Zero, button.Transform.LocalEulerAngles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shake_starts_on_enter_only_when_allowed_and_slides_back_to_its_start(bool allowed)
    {
        var button = Button(new Vector3(10f, 20f, 0f));
        var shake = _rig.Add(button.SceneObject, new UIMotionShake
        {
            Target = button.SceneObject,
            CanInvokeIPointerHandlers = allowed,
            ShakeDuration = 0.5f,
            ShakeStrength = new Vector3(20f, 20f, 0f),
        });
        var start = _rig.Time;

        Hover(button);
        _rig.RunTo(start + 0.25);
        // Half-way through the 0.5 s shake the element is off its place exactly when the pointer
        // was allowed to start it.
        Assert.Equal(allowed, button.Transform.LocalPosition != new Vector3(10f, 20f, 0f));

        // Moved away meanwhile, under a still pointer: the slide after the shake brings it to where
        // it started, and its slipping out from under the pointer and back starts no new shake.
        button.Transform.LocalPosition += new Vector3(30f, 0f, 0f);
        // Called directly, this shakes in both cases: the switch for pointer handlers does not
        // hold back a call from code.
        shake.ShakeImage();
        // RunTo asserts the time it reaches, so ReturnDuration has to be a multiple of the rig's
        // step for this line to pass.
        _rig.RunTo(_rig.Time + 0.5 + UIMotionShake.ReturnDuration);

        Assert.Equal(new Vector3(10f, 20f, 0f), button.Transform.LocalPosition);
    }

    [Fact]
    public void A_hover_motion_plays_on_enter_and_the_button_still_clicks_while_it_plays()
    {
        var button = Button(Vector3.Zero);
        // Out and back take 0.25 s each, 8 frames in all, which leaves room for the hover, one
        // more frame and the click while the bump is still running.
        var bump = new UIMotionScale
        {
            AnimTarget = button.SceneObject,
            TargetScaleType = UIMotionScale.TargetScaleTypes.OffsetOriginalScale,
            OffsetOriginalScale = new Vector3(0.1f, 0.1f, 0f),
            AnimDuration = 0.25f,
            GoBackAfterAnim = true,
        };
        _rig.Add(button.SceneObject, bump);
        _rig.Add(button.SceneObject, new PointerEnterMotion { Motion = bump });
        var clicks = 0;
        button.Clicked += () => clicks++;

        Hover(button);
        _rig.Host.RunFrame();
        Assert.True(button.Transform.LocalScale.X > 1f);
        _rig.Host.Click(button);

        Assert.Equal(1, clicks);
        Assert.True(bump.IsSequenceRunning(UIMotionScale.SequenceId));
    }

    [Fact]
    public void A_text_change_motion_plays_when_the_text_shows_a_new_value_but_not_for_the_first_it_sees()
    {
        var label = _rig.Scene.CreateObject("amount", _rig.Canvas).AddComponent(new UiText { Size = new Vector2(200f, 50f), Text = "0" });
        var plays = new CountingMotion();
        _rig.Add(label.SceneObject, new TextChangeMotion { Text = label, Motion = plays });
        _rig.Host.RunFrames(3);
        Assert.Equal(0, plays.Count);

        label.Text = "120";
        _rig.Host.RunFrames(3);
        // Assigning the text it already shows must not count as a change, so the total stays at 1
        // after these frames.
        label.Text = "120";
        _rig.Host.RunFrames(3);
        Assert.Equal(1, plays.Count);

        // Changed while hidden: it plays when it is seen again.
        label.SceneObject.SetActive(false);
        label.Text = "240";
        _rig.Host.RunFrames(3);
        Assert.Equal(1, plays.Count);
        label.SceneObject.SetActive(true);
        // One frame after being shown is enough for the watcher to notice that "240" differs from
        // the "120" it saw last.
        _rig.Host.RunFrame();
        Assert.Equal(2, plays.Count);
    }

    private (UiButton Button, T Motion) Rotating<T>(T motion) where T : PunchRotationMotion
    {
        var button = Button(Vector3.Zero);
        // Set before the motion is added, because Add runs its first frame and the target has to
        // be there by then.
        motion.Target = button.SceneObject;
        return (button, _rig.Add(button.SceneObject, motion));
    }

    private UiButton Button(Vector3 localPosition)
    {
        var obj = _rig.Element("button", localPosition);
        return obj.AddComponent(new UiButton());
    }

    /// <summary>
    /// The centre is read at the moment of the call, so an element that has moved is still hit. The
    /// frame is what delivers the enter.
    /// </summary>
    private void Hover(UiElement element)
    {
        _rig.Host.Input.MovePointer(element.Rect.Center);
        _rig.Host.RunFrame();
    }

    private void Leave()
    {
        _rig.Host.Input.MovePointer(Outside);
        _rig.Host.RunFrame();
    }

    /// <summary>
    /// Counts plays without making a tween, so the text test depends on the watcher alone.
    /// </summary>
    private sealed class CountingMotion : IUiMotion
    {
        public int Count { get; private set; }

        public void PlayAnimation() => Count++;

        public void StopAnimation()
        {
        }
    }
}

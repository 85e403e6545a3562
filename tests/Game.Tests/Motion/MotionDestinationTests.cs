/*
 * Checks which end point the jump, move and scale motions choose for each kind of target, and
 * which start they remember. A test places an element under the rig's canvas, adds a configured
 * motion through MotionRig.Add, which also runs its first frame, plays it and steps the clock with
 * RunTo to compare positions or scales. The canvas stands at (5, 7), so a motion that mixed up
 * local and world space would miss by that amount. Later tests cover a missing target, the image
 * being switched on and off, and playing on enable.
 */
using System.Numerics;
using FlumboozleBirds.Game.Motion;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Tests.Motion;

/// <summary>Where the moving motions go, and what they record before they go.</summary>
public sealed class MotionDestinationTests
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so no scene, clock or error
    /// log carries over from one case to the next.
    /// </summary>
    private readonly MotionRig _rig = new();

    [Fact]
    public void From_position_the_jump_sets_off_from_the_offset_at_once_and_lands_where_the_element_was()
    {
        var element = _rig.Element(localPosition: new Vector3(10f, 20f, 0f));
        var jump = _rig.Add(element, new UIMotionJump
        {
            AnimTarget = element,
            TargetPositionType = UIMotionJump.TargetPositionTypes.FromPosition,
            TargetFromPosition = new Vector3(0f, -300f, 0f),
            JumpPower = 40f,
            AnimDuration = 0.5f,
        });

        // With no delay set, the offset is applied inside the call: 20 - 300 = -280. No frame runs
        // before the next two assertions.
        jump.PlayAnimation();
        Assert.Equal(new Vector3(10f, -280f, 0f), element.Transform.LocalPosition);
        Assert.Equal(new Vector3(10f, 20f, 0f), jump.ResultPosition);
        _rig.RunTo(_rig.Time + 0.25);
        // Half-way along, the straight line from -280 to 20 is at -130, and the jump's arc adds
        // its full power of 40 there.
        Assert.Equal(-130f + 40f, element.Transform.LocalPosition.Y, 3);
        _rig.RunTo(_rig.Time + 0.25);
        Assert.Equal(new Vector3(10f, 20f, 0f), element.Transform.LocalPosition);
    }

    /// <summary>
    /// The expected x and y are the element's start in the given space: local (10, 20), or world
    /// (10 + 5, 20 + 7) = (15, 27) under the canvas.
    /// </summary>
    [Theory]
    [InlineData(PositionTypes.LocalPosition, 10f, 20f)]
    [InlineData(PositionTypes.Position, 15f, 27f)]
    public void From_position_the_move_returns_to_where_the_element_was_in_its_own_space(PositionTypes space, float x, float y)
    {
        var element = _rig.Element(localPosition: new Vector3(10f, 20f, 0f));
        var move = _rig.Add(element, new UIMotionLerpPosition
        {
            AnimTarget = element,
            AnimPositionType = space,
            TargetPositionType = UIMotionLerpPosition.TargetPositionTypes.FromPosition,
            TargetFromPosition = new Vector3(200f, 0f, 0f),
            LerpDuration = 0.5f,
        });

        move.PlayAnimation();
        Assert.Equal(new Vector3(x + 200f, y, 0f), space == PositionTypes.Position ? element.Transform.Position : element.Transform.LocalPosition);
        _rig.RunTo(_rig.Time + 0.5);

        // Compared in local space for both rows: if the start had been read in one space and
        // written back in the other, the result would be off by (5, 7).
        Assert.Equal(new Vector3(10f, 20f, 0f), element.Transform.LocalPosition);
    }

    [Fact]
    public void From_scale_grows_from_the_offset_scale_back_to_the_elements_own()
    {
        var element = _rig.Element();
        // Set before the motion is added, because Add runs the motion's first frame and the scale
        // must be the element's own by then.
        element.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var scale = _rig.Add(element, new UIMotionScale
        {
            AnimTarget = element,
            TargetScaleType = UIMotionScale.TargetScaleTypes.FromScale,
            TargetFromScale = new Vector3(-2f, -2f, 0f),
            AnimDuration = 0.5f,
        });

        scale.PlayAnimation();
        // The offset is added, not multiplied: 2 - 2 = 0 in x and y, while z keeps 1 + 0. Half-way
        // back to (2, 2, 1) is therefore (1, 1, 1).
        Assert.Equal(new Vector3(0f, 0f, 1f), element.Transform.LocalScale);
        Assert.Equal(new Vector3(2f, 2f, 1f), scale.ResultScale);
        _rig.RunTo(_rig.Time + 0.25);
        Assert.Equal(new Vector3(1f, 1f, 1f), element.Transform.LocalScale);
        _rig.RunTo(_rig.Time + 0.25);
        Assert.Equal(new Vector3(2f, 2f, 1f), element.Transform.LocalScale);
    }

    /// <summary>
    /// With X, for example, the followed object gives x = 300 and the element keeps its own y = 20.
    /// </summary>
    [Theory]
    [InlineData(PositionAxisTypes.All, 300f, 400f)]
    [InlineData(PositionAxisTypes.X, 300f, 20f)]
    [InlineData(PositionAxisTypes.Y, 10f, 400f)]
    public void Following_a_target_takes_its_axes_keeps_the_elements_own_for_the_rest_and_ends_at_z_0(PositionAxisTypes axis, float x, float y)
    {
        var followed = _rig.Scene.CreateObject("followed");
        // Its z of 7 and the element's z of 5 both differ from 0, so the expected 0 cannot have
        // been taken from either.
        followed.Transform.Position = new Vector3(300f, 400f, 7f);
        var element = _rig.Element(localPosition: new Vector3(10f, 20f, 5f));
        var move = _rig.Add(element, new UIMotionLerpPosition
        {
            AnimTarget = element,
            TargetPositionType = UIMotionLerpPosition.TargetPositionTypes.FollowTargetPosition,
            FollowTarget = followed,
            FollowTargetPositionType = PositionTypes.LocalPosition,
            TargetPositionAxisType = axis,
            LerpDuration = 0.5f,
        });

        move.PlayAnimation();
        _rig.RunTo(_rig.Time + 0.5);

        Assert.Equal(new Vector3(x, y, 0f), element.Transform.LocalPosition);
    }

    [Fact]
    public void The_jump_to_a_followed_object_lands_on_its_world_position_from_a_parent_off_the_origin()
    {
        var followed = _rig.Scene.CreateObject("followed");
        followed.Transform.Position = new Vector3(300f, 400f, 0f);
        var element = _rig.Element(localPosition: new Vector3(10f, 20f, 0f));
        var jump = _rig.Add(element, new UIMotionJump
        {
            AnimTarget = element,
            TargetPositionType = UIMotionJump.TargetPositionTypes.FollowTargetPosition,
            FollowTarget = followed,
            AnimDuration = 0.5f,
        });

        jump.PlayAnimation();
        _rig.RunTo(_rig.Time + 0.5);

        // In world space on purpose: under the canvas at (5, 7) this is local (295, 393). Using
        // 300, 400 as a local position would land on (305, 407).
        Assert.Equal(new Vector3(300f, 400f, 0f), element.Transform.Position);
    }

    [Fact]
    public void The_start_is_the_one_the_tracker_recorded_before_the_element_was_moved()
    {
        var element = _rig.Element(localPosition: new Vector3(10f, 20f, 0f));
        // The tracker has to be added before the next line moves the element. No frame runs in
        // between, so it must take the position as it is added.
        element.AddComponent(new ObjectStartInfoTracker());
        element.Transform.LocalPosition = new Vector3(500f, 500f, 0f);
        var move = _rig.Add(element, new UIMotionLerpPosition
        {
            AnimTarget = element,
            ResetBeforeAnim = true,
            TargetCustomPosition = new Vector3(0f, 0f, 0f),
            LerpDelay = 0.25f,
        });

        // The reset happens inside the call, while the 0.25 s delay keeps the move itself from
        // starting, so the position read below comes from the reset alone.
        move.PlayAnimation();

        Assert.Equal(new Vector3(10f, 20f, 0f), move.OriginalPosition());
        Assert.Equal(new Vector3(10f, 20f, 0f), element.Transform.LocalPosition);
    }

    [Fact]
    public void A_jump_played_before_its_first_frame_still_knows_where_the_element_started()
    {
        var element = _rig.Element(localPosition: new Vector3(10f, 20f, 0f));
        // Uses AddComponent and not the rig's Add, which would run the first frame and with it the
        // case under test.
        var jump = element.AddComponent(new UIMotionJump
        {
            AnimTarget = element,
            TargetPositionType = UIMotionJump.TargetPositionTypes.OffsetOriginalPosition,
            OffsetOriginalPosition = new Vector3(0f, 50f, 0f),
            AnimDuration = 0f,
        });

        jump.PlayAnimation();

        Assert.Equal(new Vector3(10f, 20f, 0f), jump.GetStartPosition());
        // A duration of 0 and no delay put the element at its destination before PlayAnimation
        // returns: 20 + 50 = 70. The remembered start stays at 20.
        Assert.Equal(new Vector3(10f, 70f, 0f), element.Transform.LocalPosition);
    }

    [Fact]
    public void A_scale_without_a_target_logs_the_error_on_its_first_frame_and_when_asked_and_stays_idle()
    {
        var element = _rig.Element();
        var scale = _rig.Add(element, new UIMotionScale { OffsetOriginalScale = Vector3.One, PlayAnimOnStart = true });
        // Add has run the first frame, and although PlayAnimOnStart is set too, that frame logs
        // the error just once.
        Assert.Equal([UIMotionScale.MissingTargetText], _rig.Errors);

        Assert.Equal(Vector3.Zero, scale.GetStartScale());
        scale.PlayAnimation();
        _rig.Host.RunFrames(20);

        // One error from the first frame, one from GetStartScale and one from PlayAnimation; the
        // 20 frames after them add none.
        Assert.Equal(3, _rig.Errors.Count(e => e == UIMotionScale.MissingTargetText));
        Assert.Equal(Vector3.One, element.Transform.LocalScale);
        Assert.Equal(0, _rig.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void The_image_goes_off_on_the_first_frame_on_again_when_the_motion_moves_and_off_after_it()
    {
        var element = _rig.Element();
        var image = element.GetComponent<Engine.UI.UiImage>()!;
        // AnimDuration is left at its default, so the 0.5 s step at the end of the test holds as
        // long as the default run is no longer than that.
        var jump = _rig.Add(element, new UIMotionJump
        {
            AnimTarget = element,
            TurnOffSpriteOnStart = true,
            TurnOffSpriteAfterAnim = true,
            AnimDelay = 0.25f,
        });
        Assert.False(image.Enabled);

        jump.PlayAnimation();
        _rig.RunTo(_rig.Time + 0.25);
        Assert.True(image.Enabled);
        _rig.RunTo(_rig.Time + 0.5);

        Assert.False(image.Enabled);
    }

    [Fact]
    public void A_jump_plays_each_time_its_element_is_shown_when_asked_to()
    {
        var element = _rig.Element(localPosition: new Vector3(10f, 20f, 0f));
        _rig.Add(element, new UIMotionJump
        {
            AnimTarget = element,
            PlayAnimOnEnable = true,
            ResetBeforeAnim = true,
            TargetPositionType = UIMotionJump.TargetPositionTypes.FromPosition,
            TargetFromPosition = new Vector3(0f, 100f, 0f),
            AnimDuration = 0.5f,
        });
        // Nothing calls PlayAnimation here: being enabled is what starts the jump. The range below
        // just asks for a point in flight between 120 and 20.
        _rig.RunTo(_rig.Time + 0.25);
        Assert.InRange(element.Transform.LocalPosition.Y, 21f, 119f);

        // Hidden half-way and shown again: it starts over from its start, not from mid-air.
        element.SetActive(false);
        element.SetActive(true);

        // The start of 20 plus the offset of 100, already in place when SetActive returns, with no
        // frame run.
        Assert.Equal(new Vector3(10f, 120f, 0f), element.Transform.LocalPosition);
        _rig.RunTo(_rig.Time + 0.5);
        Assert.Equal(new Vector3(10f, 20f, 0f), element.Transform.LocalPosition);
    }
}

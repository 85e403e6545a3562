/*
 * Pins the timing that the jump, move and scale motions have in common by running the same cases
 * against all three. Build creates one motion by name and returns it with a reader that turns its
 * progress into a common scale, 0 at the start and 100 at the target, so the expected numbers need
 * not know the kind. Tests note rig.Time after Build, play the motion, and step to moments counted
 * from that start. Beside the table in Rows they cover notifications, zero durations, replaying,
 * stopping and the reuse of ended tweens.
 */
using System.Globalization;
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Motion;

namespace FlumboozleBirds.Game.Tests.Motion;

/// <summary>
/// The jump (flat, with no jump power), the move and the scale share their timing: a delay of
/// 0.25 s, a linear run of 0.5 s to 100 units (a scale of +1 read as 100), then a reset, a way
/// back or a loop. Each row is a moment after the start and where the element is then.
/// </summary>
public sealed class MovingMotionTimingTests
{
    /// <summary>
    /// Delay and duration are whole multiples of the rig's 1/16 s step, 4 and 8 frames. Moments
    /// tested must be multiples too, since RunTo asserts that it lands on the requested time.
    /// </summary>
    private const float Delay = 0.25f;
    private const float Duration = 0.5f;

    /// <summary>
    /// Build turns each bit into one of the motion's ResetAfterAnim, GoBackAfterAnim and IsLoop
    /// switches, so the values have to stay separate bits to be combined.
    /// </summary>
    [Flags]
    public enum After
    {
        Nothing = 0,
        Reset = 1,
        GoBack = 2,
        Loop = 4,
    }

    /// <summary>
    /// Crosses the table with each kind: 18 rows for 3 motions make 54 cases.
    /// </summary>
    public static TheoryData<string, After, double, float> Rows()
    {
        // The delay counts once, before the first run. Arrival is at 0.25 + 0.5 = 0.75 and the
        // return at 1.25; a loop then turns round every 0.5 s, reaching 100 again at 1.75 and 0 at
        // 2.25.
        var rows = new (After Flags, double At, float Value)[]
        {
            // The delay holds it, then it runs and arrives.
            (After.Nothing, 0.1875, 0f),
            (After.Nothing, 0.25, 0f),
            (After.Nothing, 0.5, 50f),
            (After.Nothing, 0.75, 100f),
            (After.Nothing, 1.25, 100f),

            // Reset: back at the start in the frame it arrives.
            (After.Reset, 0.75, 0f),
            (After.Reset, 1.25, 0f),

            // Go back: the same time again, the other way.
            (After.GoBack, 0.75, 100f),
            (After.GoBack, 1.0, 50f),
            (After.GoBack, 1.25, 0f),
            (After.GoBack, 1.75, 0f),

            // Loop with go-back: to and fro for ever.
            (After.GoBack | After.Loop, 1.25, 0f),
            (After.GoBack | After.Loop, 1.5, 50f),
            (After.GoBack | After.Loop, 1.75, 100f),
            (After.GoBack | After.Loop, 2.25, 0f),

            // Loop alone does nothing; reset wins over go-back, looping or not.
            (After.Loop, 1.25, 100f),
            (After.Reset | After.GoBack, 1.0, 0f),
            (After.Reset | After.GoBack | After.Loop, 1.75, 0f),
        };

        var data = new TheoryData<string, After, double, float>();
        foreach (var kind in Kinds)
        {
            foreach (var (flags, at, value) in rows)
            {
                data.Add(kind, flags, at, value);
            }
        }

        return data;
    }

    /// <summary>
    /// These names select the branch in Build, where the scale is the default case and so is what
    /// any name other than "jump" and "move" gives.
    /// </summary>
    private static readonly string[] Kinds = ["jump", "move", "scale"];

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_element_is_where_the_timing_puts_it(string kind, After flags, double at, float value)
    {
        var rig = new MotionRig();
        var (motion, read) = Build(rig, kind, flags, Delay, Duration);
        // Read after Build, which has already run a frame to give the motion its first-frame hook,
        // so the clock is no longer at 0.
        var start = rig.Time;

        motion.PlayAnimation();
        rig.RunTo(start + at);

        // Compared to three decimals, because the reader works with floats and subtracts the start
        // again.
        Assert.Equal(value, read(), 3);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("move")]
    [InlineData("scale")]
    public void The_notifications_come_at_the_start_on_arrival_and_on_return_but_a_loop_never_returns(string kind)
    {
        foreach (var loop in new[] { false, true })
        {
            var rig = new MotionRig();
            var (motion, _) = Build(rig, kind, After.GoBack | (loop ? After.Loop : After.Nothing), Delay, Duration);
            var heard = new List<string>();
            var start = rig.Time;
            // Times are formatted with the invariant culture so that the expected strings keep
            // their decimal point on every machine. They need no rounding, as sixteenths of a
            // second add up exactly.
            void Hear(string what) => heard.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {rig.Time - start}"));
            // Subscribed before playing, because the start is announced at time 0 and does not
            // wait for the delay to pass.
            motion.AnimStart += () => Hear("start");
            motion.DestinationReached += () => Hear("arrived");
            motion.OriginReturned += () => Hear("returned");

            motion.PlayAnimation();
            // Three seconds take the loop to its far end again at 1.75 and 2.75, so the single
            // "arrived" expected below shows that later arrivals are not announced either.
            rig.RunTo(start + 3.0);

            Assert.Equal(loop ? ["start 0", "arrived 0.75"] : ["start 0", "arrived 0.75", "returned 1.25"], heard);
        }
    }

    [Theory]
    [InlineData("jump", After.Nothing, 100f)]
    [InlineData("jump", After.Reset, 0f)]
    [InlineData("move", After.Nothing, 100f)]
    [InlineData("move", After.Reset, 0f)]
    [InlineData("scale", After.Nothing, 100f)]
    [InlineData("scale", After.Reset, 0f)]
    public void A_zero_duration_arrives_and_runs_the_end_step_in_the_frame_its_delay_ends(string kind, After flags, float value)
    {
        var rig = new MotionRig();
        var (motion, read) = Build(rig, kind, flags, Delay, duration: 0f);
        var arrived = 0;
        motion.DestinationReached += () => arrived++;
        var start = rig.Time;

        motion.PlayAnimation();
        // One frame short of the delay, at 0.1875 s, nothing may have arrived yet; the very next
        // frame must bring both the arrival and, with Reset, the return to 0.
        rig.RunTo(start + Delay - MotionRig.Step);
        Assert.Equal(0, arrived);
        rig.RunTo(start + Delay);

        Assert.Equal(1, arrived);
        Assert.Equal(value, read(), 3);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("move")]
    [InlineData("scale")]
    public void Without_a_delay_or_a_duration_it_is_done_before_play_returns(string kind)
    {
        var rig = new MotionRig();
        var (motion, read) = Build(rig, kind, After.Nothing, delay: 0f, duration: 0f);
        var arrived = 0;
        motion.DestinationReached += () => arrived++;

        // No frame follows this call. A handler attached after it would miss the arrival, so
        // callers have to subscribe first.
        motion.PlayAnimation();

        Assert.Equal(1, arrived);
        Assert.Equal(100f, read(), 3);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("move")]
    [InlineData("scale")]
    public void Playing_again_half_way_stops_where_it_is_and_waits_out_the_delay_again(string kind)
    {
        var rig = new MotionRig();
        var (motion, read) = Build(rig, kind, After.Nothing, Delay, Duration);
        var start = rig.Time;
        motion.PlayAnimation();
        rig.RunTo(start + 0.5);
        Assert.Equal(50f, read(), 3);

        // The second play starts a new 0.25 s delay at 50, up to 0.75 s, then takes the full 0.5 s
        // for the remaining half: 75 at 1.0 s and 100 at 1.25 s. The target stays at start + 100
        // and is not moved on to 150 by the replay.
        motion.PlayAnimation();
        rig.RunTo(start + 0.75);
        Assert.Equal(50f, read(), 3);
        rig.RunTo(start + 1.0);
        Assert.Equal(75f, read(), 3);
        rig.RunTo(start + 1.25);
        Assert.Equal(100f, read(), 3);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("move")]
    [InlineData("scale")]
    public void Stop_leaves_the_element_where_it_is_and_nothing_more_happens(string kind)
    {
        var rig = new MotionRig();
        var (motion, read) = Build(rig, kind, After.GoBack, Delay, Duration);
        var start = rig.Time;
        motion.PlayAnimation();
        rig.RunTo(start + 0.5);

        motion.StopAnimation();
        // Left running, the motion would have arrived at 0.75 s, gone back by 1.25 s and read 0
        // here, so a steady 50 rules out both the rest of the run and the way back.
        rig.RunTo(start + 2.0);

        Assert.Equal(50f, read(), 3);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("move")]
    [InlineData("scale")]
    public void Stopping_a_motion_whose_tween_has_ended_leaves_the_tween_that_reuses_it_alone(string kind)
    {
        var rig = new MotionRig();
        var (motion, _) = Build(rig, kind, After.Nothing, delay: 0f, Duration);
        var start = rig.Time;
        motion.PlayAnimation();
        // Twice the duration, so the motion's tween has ended and can be reused before the next
        // one is made.
        rig.RunTo(start + 1.0);

        // The motion's ended tween is handed to the next one made.
        var other = rig.Element("other");
        rig.Scene.Tweens.LocalMoveX(other.Transform, 110f, 1f).SetEase(Engine.Tweens.Ease.Linear).SetRecyclable();
        motion.StopAnimation();
        rig.RunTo(start + 1.5);

        // The new tween has run 0.5 s of its 1 s towards 110, which gives 55. Had the motion still
        // held on to the reused tween, its stop would have left the element at 0.
        Assert.Equal(55f, other.Transform.LocalPosition.X, 3);
    }

    /// <summary>One of the three motions on a fresh element, and how far along it reads.</summary>
    internal static (UIMotion Motion, Func<float> Read) Build(MotionRig rig, string kind, After flags, float delay, float duration)
    {
        // The start is off the origin so that an offset from the start (110) can be told from a
        // move to the bare offset (100).
        var element = rig.Element(localPosition: new Vector3(10f, 20f, 0f));
        var reset = (flags & After.Reset) != 0;
        var goBack = (flags & After.GoBack) != 0;
        var loop = (flags & After.Loop) != 0;
        switch (kind)
        {
            case "jump":
                var jump = rig.Add(element, new UIMotionJump
                {
                    AnimTarget = element,
                    TargetPositionType = UIMotionJump.TargetPositionTypes.OffsetOriginalPosition,
                    OffsetOriginalPosition = new Vector3(100f, 0f, 0f),
                    JumpPower = 0f,
                    AnimDelay = delay,
                    AnimDuration = duration,
                    ResetAfterAnim = reset,
                    GoBackAfterAnim = goBack,
                    IsLoop = loop,
                });
                // The reader looks at the element each time it is called, so one reader serves a
                // whole test; taking off the start x of 10 makes it begin at 0.
                return (jump, () => element.Transform.LocalPosition.X - 10f);
            case "move":
                var move = rig.Add(element, new UIMotionLerpPosition
                {
                    AnimTarget = element,
                    TargetPositionType = UIMotionLerpPosition.TargetPositionTypes.OffsetOriginalPosition,
                    OffsetOriginalPosition = new Vector3(100f, 0f, 0f),
                    LerpDelay = delay,
                    LerpDuration = duration,
                    ResetAfterAnim = reset,
                    GoBackAfterAnim = goBack,
                    IsLoop = loop,
                });
                return (move, () => element.Transform.LocalPosition.X - 10f);
            default:
                var scale = rig.Add(element, new UIMotionScale
                {
                    AnimTarget = element,
                    TargetScaleType = UIMotionScale.TargetScaleTypes.OffsetOriginalScale,
                    OffsetOriginalScale = new Vector3(1f, 0f, 0f),
                    AnimDelay = delay,
                    AnimDuration = duration,
                    ResetAfterAnim = reset,
                    GoBackAfterAnim = goBack,
                    IsLoop = loop,
                });
                // A scale going from 1 to 2 reads as 0 to 100; 1.5, half-way, gives 50.
                return (scale, () => (element.Transform.LocalScale.X - 1f) * 100f);
        }
    }
}

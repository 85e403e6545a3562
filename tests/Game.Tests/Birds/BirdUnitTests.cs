/*
 * Checks the bird's explosion, reassembly, scale effects, wing flapping and colours by running the
 * scene in small steps and reading bodies, transforms and drawings. Random results are checked
 * against a second generator with the same seed, which makes the number and order of draws part of
 * what is tested. Timed effects are sampled at every step through the condition given to RunUntil,
 * which serves as a probe as well as a stop. Tests built on PlayRun start in a running game; the
 * others use a bare GameFixture.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Cosmetics;
using static FlumboozleBirds.Game.Birds.GameUnitAI;

namespace FlumboozleBirds.Game.Tests.Birds;

public class BirdUnitTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_explosion_draws_x_then_y_for_every_part_and_every_shown_item_only(bool maskShown)
    {
        var fixture = PlayRun.Start();
        fixture.Host.AdvanceSeconds(0.2f);
        var player = fixture.Player();
        player.BirdPartItems[0].SetActive(maskShown);
        const int seed = 4242;
        // Reseeded right before the explosion, so draws made while the scene was running do not
        // matter. The twin generator below must then make the same draws in the same order to give
        // the same numbers.
        fixture.Host.Scene.Random.Reseed(seed);
        var expected = new SeededRandom(seed);

        player.ExplodeSelf();

        for (var i = 0; i < player.body_parts.Count; i++)
        {
            // The x draw comes before the y draw for each part; swapping them would give every
            // piece different values from the same seed.
            var vx = expected.Range(player.ExplodeRangeX.X, player.ExplodeRangeX.Y);
            var vy = expected.Range(player.ExplodeRangeY.X, player.ExplodeRangeY.Y);
            var body = fixture.PartBody(i);
            Assert.Equal(new Vector2(vx, vy), body.Velocity);
            // The spin reuses the x speed, so it takes no draw of its own.
            Assert.Equal(vx, body.AngularVelocity);
            Assert.False(body.IsKinematic);
            Assert.Equal(1f, body.GravityScale);
        }

        // A shown item draws after all the parts. A hidden one draws nothing, which the comparison
        // of the next random value below proves.
        if (maskShown)
        {
            var vx = expected.Range(player.ExplodeRangeX.X, player.ExplodeRangeX.Y);
            var vy = expected.Range(player.ExplodeRangeY.X, player.ExplodeRangeY.Y);
            Assert.Equal(new Vector2(vx, vy), player.BirdPartItems[0].GetComponent<Engine.Physics.RigidBody2D>()!.Velocity);
        }

        // The next value agrees only if both generators have made equally many draws: two ranges
        // per part, and two more when the item is shown. One extra draw in the explosion would
        // shift everything random that follows.
        Assert.Equal(expected.Value(), fixture.Host.Scene.Random.Value());
        Assert.False(player.body_parts[(int)body_parts_name.angry_emoticon].ActiveSelf);
        Assert.True(player.body_parts[(int)body_parts_name.eye_star].ActiveSelf);
    }

    [Fact]
    public void With_equal_bounds_every_piece_leaves_at_that_speed_and_spins_with_it()
    {
        var fixture = PlayRun.Start();
        var player = fixture.Player();
        // A range whose two ends are equal can give only that value, so the expected speeds need
        // no seed.
        player.ExplodeRangeX = new Vector2(3f, 3f);
        player.ExplodeRangeY = new Vector2(-2f, -2f);

        player.ExplodeSelf();

        for (var i = 0; i < player.body_parts.Count; i++)
        {
            Assert.Equal(new Vector2(3f, -2f), fixture.PartBody(i).Velocity);
            Assert.Equal(3f, fixture.PartBody(i).AngularVelocity);
        }
    }

    [Fact]
    public void Reassembly_restores_the_root_at_once_and_brings_the_parts_home_within_one_to_one_and_a_half_seconds()
    {
        var fixture = PlayRun.Start();
        fixture.Host.AdvanceSeconds(0.2f);
        var player = fixture.Player();
        player.ExplodeSelf();
        fixture.Host.AdvanceSeconds(0.5f);
        // Changes the scale on purpose, so the check after the reassembly shows that it was reset
        // and not merely left alone.
        player.Transform.LocalScale = new Vector3(30f, 30f, 1f);

        player.Reassemble();

        // Checked with no time passed since the call: the root jumps back at once, and only the
        // parts travel.
        Assert.Equal(player.StartingPosition, player.Transform.LocalPosition);
        Assert.Equal(player.StartingScale, player.Transform.LocalScale);
        // Just under one second, when at least one part must still be more than 0.001 from home.
        // The next step brings the total to 1.53 seconds, just past the longest travel time.
        fixture.Host.AdvanceSeconds(0.98f);
        Assert.Contains(player.body_parts, p => Vector3.Distance(p.Transform.LocalPosition, player.body_parts_localpos[player.body_parts.IndexOf(p)]) > 1e-3f);
        fixture.Host.AdvanceSeconds(0.55f);
        for (var i = 0; i < player.body_parts.Count; i++)
        {
            Assert.True(Vector3.Distance(player.body_parts_localpos[i], player.body_parts[i].Transform.LocalPosition) < 1e-3f);
            // Compares the rotation about Z only, to three decimals, since the parts turn in the
            // plane.
            Assert.Equal(player.body_parts_localrot[i].Z, player.body_parts[i].Transform.LocalEulerAngles.Z, 3);
            Assert.Equal(Vector2.Zero, fixture.PartBody(i).Velocity);
        }
    }

    [Fact]
    public void The_pop_starts_from_nothing_overshoots_and_settles_on_the_scale_after_point_eight_seconds()
    {
        var fixture = new GameFixture();
        var bodyRoot = fixture.Player().Body_Root!.Transform;
        // A scale other than 1 shows that the pop returns to the scale it found and not to a fixed
        // one.
        bodyRoot.LocalScale = new Vector3(2f);

        fixture.Player().PopScaleUnit();

        // The scale is zero as soon as the call returns, before the first step; the bird is not
        // seen at full size first.
        Assert.Equal(Vector3.Zero, bodyRoot.LocalScale);
        var largest = 0f;
        fixture.Host.RunUntil(() =>
        {
            // Records the peak on the way, because the overshoot is gone by the time the effect
            // has settled.
            largest = MathF.Max(largest, bodyRoot.LocalScale.X);
            return !fixture.Host.Scene.Tweens.IsTweening(bodyRoot);
        }, 1f);
        Assert.True(largest > 2f);
        Assert.Equal(new Vector3(2f), bodyRoot.LocalScale);
    }

    [Fact]
    public void The_punch_swings_by_the_scale_grown_by_the_rate_with_the_depth_unscaled_for_three_seconds()
    {
        // A finer step than usual gives more samples of the swing.
        var fixture = new GameFixture(step: 1f / 240f);
        var bodyRoot = fixture.Player().Body_Root!.Transform;
        // With a rate of 0.5 the swing is 2 · (1 + 0.5) = 3 in x and y, while the depth keeps its
        // plain 1. That makes Z a direct reading of the amount.
        bodyRoot.LocalScale = new Vector3(2f, 2f, 1f);

        fixture.Player().PunchScaleUnit(0.5f);

        var swung = false;
        fixture.Host.RunUntil(() =>
        {
            var s = bodyRoot.LocalScale;

            // Every value on the way is start + (3, 3, 1) · amount.
            var amount = s.Z - 1f;
            // For example, a Z of 1.2 means an amount of 0.2, so X and Y must both be 2.6.
            Assert.Equal(2f + 3f * amount, s.X, 4);
            Assert.Equal(s.X, s.Y);
            // Guards against an effect that never moves, which would pass the formula above with
            // an amount of 0 at every step.
            swung |= MathF.Abs(amount) > 0.5f;
            return !fixture.Host.Scene.Tweens.IsTweening(bodyRoot);
        }, 4f);
        Assert.True(swung);
        Assert.InRange(fixture.Host.Scene.Clock.Time, GameUnitAI.PunchSeconds, GameUnitAI.PunchSeconds + 0.1);
        Assert.Equal(new Vector3(2f, 2f, 1f), bodyRoot.LocalScale);
    }

    [Fact]
    public void The_wings_swap_every_point_eight_seconds_until_the_turn_ends_and_a_reassembly_restarts_them()
    {
        var fixture = PlayRun.Start();
        fixture.Hold();
        var player = fixture.Player();
        var changes = new List<double>();
        var upper = player.wing_upper!.ActiveSelf;
        // Always returns false, so RunUntil goes on for the full time and calls it at each step.
        // It notes the time of each swap and checks that exactly one of the two wings is shown.
        bool Watch()
        {
            if (player.wing_upper!.ActiveSelf != upper)
            {
                upper = player.wing_upper.ActiveSelf;
                changes.Add(fixture.Host.Scene.Clock.Time);
                Assert.NotEqual(upper, player.wing_lower!.ActiveSelf);
            }

            return false;
        }

        fixture.Host.RunUntil(Watch, 4f);
        Assert.True(changes.Count >= 4);
        for (var i = 1; i < changes.Count; i++)
        {
            // Compares to two decimals, since a swap is only seen at the step after it happens.
            Assert.Equal(GameUnitAI.FlapHalfSeconds, changes[i] - changes[i - 1], 2);
        }

        fixture.Game.Events.EndGame();
        // Longer than one half flap, so a swap that was already due can still happen; the list is
        // cleared before the quiet stretch is measured.
        fixture.Host.AdvanceSeconds(0.9f);
        changes.Clear();
        // Long enough for two more swaps if the wings were still flapping.
        fixture.Host.RunUntil(Watch, 1.9f);
        Assert.Empty(changes);

        Assert.True(fixture.Host.RunUntil(() => fixture.Game.Events.OnGameEnd, 0.5f));
        fixture.Host.RunUntil(Watch, 2f);
        Assert.NotEmpty(changes);
    }

    /// <summary>
    /// The values 6 and -1 lie outside the colours and check that an unknown type leaves the tints
    /// alone and does not throw.
    /// </summary>
    [Theory]
    [InlineData(BirdColorTypes.Blue, true)]
    [InlineData(BirdColorTypes.Platinum, true)]
    [InlineData((BirdColorTypes)6, false)]
    [InlineData((BirdColorTypes)(-1), false)]
    public void A_colour_type_tints_the_body_and_both_wings_and_an_unknown_one_changes_nothing(BirdColorTypes type, bool changes)
    {
        var fixture = new GameFixture();
        var player = fixture.Player();
        var colors = fixture.Game.Play.Colors;
        Color Tint(body_parts_name part) => player.body_parts[(int)part].GetComponent<ShapeDrawing>()!.Tint;
        // Taken before the change. The tail is included because it must keep its tint for known
        // colours as well.
        var before = (Tint(body_parts_name.body), Tint(body_parts_name.wing_upper), Tint(body_parts_name.wing_lower), Tint(body_parts_name.tail));

        player.SetBirdColorByColorType(type);

        if (!changes)
        {
            Assert.Equal(before, (Tint(body_parts_name.body), Tint(body_parts_name.wing_upper), Tint(body_parts_name.wing_lower), Tint(body_parts_name.tail)));
            return;
        }

        var (body, wing) = colors.GetBirdColors(type)!.Value;
        Assert.Equal(body, Tint(body_parts_name.body));
        Assert.Equal(wing, Tint(body_parts_name.wing_upper));
        Assert.Equal(wing, Tint(body_parts_name.wing_lower));
        Assert.Equal(before.Item4, Tint(body_parts_name.tail));
    }
}

/*
 * Checks the tweens that move, turn, scale, punch and shake a transform. Each test takes
 * transforms from a TweenRig, starts tweens through its Tweens and advances time. Most set linear
 * easing so that the values on the way can be worked out by hand. Values on the way are compared
 * with Near, but end values exactly, since a tween must land on its target or, for punches and
 * shakes, back on its start. After Settle the tests that use it still expect the start value.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.Tests.Tweens;

public sealed class TransformTweenTests
{
    private readonly TweenRig _rig = new();

    [Fact]
    public void Move_goes_from_the_start_through_the_eased_middle_to_the_exact_end()
    {
        var t = _rig.NewTransform(position: new Vector3(2f, 4f, 0f));
        var tween = _rig.Tweens.Move(t, new Vector3(10f, 20f, 0f), 1f).SetEase(Ease.Linear);

        _rig.Settle();
        Assert.Equal(new Vector3(2f, 4f, 0f), t.Position);
        _rig.Advance(0.25f);
        Near.Equal(new Vector3(4f, 8f, 0f), t.Position);
        _rig.Advance(0.25f);
        Near.Equal(new Vector3(6f, 12f, 0f), t.Position);
        _rig.Advance(0.5f);
        Assert.Equal(new Vector3(10f, 20f, 0f), t.Position);
        // A finished tween is complete and no longer active.
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var t = _rig.NewTransform();
        var tween = _rig.Tweens.Move(t, new Vector3(8f, 0f, 0f), 1f);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        _rig.Advance(0.5f);
        // Out-quad at half time gives 1 − 0.5² = 0.75, and 0.75 × 8 = 6; linear easing would give
        // 4.
        Near.Equal(6f, t.Position.X);
    }

    [Fact]
    public void MoveX_and_MoveY_change_only_their_axis_and_run_side_by_side()
    {
        var t = _rig.NewTransform(position: new Vector3(1f, 2f, 3f));
        _rig.Tweens.MoveX(t, 5f, 1f).SetEase(Ease.Linear);
        _rig.Tweens.MoveY(t, 10f, 0.5f).SetEase(Ease.Linear);

        _rig.Advance(0.25f);
        // After 0.25 s, x is a quarter of the way from 1 to 5 and y is halfway from 2 to 10. If
        // either tween wrote the whole vector from its own start, it would undo the other's axis.
        Near.Equal(new Vector3(2f, 6f, 3f), t.Position);
        _rig.Advance(0.75f);
        Assert.Equal(new Vector3(5f, 10f, 3f), t.Position);
    }

    [Fact]
    public void MoveZ_changes_only_z()
    {
        var t = _rig.NewTransform(position: new Vector3(1f, 2f, 3f));
        _rig.Tweens.MoveZ(t, -1f, 0.5f).SetEase(Ease.Linear);

        _rig.Advance(0.25f);
        Near.Equal(new Vector3(1f, 2f, 1f), t.Position);
        _rig.Advance(0.25f);
        Assert.Equal(new Vector3(1f, 2f, -1f), t.Position);
    }

    [Fact]
    public void Move_is_in_world_space_and_LocalMove_in_the_parents_space()
    {
        var parent = _rig.NewTransform("parent", new Vector3(100f, 0f, 0f));
        var child = _rig.Scene.CreateObject("child", parent.SceneObject).Transform;
        var other = _rig.Scene.CreateObject("other", parent.SceneObject).Transform;

        // Both children start at the parent's position, world x 100. The world target 110 and the
        // local target 10 are the same place, so the two tweens should agree all the way.
        _rig.Tweens.Move(child, new Vector3(110f, 0f, 0f), 1f).SetEase(Ease.Linear);
        _rig.Tweens.LocalMove(other, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        _rig.Advance(0.5f);
        Near.Equal(new Vector3(5f, 0f, 0f), child.LocalPosition);
        Near.Equal(new Vector3(5f, 0f, 0f), other.LocalPosition);
        _rig.Advance(0.5f);
        Assert.Equal(new Vector3(110f, 0f, 0f), child.Position);
        Assert.Equal(new Vector3(10f, 0f, 0f), other.LocalPosition);
        Assert.Equal(new Vector3(110f, 0f, 0f), other.Position);
    }

    [Fact]
    public void LocalMove_on_one_axis_leaves_the_others()
    {
        var parent = _rig.NewTransform("parent", new Vector3(0f, 50f, 0f));
        var child = _rig.Scene.CreateObject("child", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(1f, 2f, 0f);
        _rig.Tweens.LocalMoveY(child, 6f, 1f).SetEase(Ease.Linear);
        _rig.Tweens.LocalMoveX(child, 3f, 1f).SetEase(Ease.Linear);
        _rig.Tweens.LocalMoveZ(child, 4f, 1f).SetEase(Ease.Linear);

        _rig.Advance(0.5f);
        // Each axis is halfway between its own start and target: x from 1 to 3, y from 2 to 6, z
        // from 0 to 4. The parent's offset of 50 plays no part.
        Near.Equal(new Vector3(2f, 4f, 2f), child.LocalPosition);
        _rig.Advance(0.5f);
        Assert.Equal(new Vector3(3f, 6f, 4f), child.LocalPosition);
    }

    [Fact]
    public void Jump_arcs_by_the_jump_power_on_y_and_lands_on_the_end()
    {
        var t = _rig.NewTransform();
        _rig.Tweens.Jump(t, new Vector3(4f, 0f, 0f), jumpPower: 2f, jumps: 1, duration: 1f).SetEase(Ease.Linear);

        _rig.Settle();
        Assert.Equal(Vector3.Zero, t.Position);
        _rig.Advance(0.25f);
        // The arc is a parabola, 4 × p × (1 − p) × power within a jump. At a quarter of the way
        // that is 4 × 0.25 × 0.75 × 2 = 1.5, and at the middle it reaches the full power of 2.
        Near.Equal(new Vector3(1f, 1.5f, 0f), t.Position);
        _rig.Advance(0.25f);
        Near.Equal(new Vector3(2f, 2f, 0f), t.Position);
        _rig.Advance(0.5f);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.Position);
    }

    [Fact]
    public void Jump_with_two_jumps_touches_down_halfway_and_adds_the_arc_to_a_sloped_path()
    {
        var t = _rig.NewTransform(position: new Vector3(0f, 10f, 0f));
        _rig.Tweens.Jump(t, new Vector3(4f, 14f, 0f), jumpPower: 1f, jumps: 2, duration: 1f).SetEase(Ease.Linear);

        _rig.Advance(0.25f);
        // Each jump takes half the time, so 0.25 s is the top of the first one: the straight path
        // is at y 11 and the arc adds 1.
        Near.Equal(new Vector3(1f, 12f, 0f), t.Position);
        _rig.Advance(0.25f);
        // Between the jumps the arc is 0 and y is just the path's midpoint, 12. At 0.75 s the path
        // is at 13 and the second arc adds 1 again.
        Near.Equal(new Vector3(2f, 12f, 0f), t.Position);
        _rig.Advance(0.25f);
        Near.Equal(new Vector3(3f, 14f, 0f), t.Position);
        _rig.Advance(0.25f);
        Assert.Equal(new Vector3(4f, 14f, 0f), t.Position);
    }

    [Fact]
    public void LocalJump_arcs_in_the_parents_space_and_leaves_the_parent_alone()
    {
        var parent = _rig.NewTransform("parent", new Vector3(100f, 50f, 0f));
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = _rig.NewTransform("child");
        child.SetParent(parent, keepWorldValues: false);
        child.LocalPosition = new Vector3(1f, 1f, 0f);
        _rig.Tweens.LocalJump(child, new Vector3(5f, 1f, 0f), jumpPower: 2f, jumps: 1, duration: 1f).SetEase(Ease.Linear);

        _rig.Advance(0.5f);
        Near.Equal(new Vector3(3f, 3f, 0f), child.LocalPosition);
        // The parent's scale of 2 applies to the arc as well: 100 + 3 × 2 = 106 and 50 + 3 × 2 =
        // 56.
        Near.Equal(new Vector3(106f, 56f, 0f), child.Position);
        _rig.Advance(0.5f);
        Assert.Equal(new Vector3(5f, 1f, 0f), child.LocalPosition);
        Assert.Equal(new Vector3(100f, 50f, 0f), parent.Position);
    }

    [Fact]
    public void Scale_to_a_vector_and_uniformly()
    {
        var a = _rig.NewTransform("a");
        var b = _rig.NewTransform("b");
        _rig.Tweens.Scale(a, new Vector3(3f, 5f, 1f), 1f).SetEase(Ease.Linear);
        // The single number is applied to all three axes.
        _rig.Tweens.Scale(b, 0f, 1f).SetEase(Ease.Linear);

        _rig.Settle();
        Assert.Equal(Vector3.One, a.LocalScale);
        _rig.Advance(0.5f);
        Near.Equal(new Vector3(2f, 3f, 1f), a.LocalScale);
        Near.Equal(new Vector3(0.5f), b.LocalScale);
        _rig.Advance(0.5f);
        Assert.Equal(new Vector3(3f, 5f, 1f), a.LocalScale);
        Assert.Equal(Vector3.Zero, b.LocalScale);
    }

    [Fact]
    public void Rotate_turns_the_world_angles_and_LocalRotate_the_local_ones()
    {
        var parent = _rig.NewTransform("parent");
        parent.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var world = _rig.Scene.CreateObject("world", parent.SceneObject).Transform;
        var local = _rig.Scene.CreateObject("local", parent.SceneObject).Transform;

        _rig.Tweens.Rotate(world, new Vector3(0f, 0f, 90f), 1f).SetEase(Ease.Linear);
        _rig.Tweens.LocalRotate(local, new Vector3(0f, 0f, 90f), 1f).SetEase(Ease.Linear);
        _rig.Advance(0.5f);
        // The world angle starts at the parent's 30°, so halfway to 90° is 60°. The local tween
        // starts at 0° and is at 45° by then.
        Near.Equal(new Vector3(0f, 0f, 60f), world.EulerAngles);
        Near.Equal(new Vector3(0f, 0f, 45f), local.LocalEulerAngles);
        _rig.Advance(0.5f);
        // The parent already contributes 30°, so a world angle of 90° leaves 60° local, whereas
        // the local tween ends at 90° local.
        Assert.Equal(new Vector3(0f, 0f, 60f), world.LocalEulerAngles);
        Assert.Equal(new Vector3(0f, 0f, 90f), world.EulerAngles);
        Assert.Equal(new Vector3(0f, 0f, 90f), local.LocalEulerAngles);
    }

    [Fact]
    public void Rotate_interpolates_the_angles_so_a_full_turn_spins()
    {
        var t = _rig.NewTransform();
        _rig.Tweens.LocalRotate(t, new Vector3(0f, 0f, 360f), 1f).SetEase(Ease.Linear);

        _rig.Advance(0.5f);
        // 0° and 360° are the same orientation, so blending orientations would not move at all;
        // blending the angle numbers passes through 180°.
        Near.Equal(180f, t.LocalEulerAngles.Z);
    }

    [Fact]
    public void PunchScale_springs_out_and_back_and_ends_on_the_start_scale()
    {
        var t = _rig.NewTransform();
        t.LocalScale = new Vector3(2f);
        var tween = _rig.Tweens.PunchScale(t, new Vector3(1f, 1f, 0f), 1f, vibrato: 1, elasticity: 1f);

        // A punch brings its own oscillation, so it defaults to linear easing and not to the
        // out-quad of the moves.
        Assert.Equal(Ease.Linear, tween.Ease);
        _rig.Settle();
        Assert.Equal(new Vector3(2f), t.LocalScale);
        _rig.Advance(0.25f);
        Near.Equal(new Vector3(2.75f, 2.75f, 2f), t.LocalScale); // sin(90°) × (1 − 0.25)
        _rig.Advance(0.5f);
        Near.Equal(new Vector3(1.75f, 1.75f, 2f), t.LocalScale); // sin(270°) × (1 − 0.75)
        _rig.Advance(0.25f);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_punch_without_elasticity_never_swings_past_the_start()
    {
        var t = _rig.NewTransform();
        _rig.Tweens.PunchScale(t, new Vector3(0.5f, 0.5f, 0f), 1f, vibrato: 4, elasticity: 0f);

        for (var i = 0; i < 16; i++)
        {
            _rig.Advance(TweenRig.Step);
            // With vibrato 4 the scale swings several times in the second, and with elasticity 0
            // none of those swings may go below the start scale of 1.
            Assert.True(t.LocalScale.X >= 1f, $"Scale {t.LocalScale.X} dropped below the start at frame {i}.");
        }

        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void PunchRotation_oscillates_and_returns_to_the_start_angles()
    {
        var t = _rig.NewTransform();
        t.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        _rig.Tweens.PunchRotation(t, new Vector3(0f, 0f, 40f), 0.5f, vibrato: 5, elasticity: 0.5f);

        // Starting from the opposite extremes lets the first sample set both bounds.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        // Eight steps cover the whole 0.5 s, so the last sample is the finished tween and the
        // exact check after the loop needs no further advance.
        for (var i = 0; i < 8; i++)
        {
            _rig.Advance(TweenRig.Step);
            lowest = MathF.Min(lowest, t.LocalEulerAngles.Z);
            highest = MathF.Max(highest, t.LocalEulerAngles.Z);
        }

        // The start angle is 10°, so a swing both ways means samples strictly above and below it.
        Assert.True(highest > 10f && lowest < 10f, $"Expected swings both ways, got {lowest}..{highest}.");
        Assert.Equal(new Vector3(0f, 0f, 10f), t.LocalEulerAngles);
    }

    [Fact]
    public void PunchPosition_returns_to_the_start_position()
    {
        var t = _rig.NewTransform(position: new Vector3(3f, 3f, 0f));
        _rig.Tweens.PunchPosition(t, new Vector3(0f, 2f, 0f), 1f, vibrato: 1);

        _rig.Advance(0.25f);
        // A quarter of the way through a single swing the sine is at its peak and the fade leaves
        // 0.75 of the punch: 3 + 2 × 0.75 = 4.5.
        Near.Equal(new Vector3(3f, 4.5f, 0f), t.Position);
        _rig.Advance(0.75f);
        Assert.Equal(new Vector3(3f, 3f, 0f), t.Position);
    }

    [Fact]
    public void Shake_moves_within_its_strength_and_ends_exactly_on_the_start()
    {
        var start = new Vector3(5f, -2f, 0f);
        var t = _rig.NewTransform(position: start);
        var tween = _rig.Tweens.Shake(t, 1f, strength: 0.5f, vibrato: 10, randomness: 90f);

        var moved = false;
        // Fifteen of the sixteen steps in the second; the last one is taken separately below
        // because it must land exactly on the start.
        for (var i = 0; i < 15; i++)
        {
            _rig.Advance(TweenRig.Step);
            var offset = t.Position - start;
            Assert.InRange(MathF.Abs(offset.X), 0f, 0.5f + 1e-5f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 0.5f + 1e-5f);
            // A single strength number shakes x and y only, so z must not move at all.
            Assert.Equal(0f, offset.Z);
            // Remembers whether any frame had a visible offset. Without it, a shake that did
            // nothing would pass all the range checks.
            moved |= offset.Length() > 0.05f;
        }

        Assert.True(moved);
        _rig.Advance(TweenRig.Step);
        Assert.Equal(start, t.Position);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_shake_is_deterministic_and_the_scenes_random_picks_the_pattern()
    {
        // Without a random source the seed has no influence, so different seeds give the same
        // path. With one, equal seeds repeat the path and different seeds change it.
        Assert.Equal(ShakePath(random: false, seed: 1), ShakePath(random: false, seed: 2));
        Assert.Equal(ShakePath(random: true, seed: 7), ShakePath(random: true, seed: 7));
        Assert.NotEqual(ShakePath(random: true, seed: 7), ShakePath(random: true, seed: 8));
    }

    /// <summary>
    /// Records the position after each frame of one shake. A new rig for each call keeps paths from
    /// affecting one another, and reseeding before the tween is created fixes every random number
    /// it can draw.
    /// </summary>
    private static List<Vector3> ShakePath(bool random, int seed)
    {
        var rig = new TweenRig();
        rig.Scene.Random.Reseed(seed);
        var t = rig.NewTransform();
        rig.Tweens.Shake(t, 0.5f, new Vector3(1f, 1f, 0.25f), vibrato: 6, randomness: 45f, random: random ? rig.Scene.Random : null);
        var path = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            rig.Advance(TweenRig.Step);
            path.Add(t.Position);
        }

        // Eight steps fill the 0.5 s duration, so the last recorded position must be the start
        // again, whatever the pattern.
        Assert.Equal(Vector3.Zero, path[^1]);
        return path;
    }
}

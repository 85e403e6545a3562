/*
 * Checks how the physics world moves rigid bodies: falling, steady motion, spin, time scale, the
 * cap on steps and which bodies take part. A typical test builds its own HeadlessHost, adds
 * objects with bodies, runs a set number of frames, then reads transforms, velocities and step
 * counts. Expected positions come from FallAfter or from velocity times time, with
 * PhysicsTestKit.Step as the length of one step. Tests share no mutable state, so they can run in
 * any order.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Physics;

namespace FlumboozleBirds.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// Adding up to 60 float steps drifts a little from the closed formula, so moving values are
    /// compared within a hundredth of a unit instead of exactly.
    /// </summary>
    private const float Tolerance = 1e-2f;

    // Semi-implicit Euler from rest: v_n = n g dt, y_n = g dt² n(n+1)/2.
    private static float FallAfter(int steps, float gravity) => gravity * PhysicsTestKit.Step * PhysicsTestKit.Step * steps * (steps + 1) / 2f;

    [Fact]
    public void Defaults_suit_the_canvas_units()
    {
        var host = new HeadlessHost();
        var world = host.Scene.Physics;

        Assert.Equal(new Vector2(0f, -2000f), world.Gravity);
        Assert.Equal(1f / 60f, world.FixedDeltaTime);
        Assert.Equal(5, world.MaxStepsPerFrame);
        Assert.Equal(1f, new RigidBody2D().GravityScale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void A_body_falls_the_integrated_distance_scaled_by_its_gravity_scale(float gravityScale)
    {
        // At scale 1, 30 steps of 1/60 s fall 2000 / 3600 * 30 * 31 / 2 = 258.33, so the stone
        // ends near y = 241.67 at -1000 units/s. Scale 2 doubles the fall and the speed, and scale
        // 0 leaves it at 500.
        var host = new HeadlessHost();
        var obj = host.Object("stone", new Vector2(0f, 500f));
        var body = obj.AddComponent<RigidBody2D>();
        body.GravityScale = gravityScale;

        host.RunFrames(30);

        // FallAfter counts steps, not frames, so the run must have made one step per frame for the
        // expected distance to hold.
        Assert.Equal(30, host.Scene.Physics.StepCount);
        Assert.Equal(500f - FallAfter(30, 2000f * gravityScale), obj.Transform.Position.Y, Tolerance);
        Assert.Equal(-2000f * gravityScale * 30 * PhysicsTestKit.Step, body.Velocity.Y, Tolerance);
        Assert.Equal(0f, obj.Transform.Position.X);
    }

    [Fact]
    public void Gravity_is_settable()
    {
        var host = new HeadlessHost();
        // Sideways gravity shows that the whole vector is applied: ten steps carry the leaf 600 /
        // 3600 * 55 = 9.17 to the right while y stays exactly 0.
        host.Scene.Physics.Gravity = new Vector2(600f, 0f);
        var obj = host.Object("leaf", Vector2.Zero);
        obj.AddComponent<RigidBody2D>();

        host.RunFrames(10);

        Assert.Equal(FallAfter(10, 600f), obj.Transform.Position.X, Tolerance);
        Assert.Equal(0f, obj.Transform.Position.Y);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_but_moves_by_its_velocity()
    {
        var host = new HeadlessHost();
        var obj = host.Object("platform", Vector2.Zero);
        var body = obj.AddComponent<RigidBody2D>();
        body.IsKinematic = true;
        body.Velocity = new Vector2(120f, -60f);
        body.AngularVelocity = 90f;

        // Sixty frames make one second, so the distances and the angle in degrees equal the
        // velocities set above.
        host.RunFrames(60);

        // Compared exactly, since a body under default gravity would have gained -2000 in y over
        // this second.
        Assert.Equal(new Vector2(120f, -60f), body.Velocity);
        Assert.Equal(120f, obj.Transform.Position.X, Tolerance);
        Assert.Equal(-60f, obj.Transform.Position.Y, Tolerance);
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.Z, Tolerance);
    }

    [Fact]
    public void Velocity_and_angular_velocity_integrate_each_step()
    {
        var host = new HeadlessHost();
        var obj = host.Object("bird", new Vector2(-100f, 40f));
        var body = obj.AddComponent<RigidBody2D>();
        body.GravityScale = 0f;
        body.Velocity = new Vector2(300f, 150f);
        body.AngularVelocity = -180f;

        host.RunFrames(20);

        // A third of a second: x reaches 0, y reaches 90 and the angle -60. The angle is expected
        // with its sign, not wrapped round to 300.
        var seconds = 20 * PhysicsTestKit.Step;
        Assert.Equal(-100f + 300f * seconds, obj.Transform.Position.X, Tolerance);
        Assert.Equal(40f + 150f * seconds, obj.Transform.Position.Y, Tolerance);
        Assert.Equal(-180f * seconds, obj.Transform.LocalEulerAngles.Z, Tolerance);
    }

    [Fact]
    public void A_body_moves_its_world_position_under_a_moved_parent()
    {
        var host = new HeadlessHost();
        var parent = host.Object("flock", new Vector2(200f, 0f));
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = host.Scene.CreateObject("bird", parent);
        child.Transform.Position = new Vector3(200f, 100f, 0f);
        // The velocity is in world units: one second must add 60 to the world x. Added to the
        // local position instead, it would be doubled by the parent's scale and end at 320.
        child.Fly(60f);

        host.RunFrames(60);

        Assert.Equal(260f, child.Transform.Position.X, Tolerance);
        Assert.Equal(100f, child.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void Time_scale_zero_moves_nothing_and_half_speed_steps_every_other_frame()
    {
        var host = new HeadlessHost();
        var obj = host.Object("stone", Vector2.Zero);
        var body = obj.AddComponent<RigidBody2D>();
        body.AngularVelocity = 45f;
        host.RunFrames(3);
        var position = obj.Transform.Position;
        var angle = obj.Transform.LocalEulerAngles.Z;
        var velocity = body.Velocity;

        host.Scene.Clock.TimeScale = 0f;
        host.RunFrames(100);

        // No tolerance here: with time stopped nothing may write to the transform or the velocity,
        // not even a rounding error.
        Assert.Equal(position, obj.Transform.Position);
        Assert.Equal(angle, obj.Transform.LocalEulerAngles.Z);
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(3, host.Scene.Physics.StepCount);

        host.Scene.Clock.TimeScale = 0.5f;
        // Ten frames at half speed hold five full steps, which brings the count from 3 to 8.
        host.RunFrames(10);
        Assert.Equal(8, host.Scene.Physics.StepCount);
    }

    [Fact]
    public void Steps_per_frame_are_capped()
    {
        // A frame of 0.1 s has room for six steps of 1/60 s, so the cap of 3 is what decides the
        // count in both frames.
        var host = new HeadlessHost(step: 0.1f);
        host.Scene.Physics.MaxStepsPerFrame = 3;
        var obj = host.Object("stone", Vector2.Zero);
        obj.AddComponent<RigidBody2D>();

        host.RunFrame();

        Assert.Equal(3, host.Scene.Physics.StepsLastFrame);
        host.RunFrame();
        Assert.Equal(6, host.Scene.Physics.StepCount);
    }

    [Fact]
    public void A_disabled_or_inactive_body_is_not_simulated()
    {
        var host = new HeadlessHost();
        var disabled = host.Object("disabled", Vector2.Zero);
        disabled.AddComponent<RigidBody2D>().Enabled = false;
        var inactive = host.Object("inactive", Vector2.Zero);
        inactive.AddComponent<RigidBody2D>();
        inactive.SetActive(false);

        host.RunFrames(10);

        Assert.Equal(Vector3.Zero, disabled.Transform.Position);
        Assert.Equal(Vector3.Zero, inactive.Transform.Position);
        Assert.Empty(host.Scene.Physics.Bodies);

        // Waking the object puts its body back in the world in time for the very next frame, so
        // one frame is enough to see it fall.
        inactive.SetActive(true);
        host.RunFrame();
        Assert.True(inactive.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Invalid_settings_are_refused()
    {
        var world = new HeadlessHost().Scene.Physics;

        Assert.Throws<ArgumentOutOfRangeException>(() => world.FixedDeltaTime = 0f);
        // NaN fails every ordered comparison, so a plain "value <= 0" guard would let it through;
        // it needs a check of its own.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.FixedDeltaTime = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.MaxStepsPerFrame = 0);
    }
}

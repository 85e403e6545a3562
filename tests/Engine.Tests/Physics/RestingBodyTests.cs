/*
 * Checks that bodies at rest stay exactly where they are, and that waking them loses no step and
 * does not change the order in which bodies move. The first test lets a body rest, wakes it in one
 * of several ways, expects movement within one frame, then puts it to rest again. The second
 * compares the end position of a child body across different wake orders, with exact equality
 * because a different stepping order would show only in the numbers.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Physics;

namespace FlumboozleBirds.Engine.Tests.Physics;

/// <summary>A body nothing moves is left out of the steps; whatever sets it moving brings it back at once, in its place in the order.</summary>
public sealed class RestingBodyTests
{
    public enum Wake
    {
        Velocity,
        Spin,
        Gravity,
        GravityScale,
        Enabled,
    }

    [Theory]
    [InlineData(Wake.Velocity)]
    [InlineData(Wake.Spin)]
    [InlineData(Wake.Gravity)]
    [InlineData(Wake.GravityScale)]
    [InlineData(Wake.Enabled)]
    public void A_resting_body_moves_from_the_first_step_after_it_is_set_moving_and_stops_when_it_rests(Wake wake)
    {
        var host = new HeadlessHost();
        var obj = host.Object("piece", new Vector2(0f, 500f));
        var body = obj.AddComponent<RigidBody2D>();
        // A kinematic body is not pulled by gravity but still follows its own velocity, so with
        // none set it rests.
        body.IsKinematic = true;
        body.GravityScale = wake == Wake.GravityScale ? 0f : 1f;
        if (wake == Wake.Enabled)
        {
            // Here the velocity is set from the start and only the disabled state holds the body
            // still, so enabling it is the sole change that can wake it.
            body.Velocity = new Vector2(60f, 0f);
            body.Enabled = false;
        }

        host.RunFrames(10);
        Assert.Equal(new Vector3(0f, 500f, 0f), obj.Transform.Position);
        Assert.Equal(0f, obj.Transform.LocalEulerAngles.Z);

        switch (wake)
        {
            case Wake.Velocity:
                body.Velocity = new Vector2(60f, 0f);
                break;
            case Wake.Spin:
                body.AngularVelocity = 60f;
                break;
            case Wake.Gravity:
                body.IsKinematic = false;
                break;
            case Wake.GravityScale:
                // Both changes are needed: the scale has no effect while the body is kinematic,
                // and it was 0 until now.
                body.IsKinematic = false;
                body.GravityScale = 1f;
                break;
            case Wake.Enabled:
                body.Enabled = true;
                break;
        }

        host.RunFrame();
        // Either kind of movement counts, because spin changes only the angle while the other
        // cases change the position.
        var moved = obj.Transform.Position != new Vector3(0f, 500f, 0f) || obj.Transform.LocalEulerAngles.Z != 0f;
        Assert.True(moved, $"woken by {wake}: moved in the first step");

        // Gravity has to be shut out as well as the speeds cleared; otherwise the bodies woken by
        // gravity would start falling again in the next step.
        body.IsKinematic = true;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        var position = obj.Transform.Position;
        var angle = obj.Transform.LocalEulerAngles.Z;
        host.RunFrames(10);
        Assert.Equal(position, obj.Transform.Position);
        Assert.Equal(angle, obj.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void Bodies_woken_in_any_order_step_in_the_order_they_joined_the_world()
    {
        // A child body moves in its parent's space, so which of the two steps first shows in where the child ends.
        static Vector3 ChildAfterSteps(bool wakeChildFirst, bool restInBetween)
        {
            var host = new HeadlessHost();
            var parent = host.Object("parent", Vector2.Zero);
            var child = host.Scene.CreateObject("child", parent);
            child.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
            // The parent's body is added first in every run, so the joining order is fixed and
            // only the wake order varies.
            var parentBody = parent.AddComponent<RigidBody2D>();
            var childBody = child.AddComponent<RigidBody2D>();
            parentBody.IsKinematic = childBody.IsKinematic = true;
            if (restInBetween)
            {
                // Gives both bodies frames without movement, so they are woken from rest rather
                // than set moving before their first step.
                host.RunFrames(3);
            }

            if (wakeChildFirst)
            {
                childBody.Velocity = new Vector2(0f, 30f);
                parentBody.AngularVelocity = 90f;
            }
            else
            {
                parentBody.AngularVelocity = 90f;
                childBody.Velocity = new Vector2(0f, 30f);
            }

            host.RunFrames(20);
            return child.Transform.Position;
        }

        var expected = ChildAfterSteps(wakeChildFirst: false, restInBetween: false);
        Assert.Equal(expected, ChildAfterSteps(wakeChildFirst: true, restInBetween: false));
        // The hardest case: both bodies have rested and the child wakes first, yet the parent must
        // still step ahead of it to reach the same position.
        Assert.Equal(expected, ChildAfterSteps(wakeChildFirst: true, restInBetween: true));
    }
}

/*
 * Checks that the physics world notices shape changes made between steps, by watching which
 * trigger events a zone records. Most tests place colliders, run frames so that the world has
 * stepped with the old shapes, change something, and run a single frame in which the new contact
 * must be reported. The last test covers the limit of contact instead: shapes whose edges only
 * meet must count as overlapping, wherever they stand.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tests.Physics;

/// <summary>A collider's world shape follows every change that moves, turns, scales or resizes it, however it comes.</summary>
public sealed class MovedShapeTests
{
    /// <summary>
    /// Each value is one way to alter the mover's world shape: through its own transform, through
    /// an ancestor's, through its place in the hierarchy, or through the collider itself.
    /// </summary>
    public enum Change
    {
        MoveObject,
        MoveParent,
        MoveGrandparent,
        ScaleParent,
        TurnParent,
        NewParent,
        Offset,
        Radius,
    }

    [Theory]
    [InlineData(Change.MoveObject)]
    [InlineData(Change.MoveParent)]
    [InlineData(Change.MoveGrandparent)]
    [InlineData(Change.ScaleParent)]
    [InlineData(Change.TurnParent)]
    [InlineData(Change.NewParent)]
    [InlineData(Change.Offset)]
    [InlineData(Change.Radius)]
    public void A_collider_changed_after_a_step_meets_the_zone_on_the_next_one(Change change)
    {
        // The zone is a circle of 50 at the origin; the mover, a circle of 10 with its offset
        // 100 to the right of an object 100 to the right of the origin, starts 140 clear of it.
        var host = new HeadlessHost();
        var zone = host.Object("zone", Vector2.Zero);
        zone.AddShape(Shape.Circle, trigger: true);
        var recorder = zone.AddComponent<TriggerRecorder>();
        var grandparent = host.Object("grandparent", Vector2.Zero);
        var parent = host.Scene.CreateObject("parent", grandparent);
        parent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        var mover = host.Scene.CreateObject("mover", parent);
        var circle = mover.AddComponent(new CircleCollider2D { Radius = 10f, Offset = new Vector2(100f, 0f) });
        var elsewhere = host.Object("elsewhere", new Vector2(-100f, 0f));
        // The world has to step with the old shape before the change; otherwise a shape worked out
        // once at the start would pass the test too.
        host.RunFrames(2);
        Assert.Empty(recorder.Events);

        switch (change)
        {
            case Change.MoveObject:
                // World x is 100 - 150 = -50, and the offset puts the circle's centre at 50. That
                // is within the reach of 50 + 10 = 60. The parent and grandparent moves end at the
                // same centre.
                mover.Transform.LocalPosition = new Vector3(-150f, 0f, 0f);
                break;
            case Change.MoveParent:
                parent.Transform.LocalPosition = new Vector3(-50f, 0f, 0f);
                break;
            case Change.MoveGrandparent:
                // The change is two levels above the collider, so it must pass through the parent,
                // whose own local values stay as they were.
                grandparent.Transform.Position = new Vector3(-150f, 0f, 0f);
                break;
            case Change.ScaleParent:
                // The radius follows the larger scale: 200, reaching back to the origin.
                parent.Transform.LocalScale = new Vector3(1f, 20f, 1f);
                break;
            case Change.TurnParent:
                // Half a turn swings the offset to the other side of the parent: x = 0.
                parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
                break;
            case Change.NewParent:
                // Keeping the local values is what moves the mover: it lands on the new parent at
                // x = -100 and its offset brings the circle to 0. Keeping world values would leave
                // it clear of the zone.
                mover.Transform.SetParent(elsewhere.Transform, keepWorldValues: false);
                break;
            case Change.Offset:
                // The object stays at x = 100, so the new offset centres the circle on the origin.
                circle.Offset = new Vector2(-100f, 0f);
                break;
            case Change.Radius:
                // The centre stays at 200, and a radius of 160 reaches back to 40, inside the
                // zone's edge at 50.
                circle.Radius = 160f;
                break;
        }

        host.RunFrame();

        Assert.Equal(["enter:mover"], recorder.Events);
    }

    [Fact]
    public void A_box_resized_after_a_step_meets_the_zone_on_the_next_one()
    {
        var host = new HeadlessHost();
        var zone = host.Object("zone", Vector2.Zero);
        zone.AddShape(Shape.Circle, trigger: true);
        var recorder = zone.AddComponent<TriggerRecorder>();
        var box = host.Object("box", new Vector2(200f, 0f)).AddComponent(new BoxCollider2D { Size = new Vector2(100f, 100f) });
        host.RunFrames(2);

        // The left edge goes from 200 - 50 = 150 to 200 - 150 = 50, exactly the zone's edge, so
        // this also relies on touching shapes counting as overlapping.
        box.Size = new Vector2(300f, 100f);
        host.RunFrame();

        Assert.Equal(["enter:box"], recorder.Events);
    }

    [Fact]
    public void One_pair_ending_as_another_begins_is_told_both_ways()
    {
        // The same number of pairs touch before and after the step, but not the same pairs.
        var host = new HeadlessHost();
        var zone = host.Object("zone", Vector2.Zero);
        zone.AddShape(Shape.Circle, trigger: true);
        var recorder = zone.AddComponent<TriggerRecorder>();
        var leaving = host.Object("leaving", new Vector2(60f, 0f));
        leaving.AddShape(Shape.Circle, trigger: false);
        var coming = host.Object("coming", new Vector2(-300f, 0f));
        coming.AddShape(Shape.Circle, trigger: false);
        host.RunFrame();
        Assert.Equal(["enter:leaving"], recorder.Events);

        leaving.Transform.Position = new Vector3(300f, 0f, 0f);
        coming.Transform.Position = new Vector3(-60f, 0f, 0f);
        host.RunFrame();

        // One pair exists before and one after, so comparing counts alone would miss the change.
        // The exit is expected ahead of the enter from the same step.
        Assert.Equal(["enter:leaving", "exit:leaving", "enter:coming"], recorder.Events);
    }

    /// <summary>
    /// The far rows test the arithmetic, not the inputs: 1,000,000 and 1,000,100 are whole numbers
    /// that a float holds exactly, so the gap between centres is still 100.
    /// </summary>
    [Theory]
    [InlineData(Shape.Circle, Shape.Circle, 0f)]
    [InlineData(Shape.Circle, Shape.Box, 0f)]
    [InlineData(Shape.Box, Shape.Circle, 0f)]
    [InlineData(Shape.Box, Shape.Box, 0f)]
    [InlineData(Shape.Circle, Shape.Circle, 1_000_000f)]
    [InlineData(Shape.Box, Shape.Box, -1_000_000f)]
    [InlineData(Shape.Circle, Shape.Box, 4096f)]
    public void Shapes_that_only_touch_overlap_near_the_origin_and_far_from_it(Shape first, Shape second, float at)
    {
        // Both shapes reach 50 from their centres, which are 100 apart on x, then on y.
        foreach (var apart in new[] { new Vector2(100f, 0f), new Vector2(0f, 100f) })
        {
            var host = new HeadlessHost();
            var a = host.Object("a", new Vector2(at, at)).AddShape(first, trigger: true);
            var b = host.Object("b", new Vector2(at, at) + apart).AddShape(second, trigger: false);
            var recorder = a.SceneObject.AddComponent<TriggerRecorder>();

            host.RunFrame();

            // The direct query and the step must agree: the first answers for these two colliders
            // alone, the second shows that the world also finds the pair by itself.
            Assert.True(PhysicsWorld.Overlaps(a, b));
            Assert.Equal(["enter:b"], recorder.Events);
        }
    }
}

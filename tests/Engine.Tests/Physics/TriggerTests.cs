/*
 * Checks trigger events and overlap queries of the physics world. Tests place circle and box
 * colliders, usually with a TriggerRecorder beside them, run frames, and compare the recorded
 * "enter:name" and "exit:name" strings in order. Events come out of physics steps, so a change of
 * position or activity shows up in the recorders after the next step, while the overlap queries
 * answer at once without one. Several tests change the scene from inside a callback, where the
 * order in which components were added to an object matters.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Physics;

namespace FlumboozleBirds.Engine.Tests.Physics;

public sealed class TriggerTests
{
    // A mover starts 295 to the left and flies 600 units/s (10 per step) through a target at the
    // origin: both reach 50 from their centres, so they overlap while |x| <= 100, from step 20
    // (x = -95) to step 39 (x = 95). No step lands on the touching distance itself.
    private const float Start = -295f;
    /// <summary>
    /// At 1/60 s per step this is 10 units, small against the 200 units of overlap, so the mover
    /// can't skip over the target between two steps.
    /// </summary>
    private const float Speed = 600f;

    /// <summary>
    /// Builds the shared fly-past scene but runs no frame, so a caller can still change time scale,
    /// positions or components. By default the target is the trigger and the mover is solid. The
    /// recorders are returned because the objects and colliders can be reached from them.
    /// </summary>
    private static (HeadlessHost Host, TriggerRecorder Mover, TriggerRecorder Target) FlyThrough(Shape moverShape, Shape targetShape, bool moverTrigger = false, bool targetTrigger = true)
    {
        var host = new HeadlessHost();
        var mover = host.Object("mover", new Vector2(Start, 0f));
        mover.AddShape(moverShape, moverTrigger);
        mover.Fly(Speed);
        var moverRecorder = mover.AddComponent<TriggerRecorder>();
        var target = host.Object("target", Vector2.Zero);
        target.AddShape(targetShape, targetTrigger);
        var targetRecorder = target.AddComponent<TriggerRecorder>();
        return (host, moverRecorder, targetRecorder);
    }

    [Theory]
    [InlineData(Shape.Circle, Shape.Circle)]
    [InlineData(Shape.Circle, Shape.Box)]
    [InlineData(Shape.Box, Shape.Circle)]
    [InlineData(Shape.Box, Shape.Box)]
    public void A_mover_passing_through_a_trigger_enters_once_then_exits_once(Shape moverShape, Shape targetShape)
    {
        var (host, mover, target) = FlyThrough(moverShape, targetShape);

        // After 19 steps the mover is at -295 + 190 = -105, still 5 short of touching; the next
        // step takes it to -95 and must send the enter in that same step.
        host.RunFrames(19);
        Assert.Empty(target.Events);
        host.RunFrame();
        Assert.Equal(["enter:mover"], target.Events);

        // Step 39 ends at x = 95, the last overlapping position. The list must not have grown,
        // since a lasting overlap sends nothing; step 40 at x = 105 brings the exit.
        host.RunFrames(19);
        Assert.Equal(["enter:mover"], target.Events);
        host.RunFrame();
        Assert.Equal(["enter:mover", "exit:mover"], target.Events);

        // A further 60 steps carry the mover 600 units away, which must not repeat the exit.
        host.RunFrames(60);
        Assert.Equal(["enter:mover", "exit:mover"], target.Events);
        Assert.Equal(["enter:target", "exit:target"], mover.Events);
    }

    [Fact]
    public void Both_objects_components_are_told_about_the_other_collider()
    {
        // The roles are swapped against the defaults: the moving collider is the trigger and the
        // target is solid. One trigger in the pair, on either side, is enough for both objects to
        // be told.
        var (host, mover, target) = FlyThrough(Shape.Circle, Shape.Box, moverTrigger: true, targetTrigger: false);
        // A second recorder on the same object shows that the event goes to all its listening
        // components, not just the first.
        var secondOnTarget = target.SceneObject.AddComponent<TriggerRecorder>();
        var moverCollider = mover.GetComponent<Collider>()!;
        var targetCollider = target.GetComponent<Collider>()!;

        host.RunFrames(60);

        // The same collider appears twice, once for the enter and once for the exit.
        Assert.Equal([targetCollider, targetCollider], mover.Others);
        Assert.Equal([moverCollider, moverCollider], target.Others);
        Assert.Equal(["enter:mover", "exit:mover"], secondOnTarget.Events);
    }

    [Fact]
    public void Two_solid_colliders_report_nothing()
    {
        // The paths still cross from step 20 to step 39, so the silence comes from neither
        // collider being a trigger and not from a miss.
        var (host, mover, target) = FlyThrough(Shape.Circle, Shape.Circle, moverTrigger: false, targetTrigger: false);

        host.RunFrames(60);

        Assert.Empty(mover.Events);
        Assert.Empty(target.Events);
    }

    [Fact]
    public void Objects_that_start_overlapping_enter_on_the_first_step_and_not_again()
    {
        var host = new HeadlessHost();
        var a = host.Object("a", Vector2.Zero);
        a.AddShape(Shape.Circle, trigger: true);
        var recorder = a.AddComponent<TriggerRecorder>();
        // The centres are 30 apart and the shapes reach 50 each, so they overlap before any step
        // has run. The first step must report that as an enter although nothing moved, and the
        // nine after it stay quiet.
        host.Object("b", new Vector2(30f, 0f)).AddShape(Shape.Box, trigger: false);

        host.RunFrames(10);

        Assert.Equal(["enter:b"], recorder.Events);
    }

    [Fact]
    public void Colliders_without_bodies_moved_by_script_still_trigger()
    {
        var host = new HeadlessHost();
        var zone = host.Object("zone", Vector2.Zero);
        zone.AddShape(Shape.Box, trigger: true);
        var recorder = zone.AddComponent<TriggerRecorder>();
        var finger = host.Object("finger", new Vector2(500f, 0f));
        finger.AddShape(Shape.Circle, trigger: false);

        // This frame records the finger as outside. Each move is followed by a frame of its own
        // because overlaps are looked at in steps: moving in and back out between two frames would
        // leave no trace.
        host.RunFrame();
        finger.Transform.Position = new Vector3(20f, 20f, 0f);
        host.RunFrame();
        finger.Transform.Position = new Vector3(500f, 0f, 0f);
        host.RunFrame();

        Assert.Equal(["enter:finger", "exit:finger"], recorder.Events);
    }

    [Fact]
    public void Colliders_on_one_object_do_not_pair_with_each_other()
    {
        var host = new HeadlessHost();
        var obj = host.Object("bird", Vector2.Zero);
        // Both are triggers around the same centre, so they would report at once if colliders of
        // one object were paired.
        obj.AddShape(Shape.Circle, trigger: true);
        obj.AddShape(Shape.Box, trigger: true);
        var recorder = obj.AddComponent<TriggerRecorder>();

        host.RunFrames(3);

        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_take_no_part()
    {
        var host = new HeadlessHost();
        var zone = host.Object("zone", Vector2.Zero);
        zone.AddShape(Shape.Circle, trigger: true);
        var recorder = zone.AddComponent<TriggerRecorder>();
        var inactive = host.Object("inactive", Vector2.Zero);
        inactive.AddShape(Shape.Circle, trigger: false);
        var inactiveRecorder = inactive.AddComponent<TriggerRecorder>();
        // All three objects sit at the origin. One is left out by its object being inactive, the
        // other by its collider being disabled while its recorder stays live, which leaves the
        // zone's collider as the only one in the world.
        inactive.SetActive(false);
        var disabled = host.Object("disabled", Vector2.Zero);
        disabled.AddShape(Shape.Box, trigger: true).Enabled = false;
        var disabledRecorder = disabled.AddComponent<TriggerRecorder>();

        host.RunFrames(5);

        Assert.Empty(recorder.Events);
        Assert.Empty(inactiveRecorder.Events);
        Assert.Empty(disabledRecorder.Events);
        Assert.Single(host.Scene.Physics.Colliders);

        // Three pairs form in one step. The inactive object's collider is solid, but it still
        // pairs with the other two because both of those are triggers. The lists below also fix
        // the order in which events arrive.
        inactive.SetActive(true);
        disabled.GetComponent<Collider>()!.Enabled = true;
        host.RunFrame();

        Assert.Equal(["enter:inactive", "enter:disabled"], recorder.Events);
        Assert.Equal(["enter:zone", "enter:disabled"], inactiveRecorder.Events);
        Assert.Equal(["enter:zone", "enter:inactive"], disabledRecorder.Events);
    }

    [Fact]
    public void Deactivating_an_overlapping_object_is_an_exit_for_the_partner_only()
    {
        var host = new HeadlessHost();
        var zone = host.Object("zone", Vector2.Zero);
        zone.AddShape(Shape.Circle, trigger: true);
        var zoneRecorder = zone.AddComponent<TriggerRecorder>();
        var bird = host.Object("bird", Vector2.Zero);
        bird.AddShape(Shape.Circle, trigger: false);
        var birdRecorder = bird.AddComponent<TriggerRecorder>();
        host.RunFrame();

        // The bird's recorder goes inactive together with its collider, so the exit reaches the
        // zone alone.
        bird.SetActive(false);
        host.RunFrames(3);

        Assert.Equal(["enter:bird", "exit:bird"], zoneRecorder.Events);
        Assert.Equal(["enter:zone"], birdRecorder.Events);

        // The exit ended the pair, so waking the bird in place counts as a new enter for both
        // sides. The bird therefore hears two enters with no exit between them; a handler that
        // counts overlaps has to reset itself when its object is deactivated.
        bird.SetActive(true);
        host.RunFrame();
        Assert.Equal(["enter:bird", "exit:bird", "enter:bird"], zoneRecorder.Events);
        Assert.Equal(["enter:zone", "enter:zone"], birdRecorder.Events);
    }

    [Fact]
    public void Disabling_an_overlapping_collider_is_an_exit_for_both_objects_live_components()
    {
        var host = new HeadlessHost();
        var zone = host.Object("zone", Vector2.Zero);
        var zoneCollider = zone.AddShape(Shape.Box, trigger: true);
        var zoneRecorder = zone.AddComponent<TriggerRecorder>();
        var bird = host.Object("bird", Vector2.Zero);
        bird.AddShape(Shape.Circle, trigger: false);
        var birdRecorder = bird.AddComponent<TriggerRecorder>();
        host.RunFrame();

        // Unlike deactivating the object, this leaves the recorders on both sides live, so the
        // zone hears the exit of its own disabled collider too.
        zoneCollider.Enabled = false;
        host.RunFrame();

        Assert.Equal(["enter:bird", "exit:bird"], zoneRecorder.Events);
        Assert.Equal(["enter:zone", "exit:zone"], birdRecorder.Events);
    }

    [Fact]
    public void A_destroyed_object_leaves_its_pairs_and_is_not_called()
    {
        var host = new HeadlessHost();
        var zone = host.Object("zone", Vector2.Zero);
        zone.AddShape(Shape.Circle, trigger: true);
        var zoneRecorder = zone.AddComponent<TriggerRecorder>();
        var bird = host.Object("bird", Vector2.Zero);
        bird.AddShape(Shape.Circle, trigger: false);
        var birdRecorder = bird.AddComponent<TriggerRecorder>();
        host.RunFrame();

        // Destroying acts like deactivating for the partner: the zone gets an exit that still
        // carries the bird's name, and the bird's own components get none.
        bird.Destroy();
        host.RunFrames(3);

        Assert.True(bird.IsDestroyed);
        Assert.Equal(["enter:bird", "exit:bird"], zoneRecorder.Events);
        Assert.Equal(["enter:zone"], birdRecorder.Events);
        Assert.Single(host.Scene.Physics.Colliders);
    }

    [Fact]
    public void A_handler_may_destroy_the_other_object_during_its_callback()
    {
        var host = new HeadlessHost();
        var trap = host.Object("trap", Vector2.Zero);
        trap.AddShape(Shape.Box, trigger: true);
        // Added before the recorder, so the trap asks for the destruction before it records the
        // enter. The recorder must still hear about that victim.
        trap.AddComponent(new OnEnterDo(other => other.SceneObject.Destroy()));
        var trapRecorder = trap.AddComponent<TriggerRecorder>();
        var victims = new List<TriggerRecorder>();
        for (var i = 0; i < 3; i++)
        {
            // The victims stand at x = 0, 10 and 20, all well inside the trap, so three pairs
            // enter in the same step and the world has to finish that step while its objects are
            // being destroyed.
            var victim = host.Object("victim" + i, new Vector2(i * 10f, 0f));
            victim.AddShape(Shape.Circle, trigger: false);
            victims.Add(victim.AddComponent<TriggerRecorder>());
        }

        host.RunFrames(3);

        Assert.All(victims, v => Assert.True(v.IsDestroyed));
        Assert.All(victims, v => Assert.Equal(["enter:trap"], v.Events));
        // The three enters come before the first exit: a destruction during the step isn't
        // reported as an exit until the enters of that step have gone out.
        Assert.Equal(["enter:victim0", "enter:victim1", "enter:victim2", "exit:victim0", "exit:victim1", "exit:victim2"], trapRecorder.Events);
        Assert.Single(host.Scene.Physics.Colliders);
    }

    [Fact]
    public void A_handler_may_deactivate_its_own_object_during_its_callback()
    {
        var host = new HeadlessHost();
        var pickup = host.Object("pickup", Vector2.Zero);
        pickup.AddShape(Shape.Circle, trigger: true);
        // Must be added before the recorder, so that the pickup is already inactive when the
        // recorder's turn comes. Added after it, the recorder would hear the first enter.
        pickup.AddComponent(new OnEnterDo(_ => pickup.SetActive(false)));
        var pickupRecorder = pickup.AddComponent<TriggerRecorder>();
        var first = host.Object("first", Vector2.Zero);
        first.AddShape(Shape.Circle, trigger: false);
        var firstRecorder = first.AddComponent<TriggerRecorder>();
        // The second partner's pair is found in the same step as the first one's, and its enter is
        // still delivered although the pickup may have been switched off by then. The two partners
        // are both solid and report nothing to each other.
        var second = host.Object("second", new Vector2(20f, 0f));
        second.AddShape(Shape.Circle, trigger: false);
        var secondRecorder = second.AddComponent<TriggerRecorder>();

        host.RunFrames(3);

        // The pickup's later components are no longer live, so they hear nothing; the partners
        // hear the enter of this step and the exit of the next.
        Assert.False(pickup.ActiveInHierarchy);
        Assert.Empty(pickupRecorder.Events);
        Assert.Equal(["enter:pickup", "exit:pickup"], firstRecorder.Events);
        Assert.Equal(["enter:pickup", "exit:pickup"], secondRecorder.Events);
        Assert.Equal(2, host.Scene.Physics.Colliders.Count);
    }

    [Fact]
    public void A_handler_may_create_a_collider_during_its_callback()
    {
        var host = new HeadlessHost();
        var zone = host.Object("zone", Vector2.Zero);
        zone.AddShape(Shape.Circle, trigger: true);
        var zoneRecorder = zone.AddComponent<TriggerRecorder>();
        var spawned = false;
        var bird = host.Object("bird", Vector2.Zero);
        bird.AddShape(Shape.Circle, trigger: false);
        bird.AddComponent(new OnEnterDo(_ =>
        {
            // Keeps the test to one egg: if the bird were told of an enter again, a second egg
            // would add another entry to the zone's list.
            if (!spawned)
            {
                spawned = true;
                // The egg is added while events are being sent, so the world's collider list grows
                // under it. The egg is solid like the bird, which leaves the zone as its only
                // partner, and the zone must hear of it once within the three frames.
                host.Object("egg", Vector2.Zero).AddShape(Shape.Box, trigger: false);
            }
        }));

        host.RunFrames(3);

        Assert.Equal(["enter:bird", "enter:egg"], zoneRecorder.Events);
    }

    [Fact]
    public void An_exception_in_a_handler_is_logged_and_the_other_handlers_still_run()
    {
        var sink = new MemoryLogSink();
        var host = new HeadlessHost();
        host.Log.AddSink(sink);
        var zone = host.Object("zone", Vector2.Zero);
        zone.AddShape(Shape.Circle, trigger: true);
        // The throwing component comes before the recorder on both objects, so a recorded event
        // proves that the exception didn't stop the components after it.
        zone.AddComponent<ThrowingHandler>();
        var zoneRecorder = zone.AddComponent<TriggerRecorder>();
        var bird = host.Object("bird", Vector2.Zero);
        bird.AddShape(Shape.Circle, trigger: false);
        bird.AddComponent<ThrowingHandler>();
        var birdRecorder = bird.AddComponent<TriggerRecorder>();

        host.RunFrame();
        // Moves the bird far out of reach to bring about the exit, as the handlers throw on that
        // event too.
        bird.Transform.Position = new Vector3(1000f, 0f, 0f);
        host.RunFrame();

        Assert.Equal(["enter:bird", "exit:bird"], zoneRecorder.Events);
        Assert.Equal(["enter:zone", "exit:zone"], birdRecorder.Events);
        var errors = sink.AtLeast(LogLevel.Error).Select(e => e.Message).ToList();
        // Two objects with one throwing handler each, times an enter and an exit, make four
        // errors. The message has to name the object, the component type, the callback and the
        // exception's own text.
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, m => m.Contains("zone (ThrowingHandler)") && m.Contains("OnTriggerEnter") && m.Contains("handler broke"));
        Assert.Contains(errors, m => m.Contains("bird (ThrowingHandler)") && m.Contains("OnTriggerExit") && m.Contains("handler broke on exit"));
    }

    [Fact]
    public void Time_scale_zero_sends_no_events()
    {
        var (host, mover, target) = FlyThrough(Shape.Circle, Shape.Circle);
        host.Scene.Clock.TimeScale = 0f;
        // Puts the mover right on the target while time stands still. No step runs in the 30
        // frames, so the overlap goes unnoticed until time resumes.
        mover.SceneObject.Transform.Position = Vector3.Zero;

        host.RunFrames(30);

        Assert.Empty(target.Events);
        Assert.Empty(mover.Events);
        host.Scene.Clock.TimeScale = 1f;
        // One step moves the mover just 10 units from the origin, still overlapping, so the enter
        // held back by the stopped clock arrives now.
        host.RunFrame();
        Assert.Equal(["enter:mover"], target.Events);
    }

    [Fact]
    public void The_circle_radius_follows_the_larger_lossy_scale()
    {
        var host = new HeadlessHost();
        var parent = host.Object("parent", Vector2.Zero);
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var child = host.Scene.CreateObject("child", parent);
        // The scales multiply to (2, -3). The circle takes the larger size without its sign, 10 *
        // 3 = 30, its centre shifts by 5 * 2 = 10, and the box becomes 10 * 2 by 4 * 3. No frame
        // is run, so these values must be right as soon as they are read.
        child.Transform.LocalScale = new Vector3(1f, -3f, 1f);
        var circle = child.AddComponent(new CircleCollider2D { Radius = 10f, Offset = new Vector2(5f, 0f) });
        var box = child.AddComponent(new BoxCollider2D { Size = new Vector2(10f, 4f) });

        Assert.Equal(30f, circle.WorldRadius, 1e-4f);
        Assert.Equal(new Vector2(10f, 0f), circle.WorldCenter);
        Assert.Equal(new Vector2(20f, 12f), box.WorldSize);
    }

    [Fact]
    public void Boxes_stay_axis_aligned_when_the_object_turns()
    {
        var host = new HeadlessHost();
        var box = host.Object("box", Vector2.Zero);
        // A box with half width 50 turned by 45 degrees would cover points where |x| + |y| is at
        // most about 70.7, and 48 + 48 = 96 lies outside that.
        box.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var collider = box.AddShape(Shape.Box, trigger: true);
        var results = new List<Collider>();

        // A turned box would not reach the corner (48, 48); an axis-aligned one does.
        Assert.Equal(1, host.Scene.Physics.OverlapPoint(new Vector2(48f, 48f), results));
        Assert.Same(collider, results[0]);
    }

    [Fact]
    public void Overlaps_and_queries_use_current_positions_and_live_colliders()
    {
        var host = new HeadlessHost();
        var world = host.Scene.Physics;
        var circle = host.Object("circle", Vector2.Zero).AddShape(Shape.Circle, trigger: false);
        var box = host.Object("box", new Vector2(120f, 0f)).AddShape(Shape.Box, trigger: true);
        var far = host.Object("far", new Vector2(0f, 800f)).AddShape(Shape.Circle, trigger: true);
        var results = new List<Collider>();

        // The shapes reach 100 together: at 120 apart they miss, at 90 they overlap. No frame runs
        // in this test, so the answers must come from the transforms as they stand.
        Assert.False(PhysicsWorld.Overlaps(circle, box));
        box.Transform.Position = new Vector3(90f, 0f, 0f);
        Assert.True(PhysicsWorld.Overlaps(circle, box));
        Assert.False(PhysicsWorld.Overlaps(circle, far));

        // The circle spans -50 to 50 along x and the box 40 to 140, so x = 45 lies in both. The
        // returned count matches the number of colliders put in the list.
        Assert.Equal(2, world.OverlapPoint(new Vector2(45f, 0f), results));
        Assert.Equal([circle, box], results);

        results.Clear();
        // The far circle's lower edge is at 750 and the query's upper edge at 760, so they overlap
        // by 10.
        Assert.Equal(1, world.OverlapCircle(new Vector2(0f, 700f), 60f, results));
        Assert.Equal([far], results);

        results.Clear();
        // The query box runs from -100 to 100 in x and from 0 to 800 in y, which touches all three
        // colliders.
        Assert.Equal(3, world.OverlapBox(new Vector2(0f, 400f), new Vector2(200f, 800f), results));

        // A disabled collider drops out of the pair test and the queries at once, without waiting
        // for a step.
        box.Enabled = false;
        results.Clear();
        Assert.False(PhysicsWorld.Overlaps(circle, box));
        Assert.Equal(1, world.OverlapPoint(new Vector2(45f, 0f), results));
        Assert.Equal([circle], results);
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        var host = new HeadlessHost();
        var world = host.Scene.Physics;
        var counters = new List<TriggerCounter>();
        for (var i = 0; i < 40; i++)
        {
            // Eight columns and five rows, 120 apart. Shapes reach 50 each, so neighbours start 20
            // clear of each other.
            var obj = host.Object("o" + i, new Vector2((i % 8) * 120f - 420f, (i / 8) * 120f - 240f));
            obj.AddShape(i % 2 == 0 ? Shape.Circle : Shape.Box, trigger: i % 3 == 0);
            var body = obj.AddComponent<RigidBody2D>();
            // Kinematic bodies keep the velocity Swing gives them and don't fall, so the rows stay
            // apart and the motion can be repeated.
            body.IsKinematic = true;
            body.AngularVelocity = 30f;
            // A counter stands in for the recorder here, as building event strings would itself
            // allocate.
            counters.Add(obj.AddComponent<TriggerCounter>());
        }

        // Swing the odd and even objects against each other so pairs keep forming and breaking.
        void Swing(float speed)
        {
            for (var i = 0; i < world.Bodies.Count; i++)
            {
                world.Bodies[i].Velocity = new Vector2(i % 2 == 0 ? speed : -speed, 0f);
            }
        }

        void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // Steps the world directly, which keeps the rest of the frame loop out of the
                // measurement.
                world.Simulate(PhysicsTestKit.Step);
            }
        }

        // A warm-up swing out and back lets lists and other buffers grow to the size this motion
        // needs. The measured part then repeats the same motion: 20 units per step for 30 steps,
        // 600 out and 600 back.
        Swing(1200f);
        Run(30);
        Swing(-1200f);
        Run(30);
        var enters = counters.Sum(c => c.Enters);

        Swing(1200f);
        // Counts this thread's allocations alone, so tests running in parallel can't disturb it.
        // The swings are set up outside the measured spans.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(30);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Swing(-1200f);
        var before2 = GC.GetAllocatedBytesForCurrentThread();
        Run(30);
        var after2 = GC.GetAllocatedBytesForCurrentThread();

        // Without this check the test could pass by having no pairs, and so no events, during the
        // measured steps.
        Assert.True(counters.Sum(c => c.Enters) > enters, "pairs should keep forming during the measured steps");
        Assert.Equal(0, after - before);
        Assert.Equal(0, after2 - before2);
    }
}

/*
 * Pins down when a scene applies objects destroyed or created in the middle of a frame. Tests
 * plant actions in probe hooks, run frames through a rig and compare the journal the probes write.
 * Destroy only files a request, which is carried out after the late updates, while adding a
 * component runs its create and enable hooks at once. Taking the journal also clears it, so a
 * later assertion sees only what came after.
 */
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tests.Scenes;

public class FrameSafetyTests
{
    [Fact]
    public void An_object_destroyed_during_a_frame_lives_to_the_end_of_it()
    {
        var rig = new Rig();
        var victim = rig.AddProbe("victim");
        var killer = rig.AddProbe("killer");
        rig.RunFrame();
        // Drops the create, enable, start and first frame entries, so the assertion below covers
        // the second frame alone.
        rig.Take();
        killer.WhenUpdate = () =>
        {
            victim.SceneObject.Destroy();
            // Runs inside the update, right after the request, when the object must still count as
            // existing.
            Assert.True(SceneObject.Exists(victim.SceneObject));
        };

        rig.RunFrame();

        // The victim was added first, so it has already updated when the killer acts, yet it still
        // gets its late update. Its disable and destroy hooks follow the last late update.
        Assert.Equal(
            ["victim.update", "killer.update", "victim.late", "killer.late", "victim.disable", "victim.destroy"],
            rig.Take());
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.False(SceneObject.Exists(victim.SceneObject));
        Assert.DoesNotContain(victim.SceneObject, rig.Scene.Roots);
    }

    [Fact]
    public void A_handler_may_destroy_every_object_of_the_list_it_walks()
    {
        var rig = new Rig();
        var parent = rig.Scene.CreateObject("parent");
        for (var i = 0; i < 6; i++)
        {
            rig.Scene.CreateObject($"child{i}", parent);
        }

        var sweeper = rig.AddProbe("sweeper");
        // Both walks rely on Destroy leaving the lists alone until the frame ends. If it removed
        // children at once, child1 would slide to index 0 and the loop would skip it, and changing
        // an ordinary list of roots inside foreach would throw.
        sweeper.WhenUpdate = () =>
        {
            for (var i = 0; i < parent.Transform.ChildCount; i++)
            {
                parent.Transform.GetChild(i).SceneObject.Destroy();
            }

            foreach (var root in rig.Scene.Roots)
            {
                if (root.Name == "parent")
                {
                    root.Destroy();
                }
            }
        };

        rig.RunFrame();

        // An exception in a hook is logged and does not reach the test, so a broken walk would
        // show up only here.
        Assert.Empty(rig.Errors);
        Assert.True(parent.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(["sweeper"], rig.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void An_object_made_during_an_update_starts_on_the_next_frame()
    {
        var rig = new Rig();
        var spawner = rig.AddProbe("spawner");
        spawner.WhenUpdate = () =>
        {
            // Limits the spawning to one object; without the check the second frame would add
            // another and its journal would not match.
            if (rig.Scene.FindObject("spawned") is null)
            {
                rig.AddProbe("spawned");
            }
        };
        rig.RunFrame();
        // The new object's create and enable hooks run inside the spawner's update, but it gets
        // neither a start nor a late update in this frame.
        Assert.Equal(
            ["spawner.create", "spawner.enable", "spawner.start", "spawner.update", "spawned.create", "spawned.enable", "spawner.late"],
            rig.Take());

        rig.RunFrame();
        // Pending starts run before the updates, which is why spawned.start comes ahead of the
        // older spawner's update.
        Assert.Equal(["spawned.start", "spawner.update", "spawned.update", "spawner.late", "spawned.late"], rig.Take());
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_with_their_hooks()
    {
        var rig = new Rig();
        var parent = rig.AddProbe("parent");
        var child = rig.AddProbe("child", parent.SceneObject);
        var grandchild = rig.AddProbe("grandchild", child.SceneObject);
        var sibling = rig.AddProbe("sibling");
        rig.RunFrame();
        rig.Take();

        parent.SceneObject.Destroy();
        rig.RunFrame();

        // The objects still update in their last frame, so those entries are filtered out to leave
        // the teardown hooks. The loop then checks disable before destroy for each name, without
        // fixing an order between objects.
        var hooks = rig.Take().Where(e => !e.EndsWith(".update", StringComparison.Ordinal) && !e.EndsWith(".late", StringComparison.Ordinal)).ToList();
        foreach (var name in new[] { "parent", "child", "grandchild" })
        {
            Assert.Equal([$"{name}.disable", $"{name}.destroy"], hooks.Where(e => e.StartsWith(name + ".", StringComparison.Ordinal)));
        }

        // Three objects with two hooks each make six, so the sibling cannot have added any.
        Assert.Equal(6, hooks.Count);
        Assert.All([parent, child, grandchild], p => Assert.True(p.SceneObject.IsDestroyed));
        Assert.False(sibling.IsDestroyed);
        var left = new List<Probe>();
        // Inactive objects are included so that a destroyed probe still held by the scene could
        // not hide from the search.
        rig.Scene.FindComponents(left, includeInactive: true);
        Assert.Equal([sibling], left);
    }

    [Fact]
    public void A_destroy_asked_for_by_a_destroy_hook_is_applied_in_the_same_frame()
    {
        var rig = new Rig();
        var follower = rig.AddProbe("follower");
        var leader = rig.AddProbe("leader");
        // This request arrives while destruction is already being applied, so the scene has to
        // pick up requests added during that step instead of leaving them for the next frame.
        leader.WhenDestroy = follower.SceneObject.Destroy;

        leader.SceneObject.Destroy();
        rig.RunFrame();

        Assert.True(follower.SceneObject.IsDestroyed);
        Assert.Contains("follower.destroy", rig.Journal);
    }

    [Fact]
    public void Destroying_twice_runs_the_hooks_once()
    {
        var rig = new Rig();
        var probe = rig.AddProbe("a");
        probe.SceneObject.Destroy();
        probe.SceneObject.Destroy();
        rig.RunFrame();
        // The second call hit an object still waiting to be destroyed; this one hits an object
        // already gone. Neither may run the hooks again or throw.
        probe.SceneObject.Destroy();
        rig.RunFrame();

        Assert.Single(rig.Journal, e => e == "a.destroy");
    }

    [Fact]
    public void An_object_never_activated_is_destroyed_without_hooks()
    {
        var rig = new Rig();
        var obj = rig.Scene.CreateObject("a");
        // Must come before the component is added, because on an active object the create and
        // enable hooks would run immediately and fill the journal.
        obj.SetActive(false);
        obj.AddComponent(new Probe(rig.Journal));

        obj.Destroy();
        rig.RunFrame();

        Assert.True(obj.IsDestroyed);
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void A_destroyed_object_takes_no_new_components()
    {
        var rig = new Rig();
        var obj = rig.Scene.CreateObject("a");
        obj.Destroy();
        rig.RunFrame();

        Assert.False(obj.ActiveInHierarchy);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent(new Probe(rig.Journal)));
        Assert.False(SceneObject.Exists(null));
    }
}

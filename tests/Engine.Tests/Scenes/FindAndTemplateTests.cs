/*
 * Checks how a scene finds components and objects, and how it builds objects from registered
 * templates. A Rig supplies the scene, a journal of the hooks that Probe components receive, and
 * the logged errors. Searches go by the active state of the whole parent chain, and a template is
 * a function that the scene calls again for each instance.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tests.Scenes;

public class FindAndTemplateTests
{
    [Fact]
    public void Finding_a_component_by_class_skips_inactive_objects_unless_asked()
    {
        var rig = new Rig();
        var hidden = rig.Scene.CreateObject("hidden");
        hidden.SetActive(false);
        // This object is never switched off itself; its parent is. The search has to judge it by
        // its whole chain of parents.
        var inactive = rig.Scene.CreateObject("deep", hidden).AddComponent(new OtherProbe(rig.Journal));
        var active = rig.AddProbe("plain");

        Assert.Same(active, rig.Scene.FindComponent<Probe>());
        Assert.Null(rig.Scene.FindComponent<OtherProbe>());
        Assert.Same(inactive, rig.Scene.FindComponent<OtherProbe>(includeInactive: true));

        hidden.SetActive(true);
        Assert.Same(inactive, rig.Scene.FindComponent<OtherProbe>());
    }

    [Fact]
    public void A_destroyed_component_is_not_found_after_the_frame()
    {
        var rig = new Rig();
        var probe = rig.AddProbe("a");
        probe.SceneObject.Destroy();
        // Destroy takes effect with the frame, so the component can still be found right after the
        // call.
        Assert.Same(probe, rig.Scene.FindComponent<Probe>());

        rig.RunFrame();

        // Inactive objects are included to show that the component is gone, not just hidden.
        Assert.Null(rig.Scene.FindComponent<Probe>(includeInactive: true));
    }

    [Fact]
    public void Finding_an_object_by_name_searches_nested_active_objects()
    {
        var rig = new Rig();
        var menu = rig.Scene.CreateObject("menu");
        var panel = rig.Scene.CreateObject("panel", menu);
        var button = rig.Scene.CreateObject("button", panel);

        // FindObject takes a bare name at any depth, while FindChild follows a path of names split
        // by slashes, starting below the object it is called on.
        Assert.Same(button, rig.Scene.FindObject("button"));
        Assert.Same(button, menu.FindChild("panel/button"));
        Assert.Null(menu.FindChild("panel/missing"));
        Assert.Null(rig.Scene.FindObject("missing"));

        panel.SetActive(false);
        Assert.Null(rig.Scene.FindObject("button"));
    }

    [Fact]
    public void Each_instance_of_a_template_is_a_fresh_object()
    {
        var rig = new Rig();
        var built = 0;
        rig.Scene.RegisterTemplate("coin", scene =>
        {
            // Counts the builder's runs: two instances must give exactly 2, so registering doesn't
            // build and no earlier object is reused.
            built++;
            var obj = scene.CreateObject("coin");
            obj.AddComponent(new Probe(rig.Journal));
            return obj;
        });
        var holder = rig.Scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(100f, 0f, 0f);

        var first = rig.Scene.Instantiate("coin");
        var second = rig.Scene.Instantiate("coin", holder);

        Assert.True(rig.Scene.HasTemplate("coin"));
        Assert.Equal(2, built);
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.NotSame(first.GetComponent<Probe>(), second.GetComponent<Probe>());
        Assert.Null(first.Parent);
        Assert.Same(holder, second.Parent);
        // The builder left the coin at its default position, and it ends up at the holder's place:
        // the local position is kept when the parent is set, not the world position.
        Assert.Equal(new Vector3(100f, 0f, 0f), second.Transform.Position);
        Assert.Contains(first, rig.Scene.Roots);
        Assert.DoesNotContain(second, rig.Scene.Roots);
    }

    [Fact]
    public void A_copy_made_under_an_inactive_parent_runs_no_hook_until_the_parent_wakes()
    {
        var rig = new Rig();
        var shelf = rig.Scene.CreateObject("shelf");
        shelf.SetActive(false);
        rig.Scene.RegisterTemplate("coin", scene =>
        {
            // The builder creates the coin without naming a parent, yet the empty journal after
            // Instantiate shows that no hook ran before the coin came under the inactive shelf.
            var obj = scene.CreateObject("coin");
            obj.AddComponent(new Probe(rig.Journal));
            return obj;
        });

        var coin = rig.Scene.Instantiate("coin", shelf);
        Assert.Empty(rig.Take());

        shelf.SetActive(true);
        // Waking the shelf runs the delayed hooks, create before enable.
        Assert.Equal(["coin.create", "coin.enable"], rig.Take());
        Assert.Same(shelf, coin!.Parent);
    }

    [Fact]
    public void An_unknown_template_logs_an_error_and_gives_null()
    {
        var rig = new Rig();

        Assert.False(rig.Scene.HasTemplate("ghost"));
        Assert.Null(rig.Scene.Instantiate("ghost"));
        // Exactly one error, which names the missing template; asking HasTemplate first must not
        // log one of its own.
        Assert.Contains("'ghost'", Assert.Single(rig.Errors));
    }
}

/*
 * Fixes the order and the number of times a component's hooks run as it is added, switched, moved,
 * destroyed or made to fail. Probes write each hook to the rig's journal, and the tests compare
 * that with an exact list after each step. Create and enable run inside the call that makes the
 * component active, whereas start, update and late update wait for a frame. Create and start
 * happen once in a component's life, but enable and disable follow each change of activity.
 */
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void A_component_on_an_active_object_runs_every_hook_in_order()
    {
        var rig = new Rig();
        var probe = rig.AddProbe("a");
        // No frame has run yet, so both hooks must have come from AddComponent itself.
        Assert.Equal(["a.create", "a.enable"], rig.Take());

        rig.RunFrame();
        Assert.Equal(["a.start", "a.update", "a.late"], rig.Take());

        rig.RunFrame();
        Assert.Equal(["a.update", "a.late"], rig.Take());

        probe.SceneObject.Destroy();
        rig.RunFrame();
        // Destroy was called before this frame, yet the component still gets a full update and
        // late update before its teardown.
        Assert.Equal(["a.update", "a.late", "a.disable", "a.destroy"], rig.Take());

        rig.RunFrames(2);
        Assert.Empty(rig.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hooks_of_a_component_on_an_inactive_object_wait_for_activation(bool inactiveParent)
    {
        var rig = new Rig();
        var parent = rig.Scene.CreateObject("parent");
        var obj = rig.Scene.CreateObject("a", parent);
        // The probe sits on the same object in both cases; only the switched object differs,
        // showing that an inactive parent holds back hooks just as the object's own switch does.
        var switched = inactiveParent ? parent : obj;
        switched.SetActive(false);

        obj.AddComponent(new Probe(rig.Journal));
        rig.RunFrames(3);
        Assert.Empty(rig.Take());

        switched.SetActive(true);
        // Activation runs the delayed create and enable at once, before the next frame brings the
        // start.
        Assert.Equal(["a.create", "a.enable"], rig.Take());
        rig.RunFrame();
        Assert.Equal(["a.start", "a.update", "a.late"], rig.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_disables_and_reactivating_enables_without_a_second_creation_or_start(bool viaParent)
    {
        var rig = new Rig();
        var parent = rig.Scene.CreateObject("parent");
        var probe = rig.AddProbe("a", parent);
        var switched = viaParent ? parent : probe.SceneObject;
        rig.RunFrame();
        rig.Take();

        // Two rounds show that the second switch behaves like the first. Each off phase lasts two
        // frames but yields one disable entry, and each on phase brings no new create or start.
        for (var cycle = 0; cycle < 2; cycle++)
        {
            switched.SetActive(false);
            Assert.False(probe.IsActiveAndEnabled);
            rig.RunFrames(2);
            Assert.Equal(["a.disable"], rig.Take());

            switched.SetActive(true);
            rig.RunFrame();
            Assert.Equal(["a.enable", "a.update", "a.late"], rig.Take());
        }
    }

    [Fact]
    public void Toggling_enabled_disables_and_enables_the_component_alone()
    {
        var rig = new Rig();
        var first = rig.AddProbe("a");
        // Journal entries carry the object's name, so both probes on this object write the same
        // "a." prefix and can be told apart only by count.
        var second = first.SceneObject.AddComponent(new OtherProbe(rig.Journal));
        rig.RunFrame();
        rig.Take();

        first.Enabled = false;
        // Setting the value it already has must do nothing, so one disable entry is expected. The
        // single update and late update come from the second probe.
        first.Enabled = false;
        rig.RunFrame();
        Assert.Equal(["a.disable", "a.update", "a.late"], rig.Take());
        Assert.True(second.IsActiveAndEnabled);

        first.Enabled = true;
        rig.RunFrame();
        Assert.Equal(["a.enable", "a.update", "a.update", "a.late", "a.late"], rig.Take());
    }

    [Fact]
    public void A_frame_runs_queued_callbacks_then_starts_updates_sequences_and_late_updates()
    {
        var rig = new Rig();
        var probe = rig.AddProbe("a");
        IEnumerator<Wait> Steps()
        {
            while (true)
            {
                // Waiting before writing means the entry can appear only when the sequence is
                // resumed, which marks where in the frame that happens: after the updates and
                // before the late updates.
                yield return Wait.NextFrame;
                rig.Journal.Add("sequence");
            }
        }

        probe.StartSequence("s", Steps());
        rig.Take();
        // Posted last but expected first, since queued callbacks run even before pending starts.
        rig.Scene.MainThread.Post(() => rig.Journal.Add("posted"));

        rig.RunFrame();

        Assert.Equal(["posted", "a.start", "a.update", "sequence", "a.late"], rig.Take());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_it_is_enabled()
    {
        var rig = new Rig();
        var probe = rig.AddProbe("a");
        probe.Enabled = false;
        rig.RunFrames(2);
        // Two frames pass without a start, because a disabled component keeps its start pending.
        // Enabling it later delivers that start before its first update.
        Assert.Equal(["a.create", "a.enable", "a.disable"], rig.Take());

        probe.Enabled = true;
        rig.RunFrame();
        Assert.Equal(["a.enable", "a.start", "a.update", "a.late"], rig.Take());
    }

    [Fact]
    public void A_component_added_disabled_is_created_but_never_enabled()
    {
        var rig = new Rig();
        var obj = rig.Scene.CreateObject("a");

        // The initializer clears Enabled before the component is attached. The active object still
        // causes the create hook to run, but enable, start and updates are held back.
        var probe = obj.AddComponent(new Probe(rig.Journal) { Enabled = false });
        rig.RunFrame();

        Assert.Equal(["a.create"], rig.Take());
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void An_object_that_hides_itself_while_being_created_is_neither_enabled_nor_updated()
    {
        var rig = new Rig();
        var obj = rig.Scene.CreateObject("popup");
        var probe = new Probe(rig.Journal);
        // Switches the object off from inside its own create hook, so the scene must check
        // activity again before going on to enable. No disable is expected either, as the
        // component was never enabled.
        probe.WhenCreate = () => obj.SetActive(false);

        obj.AddComponent(probe);
        rig.RunFrames(2);
        Assert.Equal(["popup.create"], rig.Take());
        Assert.False(probe.IsActiveAndEnabled);

        // The create hook has already run, so activation continues with enable and does not run
        // the hiding action again.
        obj.SetActive(true);
        rig.RunFrame();
        Assert.Equal(["popup.enable", "popup.start", "popup.update", "popup.late"], rig.Take());
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it()
    {
        var rig = new Rig();
        var hidden = rig.Scene.CreateObject("hidden");
        hidden.SetActive(false);
        var probe = rig.AddProbe("a");
        rig.RunFrame();
        rig.Take();

        // The object's own switch stays on; only its new parent is inactive. The hook runs within
        // SetParent, without waiting for a frame, and moving back to the root reverses it just as
        // directly.
        probe.Transform.SetParent(hidden.Transform);
        Assert.Equal(["a.disable"], rig.Take());

        probe.Transform.SetParent(null);
        Assert.Equal(["a.enable"], rig.Take());
    }

    /// <summary>
    /// Selects which hook throws in the failure test.
    /// </summary>
    public enum Hook
    {
        Create,
        Enable,
        Start,
        Update,
        LateUpdate,
    }

    [Theory]
    [InlineData(Hook.Create)]
    [InlineData(Hook.Enable)]
    [InlineData(Hook.Start)]
    [InlineData(Hook.Update)]
    [InlineData(Hook.LateUpdate)]
    public void A_failing_hook_is_logged_with_the_component_name_and_the_others_still_run(Hook hook)
    {
        var rig = new Rig();
        var obj = rig.Scene.CreateObject("broken");
        var failing = new Probe(rig.Journal);
        // A probe writes its entry before invoking its action, so a hook that throws still leaves
        // a trace in the journal.
        Action fail = () => throw new InvalidOperationException("boom");
        switch (hook)
        {
            case Hook.Create: failing.WhenCreate = fail; break;
            case Hook.Enable: failing.WhenEnable = fail; break;
            case Hook.Start: failing.WhenStart = fail; break;
            case Hook.Update: failing.WhenUpdate = fail; break;
            case Hook.LateUpdate: failing.WhenLateUpdate = fail; break;
        }

        obj.AddComponent(failing);
        rig.AddProbe("healthy");
        rig.RunFrames(2);

        Assert.NotEmpty(rig.Errors);
        // Each logged error must give the object's name, the component's class, and the
        // exception's type and message.
        Assert.All(rig.Errors, error => Assert.Contains("broken (Probe) failed: System.InvalidOperationException: boom", error));
        Assert.Equal(
            ["healthy.create", "healthy.enable", "healthy.start", "healthy.update", "healthy.late", "healthy.update", "healthy.late"],
            rig.Journal.Where(e => e.StartsWith("healthy.", StringComparison.Ordinal)));
        // Two frames give two updates whichever hook failed, so a failure neither switches the
        // component off nor blocks its later hooks.
        Assert.Equal(2, rig.Journal.Count(e => e == "broken.update"));
    }
}

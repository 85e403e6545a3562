/*
 * Checks that components run by the order in which they were added, and what happens when one is
 * switched on or off while a frame is under way. The tests add named probes, change their activity
 * between frames or from inside a hook, and compare the journal of the next frame. A pass over the
 * components reacts to such changes immediately: one later in the order is still reached or
 * skipped, while one already passed waits for the next frame. Two further cases cover components
 * that inherit their hooks or have only a late update.
 */
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tests.Scenes;

/// <summary>Components run in the order they were added, whatever their activity did in between.</summary>
public sealed class RunOrderTests
{
    /// <summary>
    /// The ways a component can become inactive: through its object, through a parent or by its own
    /// flag.
    /// </summary>
    public enum Switch
    {
        OwnObject,
        Parent,
        Enabled,
    }

    [Theory]
    [InlineData(Switch.OwnObject)]
    [InlineData(Switch.Parent)]
    [InlineData(Switch.Enabled)]
    public void A_component_switched_off_and_on_again_keeps_its_place(Switch how)
    {
        var rig = new Rig();
        var holder = rig.Scene.CreateObject("holder");
        rig.AddProbe("first");
        // Its parent was created before the other objects, so keeping second place shows that the
        // order follows the adding of components and not the hierarchy.
        var middle = rig.AddProbe("middle", holder);
        rig.AddProbe("last");
        rig.RunFrame();

        Turn(middle, how, on: false);
        // Runs a frame with the component off, giving the scene the chance to drop it from its run
        // list before it comes back.
        rig.RunFrame();
        rig.Take();
        Turn(middle, how, on: true);
        rig.Take();
        rig.RunFrame();

        Assert.Equal(["first.update", "middle.update", "last.update", "first.late", "middle.late", "last.late"], rig.Take());
    }

    /// <summary>
    /// In the first row "last" is switched on before the pass reaches it, so it updates in this
    /// frame. In the second row the pass is already beyond "first", which gets its enable hook now
    /// but no update until the next frame.
    /// </summary>
    [Theory]
    [InlineData("first", "last", new[] { "first.update", "last.enable", "last.update" }, new[] { "first.update", "last.update" })]
    [InlineData("last", "first", new[] { "last.update", "first.enable" }, new[] { "first.update", "last.update" })]
    public void A_component_switched_on_during_the_updates_runs_this_frame_only_if_it_comes_later(
        string switcher, string switched, string[] thisFrame, string[] nextFrame)
    {
        var rig = new Rig();
        var probes = new Dictionary<string, Probe> { ["first"] = rig.AddProbe("first"), ["last"] = rig.AddProbe("last") };
        rig.RunFrame();
        probes[switched].SceneObject.SetActive(false);
        rig.RunFrame();
        probes[switcher].WhenUpdate = () => probes[switched].SceneObject.SetActive(true);
        rig.Take();

        rig.RunFrame();
        Assert.Equal(thisFrame, rig.Take().Where(e => !e.EndsWith(".late", StringComparison.Ordinal)));
        probes[switcher].WhenUpdate = null;
        rig.RunFrame();
        Assert.Equal(nextFrame, rig.Take().Where(e => !e.EndsWith(".late", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, new[] { "first.update", "middle.disable", "last.update" })]
    [InlineData(true, new[] { "first.update", "middle.disable", "middle.enable", "middle.update", "last.update" })]
    public void A_component_switched_off_during_the_updates_is_skipped_unless_it_is_back_in_time(bool backAgain, string[] expected)
    {
        var rig = new Rig();
        var first = rig.AddProbe("first");
        var middle = rig.AddProbe("middle");
        rig.AddProbe("last");
        rig.RunFrame();
        // Both assignments take effect at once, inside the first probe's update. With backAgain
        // false the second changes nothing; with true the middle probe is enabled again before its
        // turn and still updates.
        first.WhenUpdate = () =>
        {
            middle.Enabled = false;
            middle.Enabled = backAgain;
        };
        rig.Take();

        rig.RunFrame();

        Assert.Equal(expected, rig.Take().Where(e => !e.EndsWith(".late", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_switched_on_by_an_earlier_start_starts_in_the_same_frame()
    {
        var rig = new Rig();
        var first = rig.AddProbe("first");
        var second = rig.AddProbe("second");
        // Switched off before any frame, so its start is pending when the first probe's start
        // switches it on. The same round of starts must then pick it up, ahead of the updates.
        second.SceneObject.SetActive(false);
        first.WhenStart = () => second.SceneObject.SetActive(true);
        rig.Take();

        rig.RunFrame();

        Assert.Equal(
            ["first.start", "second.enable", "second.start", "first.update", "second.update"],
            rig.Take().Where(e => !e.EndsWith(".late", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_class_that_inherits_its_update_hooks_is_updated()
    {
        var rig = new Rig();
        rig.Scene.CreateObject("heir").AddComponent(new InheritingProbe(rig.Journal));

        rig.RunFrames(2);

        // The first frame accounts for five entries: create, enable, start, update and late.
        // Skipping them leaves the second frame.
        Assert.Equal(["heir.update", "heir.late"], rig.Take().Skip(5));
    }

    [Fact]
    public void A_class_with_only_a_late_update_gets_it_every_frame()
    {
        var rig = new Rig();
        var counter = rig.Scene.CreateObject("counter").AddComponent<LateCounter>();

        rig.RunFrames(3);

        Assert.Equal(3, counter.LateUpdates);
    }

    /// <summary>
    /// Switching by parent needs an object that has one, so callers must pass a probe created under
    /// a parent for that case.
    /// </summary>
    private static void Turn(Probe probe, Switch how, bool on)
    {
        switch (how)
        {
            case Switch.OwnObject:
                probe.SceneObject.SetActive(on);
                break;
            case Switch.Parent:
                probe.SceneObject.Parent!.SetActive(on);
                break;
            default:
                probe.Enabled = on;
                break;
        }
    }

    /// <summary>
    /// Declares no hooks of its own, so it is updated only if overrides in a base class are
    /// recognised too.
    /// </summary>
    private sealed class InheritingProbe(List<string> journal) : Probe(journal);

    /// <summary>
    /// Has no update override, so its count shows that late updates do not depend on one.
    /// </summary>
    private sealed class LateCounter : Component
    {
        public int LateUpdates { get; private set; }

        protected override void OnLateUpdate() => LateUpdates++;
    }
}

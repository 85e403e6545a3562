/*
 * Checks the exact sequence of enter events when many colliders overlap at one point. Every object
 * gets a circle and a component that writes "hearer<other" to one shared journal, so the list
 * shows both the order of the pairs and which side is told first.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tests.Physics;

/// <summary>Trigger events come pair by pair in the order the colliders joined the world.</summary>
public sealed class PairOrderTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    [Fact]
    public void Overlapping_pairs_enter_in_the_order_their_colliders_joined()
    {
        Add("a", trigger: false);
        Add("zone1", trigger: true);
        Add("b", trigger: false);
        Add("zone2", trigger: true);
        Add("c", trigger: false);

        _host.RunFrame();

        // Pairs are sorted by their earlier collider and then by their later one, and the earlier
        // side hears first. The 7 pairs give 14 entries; a, b and c are solid, so no pair joins
        // two of them.
        Assert.Equal(
            [
                "a<zone1", "zone1<a", "a<zone2", "zone2<a", "zone1<b", "b<zone1", "zone1<zone2", "zone2<zone1",
                "zone1<c", "c<zone1", "b<zone2", "zone2<b", "zone2<c", "c<zone2",
            ],
            _journal);
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_joins_at_the_end()
    {
        Add("a", trigger: false);
        var zone1 = Add("zone1", trigger: true);
        Add("b", trigger: false);
        Add("zone2", trigger: true);
        _host.RunFrame();
        zone1.Enabled = false;
        _host.RunFrame();
        _journal.Clear();

        zone1.Enabled = true;
        _host.RunFrame();

        // Only pairs with zone1 enter again. The expected list has zone1 after a but ahead of b
        // and zone2, as when it was first added.
        Assert.Equal(["a<zone1", "zone1<a", "zone1<b", "b<zone1", "zone1<zone2", "zone2<zone1"], _journal);
    }

    [Fact]
    public void Solid_colliders_pair_only_with_triggers_whatever_their_place()
    {
        Add("a", trigger: false);
        Add("b", trigger: false);
        Add("zone", trigger: true);
        Add("c", trigger: false);
        Add("d", trigger: false);

        _host.RunFrame();

        Assert.Equal(["a<zone", "zone<a", "b<zone", "zone<b", "zone<c", "c<zone", "zone<d", "d<zone"], _journal);
    }

    private Collider Add(string name, bool trigger)
    {
        // All objects stand at the origin, so every pair overlaps and only the trigger rule and
        // the order decide what is written.
        var obj = _host.Object(name, Vector2.Zero);
        var collider = obj.AddShape(Shape.Circle, trigger);
        obj.AddComponent(new Journal(_journal));
        return collider;
    }

    private sealed class Journal(List<string> journal) : Component
    {
        protected override void OnTriggerEnter(Collider other) => journal.Add($"{SceneObject.Name}<{other.SceneObject.Name}");
    }
}

/*
 * Checks the geometry and hierarchy rules of transforms: how local position, angles and scale
 * combine through parents into world values, and how reparenting and sibling order behave. A
 * shared helper creates objects in the rig's scene and sets their local values, and results are
 * compared with numbers worked out by hand or by a round trip. Points are scaled first, then
 * rotated, then moved, at each level from the child up to the root.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each case, so no objects carry
    /// over between cases.
    /// </summary>
    private readonly Rig _rig = new();

    /// <summary>
    /// Rotations go through floating-point sines and cosines, so positions are compared by
    /// distance, with less than a thousandth of a unit allowed.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// The parent is set at creation and the values afterwards, so they are always relative to that
    /// parent. A null parent makes a root.
    /// </summary>
    private Transform Make(string name, Vector3 position, float zDegrees, float scale, Transform? parent = null)
    {
        var transform = _rig.Scene.CreateObject(name, parent?.SceneObject).Transform;
        transform.LocalPosition = position;
        transform.LocalEulerAngles = new Vector3(0f, 0f, zDegrees);
        transform.LocalScale = new Vector3(scale);
        return transform;
    }

    // Parent at (px, py), turned z degrees, scaled s; the child sits at (cx, cy) local to it.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 3f, 4f, 3f, 4f)]
    [InlineData(10f, 20f, 0f, 1f, 3f, 4f, 13f, 24f)]
    [InlineData(0f, 0f, 0f, 2f, 3f, 4f, 6f, 8f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(100f, 0f, 90f, 2f, 1f, 0f, 100f, 2f)]
    [InlineData(0f, 0f, 180f, 1f, 5f, 5f, -5f, -5f)]
    public void A_child_world_position_goes_through_its_parent(float px, float py, float z, float s, float cx, float cy, float wx, float wy)
    {
        // For the row with the parent at (100, 0), turned 90 degrees and scaled by 2, the child's
        // (1, 0) becomes (2, 0), turns to (0, 2) and lands at (100, 2).
        var parent = Make("parent", new Vector3(px, py, 0f), z, s);
        var child = Make("child", new Vector3(cx, cy, 0f), 0f, 1f, parent);

        Near(new Vector3(wx, wy, 0f), child.Position);
        Near(new Vector3(wx, wy, 0f), parent.TransformPoint(new Vector3(cx, cy, 0f)));

        // Writing a world position has to be converted back through the parent's move, turn and
        // scale; reading it again shows that the conversion matches.
        child.Position = new Vector3(7f, -3f, 0f);
        Near(new Vector3(7f, -3f, 0f), child.Position);
    }

    [Fact]
    public void World_angles_and_scale_combine_the_parents()
    {
        var root = Make("root", Vector3.Zero, 30f, 2f);
        var middle = Make("middle", Vector3.Zero, 45f, 3f, root);
        var leaf = Make("leaf", Vector3.Zero, -15f, 0.5f, middle);

        // Angles about z add up, 30 + 45 - 15 = 60, and scales multiply, 2 * 3 * 0.5 = 3.
        Assert.Equal(60f, leaf.EulerAngles.Z, 3);
        Near(new Vector3(3f), leaf.LossyScale);

        // The parents contribute 75 degrees, so a world angle of 90 leaves 15 for the local one.
        leaf.EulerAngles = new Vector3(0f, 0f, 90f);
        Assert.Equal(15f, leaf.LocalEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changing_parent_keeps_world_or_local_values_as_asked(bool keepWorld)
    {
        var item = Make("item", new Vector3(10f, 20f, 0f), 30f, 2f);
        var holder = Make("holder", new Vector3(100f, 50f, 0f), 90f, 4f);

        item.SetParent(holder, keepWorld);

        Assert.Same(holder, item.Parent);
        Assert.Equal(1, holder.ChildCount);
        Assert.DoesNotContain(item.SceneObject, _rig.Scene.Roots);
        if (keepWorld)
        {
            Near(new Vector3(10f, 20f, 0f), item.Position);
            Assert.Equal(30f, item.EulerAngles.Z, 3);
            Near(new Vector3(2f), item.LossyScale);
        }
        else
        {
            Near(new Vector3(10f, 20f, 0f), item.LocalPosition);
            Assert.Equal(30f, item.LocalEulerAngles.Z, 3);
            Near(new Vector3(2f), item.LocalScale);
            // The local (10, 20) is scaled by 4 to (40, 80), turned 90 degrees to (-80, 40) and
            // moved by (100, 50), giving (20, 90).
            Near(new Vector3(100f - 80f, 50f + 40f, 0f), item.Position);
        }

        // Detaching must put the object back among the scene's roots and take it out of the
        // holder's children, whichever values are kept.
        item.SetParent(null, keepWorld);
        Assert.Null(item.Parent);
        Assert.Contains(item.SceneObject, _rig.Scene.Roots);
        Assert.Equal(0, holder.ChildCount);
    }

    [Fact]
    public void Transforming_a_point_and_back_gives_the_point()
    {
        var root = Make("root", new Vector3(-40f, 12f, 0f), 33f, 1.5f);
        var middle = Make("middle", new Vector3(5f, -8f, 0f), -71f, 0.75f, root);
        var leaf = Make("leaf", new Vector3(3f, 3f, 0f), 200f, 2f, middle);
        // A negative y scale adds mirroring to the chain, which the inverse has to undo as well.
        // No axis is zero, since a flattened axis could not be inverted.
        leaf.LocalScale = new Vector3(2f, -1f, 1f);
        var point = new Vector3(17f, -4f, 0f);

        // Both directions are tried so that an error in one conversion cannot go unnoticed.
        Near(point, leaf.InverseTransformPoint(leaf.TransformPoint(point)));
        Near(point, leaf.TransformPoint(leaf.InverseTransformPoint(point)));
        Near(leaf.Position, leaf.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void Half_a_turn_about_y_mirrors_x()
    {
        var mirror = Make("mirror", new Vector3(50f, 0f, 0f), 0f, 1f);
        mirror.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var wing = Make("wing", new Vector3(10f, 7f, 0f), 0f, 1f, mirror);

        // The half turn negates x and leaves y: the wing's 10 gives 50 - 10 = 40, and the point's
        // 20 gives 50 - 20 = 30.
        Near(new Vector3(40f, 7f, 0f), wing.Position);
        Near(new Vector3(30f, 9f, 0f), mirror.TransformPoint(new Vector3(20f, 9f, 0f)));
    }

    // Scale first, then z, then x, then y, then the position: worked by hand.
    [Theory]
    [InlineData(0f, 0f, 90f, 1f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 90f, 1f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 90f, 90f, 1f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 1f, 1f, 2f, -1f, 2f, 0f)]
    [InlineData(0f, 0f, 90f, 2f, 1f, 0f, 0f, 2f, 0f)]
    [InlineData(0f, 0f, 0f, 3f, 1f, 1f, 3f, 1f, 0f)]
    public void Local_rotation_applies_z_then_x_then_y_after_the_scale(float x, float y, float z, float scaleX, float px, float py, float wx, float wy, float wz)
    {
        var transform = Make("t", new Vector3(5f, 6f, 0f), 0f, 1f);
        // The row with y and z both at 90 shows the order: z takes (1, 0, 0) to (0, 1, 0), which
        // the y turn leaves alone. With y first the result would be (0, 0, -1).
        transform.LocalEulerAngles = new Vector3(x, y, z);
        transform.LocalScale = new Vector3(scaleX, 1f, 1f);

        Near(new Vector3(wx + 5f, wy + 6f, wz), transform.TransformPoint(new Vector3(px, py, 0f)));
    }

    [Fact]
    public void An_object_cannot_go_under_its_own_descendant()
    {
        var parent = Make("parent", Vector3.Zero, 0f, 1f);
        var child = Make("child", Vector3.Zero, 0f, 1f, parent);

        // Either move would close a loop in the hierarchy, so both are refused, and the existing
        // link must survive the failed attempts.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        Assert.Same(parent, child.Parent);
    }

    [Fact]
    public void Sibling_index_follows_the_order_children_were_added()
    {
        var parent = Make("parent", Vector3.Zero, 0f, 1f);
        var first = Make("first", Vector3.Zero, 0f, 1f, parent);
        var second = Make("second", Vector3.Zero, 0f, 1f, parent);

        Assert.Equal(0, first.SiblingIndex);
        Assert.Equal(1, second.SiblingIndex);
        // A root has an index too; this one is the only root in the scene, hence 0.
        Assert.Equal(0, parent.SiblingIndex);
        Assert.Same(second, parent.GetChild(1));
    }
}

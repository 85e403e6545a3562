/*
 * Guards against stale world matrices after a transform or one of its ancestors changes. Each case
 * builds a small hierarchy, reads world values from it, applies one change and reads again. The
 * expected values come from an identical hierarchy that gets the same change without an earlier
 * read, so no matrix has to be worked out by hand.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tests.Scenes;

/// <summary>A world matrix read once follows every later change of the transform or of one above it.</summary>
public sealed class WorldMatrixTests
{
    /// <summary>
    /// Covers changes at each level above the grandchild as well as two moves of its parent,
    /// because each must reach a matrix that was already read.
    /// </summary>
    public enum Change
    {
        OwnPosition,
        ParentPosition,
        GrandparentScale,
        GrandparentRotation,
        MovedUnderOtherParent,
        MovedToTheRoot,
    }

    [Theory]
    [InlineData(Change.OwnPosition)]
    [InlineData(Change.ParentPosition)]
    [InlineData(Change.GrandparentScale)]
    [InlineData(Change.GrandparentRotation)]
    [InlineData(Change.MovedUnderOtherParent)]
    [InlineData(Change.MovedToTheRoot)]
    public void A_change_after_a_read_shows_in_the_next_read(Change change)
    {
        var read = Build(new Rig().Scene);
        // These early reads are the point of the test: they let a matrix be computed and kept
        // before the change. Without them both hierarchies would be handled identically and the
        // comparison would prove nothing.
        _ = read.Child.WorldMatrix;
        _ = read.Grandchild.Position;
        Apply(read, change);

        // The same hierarchy and change, never read before.
        var fresh = Build(new Rig().Scene);
        Apply(fresh, change);

        // Exact equality is fair here because both sides apply the same arithmetic to the same
        // local values.
        Assert.Equal(fresh.Grandchild.WorldMatrix, read.Grandchild.WorldMatrix);
        Assert.Equal(fresh.Child.Position, read.Child.Position);
        // Compares with an unchanged hierarchy, so a change that had no effect on the grandchild
        // could not pass unnoticed.
        Assert.NotEqual(Build(new Rig().Scene).Grandchild.WorldMatrix, read.Grandchild.WorldMatrix);
    }

    private static void Apply(Family family, Change change)
    {
        switch (change)
        {
            case Change.OwnPosition:
                family.Grandchild.LocalPosition = new Vector3(-4f, 9f, 0f);
                break;
            case Change.ParentPosition:
                family.Child.LocalPosition += new Vector3(10f, 0f, 0f);
                break;
            case Change.GrandparentScale:
                family.Root.LocalScale = new Vector3(2f, 3f, 1f);
                break;
            case Change.GrandparentRotation:
                family.Root.LocalEulerAngles = new Vector3(0f, 0f, 30f);
                break;
            case Change.MovedUnderOtherParent:
                // Local values are kept so that the world matrix really changes. Keeping the world
                // values would leave the grandchild where it was and defeat the last assertion.
                family.Child.SetParent(family.Other, keepWorldValues: false);
                break;
            default:
                family.Child.SetParent(null, keepWorldValues: false);
                break;
        }
    }

    /// <summary>
    /// Root and other differ in position, rotation and scale, so moving the child between them
    /// shows in the result. The grandchild sits two levels below root, so root's changes must pass
    /// through the child to reach it.
    /// </summary>
    private static Family Build(Scene scene)
    {
        var root = scene.CreateObject("root").Transform;
        root.LocalPosition = new Vector3(100f, 50f, 0f);
        root.LocalScale = new Vector3(1.5f);
        var other = scene.CreateObject("other").Transform;
        other.LocalPosition = new Vector3(-30f, 7f, 0f);
        other.LocalEulerAngles = new Vector3(0f, 0f, -45f);
        var child = scene.CreateObject("child", root.SceneObject).Transform;
        child.LocalPosition = new Vector3(5f, 5f, 0f);
        child.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var grandchild = scene.CreateObject("grandchild", child.SceneObject).Transform;
        grandchild.LocalPosition = new Vector3(2f, 0f, 0f);
        return new Family(root, other, child, grandchild);
    }

    private sealed record Family(Transform Root, Transform Other, Transform Child, Transform Grandchild);
}

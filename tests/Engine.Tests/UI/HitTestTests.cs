/*
 * Checks which element the UI reports under a point, asking HitTest directly instead of sending
 * pointer input. The tests build overlapping images and vary geometry, parent scale, draw order,
 * sorting and the conditions that let a point pass through. Among the elements that accept the
 * point, the one drawn on top is the expected answer, and null when there is none.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.UI;

public class HitTestTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(100f, 50f, true)]
    [InlineData(0f, 50f, true)] // left edge
    [InlineData(200f, 100f, true)] // top-right corner
    [InlineData(100f, 0f, true)] // bottom edge
    [InlineData(-0.5f, 50f, false)]
    [InlineData(200.5f, 50f, false)]
    [InlineData(100f, 100.5f, false)]
    [InlineData(100f, -0.5f, false)]
    public void A_rectangle_is_centred_on_its_position_and_includes_its_edges(float x, float y, bool inside)
    {
        // Centre (100, 50) with size 200 by 100 covers x from 0 to 200 and y from 0 to 100. All
        // edges belong to it, so (200, 100) hits and (200.5, 50) does not.
        var image = _host.Add<UiImage>("panel", new Vector2(100f, 50f), new Vector2(200f, 100f));

        Assert.Equal(inside, image.Contains(new Vector2(x, y)));
        Assert.Equal(inside ? image : null, _host.Scene.Ui.HitTest(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(190f, 90f, true)] // only inside once the parent's scale doubles the child
    [InlineData(10f, -90f, true)]
    [InlineData(210f, 0f, false)]
    [InlineData(-10f, 0f, false)]
    public void A_scaled_parent_scales_the_position_and_size_of_its_children(float x, float y, bool inside)
    {
        var parent = _host.Scene.CreateObject("canvas");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = _host.Add<UiImage>("child", Vector2.Zero, new Vector2(100f, 100f), parent);
        // The parent's scale of 2 turns the offset of 50 into 100 and the size of 100 into 200,
        // giving x from 0 to 200 and y from -100 to 100. Unscaled, the child would end at x 100
        // and y 50, and (190, 90) would miss it.
        child.Transform.LocalPosition = new Vector3(50f, 0f, 0f);

        Assert.Equal(new UiRect(new Vector2(0f, -100f), new Vector2(200f, 100f)), child.Rect);
        Assert.Equal(inside, _host.Scene.Ui.HitTest(new Vector2(x, y)) == child);
    }

    [Fact]
    public void The_element_drawn_last_wins_unless_an_earlier_one_sorts_above_it()
    {
        var size = new Vector2(100f, 100f);
        var back = _host.Add<UiImage>("back", Vector2.Zero, size);
        var front = _host.Add<UiImage>("front", Vector2.Zero, size);
        Assert.Equal(front, _host.Scene.Ui.HitTest(Vector2.Zero));

        // The child is created last but belongs to back, whose whole subtree is drawn before
        // front, so front still wins.
        var child = _host.Add<UiImage>("child", Vector2.Zero, size, back.SceneObject);
        Assert.Equal(front, _host.Scene.Ui.HitTest(Vector2.Zero));

        // Raised to 1, back and child both sort above front; between the two, the child wins
        // because it is drawn after its parent.
        back.SortingOrder = 1;
        child.SortingOrder = 1;
        Assert.Equal(child, _host.Scene.Ui.HitTest(Vector2.Zero));
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("disabled component")]
    [InlineData("not a raycast target")]
    [InlineData("no size")]
    [InlineData("destroyed")]
    public void Elements_that_cannot_take_the_pointer_let_it_through_to_the_one_below(string why)
    {
        var below = _host.Add<UiImage>("below", Vector2.Zero, new Vector2(100f, 100f));
        var parent = _host.Scene.CreateObject("parent");
        var top = _host.Add<UiImage>("top", Vector2.Zero, new Vector2(100f, 100f), parent);
        // Confirms that top wins before the change, so that the later hit on below is due to the
        // change alone.
        Assert.Equal(top, _host.Scene.Ui.HitTest(Vector2.Zero));

        switch (why)
        {
            case "inactive object": top.SceneObject.SetActive(false); break;
            case "inactive parent": parent.SetActive(false); break;
            case "disabled component": top.Enabled = false; break;
            case "not a raycast target": top.RaycastTarget = false; break;
            case "no size": top.Size = new Vector2(0f, 100f); break;
            // Destroying is followed by a frame before the check; the other changes are expected
            // to count at once.
            case "destroyed": top.SceneObject.Destroy(); _host.RunFrame(); break;
        }

        Assert.Equal(below, _host.Scene.Ui.HitTest(Vector2.Zero));
    }

    [Fact]
    public void Texts_are_not_raycast_targets_unless_asked_so_labels_do_not_block_their_buttons()
    {
        var button = _host.AddButton("play", Vector2.Zero, new Vector2(300f, 100f));
        var label = _host.Add<UiText>("label", Vector2.Zero, new Vector2(300f, 100f), button.SceneObject);

        // The label covers the button exactly and is drawn over it, yet the hit is the button's
        // graphic, since a text ignores the pointer until RaycastTarget is set.
        Assert.Equal(button.TargetGraphic, _host.Scene.Ui.HitTest(Vector2.Zero));

        label.RaycastTarget = true;
        Assert.Equal(label, _host.Scene.Ui.HitTest(Vector2.Zero));
    }

    /// <summary>Lets rays through only in the left half of its element.</summary>
    private sealed class LeftHalfOnly : Engine.Scenes.Component, IUiRaycastFilter
    {
        /// <summary>
        /// The comparison is strict, so a point exactly on the centre line is let through as well.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 point) => point.X < Transform.Position.X;
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(140f, false)]
    public void A_raycast_filter_beside_an_element_lets_the_ray_through_to_what_is_behind(float x, bool hitsTheTop)
    {
        var behind = _host.Add<UiImage>("behind", new Vector2(100f, 50f), new Vector2(200f, 100f));
        var top = _host.Add<UiImage>("top", new Vector2(100f, 50f), new Vector2(200f, 100f));
        // The filter sits on the same object as top and shares its position, so the dividing line
        // is x = 100: 60 stays with top and 140 falls through to behind.
        top.SceneObject.AddComponent(new LeftHalfOnly());

        Assert.Same(hitsTheTop ? top : behind, _host.Scene.Ui.HitTest(new Vector2(x, 50f)));
    }
}

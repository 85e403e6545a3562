/*
 * Checks what a shape drawing hands to the renderer: points in world space, tinted colours and no
 * invisible shapes. Tests add shapes to a component in the rig's scene, draw the scene once and
 * look at the polygons the recording renderer kept. The shapes are given in the object's local
 * units, and the transform is applied when the scene is drawn, so it may be set after the shapes
 * are added.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Tests.Scenes;

namespace FlumboozleBirds.Engine.Tests.Drawing;

public class ShapeDrawingTests
{
    private readonly Rig _rig = new();
    private readonly RecordingRenderer _renderer = new();

    /// <summary>
    /// Compares point by point in the same order, so a different starting corner or winding fails
    /// too. The tolerance absorbs float error from rotations, where the sine of 180 degrees is not
    /// quite 0.
    /// </summary>
    private static void Near(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-3f, $"Point {i}: expected {expected[i]}, got {actual[i]}.");
        }
    }

    private ShapeDrawing NewDrawing(string name = "drawing") => _rig.Scene.CreateObject(name).AddComponent<ShapeDrawing>();

    [Fact]
    public void Shapes_are_drawn_through_the_world_matrix_of_the_object()
    {
        var parent = _rig.Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var obj = _rig.Scene.CreateObject("body", parent);
        obj.Transform.LocalScale = new Vector3(2f);
        obj.AddComponent<ShapeDrawing>().AddRectangle(new Vector2(10f, 0f), new Vector2(2f, 2f), Color.White);

        // One corner traced: (9, -1) doubles to (18, -2), a quarter turn makes it (2, 18), and the
        // parent's position moves it to (102, 18).
        _rig.Scene.Draw(_renderer);

        // Corners (9,-1) (11,-1) (11,1) (9,1), doubled, turned a quarter, moved 100 right.
        Near([new(102f, 18f), new(102f, 22f), new(98f, 22f), new(98f, 18f)], Assert.Single(_renderer.Polygons).Points);
    }

    [Fact]
    public void A_cleared_drawing_shows_only_the_picture_drawn_after_it()
    {
        var drawing = NewDrawing().AddCircle(Vector2.Zero, 1f, Color.White).AddRectangle(Vector2.Zero, Vector2.One, Color.White);

        drawing.Clear();
        drawing.AddRectangle(new Vector2(5f, 0f), new Vector2(2f, 2f), Color.White);
        _rig.Scene.Draw(_renderer);

        // Assert.Single proves that the circle and the first rectangle are gone; the one left
        // spans 5 ± 1 by 0 ± 1.
        Near([new(4f, -1f), new(6f, -1f), new(6f, 1f), new(4f, 1f)], Assert.Single(_renderer.Polygons).Points);
    }

    [Fact]
    public void Half_a_turn_about_y_draws_the_shapes_mirrored()
    {
        var drawing = NewDrawing();
        drawing.AddPolygon(Color.White, new Vector2(0f, 0f), new Vector2(30f, 0f), new Vector2(30f, 10f));
        drawing.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);

        _rig.Scene.Draw(_renderer);

        // x changes sign while the order of the points stays, so the winding is reversed. A
        // renderer must therefore fill polygons of either winding.
        Near([new(0f, 0f), new(-30f, 0f), new(-30f, 10f)], Assert.Single(_renderer.Polygons).Points);
    }

    [Fact]
    public void The_tint_multiplies_each_shape_colour_and_invisible_shapes_are_skipped()
    {
        var drawing = NewDrawing();
        drawing.AddCircle(Vector2.Zero, 5f, new Color(1f, 0.5f, 0.25f));
        drawing.AddRectangle(Vector2.Zero, Vector2.One, Color.Clear);
        drawing.AddRectangle(Vector2.Zero, Vector2.One, Color.White);
        drawing.Tint = new Color(0.5f, 0.5f, 1f, 0.5f);

        _rig.Scene.Draw(_renderer);
        // Channels multiply one by one: (1, 0.5, 0.25, 1) × (0.5, 0.5, 1, 0.5) = (0.5, 0.25, 0.25,
        // 0.5). These fractions are exact in binary, so plain equality works. The clear rectangle
        // sends nothing.
        Assert.Equal([new Color(0.5f, 0.25f, 0.25f, 0.5f), new Color(0.5f, 0.5f, 1f, 0.5f)], _renderer.Polygons.Select(p => p.Color));

        // Without this the polygons of the first draw would still be listed and the empty check
        // would fail.
        _renderer.Polygons.Clear();
        drawing.Tint = Color.White.WithAlpha(0f);
        _rig.Scene.Draw(_renderer);
        Assert.Empty(_renderer.Polygons);
    }

    [Fact]
    public void A_circle_is_drawn_at_its_scaled_radius_around_its_world_centre()
    {
        var drawing = NewDrawing();
        drawing.AddCircle(new Vector2(10f, 0f), 5f, Color.White);
        drawing.Transform.Position = new Vector3(0f, 50f, 0f);
        drawing.Transform.LocalScale = new Vector3(3f);

        _rig.Scene.Draw(_renderer);

        // The local centre is scaled along with the radius: (10, 0) × 3 + (0, 50) = (30, 50), with
        // radius 5 × 3 = 15.
        Assert.All(Assert.Single(_renderer.Polygons).Points, p => Assert.Equal(15f, Vector2.Distance(new Vector2(30f, 50f), p), 3));
        var (min, max) = drawing.WorldBounds();
        Assert.Equal(15f, min.X, 3);
        Assert.Equal(45f, max.X, 3);
        // Looser than the check in x, since a circle made of straight edges falls a little short
        // of its radius wherever no point lies at the very top or bottom.
        Assert.Equal(35f, min.Y, 1);
        Assert.Equal(65f, max.Y, 1);
    }

    [Fact]
    public void Shape_colours_can_be_changed_one_by_one_and_the_outline_is_copied_when_added()
    {
        var drawing = NewDrawing();
        var outline = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f) };
        drawing.AddPolygon(Color.White, outline);
        drawing.AddPolygon(Color.White, outline);
        // An array given to a params parameter is passed as it is, so a drawing that kept the
        // reference would show this change in both shapes.
        outline[1] = new Vector2(1000f, 0f);

        drawing.SetShapeColor(1, Color.Black);
        _rig.Scene.Draw(_renderer);

        Assert.Equal(Color.Black, drawing.GetShapeColor(1));
        Assert.Equal([Color.White, Color.Black], _renderer.Polygons.Select(p => p.Color));
        Assert.All(_renderer.Polygons, p => Assert.Equal(new Vector2(1f, 0f), p.Points[1]));
    }

    [Fact]
    public void A_shape_needs_three_points()
    {
        var drawing = NewDrawing();

        // Two points only. The count checked afterwards shows that the refused shape was not
        // stored.
        Assert.Throws<ArgumentException>(() => drawing.AddPolygon(Color.White, Vector2.Zero, Vector2.One));
        Assert.Equal(0, drawing.ShapeCount);
    }

    [Fact]
    public void A_rounded_rectangle_stays_inside_its_box()
    {
        var drawing = NewDrawing();
        // The radius of 50 exceeds half of either side, 20 and 10, so it has to be limited or the
        // corners would leave the box.
        drawing.AddRoundedRectangle(Vector2.Zero, new Vector2(40f, 20f), 50f, Color.White);

        _rig.Scene.Draw(_renderer);

        Assert.All(Assert.Single(_renderer.Polygons).Points, p =>
        {
            Assert.InRange(p.X, -20.001f, 20.001f);
            Assert.InRange(p.Y, -10.001f, 10.001f);
        });
    }
}

/*
 * Checks that the scene's world offset moves the world layer on screen and nothing else. Each test
 * puts a rectangle into the scene, sets the offset, draws through the recording renderer and
 * compares the centre of the received points. World shapes are drawn before UI ones, so polygon 0
 * is the world's and polygon 1 the panel's.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Tests.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.Drawing;

public class WorldOffsetTests
{
    private readonly Rig _rig = new();
    private readonly RecordingRenderer _renderer = new();

    [Fact]
    public void The_world_is_drawn_moved_by_the_offset_and_the_ui_where_it_is()
    {
        var world = _rig.Scene.CreateObject("ground").AddComponent(new ShapeDrawing());
        world.AddRectangle(Vector2.Zero, new Vector2(10f, 10f), Color.White);
        var ui = _rig.Scene.CreateObject("panel").AddComponent(new UiImage { Size = new Vector2(10f, 10f) });
        _rig.Scene.WorldOffset = new Vector2(7f, -3f);

        _rig.Scene.Draw(_renderer);

        Assert.Equal(2, _renderer.Polygons.Count);
        var (worldPoints, _) = _renderer.Polygons[0];
        var (uiPoints, _) = _renderer.Polygons[1];
        Assert.Equal(new Vector2(7f, -3f), Centre(worldPoints));
        Assert.Equal(Vector2.Zero, Centre(uiPoints));
        // The offset applies to the drawing only; the object's own position stays at zero, so
        // logic that reads it sees no movement.
        Assert.Equal(Vector2.Zero, world.Transform.Position.AsVector2());
        Assert.Equal(RenderLayer.Ui, ui.Layer);
    }

    [Fact]
    public void Back_at_zero_the_world_is_drawn_where_it_is()
    {
        var world = _rig.Scene.CreateObject("ground").AddComponent(new ShapeDrawing());
        world.AddRectangle(new Vector2(2f, 2f), new Vector2(4f, 4f), Color.White);
        // A draw with the offset set comes first, so that anything it left behind would show in
        // the second: the centre would then be (32, 32) instead of (2, 2).
        _rig.Scene.WorldOffset = new Vector2(30f, 30f);
        _rig.Scene.Draw(_renderer);
        _renderer.Polygons.Clear();

        _rig.Scene.WorldOffset = Vector2.Zero;
        _rig.Scene.Draw(_renderer);

        Assert.Equal(new Vector2(2f, 2f), Centre(_renderer.Polygons[0].Points));
    }

    /// <summary>
    /// The mean of the corners, which is the centre for a rectangle. It needs at least one point,
    /// as an empty array would divide by zero and give NaN.
    /// </summary>
    private static Vector2 Centre(Vector2[] points)
    {
        var sum = Vector2.Zero;
        foreach (var point in points)
        {
            sum += point;
        }

        return sum / points.Length;
    }
}

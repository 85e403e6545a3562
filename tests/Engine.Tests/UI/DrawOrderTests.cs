/*
 * Checks what the scene sends to the renderer: the order of calls, the outline of a rounded image
 * and the memory used by repeated frames. The first two draw the whole scene into a
 * RecordingRenderer and inspect its calls. The allocation test instead draws its elements one by
 * one into the private CountingRenderer, which stores nothing but a number.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.UI;

public class DrawOrderTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void The_ui_draws_after_the_world_parents_before_children_and_earlier_siblings_first()
    {
        var panel = _host.Add<UiImage>("panel", Vector2.Zero, new Vector2(400f, 400f));
        // Each shape gets its own red value, which Describe turns into a label, so the calls can
        // be told apart in the expected order.
        panel.Color = new Color(0.1f, 0f, 0f);
        var title = _host.Add<UiText>("title", Vector2.Zero, new Vector2(400f, 100f), panel.SceneObject);
        title.Text = "title";
        var button = _host.AddButton("button", Vector2.Zero, new Vector2(200f, 100f), panel.SceneObject);
        button.TargetGraphic!.Color = new Color(0.2f, 0f, 0f);
        var footer = _host.Add<UiImage>("footer", new Vector2(0f, -600f), new Vector2(400f, 100f));
        footer.Color = new Color(0.3f, 0f, 0f);
        // Created last yet drawn first: the world layer always goes under the canvas.
        _host.Scene.CreateObject("ground").AddComponent<ShapeDrawing>().AddCircle(Vector2.Zero, 50f, new Color(0.9f, 0f, 0f));
        var renderer = new RecordingRenderer();

        _host.Scene.Draw(renderer);

        // Ground comes first as part of the world. The panel's subtree follows, panel, title, then
        // button, and it is finished before its later sibling, the footer.
        Assert.Equal(["shape 0.9", "shape 0.1", "text title", "shape 0.2", "shape 0.3"], renderer.Calls.Select(Describe));
    }

    [Fact]
    public void An_image_fills_its_rounded_rectangle_within_its_rect()
    {
        var image = _host.Add<UiImage>("card", new Vector2(100f, 0f), new Vector2(200f, 100f));
        // An arc of radius 20 passes about 8.3 from the square corner (20 × 0.414), so the check
        // below that no point lies within 5 of it holds only if the corner is rounded.
        image.CornerRadius = 20f;
        var renderer = new RecordingRenderer();

        _host.Scene.Draw(renderer);

        var points = Assert.Single(renderer.Calls).Points;
        Assert.Equal(24, points.Length);
        // Rounding may push a point slightly past an edge, so points outside count as inside when
        // clamping moves them less than 0.001.
        Assert.All(points, p => Assert.True(image.Rect.Contains(p) || Vector2.Distance(Clamp(p, image.Rect), p) < 1e-3f));
        // Rounded corners cut the rectangle's own corners off.
        Assert.DoesNotContain(points, p => Vector2.Distance(p, image.Rect.Max) < 5f);
        // The outline must still reach the right and top edges; otherwise a shape shrunk inside
        // the rectangle would pass.
        Assert.Contains(points, p => MathF.Abs(p.X - image.Rect.Right) < 1e-3f);
        Assert.Contains(points, p => MathF.Abs(p.Y - image.Rect.Top) < 1e-3f);
    }

    [Fact]
    public void Steady_frames_of_the_canvas_allocate_nothing()
    {
        var button = _host.AddButton("button", Vector2.Zero, new Vector2(200f, 100f));
        var label = _host.Add<UiText>("label", Vector2.Zero, new Vector2(200f, 100f), button.SceneObject);
        label.Text = "Play again\nor quit";
        var field = _host.Add<UiInputField>("field", new Vector2(0f, 300f), new Vector2(400f, 100f));
        field.ContentType = InputContentType.Password;
        _host.Click(field);
        _host.Type("secret");
        _host.MovePointer(button.Rect.Center);
        var elements = new List<UiElement> { button.TargetGraphic!, label, field };
        var renderer = new CountingRenderer();
        var ui = _host.Scene.Ui;
        var input = _host.Scene.InputState;
        // One draw and one input pass before measuring keep first-use allocations out of the
        // count, so only steady frames are measured.
        for (var i = 0; i < elements.Count; i++)
        {
            elements[i].Draw(renderer);
        }

        ui.ProcessInput(input);
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            ui.ProcessInput(input);
            for (var i = 0; i < elements.Count; i++)
            {
                elements[i].Draw(renderer);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a false pass: elements that drew nothing would allocate nothing either.
        Assert.True(renderer.Calls > 0);
    }

    /// <summary>
    /// A red of 0.1 becomes "shape 0.1", while a text call is named by its content.
    /// </summary>
    private static string Describe(DrawCall call) =>
        call.Text is null ? $"shape {call.Color.R:0.0}" : $"text {call.Text}";

    private static Vector2 Clamp(Vector2 p, UiRect rect) => Vector2.Clamp(p, rect.Min, rect.Max);

    /// <summary>
    /// Keeps no points or texts, because a renderer that stored its calls would allocate during the
    /// measured frames.
    /// </summary>
    private sealed class CountingRenderer : IRenderer
    {
        public int Calls { get; private set; }

        public void Clear(Color color)
        {
        }

        public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls++;

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => Calls++;

        /// <summary>
        /// Gives a fixed size without a real font: ten characters at size 20 measure 100 by 20,
        /// line breaks counting as ordinary characters.
        /// </summary>
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize / 2f, fontSize);
    }
}

/*
 * Opens a real window, draws one scene of shapes, text and a button in it, and checks the result
 * in a saved PNG and in the log. BuildTestScene fills the host's scene, the host runs a few frames
 * on a fixed step, and AssertColorAt then probes the screenshot at canvas points taken from the
 * shared centre fields. Clipboard and allocations are checked while the host is open; pixels and
 * log entries are read after it is disposed. Without a display the test is skipped.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other class in it has a window
/// open meanwhile.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class WindowEndToEndTests
{
    private static readonly Color Background = Color.FromHex("#102040");
    private static readonly Color Red = Color.FromHex("#E02020");
    private static readonly Color Green = Color.FromHex("#20C040");
    private static readonly Color Yellow = Color.FromHex("#F0D010");
    private static readonly Color Orange = Color.FromHex("#FF8000");

    /// <summary>
    /// Canvas units, origin in the middle and y up. The scene is built and probed from the same
    /// values, so a shape and its checks move together. The squares are 300 wide around x -270 and
    /// 270, which leaves x -120 to 120 free for the gap probe.
    /// </summary>
    private static readonly Vector2 RedCentre = new(-270f, 600f);
    private static readonly Vector2 GreenCentre = new(270f, 600f);
    private static readonly Vector2 YellowCentre = new(0f, 150f);
    private static readonly Vector2 TitleCentre = new(0f, -250f);
    private static readonly Vector2 ButtonCentre = new(0f, -650f);

    [SkippableFact]
    public void Window_draws_the_test_scene_into_a_canvas_screenshot()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);

        var log = new Log { MinimumLevel = LogLevel.Debug };
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        var path = Screens.ArtifactPath("desktop-test-scene.png");

        bool audible;
        using (var host = new DesktopHost(new DesktopHostOptions { FixedStep = 1f / 60f, Background = Background }, log))
        {
            BuildTestScene(host.Scene);
            // These frames also come before the allocation count, so what only the first frames
            // allocate stays out of it.
            host.RunFrames(5);
            Assert.True(host.TakeScreenshot(path), "the screenshot was not written");
            audible = host.Audio.IsAudible;

            host.Platform.SetClipboard("Flumboozle é 123");
            Assert.Equal("Flumboozle é 123", host.Platform.GetClipboard());

            // A steady frame of the window host (input, scene, drawing, presenting) must not allocate.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(30);
            // The counter covers this thread alone, and the failure message is built after this
            // reading, so its string is not counted.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"30 steady frames allocated {allocated} bytes");
        }

        var shot = PngImage.Load(path);
        Assert.Equal((Letterbox.CanvasWidth, Letterbox.CanvasHeight), (shot.Width, shot.Height));

        AssertColorAt(shot, RedCentre, Red, "red square, counter-clockwise");
        AssertColorAt(shot, GreenCentre, Green, "green square, clockwise");
        AssertColorAt(shot, YellowCentre, Yellow, "yellow circle");
        // 140 of the radius of 160: a circle drawn too small fails here even though its centre
        // passes.
        AssertColorAt(shot, YellowCentre + new Vector2(0f, 140f), Yellow, "near the top edge of the circle");
        // The button reaches 300 left and 90 up from its centre and its rounded corner ends 260
        // from the centre, so this point is on plain orange.
        AssertColorAt(shot, ButtonCentre + new Vector2(-240f, 60f), Orange, "button background, away from its label");
        AssertColorAt(shot, new Vector2(-500f, -900f), Background, "background corner");
        AssertColorAt(shot, new Vector2(0f, 600f), Background, "gap between the squares");

        // The title is white text on the background: some pixels of its box must be lit, most not.
        var lit = Screens.CountLitPixels(shot, TitleCentre, new Vector2(900f, 110f), Background);
        Assert.InRange(lit, 0.04, 0.6);
        // Measured against orange, so the button's own fill does not count as lit and the black
        // letters do.
        var label = Screens.CountLitPixels(shot, ButtonCentre, new Vector2(300f, 100f), Orange);
        Assert.InRange(label, 0.04, 0.6);

        // Without a sound card the device must say so exactly once and carry on.
        var warnings = 0;
        foreach (var entry in logged.Entries)
        {
            if (entry.Level >= LogLevel.Warning && entry.Message.Contains("sound", StringComparison.OrdinalIgnoreCase))
            {
                warnings++;
            }
        }

        // Exactly one, so a warning repeated on later frames fails just as a missing one does.
        Assert.Equal(audible ? 0 : 1, warnings);
        Assert.DoesNotContain(logged.Entries, e => e.Level == LogLevel.Error);
    }

    private static void BuildTestScene(Scene scene)
    {
        var world = scene.CreateObject("Shapes");
        var shapes = world.AddComponent<ShapeDrawing>();
        shapes.AddRectangle(RedCentre, new Vector2(300f, 300f), Red);

        // Listed clockwise on purpose: the renderer must accept both windings.
        shapes.AddPolygon(
            Green,
            GreenCentre + new Vector2(-150f, 150f),
            GreenCentre + new Vector2(150f, 150f),
            GreenCentre + new Vector2(150f, -150f),
            GreenCentre + new Vector2(-150f, -150f));
        shapes.AddCircle(YellowCentre, 160f, Yellow);

        var title = scene.CreateObject("Title");
        title.Transform.Position = new Vector3(TitleCentre, 0f);
        var text = title.AddComponent<UiText>();
        text.Size = new Vector2(1000f, 150f);
        text.FontSize = 96f;
        text.Color = Color.White;
        text.Text = "Flumboozle 123";

        var button = scene.CreateObject("Button");
        button.Transform.Position = new Vector3(ButtonCentre, 0f);
        var image = button.AddComponent<UiImage>();
        image.Size = new Vector2(600f, 180f);
        image.Color = Orange;
        image.CornerRadius = 40f;
        button.AddComponent<UiButton>();

        // A child of the button with no position of its own, so its box of the same size lies on
        // the button's.
        var labelObject = scene.CreateObject("Label", button);
        var label = labelObject.AddComponent<UiText>();
        label.Size = new Vector2(600f, 180f);
        label.FontSize = 80f;
        label.Color = Color.Black;
        label.Text = "PLAY";
    }

    private static void AssertColorAt(PngImage shot, Vector2 canvas, Color expected, string what)
    {
        var pixel = Letterbox.CanvasToImage(canvas);
        // The cast drops the fraction and picks the pixel the point falls in. Each colour channel
        // may be 3 off, which absorbs rounding, but alpha must be exactly 255: for #102040 a red
        // of 13 to 19 passes.
        var (r, g, b, a) = shot[(int)pixel.X, (int)pixel.Y];
        var want = RaylibRenderer.ToRaylib(expected);
        var close = Math.Abs(r - want.R) <= 3 && Math.Abs(g - want.G) <= 3 && Math.Abs(b - want.B) <= 3 && a == 255;
        Assert.True(close, $"{what} at canvas {canvas}: expected {want.R},{want.G},{want.B} but found {r},{g},{b},{a}");
    }
}

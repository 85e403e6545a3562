/*
 * Checks what the X server shows for the window, not what the renderer believes it drew. Each test
 * opens its own host, changes the scene, runs frames by hand and then compares single pixels,
 * mostly through AssertShows, which photographs the window and maps a canvas point to a pixel in
 * the photograph. Photographing runs no frame, so a test decides exactly which frame it looks at.
 * The host's PicturesDrawn count tells a picture drawn anew from one left standing.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Logging;
using Raylib_cs;
using EngineColor = FlumboozleBirds.Engine.Drawing.Color;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>What the window shows, read back from the X server: drawn at its own size, and never an old picture.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class WindowPictureTests
{
    private static readonly EngineColor Background = EngineColor.FromHex("#102040");
    private static readonly EngineColor Red = EngineColor.FromHex("#E02020");
    private static readonly EngineColor Green = EngineColor.FromHex("#20C040");

    [SkippableFact]
    public void The_window_shows_its_background_as_it_opens_before_the_scene_runs_a_frame()
    {
        SkipWithoutScreen();
        using var host = OpenWindow();
        // The square is in the scene but no frame has run, so the centre must still be background;
        // red here would mean that opening the window had already drawn the scene.
        host.Scene.CreateObject("Square").AddComponent<ShapeDrawing>().AddRectangle(Vector2.Zero, new Vector2(400f, 400f), Red);

        AssertShows(host, Vector2.Zero, Background, "the canvas's centre before the first frame of the scene");
        AssertShows(host, new Vector2(-400f, 800f), Background, "the canvas's corner before the first frame of the scene");
        Assert.Equal(0, host.PicturesDrawn);
    }

    [SkippableFact]
    public void Still_frames_draw_no_new_picture_and_a_change_shows_on_the_next_frame()
    {
        SkipWithoutScreen();
        using var host = OpenWindow();
        var square = host.Scene.CreateObject("Square").AddComponent<ShapeDrawing>();
        square.AddRectangle(Vector2.Zero, new Vector2(400f, 400f), Red);

        // The first frames draw the new scene; the count is taken only after them, so that the 20
        // frames that follow have nothing left to draw.
        host.RunFrames(3);
        var drawn = host.PicturesDrawn;
        host.RunFrames(20);

        Assert.True(host.PicturesDrawn == drawn, $"20 still frames drew {host.PicturesDrawn - drawn} new pictures");
        AssertShows(host, Vector2.Zero, Red, "the square before the change");

        square.SetShapeColor(0, Green);
        host.RunFrame();

        // One change and one frame give exactly one picture more. The count still equals drawn
        // before the change, as asserted above.
        Assert.Equal(drawn + 1, host.PicturesDrawn);
        AssertShows(host, Vector2.Zero, Green, "the square on the frame it changed");
        AssertShows(host, new Vector2(-400f, 800f), Background, "the background beside it");

        // The square is 400 high, so at y 600 it covers 400 to 800 and leaves the old centre
        // clear: red or green there would be a remnant of an earlier picture.
        square.Transform.Position = new Vector3(0f, 600f, 0f);
        host.RunFrame();

        AssertShows(host, Vector2.Zero, Background, "where the square was before it moved");
        AssertShows(host, new Vector2(0f, 600f), Green, "where the square moved to");
    }

    [SkippableTheory]
    // Wider than 9:16: bars left and right; taller: bars above and below.
    [InlineData(800, 900)]
    [InlineData(450, 960)]
    public void A_resized_window_is_drawn_at_its_new_size_with_nothing_drawn_on_its_bars(int width, int height)
    {
        SkipWithoutScreen();
        using var host = OpenWindow();
        var shapes = host.Scene.CreateObject("Shapes").AddComponent<ShapeDrawing>();
        shapes.AddCircle(Vector2.Zero, 200f, Red);
        // Reaches far past every edge of the canvas: what lies beyond them must stay off the bars.
        shapes.AddRectangle(new Vector2(0f, -700f), new Vector2(4000f, 100f), Green);
        shapes.AddRectangle(new Vector2(400f, 0f), new Vector2(100f, 4000f), Green);
        host.RunFrames(3);
        var drawn = host.PicturesDrawn;

        Raylib.SetWindowSize(width, height);
        // The new size may take some frames to arrive, so frames run until raylib reports it, 100
        // at most. If it never comes, the size assertion below fails instead of the loop hanging.
        for (var i = 0; i < 100 && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (width, height); i++)
        {
            host.RunFrame();
        }

        host.RunFrames(2);
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        // The scene itself stands still here, so the resize alone must cause the new picture.
        Assert.True(host.PicturesDrawn > drawn, "the window was not drawn again at its new size");

        // The largest 9:16 box in the window: 800 x 900 leaves a canvas about 506 wide with bars
        // of about 147 left and right, 450 x 960 one 800 high with bars of 80 above and below.
        var box = Letterbox.Fit(width, height);
        var shot = Shoot(host);
        AssertPixel(shot, box.CanvasToWindow(Vector2.Zero), Red, "the circle at the centre of the canvas");
        AssertPixel(shot, box.CanvasToWindow(new Vector2(0f, 180f)), Red, "near the top of the circle");
        // The points at 180 and 230 lie on either side of the radius of 200, so the circle must
        // have been scaled along with the window.
        AssertPixel(shot, box.CanvasToWindow(new Vector2(0f, 230f)), Background, "just above the circle");
        AssertPixel(shot, box.CanvasToWindow(new Vector2(-500f, -700f)), Green, "the wide bar inside the canvas");
        AssertPixel(shot, box.CanvasToWindow(new Vector2(400f, 900f)), Green, "the tall bar inside the canvas");

        // A point in each bar, a few pixels off the canvas's edge.
        var (first, second) = box.OffsetX > box.OffsetY
            ? (new Vector2(box.OffsetX - 4f, box.CanvasToWindow(new Vector2(0f, -700f)).Y), new Vector2(box.OffsetX + box.Width + 4f, box.CanvasToWindow(new Vector2(0f, -700f)).Y))
            : (new Vector2(box.CanvasToWindow(new Vector2(400f, 0f)).X, box.OffsetY - 4f), new Vector2(box.CanvasToWindow(new Vector2(400f, 0f)).X, box.OffsetY + box.Height + 4f));
        // Both points lie in line with a green rectangle that runs out beyond the canvas: y -700
        // for side bars, x 400 for bars above and below. Green that was not cut off at the
        // canvas's edge would show exactly here. At 800 x 900 they sit at about x 143 and 657.
        AssertPixel(shot, first, EngineColor.Black, "the first bar");
        AssertPixel(shot, second, EngineColor.Black, "the second bar");
    }

    [SkippableFact]
    public void A_translucent_shape_is_blended_into_an_opaque_picture_in_the_window_and_the_screenshot()
    {
        SkipWithoutScreen();
        using var host = OpenWindow();
        host.Scene.CreateObject("Veil").AddComponent<ShapeDrawing>().AddRectangle(Vector2.Zero, new Vector2(400f, 400f), Red.WithAlpha(0.5f));
        host.RunFrames(3);
        // Halfway between #E02020 and #102040: (224 + 16) / 2 = 120, (32 + 32) / 2 = 32, (32 + 64)
        // / 2 = 48.
        var blended = EngineColor.FromBytes(120, 32, 48);

        AssertShows(host, Vector2.Zero, blended, "half red over the background in the window");

        var path = Screens.ArtifactPath("window-picture-translucent.png");
        Assert.True(host.TakeScreenshot(path), "the screenshot was not written");
        var shot = PngImage.Load(path);
        var pixel = Letterbox.CanvasToImage(Vector2.Zero);
        AssertPixel(shot, pixel, blended, "half red over the background in the screenshot");
        // AssertPixel ignores alpha, so it is checked here: a veil that wrote its own alpha of one
        // half into the picture would have the right colour and still fail.
        Assert.Equal(255, shot[(int)pixel.X, (int)pixel.Y].A);
    }

    /// <summary>
    /// Call this before opening a window: a skip ends the test by throwing.
    /// </summary>
    private static void SkipWithoutScreen()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        Skip.IfNot(WindowShot.IsInstalled, WindowShot.NotInstalledReason);
    }

    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static DesktopHost OpenWindow() =>
        new(new DesktopHostOptions { FixedStep = 1f / 60f, Background = Background }, new Log());

    /// <summary>The window as the X server shows it.</summary>
    private static PngImage Shoot(DesktopHost host)
    {
        // Read anew on each call, so a window that was moved or resized is photographed where it
        // is now. Each call uses the same artifact name, so compare one picture before taking the
        // next.
        var place = DesktopHost.Placement;
        var path = Screens.ArtifactPath("window-picture.png");
        WindowShot.Save(Environment.GetEnvironmentVariable("DISPLAY")!, new Vector2(place.X, place.Y), place.Width, place.Height, path);
        return PngImage.Load(path);
    }

    private static void AssertShows(DesktopHost host, Vector2 canvas, EngineColor expected, string what)
    {
        var place = DesktopHost.Placement;
        // The photograph begins at the window's top left corner, so the letterbox's window pixel
        // needs no screen offset.
        AssertPixel(Shoot(host), Letterbox.Fit(place.Width, place.Height).CanvasToWindow(canvas), expected, what);
    }

    private static void AssertPixel(PngImage shot, Vector2 pixel, EngineColor expected, string what)
    {
        // Alpha is dropped because pictures from the X server are saved with three channels only.
        var (r, g, b, _) = shot[(int)pixel.X, (int)pixel.Y];
        var want = RaylibRenderer.ToRaylib(expected);
        var close = Math.Abs(r - want.R) <= 3 && Math.Abs(g - want.G) <= 3 && Math.Abs(b - want.B) <= 3;
        Assert.True(close, $"{what} at window pixel {pixel}: expected {want.R},{want.G},{want.B} but found {r},{g},{b}");
    }
}

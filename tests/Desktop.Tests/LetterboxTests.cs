/*
 * Checks the mapping between window pixels and a canvas of 1080 by 1920 units, with its origin in
 * the centre and y pointing up. Letterbox.Fit turns a window size into a scale and two offsets,
 * which the returned box then uses to convert points in both directions. The theories pin that
 * arithmetic with worked numbers, one fact covers a window of no size, and the last theory covers
 * the static step from canvas units to image pixels.
 */
using System.Numerics;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    // Exactly 9:16: no bars.
    [InlineData(540, 960, 0f, 0f, -540f, 960f)]
    [InlineData(540, 960, 270f, 480f, 0f, 0f)]
    [InlineData(540, 960, 540f, 960f, 540f, -960f)]
    [InlineData(1080, 1920, 1080f, 0f, 540f, 960f)]
    // Wide: bars left and right (canvas 540 wide, 230 px each side).
    [InlineData(1000, 960, 230f, 0f, -540f, 960f)]
    [InlineData(1000, 960, 500f, 480f, 0f, 0f)]
    [InlineData(1000, 960, 770f, 960f, 540f, -960f)]
    // Tall: bars above and below (canvas 960 high, 120 px each).
    [InlineData(540, 1200, 0f, 120f, -540f, 960f)]
    [InlineData(540, 1200, 270f, 600f, 0f, 0f)]
    [InlineData(540, 1200, 135f, 1080f, -270f, -960f)]
    public void Window_pixels_map_to_canvas_units_and_back(int width, int height, float px, float py, float cx, float cy)
    {
        // For 1000 by 960 the scale is 0.5 and the left bar 230, so pixel x 770 gives (770 - 230)
        // / 0.5 - 540 = 540, and y 960 gives 960 - 960 / 0.5 = -960.
        var box = Letterbox.Fit(width, height);

        var canvas = box.WindowToCanvas(new Vector2(px, py));
        Assert.Equal(cx, canvas.X, 3);
        Assert.Equal(cy, canvas.Y, 3);

        var back = box.CanvasToWindow(canvas);
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1280, 1024, 1024f / 1920f, (1280f - 1080f * 1024f / 1920f) / 2f, 0f)]
    [InlineData(400, 1920, 400f / 1080f, 0f, (1920f - 1920f * 400f / 1080f) / 2f)]
    public void Canvas_is_scaled_to_fit_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        // The smaller of width / 1080 and height / 1920 wins: 1280 by 1024 gives 0.533, a canvas
        // 576 wide and bars of 352.
        var box = Letterbox.Fit(width, height);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 2);
        Assert.Equal(offsetY, box.OffsetY, 2);
        Assert.Equal(width, box.Width + 2 * box.OffsetX, 2);
        Assert.Equal(height, box.Height + 2 * box.OffsetY, 2);
    }

    [Fact]
    public void Minimised_window_keeps_a_usable_mapping()
    {
        // A zero size would give a zero scale, and dividing by that yields infinity or NaN.
        var box = Letterbox.Fit(0, 0);

        var canvas = box.WindowToCanvas(new Vector2(10f, 20f));
        Assert.True(float.IsFinite(canvas.X) && float.IsFinite(canvas.Y));
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(-540f, 960f, 0f, 0f)]
    [InlineData(540f, -960f, 1080f, 1920f)]
    public void Canvas_units_map_to_upright_image_pixels(float cx, float cy, float ix, float iy)
    {
        // Image pixels count from the top left, so x is cx + 540 and y is 960 - cy.
        Assert.Equal(new Vector2(ix, iy), Letterbox.CanvasToImage(new Vector2(cx, cy)));
    }
}

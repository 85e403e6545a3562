/*
 * Checks the software canvas pixel by pixel: coverage at edges, the transform, blending and the
 * byte output. Each test makes a small canvas with a matrix, fills convex polygons and reads
 * pixels back as four bytes through the indexer or ToRgba. With the identity matrix a unit is a
 * pixel and y runs down. Colours come back with straight alpha, so partial coverage shows in the
 * alpha byte and leaves the colour alone.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Engine.Tests.Drawing;

public sealed class PixelCanvasTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>Polygons in pixel units, and the area of each that lies on the 8 × 8 canvas.</summary>
    public static TheoryData<Vector2[], float> Polygons => new()
    {
        { [new(2, 2), new(6, 2), new(6, 6), new(2, 6)], 16f },
        { [new(2, 6), new(6, 6), new(6, 2), new(2, 2)], 16f },
        { [new(1.25f, 0.5f), new(3.75f, 0.5f), new(3.75f, 2.5f), new(1.25f, 2.5f)], 5f },
        { [new(0, 0), new(8, 0), new(0, 8)], 32f },
        { [new(0, 0), new(0, 8), new(8, 0)], 32f },
        { [new(4, 0.3f), new(7.6f, 4.1f), new(4, 7.9f), new(0.4f, 4.1f)], 0.5f * 7.2f * 7.6f },
        { [new(-2, -2), new(2, -2), new(2, 2), new(-2, 2)], 4f },
        { [new(6, 6), new(12, 6), new(12, 12), new(6, 12)], 4f },
    };

    /// <summary>
    /// Several shapes appear twice with their points reversed, so both windings must fill. The last
    /// two hang over a corner, and only the 2 × 2 part on the canvas counts, hence 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Polygons))]
    public void A_filled_polygon_covers_the_canvas_by_its_area_in_either_winding(Vector2[] polygon, float area)
    {
        var canvas = new PixelCanvas(8, 8, Matrix3x2.Identity);

        canvas.FillConvexPolygon(polygon, Red);

        var covered = 0f;
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var (r, g, b, a) = canvas[x, y];
                // Alpha serves as the covered share of the pixel, so the sum over the canvas is
                // the area in pixels.
                covered += a / 255f;
                // A partly covered pixel must still be pure red; only its alpha may fall.
                Assert.True(a == 0 || (r, g, b) == (255, 0, 0), $"pixel {x},{y} is {(r, g, b, a)}");
            }
        }

        // The slack is 0.05 plus 1 % of the area, for alpha rounded to bytes and approximated
        // edges: an area of 16 may read 15.79 to 16.21.
        Assert.InRange(covered, area - 0.05f - area * 0.01f, area + 0.05f + area * 0.01f);
    }

    [Fact]
    public void Inside_pixels_are_solid_outside_ones_clear_and_an_edge_through_a_pixel_half_covers_it()
    {
        var canvas = new PixelCanvas(8, 8, Matrix3x2.Identity);

        canvas.FillConvexPolygon([new(2, 2), new(5.5f, 2), new(5.5f, 6), new(2, 6)], Red);

        Assert.Equal((255, 0, 0, 255), canvas[3, 3]);
        Assert.Equal((0, 0, 0, 0), canvas[1, 1]);
        Assert.Equal((0, 0, 0, 0), canvas[6, 3]);
        // The right edge at 5.5 covers half of column 5, and 0.5 × 255 = 127.5 rounds up to 128.
        Assert.Equal((255, 0, 0, 128), canvas[5, 3]);
    }

    [Fact]
    public void The_transform_places_the_drawing_and_turns_y_up_into_rows_down()
    {
        // Drawing units with y up, the origin at the canvas's centre, 2 pixels a unit.
        var canvas = new PixelCanvas(8, 8, Matrix3x2.CreateScale(2f, -2f) * Matrix3x2.CreateTranslation(4f, 4f));

        // Scale applies first, then the move: (0, 0) lands on (4, 4) and (2, 2) on (8, 0). The
        // square fills columns 4 to 7 of rows 0 to 3, the upper right quarter.
        canvas.FillConvexPolygon([new(0, 0), new(2, 0), new(2, 2), new(0, 2)], Red);

        Assert.Equal(255, canvas[5, 1].A);
        Assert.Equal(0, canvas[5, 5].A);
        Assert.Equal(0, canvas[2, 1].A);
    }

    /// <summary>
    /// Results over opaque red, as over × alpha + red × (1 - alpha). Half white gives green and
    /// blue 127.5, rounded to 128; a quarter black leaves red at 255 × 0.75 = 191. The total alpha
    /// stays 255.
    /// </summary>
    public static TheoryData<Color, (byte, byte, byte, byte)> Overlays => new()
    {
        { new Color(0f, 1f, 0f), (0, 255, 0, 255) },
        { new Color(1f, 1f, 1f, 0.5f), (255, 128, 128, 255) },
        { new Color(0f, 0f, 0f, 0.25f), (191, 0, 0, 255) },
        { Color.Clear, (255, 0, 0, 255) },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void A_later_shape_is_laid_over_an_earlier_one_by_its_alpha(Color over, (byte, byte, byte, byte) expected)
    {
        var canvas = new PixelCanvas(4, 4, Matrix3x2.Identity);
        Vector2[] square = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];

        canvas.FillConvexPolygon(square, Red);
        canvas.FillConvexPolygon(square, over);

        Assert.Equal(expected, canvas[2, 2]);
    }

    [Fact]
    public void A_half_transparent_shape_on_a_clear_canvas_keeps_its_own_colour_and_alpha()
    {
        var canvas = new PixelCanvas(4, 4, Matrix3x2.Identity);

        canvas.FillConvexPolygon([new(0, 0), new(4, 0), new(4, 4), new(0, 4)], new Color(0.2f, 0.4f, 0.6f, 0.5f));

        // 0.2 × 255 = 51 and so on: the colour is not multiplied by its alpha, which would halve
        // these values.
        Assert.Equal((51, 102, 153, 128), canvas[1, 1]);
    }

    [Fact]
    public void The_rgba_bytes_are_the_pixels_row_by_row_from_the_top_with_straight_alpha()
    {
        var canvas = new PixelCanvas(3, 2, Matrix3x2.Identity);
        canvas.FillConvexPolygon([new(1, 0), new(2, 0), new(2, 1), new(1, 1)], new Color(0.2f, 0.4f, 0.6f, 0.5f));
        canvas.FillConvexPolygon([new(0, 1), new(1, 1), new(1, 2), new(0, 2)], Red);

        // A pixel starts at byte 4 × (y × 3 + x): (1, 0) at 4, (0, 1) at 12, and the untouched (2,
        // 1) at 20.
        var bytes = canvas.ToRgba();

        Assert.Equal(3 * 2 * 4, bytes.Length);
        Assert.Equal(new byte[] { 51, 102, 153, 128 }, bytes[4..8]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bytes[12..16]);
        Assert.Equal(new byte[4], bytes[0..4]);
        Assert.Equal(new byte[4], bytes[20..24]);
    }
}

/*
 * Tests a renderer that records its calls so that two frames can be compared and a frame replayed
 * elsewhere. Recorded runs a drawing action on a fresh record, and the cases compare the results
 * through SameAs. A difference that goes unnoticed would make two different frames count as one,
 * so the cases vary each argument, the order and the number of calls. The rest cover equal content
 * in new objects, reuse after a reset, and replay once the buffers have grown.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class DrawingRecordTests
{
    private static readonly Color Sky = Color.FromHex("#6080A0");
    /// <summary>
    /// The corners run in order round the outline; slices of this array supply the cases with fewer
    /// or regrouped points.
    /// </summary>
    private static readonly Vector2[] Square = [new(-50f, -50f), new(50f, -50f), new(50f, 50f), new(-50f, 50f)];

    /// <summary>The frame every case starts from: a background, a square and a label.</summary>
    private static void DrawBase(IRenderer renderer)
    {
        renderer.Clear(Sky);
        renderer.FillConvexPolygon(Square, Color.White);
        renderer.DrawText("Score 12", new Vector2(-100f, 300f), 64f, Color.Black);
    }

    // Each case draws the base frame with one thing changed; every one of them is a different picture.
    public static TheoryData<string, Action<IRenderer>> Changes => new()
    {
        { "background colour", r => { r.Clear(Color.Black); r.FillConvexPolygon(Square, Color.White); r.DrawText("Score 12", new Vector2(-100f, 300f), 64f, Color.Black); } },
        { "shape colour", r => { r.Clear(Sky); r.FillConvexPolygon(Square, Color.White.WithAlpha(0.5f)); r.DrawText("Score 12", new Vector2(-100f, 300f), 64f, Color.Black); } },
        { "one corner moved", r => { r.Clear(Sky); r.FillConvexPolygon([new(-50f, -50f), new(50f, -50f), new(50f, 50.5f), new(-50f, 50f)], Color.White); r.DrawText("Score 12", new Vector2(-100f, 300f), 64f, Color.Black); } },
        { "a corner fewer", r => { r.Clear(Sky); r.FillConvexPolygon(Square.AsSpan(0, 3), Color.White); r.DrawText("Score 12", new Vector2(-100f, 300f), 64f, Color.Black); } },
        { "text words", r => { r.Clear(Sky); r.FillConvexPolygon(Square, Color.White); r.DrawText("Score 13", new Vector2(-100f, 300f), 64f, Color.Black); } },
        { "text place", r => { r.Clear(Sky); r.FillConvexPolygon(Square, Color.White); r.DrawText("Score 12", new Vector2(-101f, 300f), 64f, Color.Black); } },
        { "text size", r => { r.Clear(Sky); r.FillConvexPolygon(Square, Color.White); r.DrawText("Score 12", new Vector2(-100f, 300f), 66f, Color.Black); } },
        { "text colour", r => { r.Clear(Sky); r.FillConvexPolygon(Square, Color.White); r.DrawText("Score 12", new Vector2(-100f, 300f), 64f, Color.White); } },
        { "order swapped", r => { r.Clear(Sky); r.DrawText("Score 12", new Vector2(-100f, 300f), 64f, Color.Black); r.FillConvexPolygon(Square, Color.White); } },
        { "one more shape", r => { DrawBase(r); r.FillConvexPolygon(Square, Color.White); } },
        { "the label gone", r => { r.Clear(Sky); r.FillConvexPolygon(Square, Color.White); } },
        // The same points split between two shapes instead of one: the total of points is the same.
        { "points regrouped", r => { r.Clear(Sky); r.FillConvexPolygon(Square.AsSpan(0, 2), Color.White); r.FillConvexPolygon(Square.AsSpan(2, 2), Color.White); r.DrawText("Score 12", new Vector2(-100f, 300f), 64f, Color.Black); } },
    };

    /// <summary>
    /// The name in each row serves only the failure message; the action draws the whole frame, not
    /// just the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_with_anything_changed_is_not_the_same_picture(string change, Action<IRenderer> draw)
    {
        var last = Recorded(DrawBase);
        var next = Recorded(draw);

        Assert.False(next.SameAs(last), $"{change}: taken for the same picture");
        // Compared both ways because one frame may be the beginning of another: with one more
        // shape, a comparison that walked only the shorter record would find no difference.
        Assert.False(last.SameAs(next), $"{change}: taken for the same picture the other way round");
    }

    [Fact]
    public void The_same_calls_again_are_the_same_picture_even_with_texts_built_anew()
    {
        var last = Recorded(DrawBase);
        var next = Recorded(r =>
        {
            r.Clear(Sky);
            // A clone has equal corners in a different array, so the comparison must go by values
            // and not by reference.
            r.FillConvexPolygon((Vector2[])Square.Clone(), Color.White);
            // A label set to the same words each frame is a new string each time.
            r.DrawText(string.Concat("Score ", 12.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Vector2(-100f, 300f), 64f, Color.Black);
        });

        Assert.True(next.SameAs(last));
    }

    [Fact]
    public void A_record_reset_and_drawn_again_holds_only_the_new_frame()
    {
        // The first frame has four calls and the next only three, so a leftover fourth call would
        // make the comparison fail.
        var record = Recorded(r => { DrawBase(r); r.FillConvexPolygon(Square, Color.Black); });
        record.Reset();
        DrawBase(record);

        Assert.True(record.SameAs(Recorded(DrawBase)));
    }

    [Fact]
    public void Drawing_a_record_on_another_renderer_makes_the_same_calls_in_order()
    {
        // 300 points at steps of 0.021 radians end at about 6.28, just short of a full turn, so
        // they form a near-complete circle of radius 400 without overlapping.
        var big = new Vector2[300];
        for (var i = 0; i < big.Length; i++)
        {
            big[i] = new Vector2(MathF.Cos(i * 0.021f), MathF.Sin(i * 0.021f)) * 400f;
        }

        // More calls and points than the record starts with room for, so its buffers grow on the way.
        var original = Recorded(r =>
        {
            for (var i = 0; i < 400; i++)
            {
                DrawBase(r);
                // The cast wraps past 255, so pass 256 has the same colour as pass 0; neighbouring
                // passes still differ, which shows up calls replayed out of order.
                r.FillConvexPolygon(big, Color.FromBytes((byte)i, 0, 0));
            }
        });
        var copy = new DrawingRecord(new FixedWidthTextMeasurer());
        original.DrawOn(copy);

        // 400 passes of three base calls and one polygon make 1600. The count also rules out a
        // match between two records that stayed empty.
        Assert.Equal(1600, copy.Count);
        Assert.True(copy.SameAs(original));
    }

    /// <summary>
    /// Each record gets its own measurer, so nothing is shared between the frames being compared.
    /// </summary>
    private static DrawingRecord Recorded(Action<IRenderer> draw)
    {
        var record = new DrawingRecord(new FixedWidthTextMeasurer());
        draw(record);
        return record;
    }
}

/*
 * Adds Offset to polygon points and text positions, then calls the same method on Inner. Clearing
 * and measuring don't depend on position and pass through unchanged. Inner must be set before any
 * call, as DrawList does at the start of each Draw.
 */
using System.Numerics;

namespace FlumboozleBirds.Engine.Drawing;

/// <summary>Passes drawing on to another renderer moved by an offset; its point buffer is kept, so a steady frame allocates nothing.</summary>
internal sealed class OffsetRenderer : IRenderer
{
    private Vector2[] _points = new Vector2[32];

    public IRenderer? Inner { get; set; }

    public Vector2 Offset { get; set; }

    public void Clear(Color color) => Inner!.Clear(color);

    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (_points.Length < points.Length)
        {
            // At least doubles, so slowly rising sizes rarely reallocate: 33 points give 64. Old
            // contents need no copying, as the loop below overwrites them.
            _points = new Vector2[Math.Max(points.Length, _points.Length * 2)];
        }

        for (var i = 0; i < points.Length; i++)
        {
            _points[i] = points[i] + Offset;
        }

        // Only the filled part is passed on, since the buffer may hold leftover points of a larger
        // polygon.
        Inner!.FillConvexPolygon(_points.AsSpan(0, points.Length), color);
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => Inner!.DrawText(text, topLeft + Offset, fontSize, color);

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color) => Inner!.DrawText(text, topLeft + Offset, fontSize, color);

    public Vector2 Measure(string text, float fontSize) => Inner!.Measure(text, fontSize);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => Inner!.Measure(text, fontSize);
}

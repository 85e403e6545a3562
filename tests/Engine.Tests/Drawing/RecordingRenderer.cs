/*
 * Stands in for a real renderer so that tests can inspect the draw calls. Calls append to the two
 * lists in order across draws, and a test that wants one pass empties them itself.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Engine.Tests.Drawing;

/// <summary>Keeps a copy of every polygon and text it is asked to draw.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public List<(Vector2[] Points, Color Color)> Polygons { get; } = [];

    public List<string> Texts { get; } = [];

    /// <summary>
    /// Does nothing, and in particular does not empty the lists.
    /// </summary>
    public void Clear(Color color)
    {
    }

    /// <summary>
    /// A span cannot be kept in a list, and its memory may be reused after the call, so the points
    /// are copied.
    /// </summary>
    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color) => Polygons.Add((points.ToArray(), color));

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => Texts.Add(text);

    /// <summary>
    /// Counts a character as one font size wide: three characters at size 10 measure 30 by 10.
    /// </summary>
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize, fontSize);
}

using System.Numerics;

namespace FlumboozleBirds.Engine.Drawing;

/// <summary>Measures text the way the renderer will draw it; layout depends on it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at the given font size, in canvas units.</summary>
    Vector2 Measure(string text, float fontSize);

    /// <summary>
    /// <see cref="Measure(string, float)"/> for characters held elsewhere (a number written into a
    /// buffer); a measurer that knows only strings is handed one.
    /// </summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => Measure(text.ToString(), fontSize);
}

/// <summary>
/// Draws on the 1080 × 1920 reference canvas: origin at the centre, y up.
/// A host maps the canvas onto its window.
/// </summary>
public interface IRenderer : ITextMeasurer
{
    void Clear(Color color);

    /// <summary>Fills a convex polygon given in canvas units, in either winding.</summary>
    void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>
    /// <see cref="DrawText(string, Vector2, float, Color)"/> for characters held elsewhere (a number
    /// written into a buffer); a renderer that knows only strings is handed one.
    /// </summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color) => DrawText(text.ToString(), topLeft, fontSize, color);
}

/// <summary>Measures text headless: every character is 0.55 of the font size wide.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.55f;

    public Vector2 Measure(string text, float fontSize) => Measure(text.AsSpan(), fontSize);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * CharacterWidth, fontSize);
}

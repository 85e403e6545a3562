using System.Numerics;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Where the 1080 × 1920 reference canvas sits in a window of any size: scaled to fit, centred,
/// the rest left as black bars. Canvas units have their origin at the centre and y up; window
/// pixels start top-left with y down.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const int CanvasWidth = 1080;
    public const int CanvasHeight = 1920;

    /// <summary>The canvas as an upright 1080 × 1920 image of its own, as a screenshot holds it.</summary>
    public static readonly Letterbox Image = new(1f, 0f, 0f);

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / (float)CanvasWidth, windowHeight / (float)CanvasHeight);
        if (scale <= 0f)
        {
            // A minimised window reports zero size; keep the mapping invertible.
            return new Letterbox(1f, 0f, 0f);
        }

        return new Letterbox(scale, (windowWidth - CanvasWidth * scale) / 2f, (windowHeight - CanvasHeight * scale) / 2f);
    }

    public float Width => CanvasWidth * Scale;

    public float Height => CanvasHeight * Scale;

    public Vector2 WindowToCanvas(Vector2 pixel) =>
        new((pixel.X - OffsetX) / Scale - CanvasWidth / 2f, CanvasHeight / 2f - (pixel.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(OffsetX + (canvas.X + CanvasWidth / 2f) * Scale, OffsetY + (CanvasHeight / 2f - canvas.Y) * Scale);

    /// <summary>From canvas units to pixels of the upright 1080 × 1920 canvas image (top-left origin, y down).</summary>
    public static Vector2 CanvasToImage(Vector2 canvas) => new(canvas.X + CanvasWidth / 2f, CanvasHeight / 2f - canvas.Y);
}

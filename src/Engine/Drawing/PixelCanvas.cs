using System.Numerics;

namespace FlumboozleBirds.Engine.Drawing;

/// <summary>
/// Draws shapes into a picture in memory, with no window: each convex polygon is filled with its
/// coverage of every pixel (exact across a row, sampled down it), so edges are smooth at any size.
/// </summary>
public sealed class PixelCanvas : IRenderer
{
    /// <summary>Samples down each pixel row; across the row the coverage is exact.</summary>
    private const int SubRows = 16;

    private static readonly FixedWidthTextMeasurer Measurer = new();

    // Premultiplied red, green, blue and alpha of each pixel, rows from the top.
    private readonly Vector4[] _pixels;
    private readonly float[] _coverage;
    private readonly Matrix3x2 _toPixels;
    private Vector2[] _scratch = new Vector2[32];

    /// <param name="toPixels">From drawing units to pixels, x to the right and y down.</param>
    public PixelCanvas(int width, int height, Matrix3x2 toPixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _toPixels = toPixels;
        _pixels = new Vector4[width * height];
        _coverage = new float[width + 1];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel as 0–255 channels with straight (not premultiplied) alpha.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var p = _pixels[y * Width + x];
            if (p.W <= 0f)
            {
                return (0, 0, 0, 0);
            }

            return (ToByte(p.X / p.W), ToByte(p.Y / p.W), ToByte(p.Z / p.W), ToByte(p.W));
        }
    }

    /// <summary>Every pixel as R, G, B, A bytes with straight alpha, rows from the top: the layout icons and image files take.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var at = (y * Width + x) * 4;
                (bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]) = this[x, y];
            }
        }

        return bytes;
    }

    public void Clear(Color color) => Array.Fill(_pixels, new Vector4(color.R * color.A, color.G * color.A, color.B * color.A, color.A));

    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3 || color.A <= 0f)
        {
            return;
        }

        if (_scratch.Length < points.Length)
        {
            _scratch = new Vector2[points.Length];
        }

        var corners = _scratch.AsSpan(0, points.Length);
        var top = float.MaxValue;
        var bottom = float.MinValue;
        for (var i = 0; i < points.Length; i++)
        {
            corners[i] = Vector2.Transform(points[i], _toPixels);
            top = MathF.Min(top, corners[i].Y);
            bottom = MathF.Max(bottom, corners[i].Y);
        }

        var firstRow = Math.Max(0, (int)MathF.Floor(top));
        var lastRow = Math.Min(Height - 1, (int)MathF.Ceiling(bottom) - 1);
        for (var row = firstRow; row <= lastRow; row++)
        {
            FillRow(corners, row, color);
        }
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) =>
        throw new NotSupportedException($"The pixel canvas draws shapes only, not the text '{text}'.");

    public Vector2 Measure(string text, float fontSize) => Measurer.Measure(text, fontSize);

    private void FillRow(ReadOnlySpan<Vector2> corners, int row, Color color)
    {
        var left = Width;
        var right = -1;
        for (var sub = 0; sub < SubRows; sub++)
        {
            var y = row + (sub + 0.5f) / SubRows;
            if (!Span(corners, y, out var from, out var to))
            {
                continue;
            }

            from = Math.Clamp(from, 0f, Width);
            to = Math.Clamp(to, 0f, Width);
            if (to <= from)
            {
                continue;
            }

            var first = (int)from;
            var last = Math.Min((int)to, Width - 1);
            if (first == last)
            {
                _coverage[first] += (to - from) / SubRows;
            }
            else
            {
                _coverage[first] += (first + 1 - from) / SubRows;
                for (var x = first + 1; x < last; x++)
                {
                    _coverage[x] += 1f / SubRows;
                }

                _coverage[last] += (to - last) / SubRows;
            }

            left = Math.Min(left, first);
            right = Math.Max(right, last);
        }

        var source = new Vector4(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
        for (var x = left; x <= right; x++)
        {
            var cover = Math.Min(_coverage[x], 1f);
            _coverage[x] = 0f;
            ref var pixel = ref _pixels[row * Width + x];
            pixel = source * cover + pixel * (1f - color.A * cover);
        }
    }

    /// <summary>Where the horizontal line at <paramref name="y"/> enters and leaves the convex polygon.</summary>
    private static bool Span(ReadOnlySpan<Vector2> corners, float y, out float from, out float to)
    {
        from = float.MaxValue;
        to = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            if ((a.Y <= y) == (b.Y <= y))
            {
                continue;
            }

            var x = a.X + (y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
            from = MathF.Min(from, x);
            to = MathF.Max(to, x);
        }

        return to > from;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}

using System.Numerics;

namespace FlumboozleBirds.Engine.UI;

/// <summary>Outlines of rounded rectangles as convex polygons, written into a caller's buffer.</summary>
internal static class RoundedRectangle
{
    public const int PointsPerCorner = 6;

    public const int MaxPoints = PointsPerCorner * 4;

    /// <summary>Writes the outline counter-clockwise and returns how many points it used.</summary>
    public static int Tessellate(UiRect rect, float cornerRadius, Span<Vector2> points)
    {
        var half = rect.Size / 2f;
        var center = rect.Center;
        var radius = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        if (radius <= 0f)
        {
            points[0] = new Vector2(rect.Left, rect.Bottom);
            points[1] = new Vector2(rect.Right, rect.Bottom);
            points[2] = new Vector2(rect.Right, rect.Top);
            points[3] = new Vector2(rect.Left, rect.Top);
            return 4;
        }

        var inner = half - new Vector2(radius);
        for (var corner = 0; corner < 4; corner++)
        {
            // Top-right, top-left, bottom-left, bottom-right: each quarter turn starts where the last ended.
            var cornerCenter = center + new Vector2(corner is 0 or 3 ? inner.X : -inner.X, corner < 2 ? inner.Y : -inner.Y);
            for (var step = 0; step < PointsPerCorner; step++)
            {
                var angle = (corner + step / (float)(PointsPerCorner - 1)) * MathF.PI / 2f;
                var (sin, cos) = MathF.SinCos(angle);
                points[corner * PointsPerCorner + step] = cornerCenter + new Vector2(cos, sin) * radius;
            }
        }

        return MaxPoints;
    }
}

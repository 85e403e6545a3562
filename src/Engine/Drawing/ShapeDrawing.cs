/*
 * Keeps a list of convex point arrays in local space and fills them through the object's world
 * matrix. The shape-adding methods compute the corners and all end in Add, which stores them and
 * sizes a shared scratch buffer. Draw transforms each shape into that buffer and hands it to the
 * renderer in the order added, so later shapes lie on top. It relies on Add for the buffer size
 * and does not check it again.
 */
using System.Numerics;

namespace FlumboozleBirds.Engine.Drawing;

/// <summary>
/// A drawing made of vector shapes in the object's local space. Each shape keeps its own colour;
/// the drawing's <see cref="Tint"/> multiplies them all, so white shapes take the tint exactly.
/// </summary>
public sealed class ShapeDrawing : Renderable
{
    private const int CurveSegments = 28;

    private readonly List<Shape> _shapes = [];
    /// <summary>
    /// Starts at 32 points, enough for an ellipse (28) or a rounded rectangle (24), so only larger
    /// polygons make it grow.
    /// </summary>
    private Vector2[] _scratch = new Vector2[CurveSegments + 4];

    public Color Tint { get; set; } = Color.White;

    public int ShapeCount => _shapes.Count;

    public ShapeDrawing AddCircle(Vector2 centre, float radius, Color color) => AddEllipse(centre, radius, radius, color);

    public ShapeDrawing AddEllipse(Vector2 centre, float radiusX, float radiusY, Color color, float rotationDegrees = 0f)
    {
        var points = new Vector2[CurveSegments];
        var rotation = rotationDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rotation);
        for (var i = 0; i < CurveSegments; i++)
        {
            var angle = i * MathF.Tau / CurveSegments;
            var x = MathF.Cos(angle) * radiusX;
            var y = MathF.Sin(angle) * radiusY;
            // Rotates the point about the ellipse's own centre before moving it there. Point 7 of
            // 28 is a quarter turn: (0, radiusY) before rotation, and (-radiusY, 0) after a
            // rotation of 90 degrees.
            points[i] = centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        }

        return Add(points, color);
    }

    /// <summary>Adds a convex polygon; concave outlines must be split into convex pieces.</summary>
    public ShapeDrawing AddPolygon(Color color, params Vector2[] points) => Add((Vector2[])points.Clone(), color);

    public ShapeDrawing AddRectangle(Vector2 centre, Vector2 size, Color color) =>
        AddRoundedRectangle(centre, size, 0f, color);

    public ShapeDrawing AddRoundedRectangle(Vector2 centre, Vector2 size, float cornerRadius, Color color)
    {
        var half = size / 2f;
        // At most half the shorter side, or the corner arcs would overlap and the outline would no
        // longer be convex: a 100 by 40 box asked for radius 30 gets 20, which makes its short
        // ends half circles.
        var radius = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        if (radius <= 0f)
        {
            return Add(
                [centre + new Vector2(-half.X, -half.Y), centre + new Vector2(half.X, -half.Y), centre + new Vector2(half.X, half.Y), centre + new Vector2(-half.X, half.Y)],
                color);
        }

        const int perCorner = 6;
        var points = new Vector2[perCorner * 4];
        // The centres of the corner arcs, counter-clockwise from the corner with positive x and y.
        // The order must match the quarter turns in the loop below.
        Span<Vector2> corners = [new(half.X - radius, half.Y - radius), new(-half.X + radius, half.Y - radius), new(-half.X + radius, -half.Y + radius), new(half.X - radius, -half.Y + radius)];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var step = 0; step < perCorner; step++)
            {
                // Dividing by 5 rather than 6 puts points at both ends of each arc: corner 1 runs
                // from 90 to 180 degrees. The straight sides need no points of their own, as they
                // join the end of one arc to the start of the next.
                var angle = (corner + step / (float)(perCorner - 1)) * MathF.PI / 2f;
                points[corner * perCorner + step] = centre + corners[corner] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            }
        }

        return Add(points, color);
    }

    /// <summary>Removes every shape, so the drawing can show another picture.</summary>
    public void Clear() => _shapes.Clear();

    /// <summary>Changes the colour of one shape, by the order it was added in.</summary>
    public void SetShapeColor(int index, Color color) => _shapes[index] = _shapes[index] with { Color = color };

    /// <summary>
    /// The index counts from 0 since the last Clear; one out of range throws.
    /// </summary>
    public Color GetShapeColor(int index) => _shapes[index].Color;

    /// <summary>The world-space box around every shape, as drawn now.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var world = Transform.WorldMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var s = 0; s < _shapes.Count; s++)
        {
            var points = _shapes[s].Points;
            for (var i = 0; i < points.Length; i++)
            {
                var p = Vector2.Transform(points[i], world);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        // With no shapes, min and max still hold their extreme starting values, so an empty box at
        // the world origin is returned instead.
        return _shapes.Count == 0 ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }

    public override void Draw(IRenderer renderer)
    {
        var world = Transform.WorldMatrix;
        for (var s = 0; s < _shapes.Count; s++)
        {
            var shape = _shapes[s];
            // Alpha is multiplied too, so a tint with alpha 0 hides the whole drawing and the
            // check below skips its transforms.
            var color = shape.Color * Tint;
            if (color.A <= 0f)
            {
                continue;
            }

            var points = shape.Points;
            for (var i = 0; i < points.Length; i++)
            {
                _scratch[i] = Vector2.Transform(points[i], world);
            }

            renderer.FillConvexPolygon(_scratch.AsSpan(0, points.Length), color);
        }
    }

    private ShapeDrawing Add(Vector2[] points, Color color)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A shape needs at least three points.", nameof(points));
        }

        // Keeps the buffer at least as long as the largest shape. Clear leaves it as it is, so
        // refilling the drawing with shapes of similar size allocates no new one.
        if (points.Length > _scratch.Length)
        {
            _scratch = new Vector2[points.Length];
        }

        // The array is stored without copying, which is why AddPolygon clones the caller's points
        // first.
        _shapes.Add(new Shape(points, color));
        return this;
    }

    private readonly record struct Shape(Vector2[] Points, Color Color);
}

using System.Numerics;

namespace FlumboozleBirds.Engine.Physics;

internal enum ShapeKind : byte
{
    Circle,
    Box,
}

/// <summary>A collider's shape in world space for one step: a circle or an axis-aligned box.</summary>
internal readonly struct WorldShape
{
    private WorldShape(ShapeKind kind, Vector2 center, float radius, Vector2 halfExtents)
    {
        Kind = kind;
        Center = center;
        Radius = radius;
        HalfExtents = halfExtents;
    }

    public ShapeKind Kind { get; }

    public Vector2 Center { get; }

    public float Radius { get; }

    public Vector2 HalfExtents { get; }

    public static WorldShape Circle(Vector2 center, float radius) => new(ShapeKind.Circle, center, radius, Vector2.Zero);

    public static WorldShape Box(Vector2 center, Vector2 halfExtents) => new(ShapeKind.Box, center, 0f, halfExtents);

    /// <summary>True when the shapes overlap; shapes that only touch count as overlapping.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Circle)
        {
            return b.Kind == ShapeKind.Circle
                ? CircleCircle(a.Center, a.Radius, b.Center, b.Radius)
                : CircleBox(a.Center, a.Radius, b.Center, b.HalfExtents);
        }

        return b.Kind == ShapeKind.Circle
            ? CircleBox(b.Center, b.Radius, a.Center, a.HalfExtents)
            : BoxBox(a.Center, a.HalfExtents, b.Center, b.HalfExtents);
    }

    /// <summary>
    /// A box around the shape grown by a margin well beyond the rounding of the exact tests, so two
    /// shapes whose boxes miss each other never overlap.
    /// </summary>
    public ShapeBounds Bounds
    {
        get
        {
            var extent = Kind == ShapeKind.Circle ? new Vector2(Radius) : HalfExtents;
            var magnitude = MathF.Abs(Center.X) + MathF.Abs(Center.Y) + extent.X + extent.Y;
            var grown = extent + new Vector2(1f + magnitude * 1e-5f);
            return new ShapeBounds(Center - grown, Center + grown);
        }
    }

    public bool Contains(Vector2 point) => Kind == ShapeKind.Circle
        ? Vector2.DistanceSquared(point, Center) <= Radius * Radius
        : MathF.Abs(point.X - Center.X) <= HalfExtents.X && MathF.Abs(point.Y - Center.Y) <= HalfExtents.Y;

    private static bool CircleCircle(Vector2 a, float ra, Vector2 b, float rb)
    {
        var r = ra + rb;
        return Vector2.DistanceSquared(a, b) <= r * r;
    }

    private static bool CircleBox(Vector2 circle, float radius, Vector2 box, Vector2 half)
    {
        var closest = Vector2.Clamp(circle, box - half, box + half);
        return Vector2.DistanceSquared(circle, closest) <= radius * radius;
    }

    private static bool BoxBox(Vector2 a, Vector2 ha, Vector2 b, Vector2 hb) =>
        MathF.Abs(a.X - b.X) <= ha.X + hb.X && MathF.Abs(a.Y - b.Y) <= ha.Y + hb.Y;
}

/// <summary>An axis-aligned box around a shape: a cheap first test, as most pairs are far apart.</summary>
internal readonly struct ShapeBounds(Vector2 min, Vector2 max)
{
    private readonly float _minX = min.X;
    private readonly float _minY = min.Y;
    private readonly float _maxX = max.X;
    private readonly float _maxY = max.Y;

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Overlaps(in ShapeBounds other) =>
        _minX <= other._maxX && other._minX <= _maxX && _minY <= other._maxY && other._minY <= _maxY;
}

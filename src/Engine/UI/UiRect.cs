using System.Numerics;

namespace FlumboozleBirds.Engine.UI;

/// <summary>An axis-aligned rectangle on the canvas (y up): <see cref="Min"/> is the bottom-left corner.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Max)
{
    public static UiRect FromCenter(Vector2 center, Vector2 size)
    {
        var half = Vector2.Abs(size) / 2f;
        return new UiRect(center - half, center + half);
    }

    public Vector2 Center => (Min + Max) / 2f;

    public Vector2 Size => Max - Min;

    public float Left => Min.X;

    public float Right => Max.X;

    public float Bottom => Min.Y;

    public float Top => Max.Y;

    /// <summary>Edges count as inside; a rectangle without area contains nothing.</summary>
    public bool Contains(Vector2 point) =>
        Max.X > Min.X && Max.Y > Min.Y
        && point.X >= Min.X && point.X <= Max.X
        && point.Y >= Min.Y && point.Y <= Max.Y;
}

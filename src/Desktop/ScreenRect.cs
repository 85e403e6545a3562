/*
 * Derives the exclusive right and bottom edges from corner and size, and builds the point test and
 * the intersection on them.
 */
namespace FlumboozleBirds.Desktop;

/// <summary>A rectangle in screen pixels: top-left corner, y down.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    public ScreenRect Intersect(ScreenRect other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        // Disjoint rectangles give a negative difference, clamped to 0 so the result is empty:
        // left 20, right 10 gives width 0.
        return new ScreenRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}

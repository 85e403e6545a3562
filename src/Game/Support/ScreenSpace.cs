using System.Numerics;

namespace FlumboozleBirds.Game.Support;

/// <summary>The camera's view: the 1080 × 1920 reference screen centred on the world origin.</summary>
public static class ScreenSpace
{
    public const float Width = 1080f;
    public const float Height = 1920f;
    public const float Top = Height / 2f;
    public const float Right = Width / 2f;

    /// <summary>The world point of a viewport point (0 is the left or bottom edge, 1 the right or top edge).</summary>
    public static Vector3 ViewportToWorld(float x, float y) => new((x - 0.5f) * Width, (y - 0.5f) * Height, 0f);
}

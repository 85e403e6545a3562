using System.Numerics;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Engine.Tweens;

/// <summary>Interpolations that land exactly on <c>a</c> at 0 and on <c>b</c> at 1.</summary>
internal static class TweenMath
{
    public static readonly Func<float, float, float, float> FloatLerp = static (a, b, t) => Lerp(a, b, t);
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3Lerp = static (a, b, t) => Lerp(a, b, t);
    public static readonly Func<Color, Color, float, Color> ColorLerp = static (a, b, t) => Lerp(a, b, t);

    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    public static Color Lerp(Color a, Color b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));

    /// <summary>A fixed pseudo-random number in [0, 1) for a seed and an index; no state, no allocation.</summary>
    public static float Hash01(int seed, int index)
    {
        var h = unchecked(((uint)seed * 0x9E3779B1u) ^ ((uint)index * 0x85EBCA77u) ^ 0x27D4EB2Fu);
        h ^= h >> 16;
        h = unchecked(h * 0x7FEB352Du);
        h ^= h >> 15;
        h = unchecked(h * 0x846CA68Bu);
        h ^= h >> 16;
        return (h >> 8) * (1f / (1 << 24));
    }
}

using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Game.Scoring;

/// <summary>
/// Shakes a transform's local scale in x and y and ends on the scale it started from: each shake
/// swings roughly opposite the last (turned by up to the randomness in degrees) and shrinks towards the end.
/// </summary>
internal static class ScaleShake
{
    public const float MaxRandomness = 180f;

    public static Tween Start(Scene scene, Transform transform, float duration, float strength, int vibrato, float randomness)
    {
        var start = transform.LocalScale;
        var knots = Math.Max(1, vibrato);
        var offsets = new Vector2[knots + 2];
        var spread = Math.Clamp(randomness, 0f, MaxRandomness);
        var degrees = scene.Random.Range(0f, 360f);
        for (var i = 1; i <= knots; i++)
        {
            degrees += 180f + scene.Random.Range(-spread, spread);
            var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
            var fade = 1f - i / (float)(knots + 1);
            offsets[i] = new Vector2(cos, sin) * (strength * fade);
        }

        return scene.Tweens.To(
            transform,
            static () => 0f,
            t =>
            {
                var along = Math.Clamp(t, 0f, 1f) * (knots + 1);
                var index = Math.Min((int)along, knots);
                var offset = Vector2.Lerp(offsets[index], offsets[index + 1], along - index);
                transform.LocalScale = start + new Vector3(offset, 0f);
            },
            1f,
            duration).SetEase(Ease.Linear);
    }
}

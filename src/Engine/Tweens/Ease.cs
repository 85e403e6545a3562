namespace FlumboozleBirds.Engine.Tweens;

/// <summary>The shape of a tween's progress over time.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,

    /// <summary>Overshoots the end by about 10 % and settles back.</summary>
    OutBack,
    OutBounce,
}

public static class Eases
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased value of progress <paramref name="t"/> (clamped to 0–1). Exactly 0 at 0 and 1 at 1;
    /// in between it may leave that range (<see cref="Ease.OutBack"/>).
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - u * u * u;
            }

            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }

            case Ease.OutBounce:
                return OutBounce(t);
            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

using System.Numerics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tweens;

/// <summary>The transform value a tween reads and writes.</summary>
internal enum TransformProperty
{
    Position,
    LocalPosition,
    LocalScale,
    EulerAngles,
    LocalEulerAngles,
}

[Flags]
internal enum Axes
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

internal static class TransformAccess
{
    public static Vector3 Read(Transform transform, TransformProperty property) => property switch
    {
        TransformProperty.Position => transform.Position,
        TransformProperty.LocalPosition => transform.LocalPosition,
        TransformProperty.LocalScale => transform.LocalScale,
        TransformProperty.EulerAngles => transform.EulerAngles,
        _ => transform.LocalEulerAngles,
    };

    public static void Write(Transform transform, TransformProperty property, Vector3 value)
    {
        switch (property)
        {
            case TransformProperty.Position:
                transform.Position = value;
                break;
            case TransformProperty.LocalPosition:
                transform.LocalPosition = value;
                break;
            case TransformProperty.LocalScale:
                transform.LocalScale = value;
                break;
            case TransformProperty.EulerAngles:
                transform.EulerAngles = value;
                break;
            default:
                transform.LocalEulerAngles = value;
                break;
        }
    }
}

/// <summary>A value reached through a getter and a setter made once, when the tween is created.</summary>
internal sealed class ValueTween<T>(object target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    : Tween(target, duration, TweenRunner.DefaultEase)
{
    private T _start = default!;

    private protected override void Begin() => _start = getter();

    private protected override void Apply(float t) => setter(lerp(_start, end, t));
}

/// <summary>Moves, scales or rotates a transform towards an end value, on all axes or only some.</summary>
internal sealed class TransformTween : Tween
{
    private Transform _transform;
    private TransformProperty _property;
    private Axes _axes;
    private Vector3 _end;
    private Vector3 _start;

    public TransformTween(Transform transform, TransformProperty property, Axes axes, Vector3 end, float duration)
        : base(transform, duration, TweenRunner.DefaultEase)
    {
        _transform = transform;
        _property = property;
        _axes = axes;
        _end = end;
    }

    private protected override bool CanRecycle => true;

    /// <summary>Turns a recycled object into a new tween.</summary>
    public TransformTween Reuse(Transform transform, TransformProperty property, Axes axes, Vector3 end, float duration)
    {
        Reset(transform, duration, TweenRunner.DefaultEase);
        _transform = transform;
        _property = property;
        _axes = axes;
        _end = end;
        return this;
    }

    private protected override void Begin() => _start = TransformAccess.Read(_transform, _property);

    private protected override void Apply(float t)
    {
        var value = TweenMath.Lerp(_start, _end, t);
        if (_axes != Axes.All)
        {
            // The other axes stay free, so an x tween and a y tween can run side by side.
            var current = TransformAccess.Read(_transform, _property);
            value = new Vector3(
                (_axes & Axes.X) != 0 ? value.X : current.X,
                (_axes & Axes.Y) != 0 ? value.Y : current.Y,
                (_axes & Axes.Z) != 0 ? value.Z : current.Z);
        }

        TransformAccess.Write(_transform, _property, value);
    }
}

/// <summary>Moves a transform's world or local position to an end point in a number of arcs added on y.</summary>
internal sealed class JumpTween(Transform transform, TransformProperty property, Vector3 end, float power, int jumps, float duration)
    : Tween(transform, duration, TweenRunner.DefaultEase)
{
    private Vector3 _start;

    private protected override void Begin() => _start = TransformAccess.Read(transform, property);

    private protected override void Apply(float t)
    {
        var position = TweenMath.Lerp(_start, end, t);
        var along = t * jumps;
        var phase = along - MathF.Floor(along);
        position.Y += power * 4f * phase * (1f - phase);
        TransformAccess.Write(transform, property, position);
    }
}

/// <summary>
/// Punches a transform value by a vector and lets it spring back: <c>vibrato</c> oscillations that
/// die away linearly, the swing past the start scaled by <c>elasticity</c>. Ends on the start value.
/// </summary>
internal sealed class PunchTween(Transform transform, TransformProperty property, Vector3 punch, int vibrato, float elasticity, float duration)
    : Tween(transform, duration, Ease.Linear)
{
    private Vector3 _start;

    private protected override void Begin() => _start = TransformAccess.Read(transform, property);

    private protected override void Apply(float t)
    {
        TransformAccess.Write(transform, property, t is <= 0f or >= 1f ? _start : _start + punch * Amount(t, vibrato, elasticity));
    }

    internal static float Amount(float t, int vibrato, float elasticity)
    {
        var swing = MathF.Sin(MathF.Tau * vibrato * t);
        if (swing < 0f)
        {
            swing *= elasticity;
        }

        return swing * (1f - t);
    }
}

/// <summary>
/// Shakes a transform's world position: <c>vibrato</c> points, each roughly opposite the last
/// (turned by up to <c>randomness</c> degrees), shrinking towards the end, joined by straight lines.
/// The points come from a seed, so a shake replays exactly; it starts and ends on the start position.
/// </summary>
internal sealed class ShakeTween(Transform transform, Vector3 strength, int vibrato, float randomness, int seed, float duration)
    : Tween(transform, duration, Ease.Linear)
{
    private Vector3 _start;

    private protected override void Begin() => _start = transform.Position;

    private protected override void Apply(float t)
    {
        if (t is <= 0f or >= 1f)
        {
            transform.Position = _start;
            return;
        }

        var segments = vibrato + 1;
        var along = t * segments;
        var index = Math.Min((int)along, segments - 1);
        var offset = TweenMath.Lerp(Point(index, segments), Point(index + 1, segments), along - index);
        transform.Position = _start + offset;
    }

    private Vector3 Point(int index, int segments)
    {
        if (index <= 0 || index >= segments)
        {
            return Vector3.Zero;
        }

        var first = TweenMath.Hash01(seed, 0) * 360f;
        var degrees = first + 180f * index + (TweenMath.Hash01(seed, index) * 2f - 1f) * randomness;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var depth = TweenMath.Hash01(seed, -index) * 2f - 1f;
        var fade = 1f - index / (float)segments;
        return new Vector3(cos * strength.X, sin * strength.Y, depth * strength.Z) * fade;
    }
}

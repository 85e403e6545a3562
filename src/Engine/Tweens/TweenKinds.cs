using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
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

/// <summary>
/// A tween of one value of one target: it reads the start value when its delay is over, and lets go of the
/// target when it waits in the pool. A kind sets its own settings in its <c>Set</c>, which makes a taken
/// tween new; it is the only place a kind's settings are written.
/// </summary>
internal abstract class TargetTween<TTarget, TValue> : Tween where TTarget : class
{
    /// <summary>What the tween changes: <see cref="Tween.Target"/> as its kind.</summary>
    private protected TTarget Subject { get; private set; } = null!;

    private protected TValue Start { get; private set; } = default!;

    /// <summary>Makes this object a fresh tween of <paramref name="target"/>.</summary>
    private protected void Renew(TTarget target, float duration, Ease ease)
    {
        Reset(target, duration, ease);
        Subject = target;
        Start = default!;
    }

    /// <summary>The target's value now.</summary>
    private protected abstract TValue Read();

    private protected override void Begin() => Start = Read();

    private protected override void Release()
    {
        Subject = null!;
        Start = default!;
    }
}

/// <summary>A value reached through a getter and a setter made once, when the tween is created.</summary>
internal sealed class ValueTween<T> : TargetTween<object, T>
{
    private Func<T> _getter = null!;
    private Action<T> _setter = null!;
    private T _end = default!;
    private Func<T, T, float, T> _lerp = null!;

    public ValueTween<T> Set(object target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        Renew(target, duration, TweenRunner.DefaultEase);
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        return this;
    }

    private protected override T Read() => _getter();

    private protected override void Apply(float t) => _setter(_lerp(Start, _end, t));

    private protected override void Release()
    {
        base.Release();
        _getter = null!;
        _setter = null!;
        _lerp = null!;
        _end = default!;
    }
}

/// <summary>A colour, or only its alpha, so a colour tween can run beside a fade.</summary>
internal abstract class ColorTween<TTarget> : TargetTween<TTarget, Color> where TTarget : class
{
    private Color _end;
    private bool _alphaOnly;

    private protected void Renew(TTarget target, Color end, bool alphaOnly, float duration)
    {
        Renew(target, duration, TweenRunner.DefaultEase);
        _end = end;
        _alphaOnly = alphaOnly;
    }

    private protected abstract void Write(Color color);

    private protected override void Apply(float t) => Write(_alphaOnly
        ? Read().WithAlpha(TweenMath.Lerp(Start.A, _end.A, t))
        : TweenMath.Lerp(Start, _end, t));
}

/// <summary>The colour of a colour target, or only its alpha.</summary>
internal sealed class ColorTargetTween : ColorTween<IColorTarget>
{
    public ColorTargetTween Set(IColorTarget target, Color end, bool alphaOnly, float duration)
    {
        Renew(target, end, alphaOnly, duration);
        return this;
    }

    private protected override Color Read() => Subject.Color;

    private protected override void Write(Color color) => Subject.Color = color;
}

/// <summary>The tint of a drawing, or only its alpha.</summary>
internal sealed class TintTween : ColorTween<ShapeDrawing>
{
    public TintTween Set(ShapeDrawing drawing, Color end, bool alphaOnly, float duration)
    {
        Renew(drawing, end, alphaOnly, duration);
        return this;
    }

    private protected override Color Read() => Subject.Tint;

    private protected override void Write(Color color) => Subject.Tint = color;
}

/// <summary>A tween of one of a transform's values: its position, scale or rotation.</summary>
internal abstract class TransformValueTween : TargetTween<Transform, Vector3>
{
    private TransformProperty _property;

    private protected void Renew(Transform transform, TransformProperty property, float duration, Ease ease)
    {
        Renew(transform, duration, ease);
        _property = property;
    }

    private protected override Vector3 Read() => TransformAccess.Read(Subject, _property);

    private protected void Write(Vector3 value) => TransformAccess.Write(Subject, _property, value);
}

/// <summary>Moves, scales or rotates a transform towards an end value, on all axes or only some.</summary>
internal sealed class TransformTween : TransformValueTween
{
    private Axes _axes;
    private Vector3 _end;

    public TransformTween Set(Transform transform, TransformProperty property, Axes axes, Vector3 end, float duration)
    {
        Renew(transform, property, duration, TweenRunner.DefaultEase);
        _axes = axes;
        _end = end;
        return this;
    }

    private protected override void Apply(float t)
    {
        var value = TweenMath.Lerp(Start, _end, t);
        if (_axes != Axes.All)
        {
            // The other axes stay free, so an x tween and a y tween can run side by side.
            var current = Read();
            value = new Vector3(
                (_axes & Axes.X) != 0 ? value.X : current.X,
                (_axes & Axes.Y) != 0 ? value.Y : current.Y,
                (_axes & Axes.Z) != 0 ? value.Z : current.Z);
        }

        Write(value);
    }
}

/// <summary>Moves a transform's world or local position to an end point in a number of arcs added on y.</summary>
internal sealed class JumpTween : TransformValueTween
{
    private Vector3 _end;
    private float _power;
    private int _jumps;

    public JumpTween Set(Transform transform, TransformProperty property, Vector3 end, float power, int jumps, float duration)
    {
        Renew(transform, property, duration, TweenRunner.DefaultEase);
        _end = end;
        _power = power;
        _jumps = jumps;
        return this;
    }

    private protected override void Apply(float t)
    {
        var position = TweenMath.Lerp(Start, _end, t);
        var along = t * _jumps;
        var phase = along - MathF.Floor(along);
        position.Y += _power * 4f * phase * (1f - phase);
        Write(position);
    }
}

/// <summary>
/// Punches a transform value by a vector and lets it spring back: <c>vibrato</c> oscillations that
/// die away linearly, the swing past the start scaled by <c>elasticity</c>. Ends on the start value.
/// </summary>
internal sealed class PunchTween : TransformValueTween
{
    private Vector3 _punch;
    private int _vibrato;
    private float _elasticity;

    public PunchTween Set(Transform transform, TransformProperty property, Vector3 punch, int vibrato, float elasticity, float duration)
    {
        Renew(transform, property, duration, Ease.Linear);
        _punch = punch;
        _vibrato = vibrato;
        _elasticity = elasticity;
        return this;
    }

    private protected override void Apply(float t)
    {
        Write(t is <= 0f or >= 1f ? Start : Start + _punch * Amount(t, _vibrato, _elasticity));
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
internal sealed class ShakeTween : TransformValueTween
{
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private int _seed;

    public ShakeTween Set(Transform transform, Vector3 strength, int vibrato, float randomness, int seed, float duration)
    {
        Renew(transform, TransformProperty.Position, duration, Ease.Linear);
        _strength = strength;
        _vibrato = vibrato;
        _randomness = randomness;
        _seed = seed;
        return this;
    }

    private protected override void Apply(float t)
    {
        if (t is <= 0f or >= 1f)
        {
            Write(Start);
            return;
        }

        var segments = _vibrato + 1;
        var along = t * segments;
        var index = Math.Min((int)along, segments - 1);
        var offset = TweenMath.Lerp(Point(index, segments), Point(index + 1, segments), along - index);
        Write(Start + offset);
    }

    private Vector3 Point(int index, int segments)
    {
        if (index <= 0 || index >= segments)
        {
            return Vector3.Zero;
        }

        var first = TweenMath.Hash01(_seed, 0) * 360f;
        var degrees = first + 180f * index + (TweenMath.Hash01(_seed, index) * 2f - 1f) * _randomness;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var depth = TweenMath.Hash01(_seed, -index) * 2f - 1f;
        var fade = 1f - index / (float)segments;
        return new Vector3(cos * _strength.X, sin * _strength.Y, depth * _strength.Z) * fade;
    }
}

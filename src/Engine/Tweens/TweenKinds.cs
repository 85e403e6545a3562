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

/// <summary>A value reached through a getter and a setter made once, when the tween is created.</summary>
internal sealed class ValueTween<T> : Tween
{
    private Func<T> _getter;
    private Action<T> _setter;
    private T _end;
    private Func<T, T, float, T> _lerp;
    private T _start = default!;

    public ValueTween(object target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(target, duration, TweenRunner.DefaultEase)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    public ValueTween<T> Reuse(object target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        Reset(target, duration, TweenRunner.DefaultEase);
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _start = default!;
        return this;
    }

    private protected override void Begin() => _start = _getter();

    private protected override void Apply(float t) => _setter(_lerp(_start, _end, t));

    private protected override void Release()
    {
        _getter = null!;
        _setter = null!;
        _lerp = null!;
        _start = default!;
        _end = default!;
    }
}

/// <summary>The colour of a colour target, or only its alpha, so a colour tween can run beside a fade.</summary>
internal sealed class ColorTargetTween : Tween
{
    private IColorTarget _target;
    private Color _end;
    private bool _alphaOnly;
    private Color _start;

    public ColorTargetTween(IColorTarget target, Color end, bool alphaOnly, float duration)
        : base(target, duration, TweenRunner.DefaultEase)
    {
        _target = target;
        _end = end;
        _alphaOnly = alphaOnly;
    }

    public ColorTargetTween Reuse(IColorTarget target, Color end, bool alphaOnly, float duration)
    {
        Reset(target, duration, TweenRunner.DefaultEase);
        _target = target;
        _end = end;
        _alphaOnly = alphaOnly;
        return this;
    }

    private protected override void Begin() => _start = _target.Color;

    private protected override void Apply(float t) => _target.Color = _alphaOnly
        ? _target.Color.WithAlpha(TweenMath.Lerp(_start.A, _end.A, t))
        : TweenMath.Lerp(_start, _end, t);

    private protected override void Release() => _target = null!;
}

/// <summary>The tint of a drawing, or only its alpha.</summary>
internal sealed class TintTween : Tween
{
    private ShapeDrawing _drawing;
    private Color _end;
    private bool _alphaOnly;
    private Color _start;

    public TintTween(ShapeDrawing drawing, Color end, bool alphaOnly, float duration)
        : base(drawing, duration, TweenRunner.DefaultEase)
    {
        _drawing = drawing;
        _end = end;
        _alphaOnly = alphaOnly;
    }

    public TintTween Reuse(ShapeDrawing drawing, Color end, bool alphaOnly, float duration)
    {
        Reset(drawing, duration, TweenRunner.DefaultEase);
        _drawing = drawing;
        _end = end;
        _alphaOnly = alphaOnly;
        return this;
    }

    private protected override void Begin() => _start = _drawing.Tint;

    private protected override void Apply(float t) => _drawing.Tint = _alphaOnly
        ? _drawing.Tint.WithAlpha(TweenMath.Lerp(_start.A, _end.A, t))
        : TweenMath.Lerp(_start, _end, t);

    private protected override void Release() => _drawing = null!;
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

    /// <summary>A spare for the pool, made before any transform needs it.</summary>
    public TransformTween() => _transform = null!;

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

    private protected override void Release() => _transform = null!;
}

/// <summary>Moves a transform's world or local position to an end point in a number of arcs added on y.</summary>
internal sealed class JumpTween : Tween
{
    private Transform _transform;
    private TransformProperty _property;
    private Vector3 _end;
    private float _power;
    private int _jumps;
    private Vector3 _start;

    public JumpTween(Transform transform, TransformProperty property, Vector3 end, float power, int jumps, float duration)
        : base(transform, duration, TweenRunner.DefaultEase)
    {
        _transform = transform;
        _property = property;
        _end = end;
        _power = power;
        _jumps = jumps;
    }

    public JumpTween Reuse(Transform transform, TransformProperty property, Vector3 end, float power, int jumps, float duration)
    {
        Reset(transform, duration, TweenRunner.DefaultEase);
        _transform = transform;
        _property = property;
        _end = end;
        _power = power;
        _jumps = jumps;
        return this;
    }

    private protected override void Begin() => _start = TransformAccess.Read(_transform, _property);

    private protected override void Apply(float t)
    {
        var position = TweenMath.Lerp(_start, _end, t);
        var along = t * _jumps;
        var phase = along - MathF.Floor(along);
        position.Y += _power * 4f * phase * (1f - phase);
        TransformAccess.Write(_transform, _property, position);
    }

    private protected override void Release() => _transform = null!;
}

/// <summary>
/// Punches a transform value by a vector and lets it spring back: <c>vibrato</c> oscillations that
/// die away linearly, the swing past the start scaled by <c>elasticity</c>. Ends on the start value.
/// </summary>
internal sealed class PunchTween : Tween
{
    private Transform _transform;
    private TransformProperty _property;
    private Vector3 _punch;
    private int _vibrato;
    private float _elasticity;
    private Vector3 _start;

    public PunchTween(Transform transform, TransformProperty property, Vector3 punch, int vibrato, float elasticity, float duration)
        : base(transform, duration, Ease.Linear)
    {
        _transform = transform;
        _property = property;
        _punch = punch;
        _vibrato = vibrato;
        _elasticity = elasticity;
    }

    public PunchTween Reuse(Transform transform, TransformProperty property, Vector3 punch, int vibrato, float elasticity, float duration)
    {
        Reset(transform, duration, Ease.Linear);
        _transform = transform;
        _property = property;
        _punch = punch;
        _vibrato = vibrato;
        _elasticity = elasticity;
        return this;
    }

    private protected override void Begin() => _start = TransformAccess.Read(_transform, _property);

    private protected override void Apply(float t)
    {
        TransformAccess.Write(_transform, _property, t is <= 0f or >= 1f ? _start : _start + _punch * Amount(t, _vibrato, _elasticity));
    }

    private protected override void Release() => _transform = null!;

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
internal sealed class ShakeTween : Tween
{
    private Transform _transform;
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private int _seed;
    private Vector3 _start;

    public ShakeTween(Transform transform, Vector3 strength, int vibrato, float randomness, int seed, float duration)
        : base(transform, duration, Ease.Linear)
    {
        _transform = transform;
        _strength = strength;
        _vibrato = vibrato;
        _randomness = randomness;
        _seed = seed;
    }

    public ShakeTween Reuse(Transform transform, Vector3 strength, int vibrato, float randomness, int seed, float duration)
    {
        Reset(transform, duration, Ease.Linear);
        _transform = transform;
        _strength = strength;
        _vibrato = vibrato;
        _randomness = randomness;
        _seed = seed;
        return this;
    }

    private protected override void Begin() => _start = _transform.Position;

    private protected override void Apply(float t)
    {
        if (t is <= 0f or >= 1f)
        {
            _transform.Position = _start;
            return;
        }

        var segments = _vibrato + 1;
        var along = t * segments;
        var index = Math.Min((int)along, segments - 1);
        var offset = TweenMath.Lerp(Point(index, segments), Point(index + 1, segments), along - index);
        _transform.Position = _start + offset;
    }

    private protected override void Release() => _transform = null!;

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

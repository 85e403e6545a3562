using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Tweens;

/// <summary>
/// Makes and runs the scene's tweens on game time (a time scale of 0 freezes them). The scene ticks
/// it once a frame, after the sequences, and kills an object's tweens when it is destroyed; a tween
/// whose object has been destroyed stops by itself too. Value tweens ease with
/// <see cref="DefaultEase"/> unless told otherwise; punches and shakes are linear.
/// </summary>
public sealed class TweenRunner(GameClock clock, Log log)
{
    public const Ease DefaultEase = Ease.OutQuad;

    private const int DefaultVibrato = 10;
    private const int DefaultShakeSeed = 0x5EED;

    // The running tweens in the order they were made, packed at the front; an ended one leaves at the end of the tick.
    private Tween[] _tweens = new Tween[16];
    private int _count;
    private int _reserved;

    // One pool per kind of tween, for those made recyclable.
    private readonly TweenPool _floatTweens = new();
    private readonly TweenPool _vectorTweens = new();
    private readonly TweenPool _colorTweens = new();
    private readonly TweenPool _colorTargetTweens = new();
    private readonly TweenPool _tintTweens = new();
    private readonly TweenPool _transformTweens = new();
    private readonly TweenPool _jumpTweens = new();
    private readonly TweenPool _punchTweens = new();
    private readonly TweenPool _shakeTweens = new();

    public GameClock Clock { get; } = clock;

    public Log Log { get; } = log;

    /// <summary>Tweens that have not completed or been killed, including those waiting out a delay.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Keeps <paramref name="count"/> recyclable move, rotate and scale tweens made, with room for as
    /// many more running tweens, so the first burst of them (every piece of every bird flying home at
    /// once) allocates no more than a later one. A scene calls this as it is built.
    /// </summary>
    public void ReserveTransformTweens(int count)
    {
        // Room for all that were reserved running at once, beside as many others.
        _reserved += count;
        EnsureRoom(2 * _reserved);
        _transformTweens.Reserve<TransformTween>(count);
    }

    // Generic tweens: the getter and setter are made once by the caller, with the tween.

    public Tween To(object target, Func<float> getter, Action<float> setter, float end, float duration) =>
        AddValue(_floatTweens, target, getter, setter, end, duration, TweenMath.FloatLerp);

    public Tween To(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        AddValue(_vectorTweens, target, getter, setter, end, duration, TweenMath.Vector3Lerp);

    public Tween To(object target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        AddValue(_colorTweens, target, getter, setter, end, duration, TweenMath.ColorLerp);

    // Position: world (Move) or local to the parent (LocalMove), all axes or one.

    public Tween Move(Transform transform, Vector3 end, float duration) =>
        AddTransform(transform, TransformProperty.Position, Axes.All, end, duration);

    public Tween MoveX(Transform transform, float x, float duration) =>
        AddTransform(transform, TransformProperty.Position, Axes.X, new Vector3(x, 0f, 0f), duration);

    public Tween MoveY(Transform transform, float y, float duration) =>
        AddTransform(transform, TransformProperty.Position, Axes.Y, new Vector3(0f, y, 0f), duration);

    public Tween MoveZ(Transform transform, float z, float duration) =>
        AddTransform(transform, TransformProperty.Position, Axes.Z, new Vector3(0f, 0f, z), duration);

    public Tween LocalMove(Transform transform, Vector3 end, float duration) =>
        AddTransform(transform, TransformProperty.LocalPosition, Axes.All, end, duration);

    public Tween LocalMoveX(Transform transform, float x, float duration) =>
        AddTransform(transform, TransformProperty.LocalPosition, Axes.X, new Vector3(x, 0f, 0f), duration);

    public Tween LocalMoveY(Transform transform, float y, float duration) =>
        AddTransform(transform, TransformProperty.LocalPosition, Axes.Y, new Vector3(0f, y, 0f), duration);

    public Tween LocalMoveZ(Transform transform, float z, float duration) =>
        AddTransform(transform, TransformProperty.LocalPosition, Axes.Z, new Vector3(0f, 0f, z), duration);

    /// <summary>
    /// Moves the world position to <paramref name="end"/> in <paramref name="jumps"/> arcs, each
    /// <paramref name="jumpPower"/> high, added on y. The ease shapes the progress along the whole path.
    /// </summary>
    public Tween Jump(Transform transform, Vector3 end, float jumpPower, int jumps, float duration)
    {
        return AddJump(transform, TransformProperty.Position, end, jumpPower, jumps, duration);
    }

    /// <summary>The jump of <see cref="Jump"/> in the parent's space: the arcs rise on the parent's y.</summary>
    public Tween LocalJump(Transform transform, Vector3 end, float jumpPower, int jumps, float duration)
    {
        return AddJump(transform, TransformProperty.LocalPosition, end, jumpPower, jumps, duration);
    }

    // Scale and rotation (local scale; euler angles in degrees, interpolated per axis, so 0 → 720 spins twice).

    public Tween Scale(Transform transform, Vector3 end, float duration) =>
        AddTransform(transform, TransformProperty.LocalScale, Axes.All, end, duration);

    public Tween Scale(Transform transform, float end, float duration) => Scale(transform, new Vector3(end), duration);

    public Tween Rotate(Transform transform, Vector3 eulerAngles, float duration) =>
        AddTransform(transform, TransformProperty.EulerAngles, Axes.All, eulerAngles, duration);

    public Tween LocalRotate(Transform transform, Vector3 eulerAngles, float duration) =>
        AddTransform(transform, TransformProperty.LocalEulerAngles, Axes.All, eulerAngles, duration);

    // Punches: out by the punch vector, spring back <vibrato> times, end on the start value.

    /// <param name="vibrato">Oscillations over the duration.</param>
    /// <param name="elasticity">0–1: how far the spring swings past the start value (0 never, 1 as far as the punch).</param>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = DefaultVibrato, float elasticity = 1f) =>
        AddPunch(transform, TransformProperty.LocalScale, punch, duration, vibrato, elasticity);

    /// <inheritdoc cref="PunchScale"/>
    public Tween PunchRotation(Transform transform, Vector3 punch, float duration, int vibrato = DefaultVibrato, float elasticity = 1f) =>
        AddPunch(transform, TransformProperty.LocalEulerAngles, punch, duration, vibrato, elasticity);

    /// <inheritdoc cref="PunchScale"/>
    public Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = DefaultVibrato, float elasticity = 1f) =>
        AddPunch(transform, TransformProperty.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the world position and ends back on it.</summary>
    /// <param name="strength">Largest offset on each axis.</param>
    /// <param name="vibrato">Shakes over the duration.</param>
    /// <param name="randomness">0–180 degrees the direction of each shake may turn from straight back.</param>
    /// <param name="random">Picks the pattern (pass the scene's); without, every shake follows one fixed pattern.</param>
    public Tween Shake(Transform transform, float duration, Vector3 strength, int vibrato = DefaultVibrato, float randomness = 90f, SeededRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var seed = random?.Range(0, int.MaxValue) ?? DefaultShakeSeed;
        vibrato = Math.Max(1, vibrato);
        randomness = Math.Clamp(randomness, 0f, 180f);
        return Add(_shakeTweens.Take<ShakeTween>().Set(transform, strength, vibrato, randomness, seed, duration));
    }

    /// <summary>Shakes the world position in the x–y plane by up to <paramref name="strength"/>.</summary>
    public Tween Shake(Transform transform, float duration, float strength = 1f, int vibrato = DefaultVibrato, float randomness = 90f, SeededRandom? random = null) =>
        Shake(transform, duration, new Vector3(strength, strength, 0f), vibrato, randomness, random);

    // Colours.

    public Tween ColorTo(IColorTarget target, Color end, float duration) => AddColorTarget(target, end, alphaOnly: false, duration);

    /// <summary>Tweens only the alpha, so a colour tween on the same target can run beside it.</summary>
    public Tween Fade(IColorTarget target, float alpha, float duration) =>
        AddColorTarget(target, Color.Clear.WithAlpha(alpha), alphaOnly: true, duration);

    /// <summary>Tweens the drawing's <see cref="ShapeDrawing.Tint"/>.</summary>
    public Tween ColorTo(ShapeDrawing drawing, Color end, float duration) => AddTint(drawing, end, alphaOnly: false, duration);

    /// <summary>Tweens the alpha of the drawing's <see cref="ShapeDrawing.Tint"/>.</summary>
    public Tween Fade(ShapeDrawing drawing, float alpha, float duration) =>
        AddTint(drawing, Color.Clear.WithAlpha(alpha), alphaOnly: true, duration);

    // Queries and kills.

    /// <summary>True if an active tween (also one waiting out its delay) has this target.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < _count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Target == target)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kills every tween of the target (a transform, or the object a colour tween changes); returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Target == target)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < _count; i++)
        {
            _tweens[i].Kill(complete);
        }
    }

    /// <summary>Brings every tween up to the clock's game time; called once a frame.</summary>
    public void Tick()
    {
        var now = Clock.Time;
        var finished = false;

        // Tweens made by completion callbacks during the tick start in this same tick.
        for (var i = 0; i < _count; i++)
        {
            var tween = _tweens[i];
            try
            {
                tween.Update(now);
            }
            catch (Exception ex)
            {
                Log.Error($"Tween of {tween.Target} failed and was killed: {ex}");
                tween.MarkKilled();
            }

            finished |= !tween.IsActive;
        }

        if (finished)
        {
            RemoveFinished();
        }
    }

    // Keeps the order of the running tweens; ended recyclable ones go back to their pool.
    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive)
            {
                _tweens[kept++] = tween;
            }
            else if (tween.IsRecyclable)
            {
                tween.Pool!.Return(tween);
            }
        }

        // Ended tweens are not kept alive by the slots they left.
        Array.Clear(_tweens, kept, _count - kept);
        _count = kept;
    }

    private Tween AddTransform(Transform transform, TransformProperty property, Axes axes, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(_transformTweens.Take<TransformTween>().Set(transform, property, axes, end, duration));
    }

    private Tween AddJump(Transform transform, TransformProperty property, Vector3 end, float power, int jumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        jumps = Math.Max(1, jumps);
        return Add(_jumpTweens.Take<JumpTween>().Set(transform, property, end, power, jumps, duration));
    }

    private Tween AddPunch(Transform transform, TransformProperty property, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        vibrato = Math.Max(1, vibrato);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        return Add(_punchTweens.Take<PunchTween>().Set(transform, property, punch, vibrato, elasticity, duration));
    }

    private Tween AddValue<T>(TweenPool pool, object target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Add(pool.Take<ValueTween<T>>().Set(target, getter, setter, end, duration, lerp));

    private Tween AddColorTarget(IColorTarget target, Color end, bool alphaOnly, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(_colorTargetTweens.Take<ColorTargetTween>().Set(target, end, alphaOnly, duration));
    }

    private Tween AddTint(ShapeDrawing drawing, Color end, bool alphaOnly, float duration)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        return Add(_tintTweens.Take<TintTween>().Set(drawing, end, alphaOnly, duration));
    }

    private Tween Add(Tween tween)
    {
        tween.Attach(Log, Clock.Time);
        EnsureRoom(_count + 1);
        _tweens[_count++] = tween;
        return tween;
    }

    private void EnsureRoom(int count)
    {
        if (_tweens.Length < count)
        {
            Array.Resize(ref _tweens, Math.Max(count, 2 * _tweens.Length));
        }
    }
}

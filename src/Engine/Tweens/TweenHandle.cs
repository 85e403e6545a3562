namespace FlumboozleBirds.Engine.Tweens;

/// <summary>
/// A safe reference to one tween, also a recyclable one: once that tween has ended and its object
/// runs another, the handle is inactive and killing through it does nothing. The default handle
/// refers to no tween.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>True while the tween it was made for is active.</summary>
    public bool IsActive => IsCurrent && _tween!.IsActive;

    /// <summary>Kills the tween it was made for, as <see cref="Tween.Kill"/> does, unless that tween has ended.</summary>
    public void Kill(bool complete = false)
    {
        if (IsCurrent)
        {
            _tween!.Kill(complete);
        }
    }

    private bool IsCurrent => _tween is not null && _tween.Generation == _generation;
}

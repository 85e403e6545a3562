namespace FlumboozleBirds.Engine.Tweens;

/// <summary>Ended recyclable tweens of one kind, waiting for the runner to make them new.</summary>
internal sealed class TweenPool
{
    private readonly Stack<Tween> _free = new();
    private int _made;

    /// <summary>An ended tween of this kind to set up again, or a new one.</summary>
    public T Take<T>() where T : Tween, new()
    {
        if (_free.TryPop(out var free))
        {
            return (T)free;
        }

        return Make<T>();
    }

    /// <summary>Makes <paramref name="count"/> tweens of this kind ahead and keeps them ready.</summary>
    public void Reserve<T>(int count) where T : Tween, new()
    {
        for (var i = 0; i < count; i++)
        {
            Return(Make<T>());
        }
    }

    public void Return(Tween tween)
    {
        tween.ReleaseToPool();
        _free.Push(tween);
    }

    // A new tween marked as this pool's, with room kept for it, so handing it back never allocates.
    private T Make<T>() where T : Tween, new()
    {
        var made = new T { Pool = this };
        _free.EnsureCapacity(++_made);
        return made;
    }
}

namespace FlumboozleBirds.Engine.Tweens;

/// <summary>Ended recyclable tweens of one kind, waiting for the runner to make them new.</summary>
internal sealed class TweenPool
{
    private readonly Stack<Tween> _free = new();
    private int _made;

    public bool TryTake<T>(out T tween) where T : Tween
    {
        if (_free.TryPop(out var free))
        {
            tween = (T)free;
            return true;
        }

        tween = null!;
        return false;
    }

    /// <summary>Marks a new tween as this pool's, with room kept for it, so handing it back never allocates.</summary>
    public T Adopt<T>(T tween) where T : Tween
    {
        tween.Pool = this;
        _free.EnsureCapacity(++_made);
        return tween;
    }

    public void Return(Tween tween)
    {
        tween.ReleaseToPool();
        _free.Push(tween);
    }
}

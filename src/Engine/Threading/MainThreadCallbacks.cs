using System.Collections.Concurrent;

namespace FlumboozleBirds.Engine.Threading;

/// <summary>
/// Callbacks posted from any thread run on the main thread at the start of the next frame,
/// so game code never runs anywhere else.
/// </summary>
public sealed class MainThreadCallbacks
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public int PendingCount => _pending.Count;

    public void Post(Action action) => _pending.Enqueue(action);

    /// <summary>Runs what was posted before this call; what the callbacks post waits for the next frame.</summary>
    public void RunPending(Action<Exception> onError)
    {
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
    }
}

using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Threading;
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// Sends requests to the backend client and hands every answer to the main thread, so game code
/// only ever sees an answer inside a frame.
/// </summary>
public sealed class BackendCalls(IBackendClient client, MainThreadCallbacks mainThread, Log log)
{
    /// <summary>The name of the error a request gets when the client itself broke.</summary>
    public const string ClientFailed = "ClientFailed";

    private int _inFlight;

    public IBackendClient Client => client;

    /// <summary>Requests sent whose answer has not been handled on the main thread yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public void Send<T>(Func<IBackendClient, Task<BackendResult<T>>> request, Action<BackendResult<T>> onAnswer)
    {
        Interlocked.Increment(ref _inFlight);
        Task<BackendResult<T>> task;
        try
        {
            task = request(client);
        }
        catch (Exception e)
        {
            task = Task.FromException<BackendResult<T>>(e);
        }

        task.ContinueWith(
            done =>
            {
                var result = done.IsCompletedSuccessfully ? done.Result : Broken<T>(done.Exception);
                mainThread.Post(() =>
                {
                    Interlocked.Decrement(ref _inFlight);
                    onAnswer(result);
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    private BackendResult<T> Broken<T>(AggregateException? exception)
    {
        // Only the kind: a message could carry request details.
        var kind = exception?.InnerException?.GetType().Name ?? "cancelled";
        log.Error($"A backend request failed inside the client ({kind}).");
        return BackendResult.Failure<T>(new BackendError(ClientFailed, "The request could not be completed"));
    }
}

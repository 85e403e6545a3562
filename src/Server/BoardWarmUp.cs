using System.Diagnostics;
using System.Runtime;
using FlumboozleBirds.Backend;

namespace FlumboozleBirds.Server;

/// <summary>
/// Loads the current boards while the server starts, so the first reader does not pay for it, and logs how long
/// that took: the part of a start that grows with the number of players.
/// </summary>
internal sealed class BoardWarmUp(BackendService service, ILogger<BoardWarmUp> logger) : IHostedService
{
    private const long CompactAfterRows = 100_000;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        var started = Stopwatch.GetTimestamp();
        var (rows, fromSnapshot) = service.WarmUp();
        var elapsed = Stopwatch.GetElapsedTime(started);
        logger.BoardsLoaded(service.Statistics.Count, rows, elapsed.TotalMilliseconds, fromSnapshot);
        // What a big load read the rows into is garbage now: give its memory back before the first request. A small
        // one is not worth stopping every thread for, least of all in the game's own process.
        if (rows >= CompactAfterRows)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

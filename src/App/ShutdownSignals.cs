using System.Runtime.InteropServices;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) close the game the way its window's close button does, so what is kept
/// between runs is kept and the embedded server stops cleanly. A second signal while it closes is left
/// to the system, which ends the process at once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly CancellationTokenSource _stopping = new();
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Log _log;
    private int _received;

    public ShutdownSignals(Log log)
    {
        _log = log;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>Cancelled when the first signal arrives; its callbacks run on the signal's thread.</summary>
    public CancellationToken Stopping => _stopping.Token;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _stopping.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }

        context.Cancel = true;
        _log.Info($"{context.Signal} received: closing.");
        _stopping.Cancel();
    }
}

using System.Text;
using FlumboozleBirds.Backend.Replays;

namespace FlumboozleBirds.Tests.Backend.Replays;

/// <summary>
/// A verifier whose "replay files" are short texts that say what the replay does, so a test writes the run it needs:
/// "Arcade 57" replays to 57 in Arcade; "held Arcade 57" does the same once the gate is open;
/// "endless" runs until its token stops it; "deaf" ignores its token until the gate is open;
/// anything else is not a replay file. It counts the runs under way and the most there were at once.
/// </summary>
internal sealed class ScriptedVerifier : IReplayVerifier
{
    public const string NotAReplay = "the file is not a replay";

    private int _running;
    private int _mostRunning;
    private int _runs;

    // Held and deaf runs wait for it; open from the start.
    private volatile TaskCompletionSource _gate = Opened();

    /// <summary>Scripts are short; a file of more bytes than this is not one.</summary>
    public int MaxReplayBytes => 4096;

    public int Running => Volatile.Read(ref _running);

    public int MostRunning => Volatile.Read(ref _mostRunning);

    public int Runs => Volatile.Read(ref _runs);

    /// <summary>Held and deaf runs started from now on wait until <see cref="OpenGate"/>.</summary>
    public void CloseGate() => _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void OpenGate() => _gate.TrySetResult();

    /// <summary>The base64 replay field of a scripted run.</summary>
    public static string File(string script) => Convert.ToBase64String(Encoding.UTF8.GetBytes(script));

    public ReplayVerdict Verify(ReadOnlyMemory<byte> replay, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _runs);
        var now = Interlocked.Increment(ref _running);
        for (var most = MostRunning; now > most; most = MostRunning)
            Interlocked.CompareExchange(ref _mostRunning, now, most);
        try
        {
            var words = Encoding.UTF8.GetString(replay.Span).Split(' ');
            switch (words)
            {
                case ["endless"]:
                    cancellationToken.WaitHandle.WaitOne();
                    return new ReplayVerdict(false, "", 0, "stopped");
                case ["deaf"]:
                    _gate.Task.Wait(CancellationToken.None);
                    return new ReplayVerdict(true, "Arcade", 1, null);
                case ["held", var mode, var score]:
                    _gate.Task.Wait(cancellationToken);
                    return new ReplayVerdict(true, mode, long.Parse(score, System.Globalization.CultureInfo.InvariantCulture), null);
                case [var mode, var score] when long.TryParse(score, System.Globalization.CultureInfo.InvariantCulture, out var value):
                    return new ReplayVerdict(true, mode, value, null);
                default:
                    return new ReplayVerdict(false, "", 0, NotAReplay);
            }
        }
        finally
        {
            Interlocked.Decrement(ref _running);
        }
    }

    private static TaskCompletionSource Opened()
    {
        var open = new TaskCompletionSource();
        open.SetResult();
        return open;
    }
}

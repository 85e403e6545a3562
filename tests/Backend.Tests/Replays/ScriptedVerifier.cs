using System.Text;
using FlumboozleBirds.Backend.Replays;

namespace FlumboozleBirds.Tests.Backend.Replays;

/// <summary>
/// A verifier whose "replay files" are short texts that say what the replay does, so a test writes the run it needs:
/// "Arcade 57" replays to 57 in Arcade; "held Arcade 57" does the same once the test opens <see cref="Gate"/>;
/// "endless" runs until its token stops it; "deaf" ignores its token until the test opens <see cref="Gate"/>;
/// anything else is not a replay file. It counts the runs under way and the most there were at once.
/// </summary>
internal sealed class ScriptedVerifier : IReplayVerifier, IDisposable
{
    public const string NotAReplay = "the file is not a replay";

    private int _running;
    private int _mostRunning;
    private int _runs;

    /// <summary>Held and deaf runs wait for this; open from the start unless the test closes it.</summary>
    public ManualResetEventSlim Gate { get; } = new(initialState: true);

    public int Running => Volatile.Read(ref _running);

    public int MostRunning => Volatile.Read(ref _mostRunning);

    public int Runs => Volatile.Read(ref _runs);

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
                    Gate.Wait(CancellationToken.None);
                    return new ReplayVerdict(true, "Arcade", 1, null);
                case ["held", var mode, var score]:
                    Gate.Wait(cancellationToken);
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

    public void Dispose() => Gate.Dispose();
}

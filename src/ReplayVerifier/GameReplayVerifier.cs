using FlumboozleBirds.Backend.Replays;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Replays;

namespace FlumboozleBirds.ReplayVerifier;

/// <summary>
/// Checks a posted run by playing its replay headless on the game's own content. A run that cannot
/// be read, is of other content, or does not end with the score and in the frame it recorded is
/// refused with one line saying why; only a run that ends as recorded comes back replayed.
/// </summary>
public sealed class GameReplayVerifier(string contentDirectory) : IReplayVerifier
{
    /// <summary>On the content shipped beside the program.</summary>
    public GameReplayVerifier()
        : this(Path.Combine(AppContext.BaseDirectory, "Content"))
    {
    }

    public int MaxReplayBytes => ReplayFormat.MaxBytes;

    public ReplayVerdict Verify(ReadOnlyMemory<byte> replay, CancellationToken cancellationToken)
    {
        Replay run;
        try
        {
            run = ReplayFormat.Read(replay.Span);
        }
        catch (ReplayFormatException ex)
        {
            return new ReplayVerdict(false, "", 0, ex.Message);
        }

        // A log without sinks: a replayed run's lines are no news to the server.
        var outcome = new HeadlessReplay(run, contentDirectory, new Log()).Run(cancellationToken);
        if (!outcome.Replayed)
        {
            return new ReplayVerdict(false, run.ModeName, 0, outcome.Refusal);
        }

        if (!outcome.Matches(run))
        {
            return new ReplayVerdict(false, run.ModeName, outcome.Score,
                $"The run replays to score {outcome.Score} in {outcome.Frames} frames, not to its recorded {run.Score} in {run.Frames}.");
        }

        return new ReplayVerdict(true, run.ModeName, outcome.Score, null);
    }
}

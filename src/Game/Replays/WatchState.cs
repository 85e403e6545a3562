using System.Globalization;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// The watcher's side of a played run, the same in the window's <c>--replay</c> and in the boards' watch: the
/// speed and pause asked for, whether the run is over, and whether it ended as it was recorded.
/// </summary>
public sealed class WatchState(ReplayPlayback playback, Log log)
{
    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>True once the run has ended or ran past its recorded end.</summary>
    public bool Over { get; private set; }

    /// <summary>Set when the run did not end as it was recorded (other content slipped through, or a damaged file).</summary>
    public string? Problem { get; private set; }

    /// <summary>Takes the watcher's request; going back is the caller's to handle.</summary>
    public void Apply(WatchRequest request)
    {
        switch (request)
        {
            case WatchRequest.PauseOrGoOn:
                Paused = !Paused;
                break;
            case WatchRequest.Speed1:
                Speed = 1;
                break;
            case WatchRequest.Speed2:
                Speed = 2;
                break;
            case WatchRequest.Speed4:
                Speed = 4;
                break;
        }
    }

    /// <summary>Notes the end of the run once it has come, with the score in the log and any mismatch as a warning.</summary>
    public void CheckEnd()
    {
        if (Over || !(playback.Finished || playback.Overran))
        {
            return;
        }

        Over = true;
        if (playback.Result is { } result)
        {
            log.Info($"Replay over: score {result.Score} after {result.Seconds:0.0} s.");
        }

        if (playback.Mismatch is { } mismatch)
        {
            Problem = mismatch;
            log.Warning(mismatch);
        }
    }

    /// <summary>What the "REPLAY" mark shows beside itself: a mismatch, the end score, the pause or the speed.</summary>
    public string Describe()
    {
        if (Problem is not null)
        {
            return "DID NOT MATCH";
        }

        if (playback.Result is { } result)
        {
            return string.Create(CultureInfo.InvariantCulture, $"- SCORE {result.Score}");
        }

        return Paused ? "PAUSED" : Speed == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $"x{Speed}");
    }
}

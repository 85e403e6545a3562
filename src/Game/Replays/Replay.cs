using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// One recorded run: what it started from (content, seed, mode, stage, a double-score turn) and the
/// frame of every input it read, with the score and the frame count it ended at.
/// </summary>
public sealed record Replay(
    ulong ContentVersion,
    int Seed,
    GameModeTypes Mode,
    int Stage,
    bool DoubleScoreTurn,
    int Score,
    int Frames,
    IReadOnlyList<ReplayEvent> Events)
{
    /// <summary>The statistic family of the run's score: "Arcade" or "Stage".</summary>
    public string ModeName => GameModeManager.GetGameModeName(Mode);

    /// <summary>Seconds of play at the fixed 60 Hz step.</summary>
    public double Seconds => Frames / 60.0;
}

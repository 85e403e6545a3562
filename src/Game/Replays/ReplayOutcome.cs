namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// How a replay played: whether it ran to its turn end, and the score and frame count it ended at;
/// otherwise <see cref="Refusal"/> says in one line why it could not be played.
/// </summary>
public sealed record ReplayOutcome(bool Replayed, int Score, int Frames, string? Refusal)
{
    public static ReplayOutcome Refused(string why) => new(false, 0, 0, why);

    /// <summary>True when the run ended as recorded: the same score in the same frame.</summary>
    public bool Matches(Replay replay) => Replayed && Score == replay.Score && Frames == replay.Frames;
}

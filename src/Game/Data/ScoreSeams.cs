namespace FlumboozleBirds.Game.Data;

/// <summary>
/// The score state the player data reads and restores. The score manager holds it; the scene
/// builder connects the two.
/// </summary>
public interface IScoreSource
{
    /// <summary>Best finished score so far.</summary>
    int HighScore { get; set; }

    /// <summary>Score of the running (or just ended) turn; may be negative.</summary>
    int Counter_Score { get; }

    /// <summary>Score of the last finished turn.</summary>
    int CurrentScore { get; }

    /// <summary>Refreshes the score texts after <see cref="HighScore"/> was replaced.</summary>
    void SetScoreText();
}

/// <summary>The stock of double-score turns the ability manager keeps and the profile stores.</summary>
public interface IDoubleScoreStock
{
    int Counter_DoubleScoreTurn { get; set; }

    /// <summary>Shows the stock after it was replaced.</summary>
    void SetAbilityStatus();
}

using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// The names of the backend statistics: the ones a finished game's score is posted to, the ones a
/// board is read from, and a player's own best score.
/// </summary>
public static class StatisticNames
{
    /// <summary>Starts the name of a player's best-score statistic of a mode.</summary>
    public const string BestScorePrefix = "BestScore_";

    /// <summary>The statistic a score is posted to: the mode's name as the game mode manager gives it.</summary>
    public static string ForPosting(GameModeTypes mode, LeaderboardTypes type, RefreshTimeTypes period) =>
        $"{GameModeManager.GetGameModeName(mode)}_{type}_{period}";

    /// <summary>The statistic a board is fetched from: the mode's enum name.</summary>
    public static string ForFetching(GameModeTypes mode, LeaderboardTypes type, RefreshTimeTypes period) =>
        $"{mode}_{type}_{period}";

    /// <summary>The player's best score of the mode, as the player-statistics read asks for it.</summary>
    public static string PlayerBestScore(GameModeTypes mode) => BestScorePrefix + mode;
}

namespace FlumboozleBirds.Game.Services;

/// <summary>The platform's high-score board: its display name, and its id as the platform's games console issued it (a setting).</summary>
public sealed record LeaderboardNames
{
    public const string ANDROID_LEADERBOARD_HIGHSCORE = "High Score";

    public string ANDROID_LEADERBOARD_HIGHSCORE_ID { get; init; } = string.Empty;
}

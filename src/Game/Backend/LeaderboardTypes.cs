namespace FlumboozleBirds.Game.Backend;

public enum LeaderboardTypes
{
    BestScore = 0,
}

public enum RefreshTimeTypes
{
    Daily = 0,
    Weekly = 1,
    Monthly = 2,
    AllTime = 3,
}

/// <summary>The leaderboard window's choice between a page and the rows around the player.</summary>
public enum LeaderboardCallTypes
{
    Leaderboard = 0,
    LeaderboardAroundPlayer = 1,
}

/// <summary>Names of the platform leaderboards; the platform board's id is a setting.</summary>
public static class LeaderboardNames
{
    public const string ANDROID_LEADERBOARD_HIGHSCORE = "High Score";
    public const string IOS_LEADERBOARD_HIGHSCORE = "high_score";
    public const string IOS_LEADERBOARD_HIGHSCORE_ID = "high_score";
}

using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Services;

/// <summary>The front the menus call for sharing, with the store page addresses the share texts point to.</summary>
public sealed class NativeServiceManager : Singleton<NativeServiceManager>
{
    public string StoreURL_IOS { get; set; } = string.Empty;

    public string StoreURL_Android { get; set; } = string.Empty;

    public LeaderboardNames Leaderboards { get; set; } = new();

    public void ShareText(string title, string content)
    {
        if (this.Require(CustomPlayServiceManager.Instance) is { } services)
        {
            services.ShareText(title, content);
        }
    }

    /// <summary>The store page of this platform (the Android one serves the desktop too).</summary>
    public string StoreURL() => StoreURL_Android;

    public void ShowLeaderboardByHighScore()
    {
        if (this.Require(CustomPlayServiceManager.Instance) is { } services)
        {
            services.ShowLeaderboard(Leaderboards.ANDROID_LEADERBOARD_HIGHSCORE_ID);
        }
    }
}

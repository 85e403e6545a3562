using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Services;

/// <summary>Rating the game on its store page and remembering that the player did; the studio's social page.</summary>
public sealed class SocialMediaManager : Singleton<SocialMediaManager>
{
    public const string OpeningSocialPageLog = "Opening Facebook Page.";

    public string GameURL_iOS { get; set; } = string.Empty;

    public string GameURL_Android { get; set; } = string.Empty;

    /// <summary>The social page as a link for the social network's app, which a desktop does not have.</summary>
    public string FacebookPage_FBApp { get; set; } = string.Empty;

    public string FacebookPage_Safari { get; set; } = string.Empty;

    /// <summary>0 until the player rates the game, then 1; the local store keeps it.</summary>
    public int Rated { get; set; }

    public event EventHandler? RatedGame;

    /// <summary>The platform's address opener (http and https only); the composition connects it.</summary>
    public Func<string, bool>? OpenAddress { get; set; }

    /// <summary>Opens the store page, then remembers and saves the rating.</summary>
    public void RateGame()
    {
        if (this.Require(OpenAddress, "address opener") is not { } open)
        {
            return;
        }

        // A player the store page never reached has not rated: the prompt may ask again.
        if (!open(GameURL_Android))
        {
            Log.Warning($"{nameof(SocialMediaManager)}: the store page address '{GameURL_Android}' could not be opened; the game is not marked as rated.");
            return;
        }

        Rated = 1;
        OnRatedGame();
        DataManager.Instance?.SaveData();
    }

    public void OnRatedGame() => RatedGame?.Invoke(this, EventArgs.Empty);

    /// <summary>The web page straight away: there is no social app to try first on the desktop.</summary>
    public void OpenFacebookPage()
    {
        Log.Info(OpeningSocialPageLog);
        if (this.Require(OpenAddress, "address opener") is { } open && !open(FacebookPage_Safari))
        {
            Log.Warning($"{nameof(SocialMediaManager)}: the social page address '{FacebookPage_Safari}' could not be opened.");
        }
    }
}

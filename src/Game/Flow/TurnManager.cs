using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>Counts finished games to place the interstitial ad and the rate prompt.</summary>
public sealed class TurnManager : Singleton<TurnManager>
{
    public const int GamesPerInterstitial = 4;

    /// <summary>Games finished since the last interstitial ad; not stored.</summary>
    public int TurnCount { get; set; }

    /// <summary>Shows a loaded interstitial; when none is loaded it sets <see cref="TurnCount"/> to 1.</summary>
    public Action? ShowInterstitialAds { get; set; }

    /// <summary>True once the player has rated the game.</summary>
    public Func<bool>? IsGameRated { get; set; }

    /// <summary>Opens the rate call to action over the other menus.</summary>
    public Action? OpenRatePrompt { get; set; }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnGameEnd, On_GameEnd);
    }

    private void On_GameEnd()
    {
        TurnCount++;
        if (TurnCount % GamesPerInterstitial == 0)
        {
            ShowInterstitialAds?.Invoke();
        }

        if (TurnCount % 2 == 0 && !(IsGameRated?.Invoke() ?? false))
        {
            OpenRatePrompt?.Invoke();
        }
    }
}

namespace FlumboozleBirds.Game.Services;

/// <summary>The three kinds of ad the game shows.</summary>
public enum AdMobAdsTypes
{
    Banner = 0,
    Interstitial = 1,
    RewardedAds_DoubleScore = 2,
}

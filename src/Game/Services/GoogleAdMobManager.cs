using FlumboozleBirds.Contracts;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Services;

/// <summary>
/// Owns the game's three ads: it loads them once the ads client is ready, reloads the interstitial and the rewarded
/// ad after each use, shows the banner on the menus that carry one and hides it for play, and grants one
/// double-score turn for each rewarded ad watched to the end.
/// </summary>
public sealed class GoogleAdMobManager : Singleton<GoogleAdMobManager>
{
    /// <summary>The latest interstitial; null until the first request.</summary>
    public InterstitialAd? InterstitialAd { get; private set; }

    /// <summary>The latest rewarded ad; null until the first request.</summary>
    public RewardedAd? RewardedAd { get; private set; }

    /// <summary>The banner; null until the first request.</summary>
    public BannerView? BannerView { get; private set; }

    /// <summary>Every request asks for the ad service's test unit of its kind instead of the game's own.</summary>
    public bool ShowTestAds { get; set; }

    public string BannerAdsID { get; set; } = string.Empty;

    public string InterstitialAdsID { get; set; } = string.Empty;

    public string RewardedAdsID { get; set; } = string.Empty;

    /// <summary>The ads client; the composition connects it.</summary>
    public HouseAdsClient? AdsClient { get; set; }

    /// <summary>The one entry point for showing and hiding an ad.</summary>
    public void SetActiveAds(AdMobAdsTypes adMobAdsType, bool active, Action? successCallback = null, Action? failureCallback = null)
    {
        switch (adMobAdsType)
        {
            case AdMobAdsTypes.RewardedAds_DoubleScore when RewardedAd is null:
                failureCallback?.Invoke();
                Log.Error("RewardedAd is null");
                break;
            case AdMobAdsTypes.RewardedAds_DoubleScore when active:
                ShowRewardedAds(successCallback, failureCallback);
                break;
            case AdMobAdsTypes.Interstitial when InterstitialAd is null:
                Log.Error("InterstitialAd is null");
                break;
            case AdMobAdsTypes.Interstitial when active:
                InterstitialAd.Show();
                break;
            case AdMobAdsTypes.Banner when BannerView is null:
                Log.Error("BannerView is null");
                break;
            case AdMobAdsTypes.Banner when active:
                BannerView.Show();
                break;
            case AdMobAdsTypes.Banner:
                BannerView.Hide();
                break;
        }
    }

    /// <summary>Shows a loaded rewarded ad and runs the success action at once; the reward itself comes with its report.</summary>
    public void ShowRewardedAds(Action? successCallback, Action? failureCallback)
    {
        if (RewardedAd is { } ad && ad.IsLoaded())
        {
            ad.Show();
            successCallback?.Invoke();
            return;
        }

        GameDebugLogger.Log_Focus("No Rewarded Ads");
        failureCallback?.Invoke();
    }

    /// <summary>Shows a loaded interstitial; without one the turn count starts again at 1, so the next try is three games later.</summary>
    public void ShowInterstitialAds()
    {
        GameDebugLogger.Log_Focus("Show Interstitial Ads");
        if (InterstitialAd is { } ad && ad.IsLoaded())
        {
            ad.Show();
            return;
        }

        GameDebugLogger.Log_Focus("No Interstitial Ads");
        if (TurnManager.Instance is { } turns)
        {
            turns.TurnCount = 1;
        }
    }

    public void RequestBannerView()
    {
        if (AdsClient is not { } client)
        {
            return;
        }

        var banner = client.CreateBanner(Unit(AdKind.Banner, BannerAdsID));
        // A freshly loaded banner stays hidden until a menu shows it.
        banner.OnAdLoaded += () => SetActiveAds(AdMobAdsTypes.Banner, false);
        banner.OnAdFailedToLoad += message => LoadFailed("HandleFailedToReceiveAd event received with message: ", message);
        banner.OnAdLeavingApplication += () => Log.Info("HandleAdLeavingApplication event received");
        BannerView = banner;
        banner.LoadAd();
    }

    public void RequestInterstitial()
    {
        if (AdsClient is not { } client)
        {
            return;
        }

        var interstitial = client.CreateInterstitial(Unit(AdKind.Interstitial, InterstitialAdsID));
        interstitial.OnAdFailedToLoad += message => LoadFailed("HandleFailedToReceiveAd event received with message: ", message);
        // The next one loads while the player is back in the menus.
        interstitial.OnAdClosed += RequestInterstitial;
        interstitial.OnAdLeavingApplication += () => Log.Info("HandleAdLeavingApplication event received");
        InterstitialAd = interstitial;
        interstitial.LoadAd();
    }

    public void RequestRewardBasedVideoAd()
    {
        if (AdsClient is not { } client)
        {
            return;
        }

        GameDebugLogger.Log_Focus("RequestRewardBasedVideoAd");
        var rewarded = client.CreateRewardedAd(Unit(AdKind.Rewarded, RewardedAdsID));
        rewarded.OnAdLoaded += () => GameDebugLogger.Log_Focus("OnRewardedAdLoaded");
        rewarded.OnAdFailedToLoad += message => LoadFailed("HandleRewardedAdFailedToLoad event received with message: ", message);
        rewarded.OnAdClosed += RequestRewardBasedVideoAd;
        rewarded.OnUserEarnedReward += () =>
        {
            GameDebugLogger.Log_Focus("OnRewardedAdUserEarnedReward");
            AbilityManager.Instance?.AddDoubleScoreTurn(1);
            RequestRewardBasedVideoAd();
        };
        RewardedAd = rewarded;
        rewarded.LoadAd();
    }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events || this.Require(AdsClient, "ads client") is null)
        {
            return;
        }

        events.AddListener(GameEvents.PreGameStart, ShowBanner);
        events.AddListener(GameEvents.OnPlayerAuthentication, ShowBanner);
        events.AddListener(GameEvents.OnTurnStart, () =>
        {
            GameDebugLogger.Log_Focus("Hide BannerView");
            HideBanner();
        });
        events.AddListener(GameEvents.OnTutorial, HideBanner);
        events.AddListener(GameEvents.OnGameLeaderboard, HideBanner);
        events.AddListener(GameEvents.OnPlayerSettings, HideBanner);
        events.AddListener(GameEvents.OnBirdEquipmentMenu, HideBanner);

        // The house ads client is ready as soon as it exists: the three requests go out at once.
        RequestInterstitial();
        RequestBannerView();
        RequestRewardBasedVideoAd();
    }

    private void ShowBanner() => SetActiveAds(AdMobAdsTypes.Banner, true);

    private void HideBanner() => SetActiveAds(AdMobAdsTypes.Banner, false);

    private string Unit(AdKind kind, string gameUnit) => ShowTestAds ? TestAdUnits.For(kind) : gameUnit;

    // A game without an ad service is not failing to load: it says so only in its diagnostic trail.
    private void LoadFailed(string prefix, string message)
    {
        if (message.StartsWith(AdErrors.Offline, StringComparison.Ordinal))
        {
            GameDebugLogger.Log_Focus(prefix + message);
            return;
        }

        Log.Error(prefix + message);
    }
}

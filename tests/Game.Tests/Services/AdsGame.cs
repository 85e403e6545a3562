using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Services;

namespace FlumboozleBirds.Game.Tests.Services;

/// <summary>The real game with the test's ad service, by default one in memory whose units are those of <see cref="FakeAdsClient"/>.</summary>
internal sealed class AdsGame
{
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(30);

    /// <param name="service">A real ad service in place of the one in memory.</param>
    /// <param name="useSettingsUnits">Keeps the units of the game's settings, for a real service.</param>
    /// <param name="showTestAds">The settings' switch to the ad service's test units.</param>
    public AdsGame(IAdsClient? service = null, Action<FakeAdsClient>? setUp = null, bool useSettingsUnits = false, bool showTestAds = false)
    {
        Ads = new FakeAdsClient();
        setUp?.Invoke(Ads);
        // The units are set before the manager's first frame, where its requests go out.
        Fixture = new GameFixture(ads: service ?? Ads, testMode: true, beforeFirstFrame: game =>
        {
            var manager = game.Scene.FindComponent<GoogleAdMobManager>()!;
            manager.ShowTestAds = showTestAds;
            if (useSettingsUnits)
            {
                return;
            }

            manager.BannerAdsID = FakeAdsClient.Banner;
            manager.InterstitialAdsID = FakeAdsClient.Interstitial;
            manager.RewardedAdsID = FakeAdsClient.Rewarded;
        });
        Manager = GoogleAdMobManager.Instance!;
        Client = Manager.AdsClient!;
    }

    public GameFixture Fixture { get; }

    public FakeAdsClient Ads { get; }

    public GoogleAdMobManager Manager { get; }

    public HouseAdsClient Client { get; }

    public InterstitialOverlay Interstitial => Client.InterstitialOverlay!;

    public RewardedOverlay Rewarded => Client.RewardedOverlay!;

    public BannerStrip Banner => Client.BannerStrip!;

    /// <summary>Runs frames until every ad request and report not held by the test has been answered on the main thread.</summary>
    public void Settle()
    {
        var scene = Fixture.Host.Scene;
        for (var frame = 0; frame < 2 || Client.InFlight > Ads.Waiting || scene.MainThread.PendingCount > 0; frame++)
        {
            // The answers come on the thread pool: each frame first waits until every one not held has been posted.
            if (!SpinWait.SpinUntil(() => Client.InFlight - Ads.Waiting <= scene.MainThread.PendingCount, AnswerTimeout))
            {
                throw new TimeoutException("An ad request got no answer.");
            }

            Fixture.Host.RunFrame();
        }
    }

    /// <summary>One game from its tutorial to the pre-game menu after it.</summary>
    public void PlayOneGame()
    {
        Fixture.InitGame();
        Fixture.Host.Tap();
        Fixture.Game.Events.EndGame();
        Fixture.Host.AdvanceSeconds(3.05f);
        Settle();
    }
}

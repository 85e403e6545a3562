using FlumboozleBirds.Contracts;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Threading;
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Services;

/// <summary>
/// The ads client the ad manager works with: it makes ad objects for units, loads them over the game's ad service
/// and draws them in the game's own overlays. Answers from the service are handed to the main thread before any
/// ad object changes; without a service (offline) every load fails with <see cref="AdErrors.Offline"/>.
/// </summary>
public sealed class HouseAdsClient(IAdsClient? service, MainThreadCallbacks mainThread, Log log, Func<string, bool> openAddress)
{
    public BannerStrip? BannerStrip { get; set; }

    public InterstitialOverlay? InterstitialOverlay { get; set; }

    public RewardedOverlay? RewardedOverlay { get; set; }

    /// <summary>Ad requests and reports sent whose answer has not reached the main thread yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    private int _inFlight;

    public BannerView CreateBanner(string unitId) => new(unitId, this);

    public InterstitialAd CreateInterstitial(string unitId) => new(unitId, this);

    public RewardedAd CreateRewardedAd(string unitId) => new(unitId, this);

    internal void Post(Action report) => mainThread.Post(report);

    internal bool OpenAddress(string address) => openAddress(address);

    internal void Load(HouseAd ad)
    {
        if (service is null)
        {
            Post(() => ad.FailedToLoad($"{AdErrors.Offline}: the game runs without an ad service"));
            return;
        }

        Send(c => c.RequestAdAsync(ad.UnitId), result =>
        {
            if (result.IsSuccess)
            {
                ad.Loaded(result.Value);
            }
            else
            {
                ad.FailedToLoad(result.Error!.Report);
            }
        });
    }

    /// <summary>Counts what the player saw or did; a report that fails is only logged.</summary>
    internal void Report(HouseAd ad, AdEvent adEvent)
    {
        if (service is null || ad.Creative is not { } creative)
        {
            return;
        }

        Send(c => c.ReportAsync(ad.UnitId, creative.Id, adEvent), result =>
        {
            if (!result.IsSuccess)
            {
                log.Warning($"The ad service did not take the {adEvent} of {ad.UnitId}: {result.Error!.Report}");
            }
        });
    }

    private void Send<T>(Func<IAdsClient, Task<BackendResult<T>>> request, Action<BackendResult<T>> onAnswer)
    {
        Interlocked.Increment(ref _inFlight);
        Task<BackendResult<T>> task;
        try
        {
            task = request(service!);
        }
        catch (Exception e)
        {
            task = Task.FromException<BackendResult<T>>(e);
        }

        task.ContinueWith(
            done =>
            {
                var result = done.IsCompletedSuccessfully
                    ? done.Result
                    : BackendResult.Failure<T>(new BackendError(BackendCalls.ClientFailed, "The ad request could not be completed"));
                mainThread.Post(() =>
                {
                    Interlocked.Decrement(ref _inFlight);
                    onAnswer(result);
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }
}

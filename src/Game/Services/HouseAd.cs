using FlumboozleBirds.Contracts;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Services;

/// <summary>
/// One ad object of the ads client: it loads one creative for its unit and shows it once in the game's own
/// overlay. Every report (loaded, failed to load, opening, closed, leaving the application) reaches its
/// listeners through the main-thread queue, on a later frame than what caused it.
/// </summary>
public abstract class HouseAd
{
    private State _state;

    private protected HouseAd(string unitId, HouseAdsClient client)
    {
        UnitId = unitId;
        Client = client;
    }

    private enum State
    {
        New,
        Loading,
        Loaded,
        Shown,
        Failed,
    }

    public string UnitId { get; }

    /// <summary>The loaded creative; null until the loaded report.</summary>
    public AdCreativeItem? Creative { get; private set; }

    public event Action? OnAdLoaded;

    /// <summary>Carries the client's message.</summary>
    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    /// <summary>The player opened the creative's address.</summary>
    public event Action? OnAdLeavingApplication;

    private protected HouseAdsClient Client { get; }

    /// <summary>True from the loaded report until the ad is shown.</summary>
    public bool IsLoaded() => _state == State.Loaded;

    /// <summary>Asks the ad service for a creative; an ad object loads once.</summary>
    public void LoadAd()
    {
        if (_state != State.New)
        {
            return;
        }

        _state = State.Loading;
        Client.Load(this);
    }

    /// <summary>On the main thread: the service's answer.</summary>
    internal void Loaded(AdCreativeItem creative)
    {
        Creative = creative;
        _state = State.Loaded;
        OnAdLoaded?.Invoke();
    }

    internal void FailedToLoad(string message)
    {
        _state = State.Failed;
        OnAdFailedToLoad?.Invoke(message);
    }

    /// <summary>The overlay showed the creative: counted as an impression.</summary>
    internal void Opened()
    {
        Client.Report(this, AdEvent.Impression);
        Client.Post(() => OnAdOpening?.Invoke());
    }

    internal void Closed() => Client.Post(() => OnAdClosed?.Invoke());

    /// <summary>The player pressed the creative: its address opens only when it is http or https, and only then is it a click.</summary>
    internal void Clicked()
    {
        if (Creative is not { Address: var address } || !WebAddress.TryParse(address, out _) || !Client.OpenAddress(address!))
        {
            return;
        }

        Client.Report(this, AdEvent.Click);
        Client.Post(() => OnAdLeavingApplication?.Invoke());
    }

    /// <summary>Takes the loaded creative for one showing; false when there is none.</summary>
    private protected bool TakeForShowing()
    {
        if (_state != State.Loaded)
        {
            return false;
        }

        _state = State.Shown;
        return true;
    }
}

/// <summary>The banner: shown as a strip at the top of the menus that carry one, hidden everywhere else.</summary>
public sealed class BannerView : HouseAd
{
    private bool _shown;

    internal BannerView(string unitId, HouseAdsClient client)
        : base(unitId, client)
    {
    }

    /// <summary>Shows the loaded banner; a banner that has not loaded shows nothing.</summary>
    public void Show()
    {
        if (_shown || !IsLoaded() || Client.BannerStrip is not { } strip)
        {
            return;
        }

        _shown = true;
        strip.Show(this);
        Opened();
    }

    public void Hide()
    {
        if (!_shown)
        {
            return;
        }

        _shown = false;
        Client.BannerStrip?.Hide();
    }
}

/// <summary>The interstitial: a full-screen overlay, closable after a short countdown, shown once.</summary>
public sealed class InterstitialAd : HouseAd
{
    internal InterstitialAd(string unitId, HouseAdsClient client)
        : base(unitId, client)
    {
    }

    public void Show()
    {
        if (Client.InterstitialOverlay is { } overlay && TakeForShowing())
        {
            overlay.Open(this);
        }
    }
}

/// <summary>The rewarded ad: a full-screen overlay that earns its reward only when watched to the end, shown once.</summary>
public sealed class RewardedAd : HouseAd
{
    internal RewardedAd(string unitId, HouseAdsClient client)
        : base(unitId, client)
    {
    }

    public event Action? OnUserEarnedReward;

    public void Show()
    {
        if (Client.RewardedOverlay is { } overlay && TakeForShowing())
        {
            overlay.Open(this);
        }
    }

    /// <summary>The overlay's progress reached its end: counted as a completed view, and the reward is reported.</summary>
    internal void Completed()
    {
        Client.Report(this, AdEvent.RewardedCompletion);
        Client.Post(() => OnUserEarnedReward?.Invoke());
    }
}

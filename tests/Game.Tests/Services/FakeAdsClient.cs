using System.Collections.Concurrent;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Tests.Services;

/// <summary>
/// An ad service in memory: a unit fills with its creative, a unit without one answers no fill, and a held unit
/// answers only when the test releases it. Every request and report is noted.
/// </summary>
public sealed class FakeAdsClient : IAdsClient
{
    public const string Banner = "house/banner";
    public const string Interstitial = "house/interstitial";
    public const string Rewarded = "house/rewarded";

    private readonly ConcurrentDictionary<string, TaskCompletionSource<BackendResult<AdCreativeItem>>> _held = new();

    /// <summary>What each unit fills with; a unit missing here answers no fill.</summary>
    public ConcurrentDictionary<string, AdCreativeItem> Creatives { get; } = new()
    {
        [Banner] = Creative(Banner, "Try the stages", "https://example.com/stages"),
        [Interstitial] = Creative(Interstitial, "Pebble Post", "https://example.com/pebble"),
        [Rewarded] = Creative(Rewarded, "Double score ahead", null),
    };

    /// <summary>Units whose next requests wait for <see cref="Release"/>.</summary>
    public ConcurrentDictionary<string, bool> Holding { get; } = new();

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Requests held and not released yet.</summary>
    public int Waiting => _held.Count;

    public ConcurrentQueue<(string Unit, AdEvent Event)> Reports { get; } = new();

    public static AdCreativeItem Creative(string unit, string title, string? address, string text = "A line of text", bool isTest = false) =>
        new("c-" + unit.Replace('/', '-'), title, text, "#1E2A3A", "#F7F9FB", "#F5B83D", address, isTest);

    public int RequestsFor(string unit) => Requests.Count(u => u == unit);

    public int ReportsOf(string unit, AdEvent adEvent) => Reports.Count(r => r.Unit == unit && r.Event == adEvent);

    public Task<BackendResult<AdCreativeItem>> RequestAdAsync(string unitId, CancellationToken cancellationToken = default)
    {
        Requests.Enqueue(unitId);
        if (Holding.ContainsKey(unitId))
        {
            return _held.GetOrAdd(unitId, _ => new TaskCompletionSource<BackendResult<AdCreativeItem>>()).Task;
        }

        return Task.FromResult(Answer(unitId));
    }

    public Task<BackendResult<bool>> ReportAsync(string unitId, string creativeId, AdEvent adEvent, CancellationToken cancellationToken = default)
    {
        Reports.Enqueue((unitId, adEvent));
        return Task.FromResult(BackendResult.Success(true));
    }

    /// <summary>Answers the held request of the unit and stops holding it.</summary>
    public void Release(string unitId)
    {
        Holding.TryRemove(unitId, out _);
        if (_held.TryRemove(unitId, out var waiting))
        {
            waiting.SetResult(Answer(unitId));
        }
    }

    private BackendResult<AdCreativeItem> Answer(string unitId) => Creatives.TryGetValue(unitId, out var creative)
        ? BackendResult.Success(creative)
        : BackendResult.Failure<AdCreativeItem>(new BackendError(AdErrors.NoFill, "No ad to show for this unit"));
}

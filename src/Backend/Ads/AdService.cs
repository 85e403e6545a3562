using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Backend.Ads;

/// <summary>What a unit answered to one request: its creative, or none when it has nothing to show.</summary>
public sealed record AdFill(AdUnit Unit, AdCreative? Creative);

/// <summary>The counts of one creative of one unit, as the store keeps them.</summary>
public sealed record AdStatisticsRow(string UnitId, string CreativeId, long Impressions, long RewardedCompletions, long Clicks, DateTimeOffset LastEventAt);

/// <summary>
/// The house ad service: fills a request for a unit with the next of its creatives in turn, and counts what the
/// games report (impressions, rewarded views watched to the end, clicks) per unit and creative in the store.
/// </summary>
public sealed class AdService
{
    private readonly AdContent _content;
    private readonly IBackendStore _store;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, int[]> _turns;

    public AdService(AdContent content, IBackendStore store, TimeProvider clock)
    {
        _content = content;
        _store = store;
        _clock = clock;
        _turns = content.Units.ToDictionary(u => u.Id, _ => new int[1], StringComparer.Ordinal);
    }

    public AdFill Request(string? unitId)
    {
        var unit = Unit(unitId);
        if (unit.Creatives.Count == 0)
        {
            return new AdFill(unit, null);
        }

        var turn = (uint)(Interlocked.Increment(ref _turns[unit.Id][0]) - 1);
        return new AdFill(unit, unit.Creatives[(int)(turn % (uint)unit.Creatives.Count)]);
    }

    /// <summary>Counts one report; a report about a creative the unit does not serve, or one its kind cannot have, is refused.</summary>
    public void Record(string? unitId, string? creativeId, AdEvent? adEvent)
    {
        new FieldProblems()
            .Check("CreativeId", string.IsNullOrEmpty(creativeId) ? "is required" : null)
            .Check("Event", adEvent is null || !Enum.IsDefined(adEvent.Value) ? "must be Impression, RewardedCompletion or Click" : null)
            .ThrowIfAny();
        var unit = Unit(unitId);
        var creative = unit.Creatives.FirstOrDefault(c => c.Id == creativeId)
            ?? throw new BackendException(BackendErrorCode.UnknownAdCreative, "This ad unit serves no such creative");
        if (adEvent == AdEvent.RewardedCompletion && unit.Kind != AdKind.Rewarded)
        {
            throw BackendException.InvalidParams(new Dictionary<string, string[]> { ["Event"] = ["RewardedCompletion is only reported for a rewarded unit"] });
        }

        if (adEvent == AdEvent.Click && creative.Address is null)
        {
            throw BackendException.InvalidParams(new Dictionary<string, string[]> { ["Event"] = ["a creative without an address cannot be clicked"] });
        }

        _store.RecordAdEvent(unit.Id, creative.Id, adEvent!.Value, _clock.GetUtcNow());
    }

    /// <summary>Every unit and creative with a report, ordered by unit and creative.</summary>
    public IReadOnlyList<AdStatisticsRow> Statistics() => _store.ReadAdStatistics();

    private AdUnit Unit(string? unitId)
    {
        new FieldProblems().Check("UnitId", string.IsNullOrEmpty(unitId) ? "is required" : null).ThrowIfAny();
        return _content.Find(unitId) ?? throw new BackendException(BackendErrorCode.UnknownAdUnit, "No such ad unit");
    }
}

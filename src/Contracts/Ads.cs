using System.Text.Json.Serialization;

namespace FlumboozleBirds.Contracts;

/// <summary>What an ad unit shows; each unit serves one kind.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AdKind>))]
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>What a game reports about a creative it got.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AdEvent>))]
public enum AdEvent
{
    /// <summary>The creative was shown to the player.</summary>
    Impression,

    /// <summary>A rewarded creative was watched to its end.</summary>
    RewardedCompletion,

    /// <summary>The player opened the creative's address.</summary>
    Click,
}

/// <summary>
/// The ad service's published test units, one per kind: they always fill, with a creative marked as a test,
/// so a build can show ads without touching the statistics of the real units.
/// </summary>
public static class TestAdUnits
{
    public const string Banner = "test/banner";
    public const string Interstitial = "test/interstitial";
    public const string Rewarded = "test/rewarded";

    public static string For(AdKind kind) => kind switch
    {
        AdKind.Banner => Banner,
        AdKind.Interstitial => Interstitial,
        _ => Rewarded,
    };
}

/// <summary>Body of POST /v1/ads/request.</summary>
public sealed record AdRequest(string? UnitId);

/// <summary>Answer of an ad request: a creative to show, or none (no fill).</summary>
public sealed record AdResponse(string UnitId, AdKind Kind, bool Filled, AdCreativeItem? Creative);

/// <summary>
/// One house ad: a title, a line of text, its colours (#RRGGBB) and an optional http or https address to open.
/// <see cref="IsTest"/> marks the creative of a test unit.
/// </summary>
public sealed record AdCreativeItem(
    string Id,
    string Title,
    string Text,
    string BackgroundColor,
    string TextColor,
    string AccentColor,
    string? Address,
    bool IsTest);

/// <summary>Body of POST /v1/ads/events.</summary>
public sealed record AdEventRequest(string? UnitId, string? CreativeId, AdEvent? Event);

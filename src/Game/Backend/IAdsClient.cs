using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// The game's view of its ad service. Like <see cref="IBackendClient"/>, every call answers asynchronously, never
/// throws for a service or network failure (it answers a failed <see cref="BackendResult{T}"/>) and may complete on
/// any thread: the caller moves the answer onto the main thread.
/// </summary>
public interface IAdsClient
{
    /// <summary>
    /// A creative for the unit; a unit with nothing to show answers the error <see cref="AdErrors.NoFill"/>. Its texts
    /// and address come from outside the game: they are drawn as plain text, cut to fit, and the address is opened
    /// only when it is http or https.
    /// </summary>
    Task<BackendResult<AdCreativeItem>> RequestAdAsync(string unitId, CancellationToken cancellationToken = default);

    /// <summary>Tells the service that a creative was shown, watched to its end or clicked.</summary>
    Task<BackendResult<bool>> ReportAsync(string unitId, string creativeId, AdEvent adEvent, CancellationToken cancellationToken = default);
}

/// <summary>The ad-specific error names; the transport errors are those of <see cref="BackendError"/>.</summary>
public static class AdErrors
{
    public const string NoFill = "NoFill";

    /// <summary>The game runs without an ad service.</summary>
    public const string Offline = "Offline";
}

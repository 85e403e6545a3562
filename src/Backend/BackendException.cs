namespace FlumboozleBirds.Backend;

/// <summary>The kinds of refusal a client can get; each maps to one HTTP status.</summary>
public enum BackendErrorCode
{
    InvalidParams,
    InvalidTitleId,
    NotAuthenticated,
    AccountNotFound,
    InvalidCredentials,
    UserNameTaken,
    UnknownStatistic,
    TooManyUserDataKeys,
    UnknownAdUnit,
    UnknownAdCreative,
    /// <summary>A statistic that takes only replayed values was posted without a replay.</summary>
    ReplayRequired,
    /// <summary>The replay posted with a statistic that takes only replayed values did not reach the value.</summary>
    ReplayRefused,
    /// <summary>The server's replay budget is spent for now; the post changed nothing and may be sent again.</summary>
    VerificationBusy,
}

/// <summary>A request the service refuses. Its message and details are safe to show to the caller.</summary>
public sealed class BackendException(
    BackendErrorCode code,
    string message,
    IReadOnlyDictionary<string, string[]>? details = null) : Exception(message)
{
    public BackendErrorCode Code { get; } = code;

    /// <summary>Per-field problems, keyed by the field's name as the caller spelled it in the request.</summary>
    public IReadOnlyDictionary<string, string[]> Details { get; } = details ?? new Dictionary<string, string[]>();

    /// <summary>The refusal of a per-player call without a valid session.</summary>
    public static BackendException NotAuthenticated() =>
        new(BackendErrorCode.NotAuthenticated, "Log in first: the session is missing, unknown or expired");

    internal static BackendException InvalidParams(IReadOnlyDictionary<string, string[]> details) =>
        new(BackendErrorCode.InvalidParams, "Invalid input parameters", details);
}

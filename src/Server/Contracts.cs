/*
 * Carries the HTTP bodies as positional records: the request types hold what a client sent, the
 * response types what the server answers. The request types check nothing themselves, so whoever
 * receives one must validate its nullable fields before using them. Refusals share a single error
 * record, whose details are left out of the JSON when null.
 */
using System.Text.Json.Serialization;
using FlumboozleBirds.Backend;

namespace FlumboozleBirds.Server;

// Request fields are nullable so that a missing field is answered as a field problem, not as unreadable JSON.
internal sealed record CustomIdLoginRequest(string? TitleId, string? CustomId, bool CreateAccount);

internal sealed record RegisterRequest(string? TitleId, string? Username, string? Email, string? Password);

internal sealed record PasswordLoginRequest(string? TitleId, string? Username, string? Password);

/// <summary>
/// The map and its values can both be null: a key sent with null arrives as an entry, unlike a key
/// that was not sent.
/// </summary>
internal sealed record UpdateUserDataRequest(Dictionary<string, string?>? Data);

internal sealed record DisplayNameRequest(string? DisplayName);

internal sealed record StatisticUpdate(string? Name, int Value);

internal sealed record UpdateStatisticsRequest(List<StatisticUpdate>? Statistics);

internal sealed record LoginResponse(long PlayerId, bool NewlyCreated, string SessionToken, DateTimeOffset ExpiresAt)
{
    /// <summary>
    /// Copies the session field by field, so the names on the wire stay independent of it: Token
    /// goes out as SessionToken.
    /// </summary>
    public static LoginResponse From(Session session) =>
        new(session.PlayerId, session.NewlyCreated, session.Token, session.ExpiresAt);
}

internal sealed record RegisterResponse(long PlayerId, string Username);

internal sealed record AccountInfoResponse(long PlayerId, string? Username, string? Email, string? DisplayName, DateTimeOffset Created);

internal sealed record DisplayNameResponse(string DisplayName);

internal sealed record UserDataResponse(IReadOnlyDictionary<string, string> Data);

internal sealed record StatisticsResponse(IReadOnlyList<StatisticValue> Statistics);

internal sealed record HealthResponse(string Status, string TitleId);

/// <summary>The one shape of every refusal.</summary>
internal sealed record ErrorResponse(
    string Error,
    string Message,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyDictionary<string, string[]>? Details = null);

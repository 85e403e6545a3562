using System.Text.Json.Serialization;

namespace FlumboozleBirds.Contracts;

/// <summary>
/// The one shape of every refusal; <see cref="Details"/> lists problems per field and is left out when there are none.
/// <see cref="RequestId"/> is the id the server's log lines of the request carry, for an operator to find them.
/// </summary>
public sealed record ErrorResponse(
    string Error,
    string Message,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyDictionary<string, string[]>? Details = null,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? RequestId = null);

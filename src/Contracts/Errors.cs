using System.Text.Json.Serialization;

namespace FlumboozleBirds.Contracts;

/// <summary>The one shape of every refusal; <see cref="Details"/> lists problems per field and is left out when there are none.</summary>
public sealed record ErrorResponse(
    string Error,
    string Message,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyDictionary<string, string[]>? Details = null);

using System.Text.Json;
using System.Text.RegularExpressions;

namespace FlumboozleBirds.Server.Requests;

/// <summary>
/// Names what the framework could not read in a request: the JSON path of a value of the wrong type, or the query or
/// body parameter that did not bind. Nothing of the request's content is echoed back.
/// </summary>
internal static partial class UnreadableRequest
{
    public const string Message = "The request could not be read: check the path, query and JSON body";

    /// <summary>Per-field problems for the refusal; null when no single field is to blame (e.g. the body is not JSON at all).</summary>
    public static IReadOnlyDictionary<string, string[]>? Details(BadHttpRequestException refusal)
    {
        if (refusal.InnerException is JsonException json)
            return FieldOfJsonPath(json.Path) is { } field
                ? One(field, "has the wrong JSON type or is not valid JSON")
                : null;
        var binding = FailedBinding().Match(refusal.Message);
        if (binding.Success)
            return One(binding.Groups["name"].Value, IsWholeNumber(binding.Groups["type"].Value) ? "must be a whole number" : "has the wrong format");
        var missing = MissingParameter().Match(refusal.Message);
        return missing.Success ? One(missing.Groups["name"].Value, "is required") : null;
    }

    /// <summary>"$.statistics[0].value" → "statistics[0].value"; the root itself is no field.</summary>
    private static string? FieldOfJsonPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$")
            return null;
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    /// <summary>"int", "int?", "Nullable&lt;int&gt;", "Int32" and the like.</summary>
    private static bool IsWholeNumber(string type) =>
        type.Replace("Nullable<", "", StringComparison.Ordinal).TrimEnd('?', '>') is "int" or "long" or "short" or "Int32" or "Int64" or "Int16";

    private static Dictionary<string, string[]> One(string field, string problem) => new(StringComparer.Ordinal) { [field] = [problem] };

    // The framework's own texts; a text that no longer matches only loses the field name, never the 400.
    [GeneratedRegex("^Failed to bind parameter \"(?<type>\\S+) (?<name>\\w+)\" from ")]
    private static partial Regex FailedBinding();

    [GeneratedRegex("^(Required parameter \"(\\S+ )?(?<name>\\w+)\" was not provided|Implicit body inferred for parameter \"(?<name>\\w+)\" but no body was provided)")]
    private static partial Regex MissingParameter();
}

using System.Collections;

namespace FlumboozleBirds.Server.Logging;

/// <summary>
/// The request's id and path on every line logged while it runs, in the shape the framework's own request scope had,
/// so both log formats read as before. Ours instead of the framework's: that one also starts an activity per request.
/// </summary>
internal sealed class RequestLogScope(string requestId, string path) : IReadOnlyList<KeyValuePair<string, object>>
{
    private string? _text;

    public int Count => 2;

    public KeyValuePair<string, object> this[int index] => index switch
    {
        0 => new("RequestId", requestId),
        1 => new("RequestPath", path),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public IEnumerator<KeyValuePair<string, object>> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => _text ??= $"RequestPath:{path} RequestId:{requestId}";
}

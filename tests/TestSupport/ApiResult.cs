namespace FlumboozleBirds.TestSupport;

/// <summary>A refusal as the server answered it: its status and the fields of the error shape.</summary>
public sealed record ApiError(string Name, string Message, IReadOnlyDictionary<string, string[]> Details, int HttpStatus, string? RequestId = null)
{
    /// <summary>"Name: message", then one line per refused field, as a player would be shown it.</summary>
    public string Report =>
        string.Join('\n', Details.Select(d => $"{d.Key}: {string.Join(", ", d.Value)}").Prepend($"{Name}: {Message}"));

    public override string ToString() => Report;
}

/// <summary>Either the server's answer to a call or its refusal.</summary>
public sealed class ApiResult<T>
{
    private readonly T? _value;

    internal ApiResult(T? value, ApiError? error)
    {
        _value = value;
        Error = error;
    }

    public bool IsSuccess => Error is null;

    public ApiError? Error { get; }

    /// <summary>The answer; asking for it on a refused call fails the test with the refusal.</summary>
    public T Value => IsSuccess ? _value! : throw new InvalidOperationException($"The call was refused: {Error!.Report}");

}

/// <summary>Makes the results the client hands out.</summary>
internal static class ApiResult
{
    public static ApiResult<T> Success<T>(T value) => new(value, null);

    public static ApiResult<T> Failure<T>(ApiError error) => new(default, error);
}

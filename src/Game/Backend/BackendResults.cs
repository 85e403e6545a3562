namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// Why a backend call failed: an error name, a message and, for refused input, problems per field.
/// Failures of the connection itself (unreachable server, time-out, unreadable answer) take the same shape.
/// </summary>
public sealed class BackendError
{
    /// <summary>The server could not be reached at all.</summary>
    public const string ConnectionFailed = "ConnectionFailed";

    /// <summary>The server did not answer in time.</summary>
    public const string Timeout = "Timeout";

    /// <summary>The server answered something this client cannot read.</summary>
    public const string InvalidResponse = "InvalidResponse";

    public BackendError(string name, string message, IReadOnlyDictionary<string, IReadOnlyList<string>>? details = null, int? httpStatus = null)
    {
        Name = name;
        Message = message;
        Details = details ?? new Dictionary<string, IReadOnlyList<string>>();
        HttpStatus = httpStatus;
    }

    public string Name { get; }

    public string Message { get; }

    public IReadOnlyDictionary<string, IReadOnlyList<string>> Details { get; }

    /// <summary>The HTTP status of the answer; null when there was no answer.</summary>
    public int? HttpStatus { get; }

    /// <summary>The one text the menus show: "Name: message", then one line per field.</summary>
    public string Report
    {
        get
        {
            var lines = new List<string> { $"{Name}: {Message}" };
            foreach (var (key, problems) in Details)
                lines.Add($"{key}: {string.Join(", ", problems)}");
            return string.Join('\n', lines);
        }
    }

    public override string ToString() => Report;
}

/// <summary>Either the answer of a call or the error it ended with.</summary>
public sealed class BackendResult<T>
{
    private readonly T? _value;

    internal BackendResult(T? value, BackendError? error)
    {
        _value = value;
        Error = error;
    }

    public bool IsSuccess => Error is null;

    public BackendError? Error { get; }

    /// <summary>The answer; asking for it on a failed result is a programming error.</summary>
    public T Value => IsSuccess ? _value! : throw new InvalidOperationException($"The call failed: {Error!.Report}");
}

/// <summary>Makes the results of calls, the type of the answer inferred where it can be.</summary>
public static class BackendResult
{
    public static BackendResult<T> Success<T>(T value) => new(value, null);

    public static BackendResult<T> Failure<T>(BackendError error) => new(default, error);
}

public sealed record LoginResult(string PlayerId, bool NewlyCreated);

public sealed record RegistrationResult(string PlayerId, string Username);

/// <summary>The account as the backend knows it; the user name and e-mail are null for a guest, the display name until one is set.</summary>
public sealed record AccountInfo(string PlayerId, string? Username, string? Email, string? DisplayName, DateTimeOffset Created);

public sealed record StatisticUpdate(string StatisticName, int Value);

/// <summary>A player's value of a statistic in its current period.</summary>
public sealed record StatisticValue(string StatisticName, long Value);

/// <summary>
/// One row of a board. Position counts from 0; the display name is empty when the player has none.
/// <see cref="Verified"/> when the server replayed the run behind the value; its replay can then be fetched.
/// </summary>
public sealed record LeaderboardEntry(int Position, string PlayerId, string DisplayName, long StatValue, bool Verified = false);

/// <summary>
/// A page of a board for its current period. <see cref="NextReset"/> is when the period ends (null for all-time boards);
/// <see cref="PlayerHasEntry"/> is false when an around-player page fell back to the top because the player has no entry.
/// </summary>
public sealed record LeaderboardResult(
    string StatisticName,
    IReadOnlyList<LeaderboardEntry> Leaderboard,
    DateTimeOffset PeriodStart,
    DateTimeOffset? NextReset,
    int TotalEntries,
    bool PlayerHasEntry);

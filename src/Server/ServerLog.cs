/*
 * Declares the server's log lines as extension methods on ILogger, whose bodies the .NET logging
 * source generator writes from the attributes. Each placeholder is filled from the parameter of
 * the same name, ignoring case, so renaming one means renaming the other. Refusals are logged as
 * warnings, a failed request as an error, and the rest as information.
 */
using System.Net;

namespace FlumboozleBirds.Server;

/// <summary>What the server writes to its log, each line defined once and formatted only when it is written.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} logged in with a custom id (new account: {Created})")]
    public static partial void LoggedInWithCustomId(this ILogger logger, long playerId, bool created);

    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} registered")]
    public static partial void Registered(this ILogger logger, long playerId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} logged in with a password")]
    public static partial void LoggedInWithPassword(this ILogger logger, long playerId);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused a {Operation} attempt from {Address}: {Limit} rate limit reached")]
    public static partial void RateLimited(this ILogger logger, string operation, IPAddress? address, string limit);

    /// <summary>
    /// The refusal text follows "values" with no space between, so the caller supplies its own
    /// separator, or an empty string to end the line there.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} posted a replay that verified {Verified} of {Count} values{Refusal}")]
    public static partial void ReplayChecked(this ILogger logger, long playerId, int verified, int count, string refusal);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused a post of player {PlayerId}: {Refusal}")]
    public static partial void ReplayRefused(this ILogger logger, long playerId, string refusal);

    [LoggerMessage(Level = LogLevel.Information, Message = "Unreadable request to {Path}: {Status}")]
    public static partial void UnreadableRequest(this ILogger logger, PathString path, int status);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, separate from the message text.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Request to {Path} failed")]
    public static partial void RequestFailed(this ILogger logger, Exception exception, PathString path);

    [LoggerMessage(Level = LogLevel.Information, Message = "Serving title {TitleId} with {StatisticCount} statistics")]
    public static partial void Serving(this ILogger logger, string titleId, int statisticCount);

    /// <summary>
    /// The 0 format rounds the time to whole milliseconds in the text, so 12.6 is written as 13.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Loaded {BoardCount} boards with {RowCount} rows in {ElapsedMs:0} ms, {SnapshotCount} of them from the snapshot")]
    public static partial void BoardsLoaded(this ILogger logger, int boardCount, long rowCount, double elapsedMs, int snapshotCount);

    [LoggerMessage(Level = LogLevel.Information, Message = "Server stopped")]
    public static partial void Stopped(this ILogger logger);
}

namespace FlumboozleBirds.Server;

/// <summary>The log lines of sessions ending and of the per-player write limit.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} logged out everywhere ({SessionsEnded} sessions ended)")]
    public static partial void LoggedOutEverywhere(this ILogger logger, long playerId, int sessionsEnded);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused a write by player {PlayerId}: per-player write rate limit reached")]
    public static partial void WriteLimited(this ILogger logger, long playerId);
}

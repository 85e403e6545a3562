/*
 * Logs a log-out everywhere through a generated extension method; placeholders match parameters by
 * name, so rename both together.
 */
namespace FlumboozleBirds.Server;

/// <summary>The log lines of sessions ending.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} logged out everywhere ({SessionsEnded} sessions ended)")]
    public static partial void LoggedOutEverywhere(this ILogger logger, long playerId, int sessionsEnded);
}

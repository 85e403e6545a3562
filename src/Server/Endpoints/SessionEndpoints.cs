/*
 * Maps two player-only posts under the accounts route that end sessions through the service: one
 * by the token the request carries, the other by the signed-in player's id. Both answer with the
 * service's own result wrapped in the same response shape.
 */
using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Authentication;
using Microsoft.AspNetCore.Http.HttpResults;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>Ending sessions: the calling one, or every one of the account.</summary>
internal static class SessionEndpoints
{
    public static IEndpointRouteBuilder MapSessions(this IEndpointRouteBuilder routes)
    {
        var sessions = routes.MapGroup("/v1/auth").WithTags("Accounts").RequirePlayer()
            .Refuses(StatusCodes.Status401Unauthorized);
        sessions.MapPost("/logout", Logout);
        sessions.MapPost("/logout-everywhere", LogoutEverywhere);
        return routes;
    }

    // Only reached with a valid session, so the request carries its token.
    private static Ok<LogoutResponse> Logout(HttpContext context, BackendService service) =>
        TypedResults.Ok(new LogoutResponse(service.EndSession(BearerToken.Of(context.Request)!)));

    private static Ok<LogoutResponse> LogoutEverywhere(HttpContext context, BackendService service, ILogger<BackendService> logger)
    {
        // Going by the player's id instead of the token reaches sessions opened elsewhere too; the
        // result is kept in a local because both the log line and the answer need it.
        var playerId = context.PlayerId();
        var ended = service.EndAllSessions(playerId);
        logger.LoggedOutEverywhere(playerId, ended);
        return TypedResults.Ok(new LogoutResponse(ended));
    }
}

/*
 * Maps GET and POST on one player-only route; both handlers take the player from the request
 * context and answer with the map the service returns, so a client cannot name another player's
 * data.
 */
using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Authentication;
using Microsoft.AspNetCore.Http.HttpResults;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>The player's user data: the game's cloud save, a map of keys to texts.</summary>
internal static class PlayerDataEndpoints
{
    public static IEndpointRouteBuilder MapPlayerData(this IEndpointRouteBuilder routes)
    {
        var data = routes.MapGroup("/v1/player/data").WithTags("Player data").RequirePlayer()
            .Refuses(StatusCodes.Status401Unauthorized);
        data.MapGet("", Read);
        data.MapPost("", Write).Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status413PayloadTooLarge);
        return routes;
    }

    private static Ok<UserDataResponse> Read(HttpContext context, BackendService service) =>
        TypedResults.Ok(new UserDataResponse(service.GetUserData(context.PlayerId())));

    /// <summary>
    /// The answer is built from what the update returns, not from the posted body, so it takes no
    /// second read of the store.
    /// </summary>
    private static Ok<UserDataResponse> Write(UpdateUserDataRequest body, HttpContext context, BackendService service) =>
        TypedResults.Ok(new UserDataResponse(service.UpdateUserData(context.PlayerId(), body.Data)));
}

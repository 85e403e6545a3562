using FlumboozleBirds.Backend;

namespace FlumboozleBirds.Server.Authentication;

/// <summary>
/// Checks the bearer token against the sessions the backend keeps, on endpoints that require a player only: the others
/// never pay for it or depend on it. A request without a valid session is answered NotAuthenticated in the error shape
/// before anything reads its body. Builds no claims: the endpoints need the player's id and nothing else.
/// </summary>
internal sealed class SessionCheck(RequestDelegate next, BackendService service)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<PlayerRequired>() is null)
            return next(context);
        if (BearerToken.Of(context.Request) is not { } token || service.PlayerOfSession(token) is not { } playerId)
            return ErrorHandling.Write(context, BackendException.NotAuthenticated());
        context.Features.Set(new SignedInPlayer(playerId));
        return next(context);
    }
}

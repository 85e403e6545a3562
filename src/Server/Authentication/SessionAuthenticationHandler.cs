using System.Text.Encodings.Web;
using FlumboozleBirds.Backend;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.Extensions.Options;

namespace FlumboozleBirds.Server.Authentication;

/// <summary>
/// Bearer tokens checked against the sessions the backend keeps in its database. An endpoint that requires a player
/// answers a request without a valid session with NotAuthenticated in the error shape.
/// </summary>
internal sealed class SessionAuthenticationHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    BackendService service) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Bearer";

    protected override Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        // Only endpoints that need a player look the session up: the others never pay for it or depend on it.
        if (Context.GetEndpoint()?.Metadata.GetMetadata<IAuthorizeData>() is null)
            return Task.FromResult(AuthenticateResult.NoResult());
        if (BearerToken.Of(Request) is not { } token)
            return Task.FromResult(AuthenticateResult.NoResult());
        var result = service.PlayerOfSession(token) is { } playerId
            ? AuthenticateResult.Success(new AuthenticationTicket(PlayerClaims.Principal(playerId, Scheme.Name), Scheme.Name))
            : AuthenticateResult.Fail("The session is unknown or expired");
        return Task.FromResult(result);
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
        ErrorHandling.Write(Context, BackendException.NotAuthenticated());
}

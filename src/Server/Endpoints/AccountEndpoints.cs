using System.Globalization;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Authentication;
using Microsoft.AspNetCore.Http.HttpResults;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>Accounts and sessions: the two log-ins, registration, the account info and the display name.</summary>
internal static class AccountEndpoints
{
    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        var auth = routes.MapGroup("/v1/auth").WithTags("Accounts")
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status429TooManyRequests);
        auth.MapPost("/custom-id", LoginWithCustomId).Refuses(StatusCodes.Status404NotFound);
        auth.MapPost("/register", Register).Refuses(StatusCodes.Status409Conflict);
        auth.MapPost("/login", LoginWithPassword).Refuses(StatusCodes.Status401Unauthorized);

        var account = routes.MapGroup("/v1/player").WithTags("Accounts").RequireAuthorization()
            .Refuses(StatusCodes.Status401Unauthorized);
        account.MapGet("/account", GetAccount);
        account.MapPut("/display-name", UpdateDisplayName).Refuses(StatusCodes.Status400BadRequest);
        return routes;
    }

    private static Results<Ok<LoginResponse>, JsonHttpResult<ErrorResponse>> LoginWithCustomId(
        CustomIdLoginRequest body, HttpContext context, BackendService service, AuthThrottle throttle, ILogger<BackendService> logger)
    {
        // The account key is a digest: the custom id itself is a secret and must not sit in the limiter's table.
        var account = body.CustomId is null ? "" : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body.CustomId)));
        if (!throttle.TryEnter("custom-id", context.Connection.RemoteIpAddress, account))
            return TooManyRequests(context, throttle, logger, "custom-id log-in");
        var session = service.LoginWithCustomId(body.TitleId, body.CustomId, body.CreateAccount);
        logger.LoggedInWithCustomId(session.PlayerId, session.NewlyCreated);
        return TypedResults.Ok(Answer(session));
    }

    private static Results<Ok<RegisterResponse>, JsonHttpResult<ErrorResponse>> Register(
        RegisterRequest body, HttpContext context, BackendService service, AuthThrottle throttle, ILogger<BackendService> logger)
    {
        if (!throttle.TryEnter("register", context.Connection.RemoteIpAddress, (body.Username ?? "").ToLowerInvariant()))
            return TooManyRequests(context, throttle, logger, "registration");
        var playerId = service.Register(body.TitleId, body.Username, body.Email, body.Password);
        logger.Registered(playerId);
        return TypedResults.Ok(new RegisterResponse(playerId, body.Username!));
    }

    private static Results<Ok<LoginResponse>, JsonHttpResult<ErrorResponse>> LoginWithPassword(
        PasswordLoginRequest body, HttpContext context, BackendService service, AuthThrottle throttle, ILogger<BackendService> logger)
    {
        if (!throttle.TryEnter("login", context.Connection.RemoteIpAddress, (body.Username ?? "").ToLowerInvariant()))
            return TooManyRequests(context, throttle, logger, "password log-in");
        var session = service.LoginWithUserName(body.TitleId, body.Username, body.Password);
        logger.LoggedInWithPassword(session.PlayerId);
        return TypedResults.Ok(Answer(session));
    }

    private static Ok<AccountInfoResponse> GetAccount(ClaimsPrincipal user, BackendService service)
    {
        var record = service.GetAccountInfo(user.PlayerId());
        return TypedResults.Ok(new AccountInfoResponse(record.Id, record.UserName, record.Email, record.DisplayName, record.CreatedAt));
    }

    private static Ok<DisplayNameResponse> UpdateDisplayName(DisplayNameRequest body, ClaimsPrincipal user, BackendService service) =>
        TypedResults.Ok(new DisplayNameResponse(service.UpdateDisplayName(user.PlayerId(), body.DisplayName)));

    private static LoginResponse Answer(Session session) =>
        new(session.PlayerId, session.NewlyCreated, session.Token, session.ExpiresAt);

    private static JsonHttpResult<ErrorResponse> TooManyRequests(HttpContext context, AuthThrottle throttle, ILogger logger, string operation)
    {
        logger.RateLimited(operation, context.Connection.RemoteIpAddress);
        context.Response.Headers.RetryAfter = throttle.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return TypedResults.Json(new ErrorResponse("TooManyRequests", "Too many attempts: wait a minute and try again"),
            statusCode: StatusCodes.Status429TooManyRequests);
    }
}

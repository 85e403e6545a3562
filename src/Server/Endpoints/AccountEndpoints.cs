/*
 * Maps the account routes and handles them by throttling, validating and then calling the backend
 * service. The three handlers under /v1/auth first pass the limit on the caller's address, then
 * field validation, then a limit keyed on the account, and only then reach the service. Refusals
 * by the throttle are returned as 429 answers, while backend failures leave the handlers as
 * exceptions. The /v1/player routes need a session and take the player's id from the request
 * context, never from the body.
 */
using System.Globalization;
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
        // What is set on the group holds for its three routes; each route below adds only the
        // status peculiar to it.
        var auth = routes.MapGroup("/v1/auth").WithTags("Accounts")
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status429TooManyRequests);
        auth.MapPost("/custom-id", LoginWithCustomId).Refuses(StatusCodes.Status404NotFound);
        auth.MapPost("/register", Register).Refuses(StatusCodes.Status409Conflict);
        auth.MapPost("/login", LoginWithPassword).Refuses(StatusCodes.Status401Unauthorized);

        // RequirePlayer marks the whole group, so SessionCheck stores the player's id before a
        // handler runs. A route mapped outside such a group would make context.PlayerId() throw.
        var account = routes.MapGroup("/v1/player").WithTags("Accounts").RequirePlayer()
            .Refuses(StatusCodes.Status401Unauthorized);
        account.MapGet("/account", GetAccount);
        account.MapPut("/display-name", UpdateDisplayName).Refuses(StatusCodes.Status400BadRequest);
        return routes;
    }

    private static Results<Ok<LoginResponse>, JsonHttpResult<ErrorResponse>> LoginWithCustomId(
        CustomIdLoginRequest body, HttpContext context, BackendService service, AuthThrottle throttle, ILogger<BackendService> logger)
    {
        var address = context.Connection.RemoteIpAddress;
        // The throttle answers null to let the request through and a refusal otherwise. This check
        // needs no body field, so it can run before validation.
        if (throttle.EnterFromAddress("custom-id", address) is { } busy)
            return TooManyRequests(context, logger, "custom-id log-in", busy);
        // Sizes first: nothing keys on a field before it is known to be small.
        BackendService.ValidateCustomIdLogin(body.CustomId);
        if (throttle.EnterOnAccount("custom-id", address, body.CustomId!) is { } refused)
            return TooManyRequests(context, logger, "custom-id log-in", refused);
        // A returning guest always gets in; only creating a new account counts against the address.
        var guestRefusal = body.CreateAccount ? throttle.ReserveGuest(address) : null;
        // With CreateAccount true and the address at its guest limit, guestRefusal is set and
        // mayCreate is false: a known custom id still logs in, an unknown one ends in
        // AccountNotFound.
        var mayCreate = body.CreateAccount && guestRefusal is null;
        Session? session = null;
        try
        {
            session = service.LoginWithCustomId(body.TitleId, body.CustomId, mayCreate);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.AccountNotFound && guestRefusal is not null)
        {
            // The client did ask for an account, so it hears 429 with a time to retry instead of a
            // 404. When it did not ask, guestRefusal is null and the exception passes on.
            return TooManyRequests(context, logger, "guest creation", guestRefusal);
        }
        finally
        {
            // A reservation is kept only if an account was really created. A returning guest gives
            // it back, and so does a call that threw, since session is then still null.
            if (mayCreate && session is not { NewlyCreated: true })
                throttle.ReturnGuest(address);
        }
        logger.LoggedInWithCustomId(session.PlayerId, session.NewlyCreated);
        return TypedResults.Ok(Answer(context, session));
    }

    private static Results<Ok<RegisterResponse>, JsonHttpResult<ErrorResponse>> Register(
        RegisterRequest body, HttpContext context, BackendService service, AuthThrottle throttle, ILogger<BackendService> logger)
    {
        var address = context.Connection.RemoteIpAddress;
        if (throttle.EnterFromAddress("register", address) is { } busy)
            return TooManyRequests(context, logger, "registration", busy);
        BackendService.ValidateRegistration(body.Username, body.Email, body.Password);
        // Lower-casing makes "Bird" and "BIRD" count against one limit. The name is read without a
        // null check because validation has to refuse a missing one first.
        if (throttle.EnterOnAccount("register", address, body.Username!.ToLowerInvariant()) is { } refused)
            return TooManyRequests(context, logger, "registration", refused);
        var playerId = service.Register(body.TitleId, body.Username, body.Email, body.Password);
        logger.Registered(playerId);
        // Echoes the name with the casing the client sent, not the lower-cased throttle key.
        return TypedResults.Ok(new RegisterResponse(playerId, body.Username!));
    }

    /// <summary>
    /// Wrong passwords from one address are refused after a while; wrong passwords from anywhere only slow the
    /// account down, so a stranger guessing cannot lock the owner out.
    /// </summary>
    private static async Task<Results<Ok<LoginResponse>, JsonHttpResult<ErrorResponse>>> LoginWithPassword(
        PasswordLoginRequest body, HttpContext context, BackendService service, AuthThrottle throttle, ILogger<BackendService> logger)
    {
        var address = context.Connection.RemoteIpAddress;
        if (throttle.EnterFromAddress("login", address) is { } busy)
            return TooManyRequests(context, logger, "password log-in", busy);
        BackendService.ValidatePasswordLogin(body.Username, body.Password);
        // This one key serves the entry, the wait, the failure and the return below; they must all
        // use the same spelling or the counts drift apart.
        var account = body.Username!.ToLowerInvariant();
        // Counted as a failure until it is known not to be one, so parallel guesses cannot pass the limit together.
        if (throttle.EnterLogin(address, account) is { } refused)
            return TooManyRequests(context, logger, "password log-in", refused);
        var failed = false;
        try
        {
            // Delays the attempt before the password is checked. If the client disconnects, the
            // cancelled wait throws and the finally block still gives the attempt back.
            await throttle.WaitOutFailuresAsync(account, context.RequestAborted);
            var session = service.LoginWithUserName(body.TitleId, body.Username, body.Password);
            logger.LoggedInWithPassword(session.PlayerId);
            return TypedResults.Ok(Answer(context, session));
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.InvalidCredentials)
        {
            // Set before LoginFailed is called, so the finally block keeps the attempt counted
            // even if that call throws.
            failed = true;
            throttle.LoginFailed(account);
            throw;
        }
        finally
        {
            // Only wrong credentials stay counted: a successful log-in, a cancelled wait or
            // another backend error returns the attempt taken by EnterLogin.
            if (!failed)
                throttle.ReturnLogin(address, account);
        }
    }

    private static Ok<AccountInfoResponse> GetAccount(HttpContext context, BackendService service)
    {
        var record = service.GetAccountInfo(context.PlayerId());
        return TypedResults.Ok(new AccountInfoResponse(record.Id, record.UserName, record.Email, record.DisplayName, record.CreatedAt));
    }

    /// <summary>
    /// Answers with the name the service returns, which is the one to show, rather than repeating
    /// the request.
    /// </summary>
    private static Ok<DisplayNameResponse> UpdateDisplayName(DisplayNameRequest body, HttpContext context, BackendService service) =>
        TypedResults.Ok(new DisplayNameResponse(service.UpdateDisplayName(context.PlayerId(), body.DisplayName)));

    /// <summary>The answer that carries a session token: no cache along the way may keep it.</summary>
    private static LoginResponse Answer(HttpContext context, Session session)
    {
        context.Response.Headers.CacheControl = "no-store";
        return new(session.PlayerId, session.NewlyCreated, session.Token, session.ExpiresAt);
    }

    /// <summary>
    /// Logs the refusal and sets Retry-After before the result is written, since headers cannot
    /// change once the body has started. The invariant culture keeps the number's format
    /// independent of the server's locale.
    /// </summary>
    private static JsonHttpResult<ErrorResponse> TooManyRequests(HttpContext context, ILogger logger, string operation, LimitRefusal refusal)
    {
        logger.RateLimited(operation, context.Connection.RemoteIpAddress, refusal.Limit);
        context.Response.Headers.RetryAfter = refusal.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return TypedResults.Json(new ErrorResponse("TooManyRequests", "Too many attempts: wait a while and try again", RequestId: context.TraceIdentifier),
            statusCode: StatusCodes.Status429TooManyRequests);
    }
}

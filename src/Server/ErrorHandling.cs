using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Requests;

namespace FlumboozleBirds.Server;

/// <summary>
/// Turns every failure into the error shape; internals (messages, stack traces) stay in the log. A refusal that has
/// only a status when the rest of the pipeline is done (the router's: unknown path, wrong method or media type) gets
/// the shape too, as the framework's status code pages did, without the feature and request item they set on every request.
/// </summary>
internal sealed class ErrorHandling(RequestDelegate next, ILogger<ErrorHandling> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
            var response = context.Response;
            if (!response.HasStarted && response.StatusCode is >= 400 and < 600 && response.ContentLength is null && string.IsNullOrEmpty(response.ContentType))
                await Write(context, response.StatusCode, ErrorFor(response.StatusCode));
        }
        catch (BackendException e) when (!context.Response.HasStarted)
        {
            await Write(context, e);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            // Only the status: what could not be read is the client's input and has no place in the log.
            logger.UnreadableRequest(context.Request.Path, e.StatusCode);
            var error = ErrorFor(e.StatusCode);
            await Write(context, e.StatusCode, e.StatusCode == StatusCodes.Status400BadRequest ? error with { Details = UnreadableRequest.Details(e) } : error);
        }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            logger.RequestFailed(e, context.Request.Path);
            await Write(context, StatusCodes.Status500InternalServerError, new ErrorResponse("InternalError", "The server could not complete the request"));
        }
    }

    private static int StatusOf(BackendErrorCode code) => code switch
    {
        BackendErrorCode.NotAuthenticated or BackendErrorCode.InvalidCredentials => StatusCodes.Status401Unauthorized,
        BackendErrorCode.AccountNotFound or BackendErrorCode.UnknownStatistic
            or BackendErrorCode.UnknownAdUnit or BackendErrorCode.UnknownAdCreative => StatusCodes.Status404NotFound,
        BackendErrorCode.UserNameTaken => StatusCodes.Status409Conflict,
        BackendErrorCode.VerificationBusy => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status400BadRequest,
    };

    /// <summary>Answers a refusal of the service with its status, in the error shape.</summary>
    public static Task Write(HttpContext context, BackendException refusal) =>
        Write(context, StatusOf(refusal.Code), new ErrorResponse(refusal.Code.ToString(), refusal.Message, refusal.Details.Count > 0 ? refusal.Details : null),
            // A replay finishes within seconds, so a busy post may come again soon.
            refusal.Code == BackendErrorCode.VerificationBusy ? "2" : null);

    private static ErrorResponse ErrorFor(int status) => status switch
    {
        StatusCodes.Status404NotFound => new ErrorResponse("NotFound", "No such endpoint"),
        StatusCodes.Status405MethodNotAllowed => new ErrorResponse("MethodNotAllowed", "This endpoint does not take that method"),
        StatusCodes.Status415UnsupportedMediaType => new ErrorResponse("UnsupportedMediaType", "Send the body as application/json"),
        StatusCodes.Status413PayloadTooLarge => new ErrorResponse("RequestTooLarge", "The request body is too large"),
        StatusCodes.Status400BadRequest => new ErrorResponse("InvalidRequest", UnreadableRequest.Message),
        _ => new ErrorResponse("HttpError", $"The request ended with status {status}"),
    };

    /// <summary>Answers <paramref name="error"/> with its status, tagged with the request's id.</summary>
    public static Task Write(HttpContext context, int status, ErrorResponse error, string? retryAfterSeconds = null)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
        if (retryAfterSeconds is not null)
            context.Response.Headers.RetryAfter = retryAfterSeconds;
        return context.Response.WriteAsJsonAsync(error with { RequestId = context.TraceIdentifier });
    }
}

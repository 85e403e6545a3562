using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using Microsoft.AspNetCore.Http.HttpResults;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>
/// The health checks for load balancers and operators: /health says the process answers and the database reads,
/// /health/ready that the database also takes writes in time, so a node whose writes are blocked gets no traffic.
/// </summary>
internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        var health = routes.MapGroup("/health").WithTags("Health");
        health.MapGet("", Check).Refuses(StatusCodes.Status500InternalServerError);
        health.MapGet("/ready", Ready).Refuses(StatusCodes.Status500InternalServerError, StatusCodes.Status503ServiceUnavailable);
        return routes;
    }

    /// <summary>Answers only once the database answers a query.</summary>
    private static Ok<HealthResponse> Check(BackendService service)
    {
        service.CheckHealth();
        return TypedResults.Ok(new HealthResponse("ok", service.TitleId));
    }

    private static Results<Ok<HealthResponse>, JsonHttpResult<ErrorResponse>> Ready(HttpContext context, BackendService service, ServerSettings settings)
    {
        if (service.CanTakeWrites(TimeSpan.FromSeconds(settings.ReadinessTimeoutSeconds)))
            return TypedResults.Ok(new HealthResponse("ready", service.TitleId));
        return TypedResults.Json(
            new ErrorResponse("NotReady", $"The database cannot take a write within {settings.ReadinessTimeoutSeconds} s", RequestId: context.TraceIdentifier),
            statusCode: StatusCodes.Status503ServiceUnavailable);
    }
}

using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using Microsoft.AspNetCore.Http.HttpResults;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>The health check for load balancers and operators.</summary>
internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        var health = routes.MapGroup("/health").WithTags("Health");
        health.MapGet("", Check).Refuses(StatusCodes.Status500InternalServerError);
        return routes;
    }

    /// <summary>Answers only once the database answers a query.</summary>
    private static Ok<HealthResponse> Check(BackendService service)
    {
        service.CheckHealth();
        return TypedResults.Ok(new HealthResponse("ok", service.TitleId));
    }
}

using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>Tells the API description which statuses an endpoint refuses with; every refusal has the error shape.</summary>
internal static class ErrorMetadata
{
    public static TBuilder Refuses<TBuilder>(this TBuilder builder, params int[] statuses) where TBuilder : IEndpointConventionBuilder
    {
        foreach (var status in statuses)
            builder.WithMetadata(new ProducesResponseTypeMetadata(status, typeof(ErrorResponse), ["application/json"]));
        return builder;
    }
}

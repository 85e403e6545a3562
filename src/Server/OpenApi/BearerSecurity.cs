/*
 * Adds bearer authentication to the generated OpenAPI document in two passes that share only the
 * scheme name: the document pass defines the scheme under it, and the operation pass points marked
 * endpoints to it.
 */
using FlumboozleBirds.Server.Authentication;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace FlumboozleBirds.Server.OpenApi;

/// <summary>Describes the session token in the API description: the scheme once, and a requirement on each endpoint that needs a player.</summary>
internal sealed class BearerSecurity : IOpenApiDocumentTransformer, IOpenApiOperationTransformer
{
    private const string SchemeName = "SessionToken";

    public Task TransformAsync(OpenApiDocument document, OpenApiDocumentTransformerContext context, CancellationToken cancellationToken)
    {
        // Created only when absent, so components and schemes already in the document are kept; an
        // entry under the same name is replaced.
        document.Components ??= new OpenApiComponents();
        document.Components.SecuritySchemes ??= new Dictionary<string, IOpenApiSecurityScheme>();
        document.Components.SecuritySchemes[SchemeName] = new OpenApiSecurityScheme
        {
            Type = SecuritySchemeType.Http,
            Scheme = "bearer",
            Description = "The sessionToken of a log-in, sent as Authorization: Bearer <sessionToken>.",
        };
        return Task.CompletedTask;
    }

    public Task TransformAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
    {
        if (context.Description.ActionDescriptor.EndpointMetadata.Contains(PlayerRequired.Metadata))
        {
            operation.Security ??= [];
            // The reference finds its scheme by name in this document, so both passes must use the
            // same key. The empty list means no scopes.
            operation.Security.Add(new OpenApiSecurityRequirement { [new OpenApiSecuritySchemeReference(SchemeName, context.Document)] = [] });
        }
        return Task.CompletedTask;
    }
}

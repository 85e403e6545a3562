namespace FlumboozleBirds.Server.OpenApi;

/// <summary>
/// The API description at /openapi/v1.json. Its code lives here rather than in the server's set-up, so a server
/// that does not serve it (the game's embedded one) never loads the OpenAPI libraries.
/// </summary>
internal static class ApiDescription
{
    public static void AddTo(IServiceCollection services) =>
        services.AddOpenApi(openApi => openApi
            .AddDocumentTransformer((document, _, _) =>
            {
                document.Info.Title = "Flumboozle Birds backend";
                return Task.CompletedTask;
            })
            .AddDocumentTransformer<BearerSecurity>()
            .AddOperationTransformer<BearerSecurity>());

    public static void MapTo(WebApplication app) => app.MapOpenApi();
}

using System.Diagnostics;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Backend.Ads;
using FlumboozleBirds.Backend.Replays;
using FlumboozleBirds.ReplayVerifier;
using FlumboozleBirds.Server.Authentication;
using FlumboozleBirds.Server.Endpoints;
using FlumboozleBirds.Server.Limits;
using FlumboozleBirds.Server.Logging;
using FlumboozleBirds.Server.OpenApi;
using FlumboozleBirds.Server.Requests;
using FlumboozleBirds.Server.Startup;
using FlumboozleBirds.Server.Web;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace FlumboozleBirds.Server;

/// <summary>
/// Configures and hosts the HTTP server over the backend service; shared by the standalone program and the embedded
/// mode. The endpoints live in one file per feature under Endpoints.
/// </summary>
internal static class ServerApp
{
    /// <param name="apiDescription">Whether /openapi/v1.json is served; the game's own embedded server has no use for it.</param>
    public static WebApplication Build(WebApplicationBuilder builder, TimeProvider clock, string? forcedAddress = null, bool apiDescription = true)
    {
        var serverSettings = builder.Configuration.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings();
        var backendOptions = builder.Configuration.GetSection("Backend").Get<BackendOptions>() ?? new BackendOptions();
        var rateLimits = builder.Configuration.GetSection("RateLimits").Get<RateLimitSettings>() ?? new RateLimitSettings();
        backendOptions.Validate();
        var forwarding = TrustedProxies.Options(serverSettings.TrustedProxies);
        // Read before the server listens: a bad entry stops the start with a line that names it.
        var adContent = AdContent.Load((builder.Configuration.GetSection("Ads").Get<AdSettings>() ?? new AdSettings()).ContentPath);

        builder.WebHost.UseUrls(forcedAddress ?? serverSettings.Address);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = serverSettings.MaxRequestBodyBytes;
        });
        // The framework's own request lines are noise next to ours; keep their warnings.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Its hosting logs request starts and ends (below what is kept) and a pipeline that fails to build, which also
        // stops the start with its exception; while it logs at all it starts an activity and a scope per request.
        // RequestLogScope gives the lines the same request id and path.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        builder.Services.AddSingleton(serverSettings);
        // Posted runs are replayed by the game itself; a test may have put a stand-in first.
        builder.Services.TryAddSingleton<IReplayVerifier, GameReplayVerifier>();
        builder.Services.AddSingleton<IBackendStore>(_ => DatabaseOpening.Open(serverSettings.DatabasePath));
        builder.Services.AddSingleton(services => new BackendService(services.GetRequiredService<IBackendStore>(), backendOptions, clock,
            services.GetService<IReplayVerifier>(), serverSettings.Verification));
        // Made here, so bad limit settings stop the start instead of the first request.
        builder.Services.AddSingleton(new AuthThrottle(rateLimits, clock));
        builder.Services.AddSingleton(new PlayerWriteLimit(rateLimits, clock));
        builder.Services.AddSingleton(services => new AdService(adContent, services.GetRequiredService<IBackendStore>(), clock));
        builder.Services.AddHostedService<BoardWarmUp>();
        builder.Services.Configure<JsonOptions>(json => ServerJson.Configure(json.SerializerOptions));
        // Binding failures become exceptions so the error middleware can answer them in the error shape.
        builder.Services.Configure<RouteHandlerOptions>(route => route.ThrowOnBadRequest = true);
        if (apiDescription)
            ApiDescription.AddTo(builder.Services);

        var app = builder.Build();
        var requests = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("FlumboozleBirds.Server.Requests");
        // First, so every line of the request carries its id.
        app.Use((context, next) => LogRequest(context, next, requests));
        // Before the rest, so every limit sees the client's own address.
        app.UseTrustedProxies(forwarding);
        // Also answers the router's own refusals (unknown path, wrong method or media type) in the error shape.
        app.UseMiddleware<ErrorHandling>();
        // After the error middleware, so a database fault while checking a session is answered in the error shape too.
        app.UseMiddleware<SessionCheck>();
        // Needs the signed-in player; runs before any endpoint reads a body.
        var writeLimit = app.Services.GetRequiredService<PlayerWriteLimit>();
        app.Use((context, next) => writeLimit.InvokeAsync(context, next));
        app.UseMiddleware<BodyEncodingCheck>();
        // The API description, at /openapi/v1.json, so others can build clients.
        if (apiDescription)
            ApiDescription.MapTo(app);
        app.MapHealth();
        app.MapAccounts();
        app.MapSessions();
        app.MapPlayerData();
        app.MapStatistics();
        app.MapAds();
        app.MapPublicBoards();
        if (serverSettings.MeasuringEndpoints)
            app.MapMeasuring();

        // Settings and database are checked now, so what the server cannot use stops the start before anything listens.
        BackendService service;
        try
        {
            HttpsCheck.Check(forcedAddress ?? serverSettings.Address, app.Configuration, app.Environment.ContentRootPath);
            if (serverSettings.ReadinessTimeoutSeconds < 1)
                throw new StartupFailedException($"Server:ReadinessTimeoutSeconds is {serverSettings.ReadinessTimeoutSeconds}: set it to 1 or more");
            service = app.Services.GetRequiredService<BackendService>();
        }
        catch
        {
            ((IDisposable)app).Dispose();
            throw;
        }
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("FlumboozleBirds.Server");
        app.Lifetime.ApplicationStarted.Register(() =>
            logger.Serving(service.TitleId, service.Statistics.Count));
        app.Lifetime.ApplicationStopped.Register(() => logger.Stopped());
        return app;
    }

    private static async Task LogRequest(HttpContext context, RequestDelegate next, ILogger logger)
    {
        var started = Stopwatch.GetTimestamp();
        var path = context.Request.PathBase.HasValue ? (context.Request.PathBase + context.Request.Path).Value : context.Request.Path.Value;
        using (logger.BeginScope(new RequestLogScope(context.TraceIdentifier, path ?? "")))
        {
            await next(context);
            // Path only: query strings and headers may carry what a log must never hold. The client's address is read
            // after the pipeline ran, so a trusted proxy's forwarded address counts.
            if (logger.IsEnabled(LogLevel.Information))
            {
                logger.Log(LogLevel.Information, AnsweredLine.Id, new AnsweredLine(context.Request.Method, context.Request.Path,
                    context.Connection.RemoteIpAddress, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds), null, AnsweredLine.Format);
            }
        }
    }
}

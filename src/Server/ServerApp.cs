using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using FlumboozleBirds.Backend;
using Microsoft.AspNetCore.Http.Json;

namespace FlumboozleBirds.Server;

/// <summary>Composes the HTTP server over the backend service; shared by the standalone program and the embedded mode.</summary>
internal static class ServerApp
{
    private const string PlayerKey = "FlumboozleBirds.PlayerId";

    public static WebApplication Build(WebApplicationBuilder builder, TimeProvider clock, string? forcedAddress = null)
    {
        var serverSettings = builder.Configuration.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings();
        var backendOptions = builder.Configuration.GetSection("Backend").Get<BackendOptions>() ?? new BackendOptions();
        var rateLimits = builder.Configuration.GetSection("RateLimits").Get<RateLimitSettings>() ?? new RateLimitSettings();
        backendOptions.Validate();

        builder.WebHost.UseUrls(forcedAddress ?? serverSettings.Address);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = serverSettings.MaxRequestBodyBytes;
        });
        // The framework's own request lines are noise next to ours; keep its warnings.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        builder.Services.AddSingleton<IBackendStore>(_ => new SqliteBackendStore(serverSettings.DatabasePath));
        builder.Services.AddSingleton(services => new BackendService(services.GetRequiredService<IBackendStore>(), backendOptions, clock));
        builder.Services.AddSingleton(_ => new AuthThrottle(rateLimits));
        builder.Services.AddHostedService<BoardWarmUp>();
        builder.Services.Configure<JsonOptions>(json => json.SerializerOptions.Converters.Add(new JsonStringEnumConverter()));
        // Binding failures become exceptions so the error middleware can answer them in the error shape.
        builder.Services.Configure<RouteHandlerOptions>(route => route.ThrowOnBadRequest = true);

        var app = builder.Build();
        app.Use(LogRequest);
        app.UseMiddleware<ErrorHandling>();
        // Answers the router's own refusals (unknown path, wrong method or media type) in the error shape.
        app.UseStatusCodePages(pages => ErrorHandling.WriteStatusOnly(pages.HttpContext));
        MapEndpoints(app);

        var service = app.Services.GetRequiredService<BackendService>();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("FlumboozleBirds.Server");
        app.Lifetime.ApplicationStarted.Register(() =>
            logger.LogInformation("Serving title {TitleId} with {StatisticCount} statistics", service.TitleId, service.Statistics.Count));
        app.Lifetime.ApplicationStopped.Register(() => logger.LogInformation("Server stopped"));
        return app;
    }

    private static async Task LogRequest(HttpContext context, RequestDelegate next)
    {
        var started = Stopwatch.GetTimestamp();
        await next(context);
        var logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("FlumboozleBirds.Server.Requests");
        // Path only: query strings and headers may carry what a log must never hold.
        logger.LogInformation("{Method} {Path} answered {Status} in {ElapsedMs:0.0} ms",
            context.Request.Method, context.Request.Path, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private static void MapEndpoints(WebApplication app)
    {
        app.MapGet("/health", (BackendService service) =>
        {
            service.CheckHealth();
            return new HealthResponse("ok", service.TitleId);
        });

        var auth = app.MapGroup("/v1/auth");
        auth.MapPost("/custom-id", (CustomIdLoginRequest body, HttpContext context, BackendService service, AuthThrottle throttle, ILogger<BackendService> logger) =>
        {
            // The account key is a digest: the custom id itself is a secret and must not sit in the limiter's table.
            var account = body.CustomId is null ? "" : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body.CustomId)));
            if (!throttle.TryEnter("custom-id", context.Connection.RemoteIpAddress, account))
                return TooManyRequests(context, throttle, logger, "custom-id log-in");
            var session = service.LoginWithCustomId(body.TitleId, body.CustomId, body.CreateAccount);
            logger.LogInformation("Player {PlayerId} logged in with a custom id (new account: {Created})", session.PlayerId, session.NewlyCreated);
            return Results.Ok(LoginResponse.From(session));
        });
        auth.MapPost("/register", (RegisterRequest body, HttpContext context, BackendService service, AuthThrottle throttle, ILogger<BackendService> logger) =>
        {
            if (!throttle.TryEnter("register", context.Connection.RemoteIpAddress, (body.Username ?? "").ToLowerInvariant()))
                return TooManyRequests(context, throttle, logger, "registration");
            var playerId = service.Register(body.TitleId, body.Username, body.Email, body.Password);
            logger.LogInformation("Player {PlayerId} registered", playerId);
            return Results.Ok(new RegisterResponse(playerId, body.Username!));
        });
        auth.MapPost("/login", (PasswordLoginRequest body, HttpContext context, BackendService service, AuthThrottle throttle, ILogger<BackendService> logger) =>
        {
            if (!throttle.TryEnter("login", context.Connection.RemoteIpAddress, (body.Username ?? "").ToLowerInvariant()))
                return TooManyRequests(context, throttle, logger, "password log-in");
            var session = service.LoginWithUserName(body.TitleId, body.Username, body.Password);
            logger.LogInformation("Player {PlayerId} logged in with a password", session.PlayerId);
            return Results.Ok(LoginResponse.From(session));
        });

        var player = app.MapGroup("/v1/player").AddEndpointFilter(RequireSession);
        player.MapGet("/account", (HttpContext context, BackendService service) =>
        {
            var record = service.GetAccountInfo(PlayerOf(context));
            return new AccountInfoResponse(record.Id, record.UserName, record.Email, record.DisplayName, record.CreatedAt);
        });
        player.MapPut("/display-name", (DisplayNameRequest body, HttpContext context, BackendService service) =>
            new DisplayNameResponse(service.UpdateDisplayName(PlayerOf(context), body.DisplayName)));
        player.MapGet("/data", (HttpContext context, BackendService service) =>
            new UserDataResponse(service.GetUserData(PlayerOf(context))));
        player.MapPost("/data", (UpdateUserDataRequest body, HttpContext context, BackendService service) =>
            new UserDataResponse(service.UpdateUserData(PlayerOf(context), body.Data)));
        player.MapPost("/statistics", async (UpdateStatisticsRequest body, HttpContext context, BackendService service) =>
            new StatisticsResponse(await service.UpdateStatisticsAsync(PlayerOf(context),
                body.Statistics?.Select(s => new StatisticValue(s.Name!, s.Value)).ToList())));
        player.MapGet("/statistics", (string[]? names, HttpContext context, BackendService service) =>
            new StatisticsResponse(service.GetStatistics(PlayerOf(context), names)));

        var boards = app.MapGroup("/v1/leaderboards").AddEndpointFilter(RequireSession);
        boards.MapGet("/{statistic}", (string statistic, int? startPosition, int? maxResultsCount, HttpContext context, BackendService service) =>
            service.GetLeaderboard(PlayerOf(context), statistic, startPosition ?? 0, maxResultsCount ?? 10));
        boards.MapGet("/{statistic}/around-player", (string statistic, int? maxResultsCount, HttpContext context, BackendService service) =>
            service.GetLeaderboardAroundPlayer(PlayerOf(context), statistic, maxResultsCount ?? 10));
    }

    private static ValueTask<object?> RequireSession(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        var token = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
        context.Items[PlayerKey] = context.RequestServices.GetRequiredService<BackendService>().Authenticate(token);
        return next(invocation);
    }

    private static long PlayerOf(HttpContext context) => (long)context.Items[PlayerKey]!;

    private static IResult TooManyRequests(HttpContext context, AuthThrottle throttle, ILogger logger, string operation)
    {
        logger.LogWarning("Refused a {Operation} attempt from {Address}: rate limit reached", operation, context.Connection.RemoteIpAddress);
        context.Response.Headers.RetryAfter = throttle.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Results.Json(new ErrorResponse("TooManyRequests", "Too many attempts: wait a minute and try again"),
            statusCode: StatusCodes.Status429TooManyRequests);
    }
}

/// <summary>Loads the current boards while the server starts, so the first reader does not pay for it.</summary>
internal sealed class BoardWarmUp(BackendService service) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        service.WarmUp();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

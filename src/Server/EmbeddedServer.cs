using FlumboozleBirds.Backend.Replays;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace FlumboozleBirds.Server;

/// <summary>How to start the server inside another process.</summary>
public sealed class EmbeddedServerOptions
{
    /// <summary>The folder that holds the database file; created when missing.</summary>
    public required string DataDirectory { get; init; }

    public string DatabaseFileName { get; init; } = "backend.db";

    /// <summary>
    /// Extra configuration in the standalone server's keys, e.g. "Backend:TitleId" or "RateLimits:PerAddress:PermitLimit".
    /// The address and the database path are the embedded server's own and cannot be set here.
    /// </summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>The loopback port; 0 lets the OS pick a free one.</summary>
    public int Port { get; init; }

    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Where the server's log goes; nowhere when null.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>Replays posted runs in place of the server's own verifier; for tests.</summary>
    public IReplayVerifier? ReplayVerifier { get; init; }

    /// <summary>Whether the API description is served at /openapi/v1.json, as the standalone server does. Off by default: it costs memory and start time the game has no use for.</summary>
    public bool ServesApiDescription { get; init; }
}

/// <summary>
/// The backend server running in-process on 127.0.0.1 with a port the OS picks. Talk to it over HTTP at
/// <see cref="BaseAddress"/> like to a remote one; dispose it to stop it and close the database.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private EmbeddedServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The server's root, e.g. http://127.0.0.1:39123/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The server's own services, for tests that look inside it.</summary>
    internal IServiceProvider Services => _app.Services;

    /// <summary>Starts a server with default settings whose database lives in <paramref name="dataDirectory"/>.</summary>
    public static Task<EmbeddedServer> StartAsync(string dataDirectory, CancellationToken cancellationToken = default) =>
        StartAsync(new EmbeddedServerOptions { DataDirectory = dataDirectory }, cancellationToken);

    public static async Task<EmbeddedServer> StartAsync(EmbeddedServerOptions options, CancellationToken cancellationToken = default)
    {
        Directory.CreateDirectory(options.DataDirectory);
        // The empty builder: plain HTTP on loopback needs none of the standalone server's HTTPS, hosting-startup or
        // static-asset machinery, and its settings come only from the host app, so no configuration file or environment
        // source (nor their loaders and file watchers) is set up only to be cleared.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = options.DataDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseKestrelCore();
        // One player's requests over loopback: one queue of socket work, not one per core with a buffer pool each.
        builder.WebHost.UseSockets(sockets => sockets.IOQueueCount = 1);
        builder.Services.AddRoutingCore();
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>(options.Settings)
        {
            ["Server:DatabasePath"] = Path.Combine(options.DataDirectory, options.DatabaseFileName),
        });
        // Log levels set in the standalone server's "Logging" keys apply here too.
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging"));
        if (options.LoggerProvider is not null)
            builder.Logging.AddProvider(options.LoggerProvider);
        if (options.ReplayVerifier is not null)
            builder.Services.AddSingleton(options.ReplayVerifier);
        var app = ServerApp.Build(builder, options.TimeProvider, forcedAddress: $"http://127.0.0.1:{options.Port}", apiDescription: options.ServesApiDescription);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new EmbeddedServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    /// <summary>Stops taking requests, lets running ones finish, and closes the database. Safe to call more than once.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync(cancellationToken);
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}

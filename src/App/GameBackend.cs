using System.Net;
using System.Net.Sockets;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Server;
using Microsoft.AspNetCore.Connections;

namespace FlumboozleBirds.App;

/// <summary>
/// The backend the game talks to: a remote server, or the same server started inside the app. The embedded
/// one starts on the thread pool, at once or when <see cref="StartServer"/> lets it; a request sent before
/// it listens waits for it.
/// </summary>
public sealed class GameBackend : IDisposable
{
    // Requests still running when the app closes get this long before their connections are cut.
    private static readonly TimeSpan StopGrace = TimeSpan.FromMilliseconds(500);

    // The embedded server's start, made cold when it waits for StartServer, and what it ends with.
    private readonly Task<Task<EmbeddedServer?>>? _start;
    private readonly Task<EmbeddedServer?>? _embedded;
    private int _started;
    private readonly HttpBackendClient? _client;
    private readonly IAdsClient? _ads;
    private readonly IDisposable? _adsConnection;

    private GameBackend(Task<Task<EmbeddedServer?>>? start, Uri? address)
    {
        _start = start;
        var embedded = start?.Unwrap();
        _embedded = embedded;
        Address = address;
        if (address is null)
        {
            return;
        }

        if (embedded is null)
        {
            _client = new HttpBackendClient(address);
            var ads = new HttpAdsClient(address);
            (_ads, _adsConnection) = (ads, ads);
        }
        else
        {
            _client = new HttpBackendClient(address, handler: new AfterStartHandler(embedded));
            var ads = new HttpAdsClient(address, handler: new AfterStartHandler(embedded));
            (_ads, _adsConnection) = (ads, ads);
        }
    }

    /// <summary>Where the server listens, remote or embedded; null when the game plays offline.</summary>
    public Uri? Address { get; }

    /// <summary>The client; null when the game plays offline.</summary>
    public IBackendClient? Client => _client;

    /// <summary>The same server's ad service; null when the game plays offline.</summary>
    public IAdsClient? Ads => _ads;

    /// <summary>
    /// Connects to <paramref name="server"/>, or starts the embedded server on a free loopback port with its
    /// database in the data folder. Returns at once: the embedded server's start goes on in the background,
    /// from now or, with <paramref name="startLater"/>, from <see cref="StartServer"/>.
    /// </summary>
    public static GameBackend Connect(Uri? server, DataFolders folders, Log log, bool startLater = false)
    {
        if (server is not null)
        {
            log.Info($"Game backend: {server}");
            return new GameBackend(null, server);
        }

        int port;
        try
        {
            port = FreeLoopbackPort();
        }
        catch (SocketException ex)
        {
            log.Error($"The game backend has no loopback port to listen on ({ex.Message}); playing offline.");
            return new GameBackend(null, null);
        }

        return StartEmbedded(folders, port, log, startLater);
    }

    /// <summary>
    /// Starts the embedded server on <paramref name="port"/> in the background; when another program holds
    /// that port by then, it listens on another one and the requests follow it.
    /// </summary>
    public static GameBackend StartEmbedded(DataFolders folders, int port, Log log, bool startLater = false)
    {
        var folder = Path.Combine(folders.DataDir, "backend");

        // The address is known before the server listens, so the game is built with its clients at once.
        var starting = new Task<Task<EmbeddedServer?>>(() => Start(folder, port, log));
        var backend = new GameBackend(starting, new Uri($"http://127.0.0.1:{port}/"));
        if (!startLater)
        {
            backend.StartServer();
        }

        return backend;
    }

    /// <summary>Lets the embedded server's start go on, once; nothing for a remote server or one already started.</summary>
    public void StartServer()
    {
        if (_start is not null && Interlocked.Exchange(ref _started, 1) == 0)
        {
            _start.Start(TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Stops the embedded server, blocking (after its start, if it is still starting), so the window is closed
    /// on the thread that opened it. A start that was never let go is not begun.
    /// </summary>
    public void Dispose()
    {
        _client?.Dispose();
        _adsConnection?.Dispose();
        if (Interlocked.Exchange(ref _started, 1) == 1 && _embedded?.GetAwaiter().GetResult() is { } embedded)
        {
            using var grace = new CancellationTokenSource(StopGrace);
            embedded.StopAsync(grace.Token).GetAwaiter().GetResult();
        }
    }

    private static async Task<EmbeddedServer?> Start(string folder, int port, Log log)
    {
        try
        {
            EmbeddedServer embedded;
            try
            {
                embedded = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = folder, Port = port }).ConfigureAwait(false);
            }
            catch (IOException ex) when (ex.InnerException is AddressInUseException)
            {
                // Another program took the port between choosing it and listening: any free one will do,
                // since the requests go to wherever the server ends up listening.
                log.Warning($"The game backend's port {port} was taken meanwhile; starting on another one.");
                embedded = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = folder, Port = FreeLoopbackPort() }).ConfigureAwait(false);
            }

            log.Info($"Game backend: started inside the app at {embedded.BaseAddress}");
            return embedded;
        }
        catch (Exception ex)
        {
            // The game is still worth playing without its records; nothing stored is touched. Its requests
            // find nothing listening and fail as with a server out of reach.
            log.Error($"The game backend could not start in {folder} ({ex.GetType().Name}: {ex.Message}); its records are out of reach.");
            return null;
        }
    }

    /// <summary>A port nothing listens on now; the OS does not hand it out again at once.</summary>
    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try
        {
            return ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        finally
        {
            probe.Stop();
        }
    }

    /// <summary>
    /// Holds each request until the embedded server has started (or failed to), then sends it to where the
    /// server listens.
    /// </summary>
    private sealed class AfterStartHandler(Task<EmbeddedServer?> started) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (await started.WaitAsync(cancellationToken).ConfigureAwait(false) is { } embedded && request.RequestUri is { } uri)
            {
                request.RequestUri = new UriBuilder(uri) { Port = embedded.BaseAddress.Port }.Uri;
            }

            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
    }
}

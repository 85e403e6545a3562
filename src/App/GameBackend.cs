using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Server;

namespace FlumboozleBirds.App;

/// <summary>The backend the game talks to: a remote server, or the same server started inside the app.</summary>
public sealed class GameBackend : IDisposable
{
    // Requests still running when the app closes get this long before their connections are cut.
    private static readonly TimeSpan StopGrace = TimeSpan.FromMilliseconds(500);

    private readonly EmbeddedServer? _embedded;
    private readonly HttpBackendClient? _client;
    private readonly HttpAdsClient? _ads;

    private GameBackend(EmbeddedServer? embedded, Uri? address)
    {
        _embedded = embedded;
        Address = address;
        if (address is not null)
        {
            _client = new HttpBackendClient(address);
            _ads = new HttpAdsClient(address);
        }
    }

    /// <summary>Where the server listens, remote or embedded; null when the game plays offline.</summary>
    public Uri? Address { get; }

    /// <summary>The client; null when the embedded server could not start and the game plays offline.</summary>
    public IBackendClient? Client => _client;

    /// <summary>The same server's ad service; null when the game plays offline.</summary>
    public IAdsClient? Ads => _ads;

    /// <summary>
    /// Connects to <paramref name="server"/>, or starts the embedded server on a free loopback port
    /// with its database in the data folder. Blocks until it listens: the window must stay on this thread.
    /// </summary>
    public static GameBackend Connect(Uri? server, DataFolders folders, Log log)
    {
        if (server is not null)
        {
            log.Info($"Game backend: {server}");
            return new GameBackend(null, server);
        }

        var folder = Path.Combine(folders.DataDir, "backend");
        try
        {
            var embedded = EmbeddedServer.StartAsync(folder).GetAwaiter().GetResult();
            log.Info($"Game backend: started inside the app at {embedded.BaseAddress}");
            return new GameBackend(embedded, embedded.BaseAddress);
        }
        catch (Exception ex)
        {
            // The game is still worth playing without its records; nothing stored is touched.
            log.Error($"The game backend could not start in {folder} ({ex.GetType().Name}: {ex.Message}); playing offline.");
            return new GameBackend(null, null);
        }
    }

    /// <summary>Stops the embedded server, blocking, so the window is closed on the thread that opened it.</summary>
    public void Dispose()
    {
        _client?.Dispose();
        _ads?.Dispose();
        if (_embedded is not null)
        {
            using var grace = new CancellationTokenSource(StopGrace);
            _embedded.StopAsync(grace.Token).GetAwaiter().GetResult();
        }
    }
}

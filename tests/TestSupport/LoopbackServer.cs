using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using FlumboozleBirds.Backend.Replays;
using FlumboozleBirds.Server;

namespace FlumboozleBirds.TestSupport;

/// <summary>
/// The real server on a loopback port with its own temporary data folder and a clock that moves only when a test
/// moves it. Password hashing and rate limits are turned down so tests run fast; tests about them set their own.
/// </summary>
public sealed class LoopbackServer : IDisposable, IAsyncDisposable
{
    public const string TitleId = "FlumboozleBirds";

    /// <summary>Where the clock starts: a Wednesday, inside a week and a month that have begun and not ended.</summary>
    public static readonly DateTimeOffset Wednesday = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);

    private readonly Dictionary<string, string?> _settings = new()
    {
        ["Backend:TitleId"] = TitleId,
        ["Backend:PasswordHashIterations"] = "1000",
        ["RateLimits:PerAddress:PermitLimit"] = "100000",
        ["RateLimits:PerAddress:WindowSeconds"] = "60",
        ["RateLimits:PerAccount:PermitLimit"] = "100000",
        ["RateLimits:PerAccount:WindowSeconds"] = "60",
        ["RateLimits:GuestsPerAddress:PermitLimit"] = "100000",
        ["RateLimits:WritesPerPlayer:PermitLimit"] = "100000",
        ["RateLimits:FailedLogins:FreeFailures"] = "100000",
    };

    private readonly TempFolder _folder = new();
    private readonly ConcurrentBag<IDisposable> _owned = [];
    private readonly IReplayVerifier? _replayVerifier;

    // Holds a stopped server's port: bound, never listening, so a call to it is refused at once and no
    // other test's server can be given the port and answer in its place.
    private Socket? _portHold;

    /// <summary>Starts the server and waits until it listens.</summary>
    /// <param name="overrides">Settings in the server's keys that replace the fast test defaults, e.g. "RateLimits:PerAccount:PermitLimit".</param>
    /// <param name="replayVerifier">Replays posted runs in place of the server's own verifier.</param>
    public LoopbackServer(IReadOnlyDictionary<string, string?>? overrides = null, IReplayVerifier? replayVerifier = null)
    {
        _replayVerifier = replayVerifier;
        foreach (var (key, value) in overrides ?? new Dictionary<string, string?>())
            _settings[key] = value;
        // Off the caller's synchronization context, so a test constructor can wait for it without a deadlock.
        Server = Task.Run(() => Start(port: 0)).GetAwaiter().GetResult();
    }

    public EmbeddedServer Server { get; private set; }

    public Uri BaseAddress => Server.BaseAddress;

    public string DataDirectory => _folder.Path;

    public string DatabasePath => _folder.File("backend.db");

    public ManualClock Clock { get; } = new(Wednesday);

    public CapturingLoggerProvider Logs { get; } = new();

    /// <summary>A client for the server's API; disposed with the server.</summary>
    public ApiClient NewApiClient(TimeSpan? timeout = null) => Own(new ApiClient(BaseAddress, TitleId, timeout));

    /// <summary>A client logged in as a brand-new guest, optionally with a display name.</summary>
    public async Task<(ApiClient Client, long PlayerId)> NewGuestAsync(string? displayName = null)
    {
        var client = NewApiClient();
        // Value throws with the server's report when a call was refused.
        var login = (await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true)).Value;
        if (displayName is not null)
            _ = (await client.UpdateDisplayNameAsync(displayName)).Value;
        return (client, login.PlayerId);
    }

    /// <summary>A raw HTTP client for requests no client of the API would make; the caller disposes it.</summary>
    public HttpClient NewHttp() => new() { BaseAddress = BaseAddress };

    /// <summary>Disposes <paramref name="disposable"/> together with the server.</summary>
    public T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    /// <summary>Stops answering; the port stays closed from then on.</summary>
    public void Stop()
    {
        Task.Run(() => Server.StopAsync()).GetAwaiter().GetResult();
        HoldPort();
    }

    /// <summary>Stops the server and starts a new one on the same data folder and port, as an operator's restart would.</summary>
    public async Task RestartAsync()
    {
        var port = BaseAddress.Port;
        await Server.DisposeAsync();
        ReleasePort();
        Server = await Start(port);
    }

    public void Dispose() => Task.Run(async () => await DisposeAsync()).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        foreach (var disposable in _owned)
            disposable.Dispose();
        await Server.DisposeAsync();
        ReleasePort();
        _folder.Dispose();
    }

    private void HoldPort()
    {
        if (_portHold is not null)
            return;
        var hold = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // The stopped server's own connections may still linger on the port; they must not stop the hold.
        hold.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        try
        {
            hold.Bind(new IPEndPoint(IPAddress.Loopback, BaseAddress.Port));
            _portHold = hold;
        }
        catch (SocketException)
        {
            // Taken already by someone else: nothing left to hold, and the test sees what a player would.
            hold.Dispose();
        }
    }

    private void ReleasePort()
    {
        _portHold?.Dispose();
        _portHold = null;
    }

    private Task<EmbeddedServer> Start(int port) => EmbeddedServer.StartAsync(new EmbeddedServerOptions
    {
        DataDirectory = _folder.Path,
        Port = port,
        Settings = _settings,
        TimeProvider = Clock,
        LoggerProvider = Logs,
        ReplayVerifier = _replayVerifier,
        ServesApiDescription = true,
    });
}

using System.Collections.Concurrent;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Server;
using Microsoft.Extensions.Logging;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>A clock that moves only when a test moves it.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private long ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);

    public void Set(DateTimeOffset to) => Interlocked.Exchange(ref ticks, to.UtcTicks);
}

/// <summary>Keeps every log line the server writes, rendered with its arguments.</summary>
internal sealed class CapturingLoggerProvider : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {state} {exception}");
    }
}

/// <summary>
/// The real server on a loopback port with its own temporary data folder, plus clients for it.
/// Password hashing and rate limits are turned down so tests run fast; tests about them set their own.
/// </summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string TitleId = "FlumboozleBirds";
    public static readonly DateTimeOffset Wednesday = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);

    private readonly Dictionary<string, string?> settings;
    private readonly ConcurrentBag<HttpBackendClient> clients = [];

    private TestServer(string dataDirectory, Dictionary<string, string?> settings, ManualClock clock, CapturingLoggerProvider logs, EmbeddedServer server)
    {
        DataDirectory = dataDirectory;
        this.settings = settings;
        Clock = clock;
        Logs = logs;
        Server = server;
    }

    public string DataDirectory { get; }

    public string DatabasePath => Path.Combine(DataDirectory, "backend.db");

    public ManualClock Clock { get; }

    public EmbeddedServer Server { get; private set; }

    public CapturingLoggerProvider Logs { get; }

    public Uri BaseAddress => Server.BaseAddress;

    public static async Task<TestServer> StartAsync(IReadOnlyDictionary<string, string?>? overrides = null)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Backend:TitleId"] = TitleId,
            ["Backend:PasswordHashIterations"] = "1000",
            ["RateLimits:PerAddress:PermitLimit"] = "100000",
            ["RateLimits:PerAddress:WindowSeconds"] = "60",
            ["RateLimits:PerAccount:PermitLimit"] = "100000",
            ["RateLimits:PerAccount:WindowSeconds"] = "60",
        };
        foreach (var (key, value) in overrides ?? new Dictionary<string, string?>())
            settings[key] = value;
        var directory = Directory.CreateTempSubdirectory("flumboozle-backend-tests-").FullName;
        var clock = new ManualClock(Wednesday);
        var logs = new CapturingLoggerProvider();
        var server = await Start(directory, settings, clock, logs);
        return new TestServer(directory, settings, clock, logs, server);
    }

    private static Task<EmbeddedServer> Start(string directory, Dictionary<string, string?> settings, ManualClock clock, CapturingLoggerProvider logs, int port = 0) =>
        EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataDirectory = directory,
            Port = port,
            Settings = settings,
            TimeProvider = clock,
            LoggerProvider = logs,
        });

    /// <summary>Stops the server and starts a new one on the same data folder and port, as an operator's restart would.</summary>
    public async Task RestartAsync()
    {
        var port = BaseAddress.Port;
        await Server.DisposeAsync();
        Server = await Start(DataDirectory, settings, Clock, Logs, port);
    }

    public HttpBackendClient NewClient(TimeSpan? timeout = null)
    {
        var client = new HttpBackendClient(BaseAddress, timeout) { TitleId = TitleId };
        clients.Add(client);
        return client;
    }

    /// <summary>A client logged in as a brand-new guest, optionally with a display name.</summary>
    public async Task<(HttpBackendClient Client, string PlayerId)> NewGuestAsync(string? displayName = null)
    {
        var client = NewClient();
        var login = await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true);
        Assert.True(login.IsSuccess, login.Error?.Report);
        if (displayName is not null)
            Assert.True((await client.UpdateDisplayNameAsync(displayName)).IsSuccess);
        return (client, login.Value.PlayerId);
    }

    /// <summary>A raw HTTP client for requests the game client would never make.</summary>
    public HttpClient NewHttp() => new() { BaseAddress = BaseAddress };

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients)
            client.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(DataDirectory, recursive: true);
    }
}

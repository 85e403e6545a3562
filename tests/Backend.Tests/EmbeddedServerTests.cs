/*
 * Starts `EmbeddedServer` in temporary folders and checks what a host program can rely on: the
 * address, the place of the database, a clean stop, the optional API description, log levels and
 * the refusal of bad settings. Tests that need settings pass them through `EmbeddedServerOptions`
 * under the same keys as configuration. A server that started is stopped or disposed within its
 * test, and the folder is removed after it.
 */
using System.Net;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Server;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Tests.Backend;

public sealed class EmbeddedServerTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Fact]
    public async Task It_listens_on_loopback_keeps_its_database_in_the_data_folder_and_stops_cleanly()
    {
        // Neither folder exists yet, so the start has to create the whole path.
        var dataFolder = Path.Combine(_root.Path, "nested", "data");
        var server = await EmbeddedServer.StartAsync(dataFolder);
        using var client = new ApiClient(server.BaseAddress, BackendOptions.DefaultTitleId);

        var login = await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true);
        await server.StopAsync();
        // Disposing after an explicit stop must work as well, since a host may do both.
        await server.DisposeAsync();
        // Only started here and awaited in the last check, where the refused connection is
        // expected as an exception.
        var afterStop = client.GetUserDataAsync();

        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        // The address has to carry the port really in use, as a client cannot connect to port 0.
        Assert.NotEqual(0, server.BaseAddress.Port);
        Assert.True(login.IsSuccess, login.Error?.Report);
        Assert.True(File.Exists(Path.Combine(dataFolder, "backend.db")));
        await Assert.ThrowsAsync<HttpRequestException>(() => afterStop);
    }

    [Fact]
    public async Task Two_embedded_servers_get_their_own_ports()
    {
        // Both servers are alive until the test ends, so equal addresses would mean a clash of
        // ports. Each has a folder of its own and so a database of its own.
        await using var one = await EmbeddedServer.StartAsync(Path.Combine(_root.Path, "one"));
        await using var two = await EmbeddedServer.StartAsync(Path.Combine(_root.Path, "two"));

        Assert.NotEqual(one.BaseAddress, two.BaseAddress);
    }

    [Theory]
    [InlineData(false, HttpStatusCode.NotFound)]
    [InlineData(true, HttpStatusCode.OK)]
    public async Task The_api_description_is_served_only_when_asked_for_while_the_api_and_board_pages_always_are(bool description, HttpStatusCode expected)
    {
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = _root.Path, ServesApiDescription = description });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        // The three requests go to the same server, so a 404 here beside a 200 for the other two
        // shows that only the description is switched off.
        using var openApi = await http.GetAsync("/openapi/v1.json");
        using var health = await http.GetAsync("/health");
        using var boards = await http.GetAsync("/leaderboards");

        Assert.Equal(expected, openApi.StatusCode);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal(HttpStatusCode.OK, boards.StatusCode);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("Information", true)]
    [InlineData("Warning", false)]
    public async Task Log_levels_in_the_standalone_servers_keys_decide_what_it_logs(string? level, bool logsItsStart)
    {
        var logs = new CapturingLoggerProvider();
        var settings = new Dictionary<string, string?>();
        // The null case leaves the key out altogether, to test the default level and not a
        // configured one.
        if (level is not null)
            settings["Logging:LogLevel:FlumboozleBirds.Server"] = level;

        // Starts and disposes the server at once. The line looked for is written during the start,
        // so it has been captured by the time the block ends.
        await using (await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = _root.Path, Settings = settings, LoggerProvider = logs }))
        {
        }

        Assert.Equal(logsItsStart, logs.Lines.Any(line => line.Contains("Serving title", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Backend:Statistics:0:Name", "has spaces", "has spaces")]
    [InlineData("Backend:MaxSessionsPerPlayer", "0", "Backend:MaxSessionsPerPlayer")]
    [InlineData("RateLimits:WritesPerPlayer:PermitLimit", "0", "RateLimits:WritesPerPlayer")]
    [InlineData("RateLimits:GuestsPerAddress:WindowSeconds", "0", "positive PermitLimit and WindowSeconds")]
    [InlineData("RateLimits:MaxTrackedKeys", "0", "RateLimits:MaxTrackedKeys")]
    [InlineData("RateLimits:FailedLogins:WindowSeconds", "0", "RateLimits:FailedLogins")]
    [InlineData("Server:TrustedProxies:0", "proxy.example.com", "proxy.example.com")]
    public async Task Settings_that_cannot_work_stop_the_start_with_a_clear_message(string key, string value, string named)
    {
        // One setting is bad and the rest keep their defaults, so a refusal can only come from
        // that key.
        var start = EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataDirectory = Path.Combine(_root.Path, "bad"),
            Settings = new Dictionary<string, string?> { [key] = value },
        });

        var thrown = await Assert.ThrowsAsync<InvalidOperationException>(() => start);
        // The message must contain the bad value or the name of the setting, so that whoever runs
        // the server can find it.
        Assert.Contains(named, thrown.Message);
    }
}

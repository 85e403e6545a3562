/*
 * Checks how GameBackend starts, moves, holds and closes the server it embeds when Connect gets no
 * address. Requests go through its Client and Ads while the server is in different states: still
 * starting, blocked from its port, unable to start, held back, or closed. Requests made early must
 * wait for the server and then be answered, or fail as ConnectionFailed if it cannot start. Raw
 * TCP connects show whether anything listens, independently of the client. Each test has a
 * temporary folder of its own for the server's data.
 */
using System.Net.Sockets;
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class GameBackendTests
{
    [Fact]
    public async Task Requests_sent_while_the_embedded_server_starts_are_answered_once_it_listens()
    {
        using var folder = new TempFolder();
        using var backend = GameBackend.Connect(null, new DataFolders(folder.Path, folder.Path), new Log());
        var client = backend.Client!;
        client.TitleId = Backend_AuthenticationManager.DefaultTitleId;

        // Sent at once, as the game does on its first frames, before the server can be listening.
        var login = client.LoginWithCustomIdAsync("early-player-0123456789", createAccount: true);
        // Started without awaiting the log-in, so both requests are pending while the server comes
        // up.
        var ad = backend.Ads!.RequestAdAsync("no-such-unit");

        var loggedIn = await login;
        Assert.True(loggedIn.IsSuccess, $"the log-in failed: {loggedIn.Error}");
        var answered = await ad;
        // The unit does not exist, so another error is acceptable: it still shows that a server
        // answered.
        Assert.True(answered.Error?.Name != BackendError.ConnectionFailed, $"the ad request found no server: {answered.Error}");
    }

    [Fact]
    public async Task A_port_taken_before_the_embedded_server_listens_moves_the_server_and_its_requests_to_another()
    {
        using var folder = new TempFolder();
        // Port 0 lets the system pick a free port, and the open listener then keeps it occupied.
        var taken = new TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            // The real port number is known only after Start.
            var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
            using var backend = GameBackend.StartEmbedded(new DataFolders(folder.Path, folder.Path), port, log);
            var client = backend.Client!;
            client.TitleId = Backend_AuthenticationManager.DefaultTitleId;

            var loggedIn = await client.LoginWithCustomIdAsync("moved-player-0123456789", createAccount: true);
            var ad = await backend.Ads!.RequestAdAsync("no-such-unit");

            Assert.True(loggedIn.IsSuccess, $"the log-in failed: {loggedIn.Error}");
            Assert.True(ad.Error?.Name != BackendError.ConnectionFailed, $"the ad request found no server: {ad.Error}");
            // The warning must name the port first asked for, so the log explains why the server
            // is elsewhere.
            Assert.Contains(sink.AtLeast(LogLevel.Warning), e => e.Message.Contains($"port {port} was taken", StringComparison.Ordinal));
        }
        finally
        {
            taken.Stop();
        }
    }

    [Fact]
    public async Task A_backend_that_cannot_start_fails_each_request_as_out_of_reach_and_logs_why()
    {
        using var folder = new TempFolder();
        // A file where the server's folder should be: its database cannot be made.
        File.WriteAllText(folder.File("backend"), "");
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);

        // The block disposes the backend before the log is checked, so entries written up to its
        // close are included.
        using (var backend = GameBackend.Connect(null, new DataFolders(folder.Path, folder.Path), log))
        {
            var login = await backend.Client!.LoginWithCustomIdAsync("player-0123456789abcdef", createAccount: true);
            Assert.Equal(BackendError.ConnectionFailed, login.Error?.Name);
            var ad = await backend.Ads!.RequestAdAsync("no-such-unit");
            Assert.Equal(BackendError.ConnectionFailed, ad.Error?.Name);
        }

        Assert.Contains(logged.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not start", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_while_the_embedded_server_still_starts_leaves_nothing_listening()
    {
        using var folder = new TempFolder();
        var backend = GameBackend.Connect(null, new DataFolders(folder.Path, folder.Path), new Log());
        // Read before Dispose, so that the probe below knows where the server would have listened.
        var address = backend.Address!;
        backend.Dispose();

        using var probe = new TcpClient();
        var refused = Assert.Throws<SocketException>(() => probe.Connect(address.Host, address.Port));
        // A refusal, unlike a timeout, shows that the host answered and no socket was listening on
        // the port.
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }

    [Fact]
    public async Task A_held_embedded_server_listens_only_once_let_start_and_then_answers_what_was_sent_before()
    {
        using var folder = new TempFolder();
        // startLater holds the server back until StartServer is called, while the client already
        // accepts requests.
        using var backend = GameBackend.Connect(null, new DataFolders(folder.Path, folder.Path), new Log(), startLater: true);
        var client = backend.Client!;
        client.TitleId = Backend_AuthenticationManager.DefaultTitleId;
        var login = client.LoginWithCustomIdAsync("held-player-0123456789", createAccount: true);

        // Held: nothing listens, however long the game takes to show itself.
        await Task.Delay(TimeSpan.FromMilliseconds(300));
        Assert.False(login.IsCompleted, "the log-in was answered before the server was let start");
        Assert.Equal(SocketError.ConnectionRefused, ConnectError(backend.Address!));

        backend.StartServer();
        // The second call is deliberate: starting twice must do no harm.
        backend.StartServer();
        var loggedIn = await login;
        Assert.True(loggedIn.IsSuccess, $"the log-in failed: {loggedIn.Error}");
    }

    [Fact]
    public async Task Closing_a_held_embedded_server_that_was_never_let_start_returns_and_starts_nothing()
    {
        using var folder = new TempFolder();
        // Not in a using, since the close itself is under test and has to run on another task
        // where it can be timed.
        var backend = GameBackend.Connect(null, new DataFolders(folder.Path, folder.Path), new Log(), startLater: true);
        var address = backend.Address!;
        var login = backend.Client!.LoginWithCustomIdAsync("held-player-0123456789", createAccount: true);

        // Waiting for a start that never comes would hang the app's close for good.
        var closing = Task.Run(backend.Dispose);
        // WhenAny returns whichever task ends first, so a close that hangs fails here after 30
        // seconds instead of blocking the test run.
        Assert.Same(closing, await Task.WhenAny(closing, Task.Delay(Patience)));
        // A start asked for after the close must do nothing; the checks below look for a listener
        // and for the server's folder.
        backend.StartServer();

        Assert.Equal(SocketError.ConnectionRefused, ConnectError(address));
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "backend")), "the server's start ran after all");
        // The request sent while the server was held must also end, without success, rather than
        // stay pending forever.
        Assert.Same(login, await Task.WhenAny(login, Task.Delay(Patience)));
        Assert.False((await login).IsSuccess);
    }

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Returns Success if something accepts the connection and otherwise the socket's error code,
    /// so callers can assert on a refusal without handling exceptions.
    /// </summary>
    private static SocketError ConnectError(Uri address)
    {
        using var probe = new TcpClient();
        try
        {
            probe.Connect(address.Host, address.Port);
            return SocketError.Success;
        }
        catch (SocketException ex)
        {
            return ex.SocketErrorCode;
        }
    }
}

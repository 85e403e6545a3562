/*
 * Plays the desktop's notification service on a test bus. StartAsync connects, registers the
 * object and claims the service name; from then on the D-Bus library hands incoming calls to
 * HandleMethodAsync, which queues each notification and replies with an id. NextAsync takes them
 * off the queue in the order of arrival, and each is returned once.
 */
using System.Threading.Channels;
using FlumboozleBirds.Desktop.Services;
using Tmds.DBus.Protocol;

namespace FlumboozleBirds.Desktop.Tests.Services;

/// <summary>A notification service on a bus that keeps what it is asked to show and answers with an id.</summary>
internal sealed class RecordingNotificationService : IPathMethodHandler, IAsyncDisposable
{
    private readonly DBusConnection _connection;
    /// <summary>
    /// Unbounded, so the handler can queue without waiting for a reader, and a notification that
    /// comes before NextAsync is called is kept.
    /// </summary>
    private readonly Channel<ShownNotification> _shown = Channel.CreateUnbounded<ShownNotification>();
    private uint _lastId;

    private RecordingNotificationService(DBusConnection connection) => _connection = connection;

    public string Path => FreedesktopNotifier.ObjectPath;

    public bool HandlesChildPaths => false;

    public static async Task<RecordingNotificationService> StartAsync(string busAddress)
    {
        var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync();
        var service = new RecordingNotificationService(connection);
        connection.AddMethodHandler(service);
        // Claimed last: a client that finds the name already has a handler to answer it.
        await connection.RequestNameAsync(FreedesktopNotifier.ServiceName);
        return service;
    }

    /// <summary>The next notification shown, or null when none comes within <paramref name="patience"/>.</summary>
    public async Task<ShownNotification?> NextAsync(TimeSpan patience)
    {
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            return await _shown.Reader.ReadAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // Other calls get an error reply, so that their sender is not left waiting.
        if (request.InterfaceAsString != FreedesktopNotifier.InterfaceName || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }

        // The body has to be read in the order of the Notify signature. The replaced id and the
        // icon are read and thrown away only to reach the summary; what follows the body text is
        // left unread.
        var reader = request.GetBodyReader();
        var appName = reader.ReadString();
        reader.ReadUInt32();
        reader.ReadString();
        var summary = reader.ReadString();
        var body = reader.ReadString();
        _shown.Writer.TryWrite(new ShownNotification(appName, summary, body));

        using var writer = context.CreateReplyWriter("u");
        // The reply is a single uint32, as "u" says. Counting starts at 1, since 0 is not a valid
        // notification id.
        writer.WriteUInt32(Interlocked.Increment(ref _lastId));
        context.Reply(writer.CreateMessage());
        return ValueTask.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        _connection.Dispose();
        return ValueTask.CompletedTask;
    }
}

internal sealed record ShownNotification(string AppName, string Title, string Text);

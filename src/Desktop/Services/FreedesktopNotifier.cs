using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using Tmds.DBus.Protocol;

namespace FlumboozleBirds.Desktop.Services;

/// <summary>
/// Shows notifications through the desktop's notification service on the user's session bus. With
/// no session bus, or none that answers, it says so in the log once and goes on without notifications.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";

    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly string? _address;
    private readonly string _appName;
    private readonly Log _log;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private DBusConnection? _connection;
    private bool _reportedNoBus;

    /// <param name="address">The session bus address; null when the session has none.</param>
    public FreedesktopNotifier(string? address, string appName, Log log)
    {
        _address = address;
        _appName = appName;
        _log = log;
    }

    /// <summary>The session bus of this environment: DBUS_SESSION_BUS_ADDRESS, or the bus socket in the runtime folder.</summary>
    public static string? SessionBusAddress(Func<string, string?> environment, Func<string, bool> socketExists)
    {
        if (environment("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } address)
        {
            return address;
        }

        return environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime && Path.IsPathRooted(runtime) && socketExists(Path.Combine(runtime, "bus"))
            ? "unix:path=" + Path.Combine(runtime, "bus")
            : null;
    }

    public async Task NotifyAsync(string title, string text)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            var connection = await ConnectAsync().ConfigureAwait(false);
            if (connection is null)
            {
                return;
            }

            await connection.CallMethodAsync(NotifyCall(connection, title, text), (message, _) => message.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // Whatever the bus does, the game goes on.
            // A lost bus is tried afresh next time; a service that refuses is reported every time.
            _log.Warning($"A notification could not be shown: {ex.Message}");
            _connection?.Dispose();
            _connection = null;
        }
        finally
        {
            _gate.Release();
        }
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _gate.Dispose();
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        if (_connection is not null)
        {
            return _connection;
        }

        if (_address is null)
        {
            ReportNoBus("the session has no D-Bus session bus");
            return null;
        }

        var connection = new DBusConnection(_address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            connection.Dispose();
            ReportNoBus($"the session bus could not be reached ({ex.Message})");
            return null;
        }

        _connection = connection;
        return connection;
    }

    private void ReportNoBus(string why)
    {
        if (!_reportedNoBus)
        {
            _reportedNoBus = true;
            _log.Warning($"Reminders are not shown: {why}.");
        }
    }

    // Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout) → id
    private MessageBuffer NotifyCall(DBusConnection connection, string title, string text)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(_appName);
        writer.WriteUInt32(0);
        writer.WriteString(string.Empty);
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}

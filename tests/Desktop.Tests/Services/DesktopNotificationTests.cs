/*
 * Sends reminders to a RecordingNotificationService on a PrivateSessionBus, once through the
 * scheduler and FreedesktopNotifier in this process and once through the game's executable with
 * --show-reminder. The bus has to run first and the service has to own its name before a reminder
 * is sent, or nobody would answer the call. The remaining tests need no daemon: they cover a
 * notifier without a usable bus and the choice of the bus address from the environment.
 */
using System.Diagnostics;
using System.Text;
using FlumboozleBirds.Desktop.Services;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Tests.Services;

/// <summary>Reminders reach a notification service over a private D-Bus session bus, from the game and from the timer's command.</summary>
public sealed class DesktopNotificationTests
{
    /// <summary>
    /// Bounds each wait, so that a lost notification fails an assertion instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public async Task A_reminder_due_in_a_second_arrives_with_its_title_and_text()
    {
        Skip.IfNot(PrivateSessionBus.IsInstalled, PrivateSessionBus.NotInstalledReason);
        using var bus = new PrivateSessionBus();
        await using var service = await RecordingNotificationService.StartAsync(bus.Address);
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        using var notifier = new FreedesktopNotifier(bus.Address, "Flumboozle Birds", log);
        // The using declarations are undone in reverse order: scheduler, notifier and service are
        // gone before the bus they depend on stops.
        using var scheduler = new InProcessReminderScheduler(notifier, TimeProvider.System, log);

        scheduler.CancelAll();
        scheduler.Schedule(new Reminder(0, "Flumboozle Birds", "The birds are lining up again. One more flight?", TimeSpan.FromSeconds(1)));

        var shown = await service.NextAsync(Patience);
        Assert.Equal(new ShownNotification("Flumboozle Birds", "Flumboozle Birds", "The birds are lining up again. One more flight?"), shown);
        // The notifier logs a failed delivery as a warning and does not throw, so the log has to
        // be checked too.
        Assert.Empty(logged.AtLeast(LogLevel.Warning));
    }

    [SkippableFact]
    public async Task The_timers_command_shows_the_reminder_it_carries_and_exits()
    {
        Skip.IfNot(PrivateSessionBus.IsInstalled, PrivateSessionBus.NotInstalledReason);
        using var bus = new PrivateSessionBus();
        await using var service = await RecordingNotificationService.StartAsync(bus.Address);
        // Holds characters that a shell or a systemd unit would expand or split on; the text must
        // arrive exactly as written.
        const string text = "Save 50% on $HOME; `date` \"now\"";
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "FlumboozleBirds")) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("--show-reminder");
        // Title and text travel as Base64 of their UTF-8 bytes, the form the scheduler puts on the
        // timer's command line.
        start.ArgumentList.Add(Convert.ToBase64String(Encoding.UTF8.GetBytes("Flumboozle Birds")));
        start.ArgumentList.Add(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)));
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        // The command opens no window: it must not need a display.
        start.Environment.Remove("DISPLAY");

        using var process = Process.Start(start)!;
        // Reading begins before the wait, because a child that fills the error pipe would block
        // and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(Patience);

        Assert.True(process.ExitCode == 0, await errors);
        Assert.Equal(new ShownNotification("Flumboozle Birds", "Flumboozle Birds", text), await service.NextAsync(Patience));
    }

    /// <summary>
    /// The cases are no address, a socket that does not exist and a string that is no address.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/flumboozle/bus")]
    [InlineData("not an address")]
    public async Task Without_a_session_bus_the_notifier_logs_once_and_goes_on(string? address)
    {
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        using var notifier = new FreedesktopNotifier(address, "Flumboozle Birds", log);

        await notifier.NotifyAsync("Flumboozle Birds", "one");
        await notifier.NotifyAsync("Flumboozle Birds", "two");

        // Both calls return without throwing, yet only one warning is left: the second failure is
        // not logged again.
        var warning = Assert.Single(logged.AtLeast(LogLevel.Warning));
        Assert.StartsWith("Reminders are not shown:", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A runtime folder of /run/user/1000 becomes unix:path=/run/user/1000/bus. A relative runtime
    /// folder gives no address, and neither does an empty environment.
    /// </summary>
    [Theory]
    [InlineData("unix:path=/run/user/1000/bus", null, "unix:path=/run/user/1000/bus")]
    [InlineData(null, "/run/user/1000", "unix:path=/run/user/1000/bus")]
    [InlineData(null, "relative/runtime", null)]
    [InlineData(null, null, null)]
    public void The_session_bus_is_the_variable_or_the_runtime_folders_socket(string? variable, string? runtime, string? expected)
    {
        var environment = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = variable, ["XDG_RUNTIME_DIR"] = runtime };

        // The second delegate answers true to everything, so a null result comes from the
        // variables and not from that check.
        Assert.Equal(expected, FreedesktopNotifier.SessionBusAddress(name => environment.GetValueOrDefault(name), _ => true));
    }
}

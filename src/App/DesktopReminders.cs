using System.Security.Cryptography;
using System.Text;
using FlumboozleBirds.Desktop.Services;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.App;

/// <summary>
/// Picks where the game's reminders are kept: the user's systemd when the session has one, so they
/// come while the game is closed; a schedule inside the app otherwise; nowhere for the bot and a picture run.
/// </summary>
public sealed class DesktopReminders : IDisposable
{
    public const string UnitPrefixStart = "flumboozle-birds-reminder-";

    private static readonly TimeSpan IdleWait = TimeSpan.FromSeconds(10);

    private readonly Log? _log;
    private readonly FreedesktopNotifier? _notifier;
    private readonly InProcessReminderScheduler? _inProcess;

    private DesktopReminders(IReminderScheduler scheduler, Log? log = null, FreedesktopNotifier? notifier = null, InProcessReminderScheduler? inProcess = null)
    {
        Scheduler = scheduler;
        _log = log;
        _notifier = notifier;
        _inProcess = inProcess;
    }

    public IReminderScheduler Scheduler { get; }

    public static DesktopReminders Create(AppOptions options, DataFolders folders, Log log)
    {
        if (options.Autoplay || options.ScreenshotPath is not null)
        {
            return new DesktopReminders(new InMemoryReminderScheduler());
        }

        var runner = new ProcessCommandRunner();
        if (SystemdReminderScheduler.IsAvailable(runner))
        {
            log.Info("Reminders are kept by the user's systemd.");
            return new DesktopReminders(new SystemdReminderScheduler(runner, UnitPrefix(folders), ReminderCommand.CommandLine(), log), log);
        }

        log.Info("No user systemd: reminders come only while the game runs.");
        var notifier = new FreedesktopNotifier(FreedesktopNotifier.SessionBusAddress(Environment.GetEnvironmentVariable, File.Exists), ReminderCommand.AppName, log);
        var inProcess = new InProcessReminderScheduler(notifier, TimeProvider.System, log);
        return new DesktopReminders(inProcess, log, notifier, inProcess);
    }

    /// <summary>One prefix per settings folder: a second profile (--data-dir) keeps reminders of its own and never cancels the player's.</summary>
    public static string UnitPrefix(DataFolders folders)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(folders.ConfigDir));
        return UnitPrefixStart + Convert.ToHexStringLower(digest.AsSpan(0, 4));
    }

    public void Dispose()
    {
        // The timers asked for at start are made before the app goes, however soon it closes.
        if (Scheduler is SystemdReminderScheduler systemd && !systemd.Idle.Wait(IdleWait))
        {
            _log?.Warning("The reminders were still being scheduled when the game closed.");
        }

        _inProcess?.Dispose();
        _notifier?.Dispose();
    }
}
